using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The one window Raylib keeps: opened at the display's scale, its frame cap, its size kept in the player's
/// preferences, its icon. Nothing here knows the game.
/// </summary>
internal sealed class GameWindow(DesktopOptions options, DesktopPrefs prefs, FramePacer pacer)
{
    // window pixels per unit the player's window size is kept in
    private float scale = 1;
    private (int w, int h) lastSize;

    /// <summary>Evens out the frame times the loop hands the game, at the rate the cap holds.</summary>
    public FramePacer Pacer => pacer;

    /// <summary>Null once the window is up; otherwise why it could not be opened, in one line.</summary>
    public string? Open(bool hidden, Action<string> log)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        if (!options.Uncapped && prefs.FrameCap == "vsync") flags |= ConfigFlags.VSyncHint;
        // where Raylib hands out the GL's calls the world has a multisampled target of its own, tried before
        // use; elsewhere the window is asked for the samples
        if (options.Msaa && !Gl.Exported) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (w, h) = options.WindowSize ?? (prefs.WindowWidth, prefs.WindowHeight);
        // the monitors are known only once the window library is up: until then no larger than the ceiling
        if (WindowOpener.Open(Math.Min(w, WindowLimits.MaxPixels), Math.Min(h, WindowLimits.MaxPixels), "Vellora") is { } why) return why;
        // on X11 and Windows the surface is in device pixels already; the window opens at the display's scale
        // and everything is drawn 1:1. macOS gives a high-DPI surface only when asked (the flag, above).
        scale = OperatingSystem.IsMacOS() ? 1 : DisplayScale.Of(Raylib.GetWindowScaleDPI().X);
        var workArea = WindowOpener.WorkArea();
        var room = WindowLimits.Room(LargestMonitor(), workArea);
        if (options.WindowSize is null && !WindowLimits.Fits(Pixels(w, h), room))
        {
            // a size kept from a larger display (or written by hand) is dropped, so it is not saved back either
            log($"window: the kept size {w}x{h} does not fit this display; opening at {WindowLimits.DefaultWidth}x{WindowLimits.DefaultHeight}");
            (w, h) = (prefs.WindowWidth, prefs.WindowHeight) = (WindowLimits.DefaultWidth, WindowLimits.DefaultHeight);
        }
        var (pw, ph) = WindowLimits.Within(Pixels(w, h), room);
        if ((pw, ph) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            Raylib.SetWindowSize(pw, ph);
            // the window was placed for its old size: centre it again in what the panels leave, or a tall
            // one runs off the screen or under them
            var (ux, uy, uw, uh) = WindowLimits.Usable(Monitor(Raylib.GetCurrentMonitor()), workArea);
            if (uw > 0 && uh > 0) Raylib.SetWindowPosition(ux + Math.Max(0, (uw - pw) / 2), uy + Math.Max(0, (uh - ph) / 2));
        }
        var (minW, minH) = DisplayScale.Pixels(WindowLimits.MinWidth, WindowLimits.MinHeight, scale, 0, 0);
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's pause button
        MouseButtonEvents.Install(log);
        Raylib.SetTargetFPS(0);
        ApplyFrameCap();
        if (scale != 1) log($"window: display scale {scale:0.##}, {pw}x{ph} pixels");
        if (options.WindowSize is null && prefs.Fullscreen && !hidden) Raylib.ToggleBorderlessWindowed();
        lastSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return null;
    }

    private (int w, int h) Pixels(int w, int h) => ((int)MathF.Round(w * scale), (int)MathF.Round(h * scale));

    /// <summary>The largest monitor (by area) where it is on the desktop, in pixels, or zeros when none is reported.</summary>
    private static (int x, int y, int w, int h) LargestMonitor()
    {
        (int x, int y, int w, int h) best = default;
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var m = Monitor(i);
            if ((long)m.w * m.h > (long)best.w * best.h) best = m;
        }
        return best;
    }

    private static (int x, int y, int w, int h) Monitor(int i)
    {
        var at = Raylib.GetMonitorPosition(i);
        return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
    }

    /// <summary>A second launch asked for the game: the window comes back from the task bar and takes the focus.</summary>
    public static void ToFront(Action<string> log)
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        log("window: brought to the front by a second launch");
    }

    /// <summary>"vsync" follows the display's own rate; the others cap the loop at a rate, or not at all.</summary>
    public void ApplyFrameCap()
    {
        if (options.Uncapped) return;
        bool vsync = prefs.FrameCap == "vsync";
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // a display that does not wait for its refresh (or reports no rate) is still held to it
        int display = options.DisplayRate ?? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int rate = prefs.FrameCap switch { "60" => 60, "120" => 120, "unlimited" => 0, _ => display > 0 ? display : 60 };
        Raylib.SetTargetFPS(rate);
        // frames held to a rate are shown at even intervals: the game is moved by even steps to match
        pacer.Period = rate > 0 ? 1.0 / rate : 0;
    }

    /// <summary>A resized window keeps its size in the preferences; true when it changed (text must be rasterised again).</summary>
    public bool TrackSize()
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size == lastSize) return false;
        lastSize = size;
        if (!prefs.Fullscreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized() && options.WindowSize is null)
        {
            (prefs.WindowWidth, prefs.WindowHeight) = DisplayScale.Units(size.Item1, size.Item2, scale);
        }
        return true;
    }

    public static bool Away => !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();

    /// <summary>The window's icon: the same picture the release packages carry.</summary>
    public static unsafe void SetIcon()
    {
        const int size = 128;
        var pixels = AppIcon.Render(size);
        fixed (byte* data = pixels)
        {
            // Raylib copies the pixels, so a pinned managed buffer is enough.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
