namespace Vellora.Desktop;

/// <summary>The window's sizes: its default and least, and the most it may take of the display.</summary>
public static class WindowLimits
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>
    /// No side of the window is ever more pixels than this, whatever is asked or the display reports: its
    /// frame buffers, and the world's multisampled target with them, grow with its area.
    /// </summary>
    public const int MaxPixels = 4096;

    /// <summary>What a monitor keeps for the desktop's own panels and the window's title bar.</summary>
    public const int PanelRoom = 64;

    /// <summary>
    /// The room a window has, in pixels: the largest monitor's work area (its size less the panels) held to
    /// the fixed ceiling; the ceiling alone when no monitor is known.
    /// </summary>
    public static (int w, int h) Room((int w, int h) monitor) =>
        monitor.w > 0 && monitor.h > 0
            ? (Math.Min(Math.Max(monitor.w, MinWidth), MaxPixels), Math.Min(Math.Max(monitor.h - PanelRoom, MinHeight), MaxPixels))
            : (MaxPixels, MaxPixels);

    public static bool Fits((int w, int h) pixels, (int w, int h) room) => pixels.w <= room.w && pixels.h <= room.h;

    /// <summary>The window's pixels kept inside the room, side by side.</summary>
    public static (int w, int h) Within((int w, int h) pixels, (int w, int h) room) =>
        (Math.Min(pixels.w, room.w), Math.Min(pixels.h, room.h));
}
