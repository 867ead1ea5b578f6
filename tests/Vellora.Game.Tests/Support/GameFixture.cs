using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.UI;

// The game's statics are process-wide, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vellora.Game.Tests;

/// <summary>
/// One headless run of the real scene files: the shipped content beside the test binaries, the game's
/// registry, statics reset, a scratch data folder, scripted services and a fixed clock.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const int MenuScene = 0;
    public const int GameScene = 1;

    /// <param name="settings">the store the run sees; an in-memory one (which counts flushes) by default</param>
    /// <param name="settingsFile">use the real settings.json store in the scratch data folder instead</param>
    /// <param name="scenes">what the run loads its scenes through, made from the shipped scene files</param>
    public GameFixture(ISettingsStore? settings = null, int seed = 1, bool settingsFile = false, Func<ISceneSource, ISceneSource>? scenes = null)
    {
        GameState.ResetStatics();
        DataDir = Directory.CreateTempSubdirectory("vellora-test-").FullName;
        Store = settingsFile ? new JsonSettingsStore(DataDir, earlyLog) : settings ?? new MemorySettingsStore();
        Scenes = new SceneFileSource(ScenesFolder, GameComponents.CreateRegistry());
        Config = GameConfig.Load(Path.Combine(GameComponents.ContentRoot, "config.json"));
        Driver = new HeadlessDriver(scenes?.Invoke(Scenes) ?? Scenes, Store, seed, earlyLog, config: Config);
        // every game test runs with its runs recorded, as the game always does
        Recorder = new RunRecorder(earlyLog);
        Recorder.Attach(Driver.Host);
    }

    /// <summary>Records each run of the game scene; <see cref="RunRecorder.Last"/> is the last finished one.</summary>
    public RunRecorder Recorder { get; }

    // the file store wants a log before the driver (and its log) exists; its lines are kept here
    private readonly MemoryLog earlyLog = new();

    /// <summary>The settings file as a fresh process would read it (only with settingsFile).</summary>
    public JsonSettingsStore ReopenSettings() => new(DataDir, new MemoryLog());

    /// <summary>The shipped scene files, as copied next to the test binaries.</summary>
    public static string ScenesFolder => Path.Combine(GameComponents.ContentRoot, "scenes");

    public HeadlessDriver Driver { get; }
    public SceneFileSource Scenes { get; }
    /// <summary>The shipped config.json: the advertising identifier and the links.</summary>
    public GameConfig Config { get; }
    public ISettingsStore Store { get; }
    public string DataDir { get; }
    public GameHost Host => Driver.Host;
    public Scene Scene => Driver.Scene;
    public Vellora.Host.Input.InputState Input => Driver.Input;
    public Clock Clock => Driver.Clock;
    public MemoryLog Log => Driver.Log;

    /// <summary>Loads a scene; its components start on the first frame.</summary>
    public Scene Load(int buildIndex = GameScene) => Driver.Load(buildIndex);

    /// <summary>Loads the game scene and runs its first frame, so everything has started and ticked once.</summary>
    public Scene StartGame(int controlMode = 1)
    {
        MenuPrincipal.modoControl = controlMode;
        Load(GameScene);
        Step();
        return Scene;
    }

    public void Step(int frames = 1, float dt = HeadlessDriver.DefaultDelta) => Driver.Step(frames, dt);
    public void RunSeconds(float seconds, float dt = HeadlessDriver.DefaultDelta) => Driver.RunSeconds(seconds, dt);

    /// <summary>A run of the game scene played for that long with no input and closed, as the recorder kept it.</summary>
    public RunRecording RecordRun(float seconds)
    {
        var runs = new List<RunRecording>();
        Recorder.Saved = runs.Add;
        StartGame();
        RunSeconds(seconds);
        Recorder.Finish();
        return Assert.Single(runs);
    }

    public SceneObject Find(string nameOrPath) =>
        Scene.Find(nameOrPath) ?? throw new InvalidOperationException($"the scene has no object \"{nameOrPath}\"");

    public T Get<T>(string nameOrPath) where T : class =>
        Find(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"\"{nameOrPath}\" has no {typeof(T).Name}");

    public Label Label(string nameOrPath) => Get<Label>(nameOrPath);

    /// <summary>The run controller on the main camera.</summary>
    public Vellora.Game.Menu Menu => Get<Vellora.Game.Menu>("Main Camera");

    public void Dispose()
    {
        GameState.ResetStatics();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
