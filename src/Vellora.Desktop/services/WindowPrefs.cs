/*
 * Keeps the window and picture settings as plain values whose setters accept anything, so limits
 * and known names hold only after Sanitize has run.
 */
namespace Vellora.Desktop;

/// <summary>desktop.json's window and picture: its size, full screen, the frame cap and the picture's quality.</summary>
internal sealed class WindowPrefs
{
    public int Width { get; set; } = WindowLimits.DefaultWidth;
    public int Height { get; set; } = WindowLimits.DefaultHeight;
    public bool Fullscreen { get; set; }
    public string FrameCap { get; set; } = "vsync";
    public string Quality { get; set; } = DesktopPrefs.AutoQuality;

    public void Sanitize()
    {
        // A width of 0 becomes MinWidth and 20000 becomes 16384; Clamp throws if a minimum exceeds
        // 16384.
        Width = Math.Clamp(Width, WindowLimits.MinWidth, 16384);
        Height = Math.Clamp(Height, WindowLimits.MinHeight, 16384);
        // Matching is case-sensitive, and an unlisted name is replaced, not reported.
        if (Array.IndexOf(DesktopPrefs.FrameCaps, FrameCap) < 0) FrameCap = "vsync";
        if (Array.IndexOf(DesktopPrefs.Qualities, Quality) < 0) Quality = DesktopPrefs.AutoQuality;
    }
}
