namespace Vellora.Desktop;

/// <summary>
/// How finely a round primitive is cut for the size it shows at. A polygon of n sides inside a circle of
/// r pixels strays from it by r(1 − cos(π/n)); the coarsest cut whose silhouette stays within
/// <see cref="MaxError"/> of a pixel looks the same on screen and costs a fraction of the full one.
/// </summary>
internal static class Tessellation
{
    public const float MaxError = 0.4f;

    /// <summary>Segments around, coarse to fine; the finest is the shipped primitive's own.</summary>
    public static readonly int[] Segments = [4, 6, 8, 10, 12, 16];

    private static readonly float[] largestRadius = BuildLimits();

    private static float[] BuildLimits()
    {
        var limits = new float[Segments.Length];
        for (int i = 0; i < limits.Length; i++)
            limits[i] = i == limits.Length - 1 ? float.PositiveInfinity : MaxError / (1 - MathF.Cos(MathF.PI / Segments[i]));
        return limits;
    }

    /// <summary>Index into <see cref="Segments"/> for a round shape this many pixels in radius.</summary>
    public static int LevelFor(float radiusPixels)
    {
        for (int i = 0; i < largestRadius.Length; i++)
            if (radiusPixels <= largestRadius[i]) return i;
        return largestRadius.Length - 1;
    }

    /// <summary>Rings from pole to pole for a level: as fine along as around.</summary>
    public static int Rings(int level) => Math.Max(3, Segments[level] * 3 / 4);
}
