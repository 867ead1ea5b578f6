namespace Vellora.Desktop;

/// <summary>
/// Sizes at the display's scale. Window sizes the player keeps (desktop.json, --size) are in display-independent
/// units, so a 540 × 960 window is the same size to the eye on a 1× and a 2× display; the window itself,
/// the drawing and the pointer are in real pixels, so text and UI are drawn at their true size.
/// </summary>
public static class DisplayScale
{
    public const float Min = 1f;
    public const float Max = 4f;

    /// <summary>The display's scale as a multiple of a quarter (Xft.dpi 192 → 2, 144 → 1.5), from 1 to 4.</summary>
    public static float Of(float reported) =>
        float.IsFinite(reported) ? Math.Clamp(MathF.Round(reported * 4) / 4, Min, Max) : Min;

    /// <summary>The window's size in pixels, kept inside the monitor (less room for a panel) when it is known.</summary>
    public static (int w, int h) Pixels(int w, int h, float scale, int monitorW, int monitorH)
    {
        int pw = (int)MathF.Round(w * scale), ph = (int)MathF.Round(h * scale);
        if (monitorW > 0 && monitorH > 0 && (pw > monitorW || ph > monitorH))
            (pw, ph) = (Math.Min(pw, monitorW), Math.Min(ph, monitorH - 64));
        return (pw, ph);
    }

    /// <summary>A pixel size back in the units the player's preferences keep.</summary>
    public static (int w, int h) Units(int pw, int ph, float scale) =>
        ((int)MathF.Round(pw / scale), (int)MathF.Round(ph / scale));
}
