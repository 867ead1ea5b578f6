using Vellora.Host.Input;
using Vellora.Host.Services;

namespace Vellora.Host.Headless;

/// <summary>
/// Runs the real frame loop without a window: a fixed real Δt per frame, input as its caller sets it, and the
/// plain services of a run no one watches (videos ready as told, a share sheet that closes, settings in memory
/// unless a store is given). The headless command line runs it; the tests' driver hands it scripted doubles.
/// </summary>
public class HeadlessRunner
{
    public const float DefaultDelta = 1f / 60f;

    /// <param name="echo">where the log's lines go; a run of its own keeps none of them in memory</param>
    public HeadlessRunner(ISceneSource scenes, ISettingsStore? settings = null, int seed = 1, IDebugLog? echo = null, GameConfig? config = null)
        : this(scenes, settings ?? new MemorySettings(), new HeadlessAdvertising(), new HeadlessShareSheet(), new HeadlessApplication(), seed, echo, config, keepLog: false)
    {
    }

    /// <param name="keepLog">keep every line in <see cref="Log"/>, for a caller that reads them (tests)</param>
    protected HeadlessRunner(ISceneSource scenes, ISettingsStore settings, HeadlessAdvertising ads, HeadlessShareSheet share,
        HeadlessApplication app, int seed, IDebugLog? echo, GameConfig? config, bool keepLog = true)
    {
        Log = new MemoryLog(echo, keepLog);
        Settings = settings;
        Ads = ads;
        Share = share;
        App = app;
        Random = new SeededRandom(seed);
        Host = new GameHost(new HostServices
        {
            Settings = Settings,
            Log = Log,
            Ads = Ads,
            ShareSheet = Share,
            App = App,
            Random = Random,
            Config = config ?? GameConfig.Empty,
        }, scenes);
        Ads.Attach(Host);
        Share.Attach(Host);
    }

    public GameHost Host { get; }
    public MemoryLog Log { get; }
    public ISettingsStore Settings { get; }
    public HeadlessAdvertising Ads { get; }
    public HeadlessShareSheet Share { get; }
    public HeadlessApplication App { get; }
    public SeededRandom Random { get; }
    public InputState Input => Host.Input;
    public Clock Clock => Host.Clock;
    public Scene Scene => Host.CurrentScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Loads a scene and runs its start-up (components start on the first frame).</summary>
    public Scene Load(int buildIndex)
    {
        Host.LoadSceneNow(buildIndex);
        return Scene;
    }

    /// <summary>Runs frames at a fixed real Δt. Input stays as the caller left it; one-frame edges clear after the first frame.</summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(dt);
            Input.BeginFillKeepingHeld();
        }
    }

    /// <summary>Runs whole frames until at least this much real time has passed.</summary>
    public void RunSeconds(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Runs frames until the condition holds, or fails after a limit.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 100_000, float dt = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(1, dt);
        }
        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }
}
