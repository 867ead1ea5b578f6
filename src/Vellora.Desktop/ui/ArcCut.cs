namespace Vellora.Desktop;

/// <summary>
/// How many straight pieces a flat round shape is drawn with for its size on screen. A chord across an angle
/// θ of a circle r pixels wide strays from the arc by r(1 − cos(θ/2)): pieces that stay within
/// <see cref="MaxError"/> of a pixel of the true curve draw the same picture, and a small shape no longer
/// pays a large one's triangles (on a software rasteriser each costs the drawing thread its setup).
/// </summary>
internal static class ArcCut
{
    public const float MaxError = 0.25f;

    // fewer than this and the library picks a count of its own
    public const int Fewest = 4;

    /// <summary>Pieces for an arc of this many degrees at this radius, never more than <paramref name="finest"/>.</summary>
    public static int Segments(float radiusPixels, float degrees, int finest)
    {
        finest = Math.Max(Fewest, finest);
        if (!(radiusPixels > MaxError) || !(degrees > 0)) return Fewest;
        float step = 2 * MathF.Acos(1 - MaxError / radiusPixels);
        float n = MathF.Ceiling(MathF.Min(degrees, 360) * MathF.PI / 180 / step);
        return n >= finest ? finest : Math.Max(Fewest, (int)n);
    }
}
