using System.Diagnostics;
using Raylib_cs;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The game in a window: one frame of input, the host's frame, then the world, the UI and any system overlay.
/// Raylib keeps one global window, so one of these runs at a time.
/// </summary>
public sealed partial class DesktopApp
{
    private readonly DesktopOptions options;
    private readonly TextWriter stderr;
    private readonly ISceneSource? scenesOverride;
    private readonly bool hidden;

    private string dataDir = "";
    private FileDebugLog log = null!;
    private DesktopPrefs prefs = null!;
    private JsonSettingsStore? settings;
    private DesktopAdvertising ads = null!;
    private DesktopShareSheet share = null!;
    private DesktopApplication app = null!;
    private DesktopAudio audio = null!;
    private GameHost host = null!;
    private RunRecorder recorder = null!;
    private RunLibrary library = null!;
    private readonly RecordingQuantizer quantizer = new();
    private FontBook fonts = null!;
    private SpriteSheet sprites = null!;
    private WorldRenderer world = null!;
    private UiRenderer ui = null!;
    private Overlays overlays = null!;
    private readonly UiPointer pointer = new();
    private readonly InputMapper mapper = new();
    private readonly FramePacer pacer = new();
    private readonly UiFocus focus = new();
    private readonly NavKeys navKeys = new();
    private readonly FocusPause focusPause = new();
    private UiTexts texts = new();
    private DesktopSettings desktopSettings = null!;
    private CanvasMapping mapping;
    // window pixels per unit the player's window size is kept in
    private float scale = 1;
    private double elapsed;
    private bool screenshotTaken;
    private string? toast;
    private float toastUntil;
    private int exitCode;
    private ShutdownSignals signals = null!;

    /// <summary>The benchmark plays on its own: called once the first scene is loaded, then before each host frame and after each drawn frame.</summary>
    internal Action<GameHost>? OnLoaded, BeforeHostFrame;
    internal Action? AfterDrawnFrame;
    internal bool StopRequested;

    private bool firstFrameLogged;
    private int drawnFrames;
    // counted from the first frame on, so start-up is not in the rate
    private readonly Stopwatch running = new();

    /// <param name="scenesOverride">scenes to run instead of the shipped ones (tests)</param>
    /// <param name="hidden">render without showing the window (tests)</param>
    public DesktopApp(DesktopOptions options, TextWriter stderr, ISceneSource? scenesOverride = null, bool hidden = false)
    {
        this.options = options;
        this.stderr = stderr;
        this.scenesOverride = scenesOverride;
        this.hidden = hidden;
    }

    /// <summary>The last frame's host, for tests that look at the scene after the run.</summary>
    public GameHost? Host => host;
    public FileDebugLog? Log => log;

    internal WorldRenderer World => world;

    public int Run()
    {
        DataFolderLock folderLock;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
            // before the log: a second copy must not even rotate the first one's log
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException)
        {
            stderr.WriteLine($"vellora: {ex.Message}");
            return 1;
        }
        using (folderLock)
        using (signals = new ShutdownSignals())
        {
            log = new FileDebugLog(dataDir, stderr);
            try
            {
                return RunWithLog();
            }
            finally
            {
                log.Dispose();
            }
        }
    }

    private int RunWithLog()
    {
        if (StartupContent.Load(scenesOverride, log.Log, out string failure) is not { } content)
        {
            log.Log(failure);
            return 1;
        }
        var (scenes, config) = (content.Scenes, content.Config);
        texts = content.Texts;
        if (options.Scene >= scenes.Count)
        {
            log.Log($"vellora: --scene {options.Scene}: the build lists {scenes.Count} scene(s), 0 to {scenes.Count - 1}");
            return 2;
        }

        prefs = DesktopPrefs.Load(dataDir, log.Log);
        texts.SetLanguage(prefs.Language);
        desktopSettings = new DesktopSettings(prefs);
        desktopSettings.Changed += ApplySetting;
        OpenWindow();
        try
        {
            settings = new JsonSettingsStore(dataDir, log);
            ads = new DesktopAdvertising(options.AdsOn, log);
            share = new DesktopShareSheet(log, text => Raylib.SetClipboardText(text));
            app = new DesktopApplication(log);
            audio = new DesktopAudio(log, prefs, scenes.Clips);
            host = new GameHost(new HostServices
            {
                Settings = settings,
                Log = log,
                Ads = ads,
                ShareSheet = share,
                App = app,
                Random = new SeededRandom(options.Seed ?? Environment.TickCount),
                Audio = audio,
                Config = config,
                Texts = texts,
                FrontEndSettings = desktopSettings,
            }, scenes);
            ads.Attach(host);
            share.Attach(host);
            if (options.Dev) DevTools.Attach(host);
            AttachRecorder();

            fonts = new FontBook(Path.Combine(GameComponents.ContentRoot, "fonts"), log.Log);
            sprites = new SpriteSheet(Path.Combine(GameComponents.ContentRoot, "sprites"), log.Log);
            sprites.Preload();
            SetWindowIcon();
            world = new WorldRenderer(fonts, sprites, log.Log, msaa: options.Msaa);
            ui = new UiRenderer(fonts, log.Log, texts);
            overlays = new Overlays(fonts, texts);

            try
            {
                host.LoadSceneNow(options.Scene);
                OnLoaded?.Invoke(host);
            }
            catch (SceneLoadException ex)
            {
                log.Log($"vellora: scene {options.Scene} cannot be loaded:\n{ex.Message}");
                return 1;
            }
            if (options.Replay is { } replay) WatchFromCommandLine(replay);
            Loop();
            LogFrameRate();
            return exitCode;
        }
        finally
        {
            Shutdown();
        }
    }

    private void OpenWindow()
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
        Raylib.InitWindow(w, h, "Vellora");
        // on X11 and Windows the surface is in device pixels already; the window opens at the display's scale
        // and everything is drawn 1:1. macOS gives a high-DPI surface only when asked (the flag, above).
        scale = OperatingSystem.IsMacOS() ? 1 : DisplayScale.Of(Raylib.GetWindowScaleDPI().X);
        int monitor = Raylib.GetCurrentMonitor();
        var (pw, ph) = DisplayScale.Pixels(w, h, scale, options.WindowSize is null ? Raylib.GetMonitorWidth(monitor) : 0,
            options.WindowSize is null ? Raylib.GetMonitorHeight(monitor) : 0);
        if ((pw, ph) != (w, h))
        {
            Raylib.SetWindowSize(pw, ph);
            // the window was placed for its old size: centre it again, or a tall one runs off the screen
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - pw) / 2), Math.Max(0, (mh - ph) / 2));
        }
        var (minW, minH) = DisplayScale.Pixels(WindowLimits.MinWidth, WindowLimits.MinHeight, scale, 0, 0);
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's pause button
        MouseButtonEvents.Install(log.Log);
        Raylib.SetTargetFPS(0);
        ApplyFrameCap();
        if (scale != 1) log.Log($"window: display scale {scale:0.##}, {pw}x{ph} pixels");
        if (options.WindowSize is null && prefs.Fullscreen && !hidden) Raylib.ToggleBorderlessWindowed();
        lastWindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Loop()
    {
        var clicks = new ScriptedClicks(options.Clicks, log);
        while (true)
        {
            if (Raylib.WindowShouldClose()) { log.Log("window: closed"); break; }
            if (signals.Received is { } signal) { log.Log($"window: {signal} received; saving and closing"); break; }
            float dt = pacer.Next(Raylib.GetFrameTime());
            elapsed += dt;

            ReadKeysAndClicks();
            WindowKeys();
            TrackWindowSize();
            mapping = CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ads.Update(dt);
            audio.Update();

            if (watching != null)
            {
                WatchFrame();
                if (!firstFrameLogged) LogStartup();
                if (app.QuitRequested || StopRequested) break;
                if (options.QuitAfter is { } qr && elapsed >= qr) break;
                continue;
            }

            bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
            bool hold = focusPause.Update(away, host.CurrentScene, host.Clock);
            if (OverlayShowing)
            {
                SuspendGameInput();
                OverlayKeys(dt);
            }
            else
            {
                FillInput(dt);
                PointerOnUi();
                Navigate(dt);
            }
            clicks.Run(host.CurrentScene, elapsed);
            BeforeHostFrame?.Invoke(host);

            var sceneBefore = host.CurrentScene;
            // while a system overlay covers the game it stands still, as a phone app does behind a video;
            // a run also holds while the player is away from the window
            if (!OverlayShowing && !hold)
            {
                try
                {
                    float frameDt = dt;
                    if (recorder.IsRecording)
                    {
                        // what a recorded run is handed is rounded to what stores in a byte or two
                        frameDt = quantizer.FrameTime(dt);
                        host.Input.Acceleration = RecordingQuantizer.Tilt(host.Input.Acceleration);
                    }
                    host.RunFrame(frameDt);
                }
                catch (SceneLoadException ex)
                {
                    log.Log($"scene switch failed:\n{ex.Message}");
                    exitCode = 1;
                    break;
                }
            }
            focus.Refresh(host.CurrentScene);
            ApplyCursor();
            VideoCues();

            // a scene switched in at the end of this frame has not started yet (both control hints still up,
            // nothing placed): the old frame stays on screen until the new scene has run its first frame
            if (!ReferenceEquals(sceneBefore, host.CurrentScene)) continue;
            DrawFrame();
            AfterDrawnFrame?.Invoke();
            if (!firstFrameLogged) LogStartup();
            else drawnFrames++;
            if (app.QuitRequested || StopRequested) break;
            if (options.QuitAfter is { } q && elapsed >= q) break;
        }
    }

    private void LogFrameRate()
    {
        double s = running.Elapsed.TotalSeconds;
        if (options.Uncapped && drawnFrames > 0 && s > 0)
            log.Log($"frames: {drawnFrames} in {s:0.00} s, {drawnFrames / s:0.0} per second");
    }

    /// <summary>Cold start as the player feels it: from the process starting to the first frame on screen.</summary>
    private void LogStartup()
    {
        firstFrameLogged = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Log($"startup: first frame drawn {since.TotalMilliseconds:0} ms after the process started");
        running.Start();
    }

    private bool OverlayShowing => ads.Current != null || share.Current != null;

    private void Shutdown()
    {
        recorder?.Finish();
        try { settings?.Flush(); }
        catch (Exception ex) { log.Log($"settings: flush at exit failed: {ex.Message}"); }
        if (prefs != null && dataDir.Length > 0) prefs.Save(dataDir, log.Log);
        if (!Raylib.IsWindowReady()) return;
        audio?.Dispose();
        world?.Dispose();
        sprites?.Dispose();
        fonts?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The window's icon: the same picture the release packages carry.</summary>
    private static unsafe void SetWindowIcon()
    {
        const int size = 128;
        var pixels = AppIcon.Render(size);
        fixed (byte* data = pixels)
        {
            // Raylib copies the pixels, so a pinned managed buffer is enough.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private void ShowToast(string text)
    {
        toast = text;
        toastUntil = (float)elapsed + 1.6f;
    }
}
