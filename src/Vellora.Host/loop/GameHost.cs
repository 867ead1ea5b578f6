using Vellora.Host.Input;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Services;

namespace Vellora.Host;

/// <summary>
/// The host: owns the clock, the input state, the services and the running scene, and runs one frame at a time.
/// The front end (a window, or a headless driver) fills the input and calls <see cref="RunFrame"/>.
/// </summary>
public sealed class GameHost
{
    public const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<Component> tickBuffer = new();
    private readonly Queue<Action> posted = new();
    private float physicsAccumulator;
    private int requestedScene = -1;
    private IAdvertising? adsTap;
    private readonly FrameInputRounding rounding = new();
    private bool roundedFrame;

    public GameHost(HostServices services, ISceneSource scenes, Clock? clock = null)
    {
        Services = services;
        Scenes = scenes;
        Clock = clock ?? new Clock();
    }

    public Clock Clock { get; }
    public InputState Input { get; } = new();
    public HostServices Services { get; }
    public ISceneSource Scenes { get; }

    public ISettingsStore Settings => Services.Settings;
    public IAdvertising Ads => adsTap ?? Services.Ads;
    public IShareSheet ShareSheet => Services.ShareSheet;
    public IApplication App => Services.App;
    public IDebugLog Log => Services.Log;
    public IRandomSource Random => Services.Random;
    public IAudioOutput Audio => Services.Audio;
    public GameConfig Config => Services.Config;

    public Scene? CurrentScene { get; private set; }

    /// <summary>Component callbacks and sequence steps that threw since the host started.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Raised after a scene has been loaded and made current (before its components start).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a scene is about to be replaced (or, with <see cref="HoldSceneSwitches"/>, when it would be),
    /// while it is still whole: its objects, bodies and the statics as its last frame left them.
    /// </summary>
    public event Action<Scene>? SceneEnding;

    /// <summary>Raised at the start of every frame with the real Δt it was given, after the front end filled the input.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Raised at the end of every frame, after a scene switch it asked for.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// A button click or pointer event that came from outside the game (the player, a script), between frames.
    /// The kind is 0 for a click, else 1 + the <see cref="UI.PointerEvent"/>.
    /// </summary>
    public event Action<Component, int>? UiInput;

    /// <summary>
    /// A requested scene switch does not happen: the scene raises <see cref="SceneEnding"/> and stays, frozen
    /// as its last frame left it (watching a recorded run to its end).
    /// </summary>
    public bool HoldSceneSwitches { get; set; }

    /// <summary>
    /// The player plays with an assist (a slower game): such runs are theirs to enjoy, never a record, and the
    /// game keeps them out of its best scores. Set by the front end before a run begins.
    /// </summary>
    public bool Assisted { get; set; }

    /// <summary>A switch was asked for and held (see <see cref="HoldSceneSwitches"/>).</summary>
    public bool SwitchHeld { get; private set; }

    /// <summary>
    /// While this says so, a frame's time and tilt are rounded to what a recording stores small before the frame
    /// runs. A front end that reads a wall clock and devices asks for it while a run is recorded; a fixed-step
    /// driver hands exact values and needs none.
    /// </summary>
    public Func<bool>? RoundInput { get; set; }

    /// <summary>True from the start to the end of <see cref="RunFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Puts a wrapper between the game and the advertising service (recording what it answers).</summary>
    public void TapAdvertising(Func<IAdvertising, IAdvertising> wrap) => adsTap = wrap(Services.Ads);

    /// <summary>Called by buttons and event triggers when they are pressed; only presses from outside a frame count.</summary>
    internal void NotifyUiInput(Component source, int kind)
    {
        if (!InFrame) UiInput?.Invoke(source, kind);
    }

    /// <summary>Switches to the scene with this build index at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene has build index {buildIndex} (the build lists {Scenes.Count})");
        requestedScene = buildIndex;
    }

    public bool SceneSwitchPending => requestedScene >= 0;

    /// <summary>Loads a scene at once, outside a frame (start-up, tests).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene has build index {buildIndex} (the build lists {Scenes.Count})");
        requestedScene = -1;
        // build the new scene first: a faulty file leaves the old one running rather than nothing
        var scene = Scenes.Load(this, buildIndex);
        if (CurrentScene is { } ending) SceneEnding?.Invoke(ending);
        CurrentScene?.Unload();
        physicsAccumulator = 0;
        Clock.StepFraction = 0;
        CurrentScene = scene;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Ends the current scene with nothing in its place (a host that is being put away).</summary>
    public void UnloadScene()
    {
        CurrentScene?.Unload();
        CurrentScene = null;
    }

    /// <summary>One frame, in the order the game relies on.</summary>
    public void RunFrame(float realDelta)
    {
        roundedFrame = RoundInput?.Invoke() == true;
        if (roundedFrame)
        {
            realDelta = rounding.FrameTime(realDelta);
            Input.Acceleration = FrameInputRounding.Tilt(Input.Acceleration);
        }
        InFrame = true;
        try
        {
            FrameStarting?.Invoke(realDelta);
            RunFrameSteps(realDelta);
        }
        finally
        {
            InFrame = false;
        }
        FrameEnded?.Invoke();
    }

    private void RunFrameSteps(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        RunPosted();
        var scene = CurrentScene;
        if (scene is null) return;

        // components that became active start before their first physics step or tick
        scene.ApplyPending();

        // fixed physics steps fed by game time; at the cap the backlog is dropped, not carried
        physicsAccumulator += Clock.FrameTime;
        int steps = 0;
        float step = Clock.PhysicsStepTime;
        while (physicsAccumulator >= step - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            PhysicsStep(scene);
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator >= step) physicsAccumulator = 0;
        // drawn at the wall's own moment: the game had whole milliseconds, and at 144 Hz a frame of 6 ms among
        // frames of 7 would show the ball stepping a seventh short
        float ahead = roundedFrame ? rounding.Carried * Clock.TimeScale : 0f;
        Clock.StepFraction = Math.Clamp((physicsAccumulator + ahead) / step, 0f, 1f);
        PhysicsStepsLastFrame = steps;

        Snapshot(scene.FrameTickOrder);
        CallAll(CallbackPhase.FrameTick);
        scene.ApplyPending();

        scene.Sequences.ResumeDue();
        scene.ApplyPending();

        scene.ProcessDelayedRemovals();

        if (requestedScene >= 0)
        {
            if (!HoldSceneSwitches) SwitchScene(requestedScene);
            else if (!SwitchHeld)
            {
                SwitchHeld = true;
                SceneEnding?.Invoke(scene);
            }
        }
    }

    private void SwitchScene(int buildIndex)
    {
        try
        {
            LoadSceneNow(buildIndex);
        }
        catch (SceneLoadException ex)
        {
            ErrorCount++;
            Log.Log($"ERROR scene {buildIndex} could not be loaded; staying in \"{CurrentScene?.Name}\":\n{ex.Message}");
        }
    }

    /// <summary>
    /// Queues a call for the main loop (service completions): it runs at the start of the next frame,
    /// never inside the call that posted it.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // a platform service may finish on its own thread; the call still runs on the main loop
        lock (posted) posted.Enqueue(action);
    }

    private void RunPosted()
    {
        int n;
        lock (posted) n = posted.Count; // what a posted call posts waits for the next frame
        for (int i = 0; i < n; i++)
        {
            Action a;
            lock (posted) a = posted.Dequeue();
            try { a(); }
            catch (Exception ex)
            {
                ErrorCount++;
                Log.Log($"ERROR posted call: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    public int PhysicsStepsLastFrame { get; private set; }

    private void PhysicsStep(Scene scene)
    {
        Snapshot(scene.PhysicsStepOrder);
        CallAll(CallbackPhase.PhysicsStep);
        scene.ApplyPending();
        scene.Physics.Step(Clock.PhysicsStepTime);
        scene.Physics.ReportContacts();
        scene.ApplyPending();
    }

    private void Snapshot(List<Component> order)
    {
        tickBuffer.Clear();
        tickBuffer.AddRange(order);
    }

    /// <summary>Ticks every started, active component of the snapshot; one that throws is logged and the rest go on.</summary>
    private void CallAll(CallbackPhase phase)
    {
        // a hundred components a frame: one guarded loop, entered again after a throw, rather than a guarded call each
        int i = 0;
        while (i < tickBuffer.Count)
        {
            try
            {
                for (; i < tickBuffer.Count; i++)
                {
                    var c = tickBuffer[i];
                    if (!c.Started || !c.IsActiveAndEnabled) continue;
                    if (phase == CallbackPhase.PhysicsStep) c.OnPhysicsStep();
                    else c.OnFrameTick();
                }
            }
            catch (Exception ex)
            {
                ReportError(tickBuffer[i], phase.ToString(), ex);
                i++;
            }
        }
    }

    /// <summary>Calls one component callback; a throw is logged with the object's path and the frame goes on.</summary>
    internal void Invoke(Component c, CallbackPhase phase)
    {
        try
        {
            switch (phase)
            {
                case CallbackPhase.Start: c.OnStart(); break;
                case CallbackPhase.PhysicsStep: c.OnPhysicsStep(); break;
                case CallbackPhase.FrameTick: c.OnFrameTick(); break;
                case CallbackPhase.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            ReportError(c, phase.ToString(), ex);
        }
    }

    internal void InvokeTrigger(Component c, Collider other)
    {
        try { c.OnTriggerOverlap(other); }
        catch (Exception ex) { ReportError(c, nameof(CallbackPhase.TriggerOverlap), ex); }
    }

    internal void InvokeContact(Component c, Collision contact)
    {
        try { c.OnCollisionContact(contact); }
        catch (Exception ex) { ReportError(c, nameof(CallbackPhase.CollisionContact), ex); }
    }

    internal void InvokeDebugDraw(Component c, Rendering.DebugDraw draw)
    {
        try { c.OnDebugDraw(draw); }
        catch (Exception ex) { ReportError(c, nameof(CallbackPhase.DebugDraw), ex); }
    }

    /// <summary>Runs any call on behalf of a component (contacts, UI clicks, completions) with the same isolation.</summary>
    public void Guarded(Component c, string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportError(c, what, ex); }
    }

    internal void ReportError(Component c, string phase, Exception ex)
    {
        ErrorCount++;
        Log.Log($"ERROR {c.SceneObject?.Path ?? "?"} [{c.GetType().Name}.{phase}]: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }
}
