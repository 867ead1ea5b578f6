using Raylib_cs;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// What the window hands the host: the player's saves and the desktop's preferences, simulated videos and
/// share sheet, the application, sound, the kept runs and their recorder, and the host built on them.
/// </summary>
internal sealed class WindowServices
{
    private readonly AppSession session;
    private readonly JsonSettingsStore settings;

    public WindowServices(AppSession session, DesktopPrefs prefs, DesktopSettings desktopSettings)
    {
        this.session = session;
        var (options, log, content) = (session.Options, session.Log, session.Content);
        Prefs = prefs;
        settings = session.OpenSettings()!;
        Ads = new DesktopAdvertising(options.AdsOn, log);
        Share = new DesktopShareSheet(log, text => Raylib.SetClipboardText(text), content.Texts.Show);
        App = new DesktopApplication(log, shown: content.Texts.Show);
        Audio = new DesktopAudio(log, prefs, content.Scenes.Clips);
        Host = new GameHost(new HostServices
        {
            Settings = settings,
            Log = log,
            Ads = Ads,
            ShareSheet = Share,
            App = App,
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Audio = Audio,
            Config = content.Config,
            Texts = content.Texts,
            FrontEndSettings = desktopSettings,
        }, content.Scenes);
        Ads.Attach(Host);
        Share.Attach(Host);
        if (options.Dev) DevTools.Attach(Host);
        Library = session.OpenLibrary()!;
        Online = session.OpenLeaderboard(prefs.Server, prefs.PlayerName);
        Online?.Start();
        Recorder = session.NewRecorder(Library, settings, Online, () => RunSaved?.Invoke());
        // developer tools move the ball by hand: such a run cannot be told apart from a played one
        if (!options.Dev) Recorder.Attach(Host);
        // what a recorded run is handed is rounded to what stores in a byte or two
        Host.RoundInput = () => Recorder.IsRecording;
    }

    public DesktopPrefs Prefs { get; }
    public DesktopAdvertising Ads { get; }
    public DesktopShareSheet Share { get; }
    public DesktopApplication App { get; }
    public DesktopAudio Audio { get; }
    public GameHost Host { get; }
    public RunLibrary Library { get; }
    public RunRecorder Recorder { get; }
    /// <summary>The leaderboard, when a server is set; none keeps every online part hidden.</summary>
    public Leaderboard? Online { get; }

    /// <summary>A finished run was kept.</summary>
    public Action? RunSaved { get; set; }

    /// <summary>The game is closing: the run still going is kept, the saves and preferences written.</summary>
    public void Close()
    {
        var log = session.Log;
        Recorder.Finish();
        try { settings.Flush(); }
        catch (Exception ex) { log.Log($"settings: flush at exit failed: {ex.Message}"); }
        // what is still queued goes next time
        Online?.Dispose();
    }
}
