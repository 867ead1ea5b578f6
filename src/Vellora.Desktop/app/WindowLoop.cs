using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// The window's loop, one frame at a time: the devices read, the window's own keys, then either a watched
/// run's frame or the game's (input pumped into the host, the host's frame, the picture). A system overlay
/// or a window the player is away from holds the game still.
/// </summary>
internal sealed class WindowLoop(AppSession session, IWindowDriver? driver)
{
    private readonly InputPump pump = new();
    private readonly FocusPause focusPause = new();
    private readonly FrameRateLog frames = new(session.Log.Log);
    private GameWindow window = null!;
    private WindowServices? services;
    private WindowScreens? screens;
    private PrefsControl prefsControl = null!;
    private DesktopSettings desktopSettings = null!;
    private RunScenes runs = null!;
    private double elapsed;
    private int exitCode;

    private DesktopOptions Options => session.Options;
    private FileDebugLog Log => session.Log;

    public int Run(bool hidden)
    {
        string dataDir = session.DataDir!;
        var log = Log;
        var options = Options;
        var prefs = DesktopPrefs.Load(dataDir, log.Log);
        var texts = session.Content.Texts;
        texts.SetLanguage(prefs.Language);
        desktopSettings = new DesktopSettings(prefs);
        Appearance.Apply(prefs);
        pump.Controls = prefs.Controls;
        var mappings = GamepadMappings.Read(Vellora.Game.GameComponents.ContentRoot, log);
        window = new GameWindow(options, prefs, new FramePacer());
        if (window.Open(hidden, log.Log) is { } why) return StartupFailure.Report($"vellora: {why}", 1, options, log);
        // a second launch on this folder asks for this window instead of refusing
        using var front = FrontRequests.Listen(dataDir, log.Log);
        RunChecker? checker = null;
        try
        {
            GamepadMappings.Apply(mappings, log);
            services = new WindowServices(session, prefs, desktopSettings);
            screens = new WindowScreens(services, options, log.Log);
            prefsControl = new PrefsControl(prefs, dataDir, log.Log, services.Audio, window, screens.Toast, texts, screens.World);
            desktopSettings.Changed += prefsControl.Apply;
            var audio = services.Audio;
            desktopSettings.SoundReady = () => audio.Ready;
            desktopSettings.Clipboard = () => Raylib.GetClipboardText_();
            screens.Ui.Hints = new KeyHints(prefs.Controls, () => prefs.Language);
            runs = new RunScenes(prefs, prefsControl);
            // runs from elsewhere are replayed in the background before they can be the best or the ghost
            checker = new RunChecker(services.Library, log.Log, screens.Replays.RunSaved);
            checker.Start();
            var host = services.Host;
            // a run at less than the game's own speed is assisted from its first frame
            host.Assisted = prefs.GameSpeed < 100;
            try
            {
                host.LoadSceneNow(options.Scene);
                driver?.Loaded(host);
            }
            catch (SceneLoadException ex)
            {
                return StartupFailure.Report($"vellora: scene {options.Scene} cannot be loaded:\n{ex.Message}", 1, options, log);
            }
            // a refused file is shown over the menu, and the program ends with 1 as the headless one does
            if (options.Replay is { } replay && !screens.Replays.WatchFile(replay)) exitCode = 1;
            Loop(services, screens, front);
            if (options.Uncapped) frames.LogRate();
            return screens.Drawer.ScreenshotFailed ? 1 : exitCode;
        }
        finally
        {
            checker?.Dispose();
            services?.Close();
            prefs.Save(dataDir, log.Log);
            if (Raylib.IsWindowReady())
            {
                services?.Audio.Dispose();
                screens?.Dispose();
                Raylib.CloseWindow();
            }
        }
    }

    private void Loop(WindowServices services, WindowScreens screens, FrontRequests? front)
    {
        var (host, options, log) = (services.Host, Options, Log);
        var hints = screens.Ui.Hints!;
        var clicks = new ScriptedClicks(options.Clicks, log);
        var mapping = default(CanvasMapping);
        Action drawOver = () =>
        {
            screens.Overlay.Draw(mapping);
            screens.Toast.Draw(mapping);
        };
        while (true)
        {
            if (Raylib.WindowShouldClose()) { log.Log("window: closed"); break; }
            if (session.Signals.Received is { } signal) { log.Log($"window: {signal} received; saving and closing"); break; }
            if (front?.Take() == true) GameWindow.ToFront(log.Log);
            float dt = window.Pacer.Next(Raylib.GetFrameTime());
            // the first frame's time holds the whole start-up (fonts, scenes); the command line's seconds
            // (--click, --screenshot, --quit-after) count from the first frame, as the game's clock does
            elapsed += frames.FirstFrameLogged ? dt : Math.Min(dt, Clock.MaxRealDelta);
            screens.Toast.Now = elapsed;

            pump.Frame.Read();
            var padChange = pump.ReadPad();
            hints.PadLast = pump.PadLast;
            screens.Ui.PadLast = pump.PadLast;
            // a slot of the controls page waiting for its key takes the frame's presses: they bind, nothing else
            desktopSettings.Tick(elapsed);
            bool captured = desktopSettings.Take(pump.Frame.PressedKeys, pump.Pad.Pressed);
            if (!captured) prefsControl.Keys(pump.Frame, pump.Pad);
            Pads(padChange, host, screens);
            runs.Update(host);
            if (window.TrackSize()) screens.Fonts.Clear(); // text is rasterised for the old size
            mapping = CanvasMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            services.Ads.Update(dt);
            services.Audio.Update();

            if (screens.Replays.Watching)
            {
                screens.Replays.Frame(pump.Frame, mapping, screens.Drawer, screens.Fonts, elapsed);
                if (!frames.FirstFrameLogged) frames.LogStartup();
                if (Done(services)) break;
                continue;
            }

            bool hold = focusPause.Update(GameWindow.Away, host.CurrentScene, host.Clock);
            var overlay = screens.Overlay;
            if (overlay.Showing)
            {
                pump.Suspend(host.Input);
                overlay.Keys(pump, dt);
            }
            else
            {
                pump.Fill(host.Input, mapping, dt);
                pump.PointerOnUi(screens.Ui, mapping);
                if (!captured) pump.Navigate(host.CurrentScene, dt);
            }
            clicks.Run(host.CurrentScene, elapsed);
            driver?.BeforeFrame(host);

            var sceneBefore = host.CurrentScene;
            // while a system overlay covers the game it stands still, as a phone app does behind a video;
            // a run also holds while the player is away from the window
            if (!overlay.Showing && !hold)
            {
                try
                {
                    // the game-speed assist slows a run's clock, nothing else: menus keep their pace
                    host.RunFrame(runs.FrameTime(dt));
                }
                catch (SceneLoadException ex)
                {
                    log.Log($"scene switch failed:\n{ex.Message}");
                    exitCode = 1;
                    break;
                }
            }
            pump.Focus.Refresh(host.CurrentScene);
            pump.ApplyCursor(host.Input, overlay.Showing);
            overlay.Cues();

            // a scene switched in at the end of this frame has not started yet (both control hints still up,
            // nothing placed): the old frame stays on screen until the new scene has run its first frame
            if (!ReferenceEquals(sceneBefore, host.CurrentScene)) continue;
            screens.Drawer.Draw(host.CurrentScene, mapping, pump.Focus, elapsed, drawOver);
            bool more = driver?.AfterDrawnFrame() ?? true;
            frames.Frame();
            if (!more || Done(services)) break;
        }
    }

    /// <summary>A pad plugged in is said; one pulled out mid-run pauses it, as a phone pauses for a call.</summary>
    private void Pads(PadWatch.Change change, GameHost host, WindowScreens screens)
    {
        if (change == PadWatch.Change.None) return;
        var texts = host.Services.Texts;
        if (change == PadWatch.Change.Plugged)
        {
            Log.Log($"gamepad: {pump.Pads.Name} connected");
            screens.Toast.Show($"{texts.Show("Mando conectado")} · {pump.Pads.Name}");
            return;
        }
        Log.Log("gamepad: disconnected");
        screens.Toast.Show(texts.Show("Mando desconectado"));
        PadWatch.PauseFor(change, host.CurrentScene, host.Clock);
    }

    private bool Done(WindowServices services) =>
        services.App.QuitRequested || (Options.QuitAfter is { } q && elapsed >= q);
}
