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

    /// <summary>What the window's own title bar takes of the height a desktop's work area leaves.</summary>
    public const int TitleRoom = 32;

    /// <summary>
    /// The part of a monitor a window may have: where the desktop says what its panels and docks leave (the
    /// work area), that part of the monitor; the whole monitor otherwise.
    /// </summary>
    public static (int x, int y, int w, int h) Usable((int x, int y, int w, int h) monitor, (int x, int y, int w, int h)? workArea)
    {
        if (workArea is not { } a) return monitor;
        int x = Math.Max(monitor.x, a.x), y = Math.Max(monitor.y, a.y);
        int w = Math.Min(monitor.x + monitor.w, a.x + a.w) - x, h = Math.Min(monitor.y + monitor.h, a.y + a.h) - y;
        return w > 0 && h > 0 ? (x, y, w, h) : monitor; // a work area off this monitor says nothing of it
    }

    /// <summary>
    /// As <see cref="Room((int w, int h))"/>, and where the desktop's work area is known no more than the part
    /// of the monitor it leaves, less the title bar.
    /// </summary>
    public static (int w, int h) Room((int x, int y, int w, int h) monitor, (int x, int y, int w, int h)? workArea)
    {
        var room = Room((monitor.w, monitor.h));
        var usable = Usable(monitor, workArea);
        if (usable == monitor || monitor.w <= 0 || monitor.h <= 0) return room;
        return (Math.Min(room.w, Math.Max(usable.w, MinWidth)), Math.Min(room.h, Math.Max(usable.h - TitleRoom, MinHeight)));
    }

    public static bool Fits((int w, int h) pixels, (int w, int h) room) => pixels.w <= room.w && pixels.h <= room.h;

    /// <summary>The window's pixels kept inside the room, side by side.</summary>
    public static (int w, int h) Within((int w, int h) pixels, (int w, int h) room) =>
        (Math.Min(pixels.w, room.w), Math.Min(pixels.h, room.h));
}
