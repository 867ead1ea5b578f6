using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Host;

/// <summary>
/// A behaviour on a scene object. The host calls it when it starts, on every physics step, on every frame
/// tick and on contact reports, only while it is enabled and its object is active in the hierarchy.
/// Public fields (and settable properties) are scene data: the loader fills them by name.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameHost Host => SceneObject.Scene.Host;
    public Clock Clock => Host.Clock;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject != null) Scene.OnActivationChanged(SceneObject);
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject != null && SceneObject.ActiveInHierarchy;

    private bool started;

    internal bool Started
    {
        get => started;
        set
        {
            started = value;
            if (SceneObject is { } o) o.ForgetListeners();
        }
    }

    /// <summary>Which callbacks the class overrides: 0 not asked yet, then <see cref="CallbacksKnown"/> and a bit for each.</summary>
    internal byte Callbacks { get; set; }
    internal const byte CallbacksKnown = 1, CallbacksPhysicsStep = 2, CallbacksFrameTick = 4, CallbacksContact = 8, CallbacksTrigger = 16, CallbacksDebugDraw = 32;
    internal bool StartQueued { get; set; }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        Started = false;
        StartQueued = false;
        SceneObject = null!;
    }

    public virtual void OnStart() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnFrameTick() { }
    public virtual void OnTriggerOverlap(Collider other) { }
    public virtual void OnCollisionContact(Collision contact) { }
    public virtual void OnDebugDraw(DebugDraw draw) { }

    /// <summary>Called when the component's object is removed or its scene ends.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="Scene.Copy"/>, to drop state that must not be shared.</summary>
    protected internal virtual void OnCopied() { }

    protected virtual void OnEnabledChanged() { }

    /// <summary>
    /// Called by the scene loader once every value of the scene is set: add one line per fault in this
    /// component's scene data (an unknown clip, a missing state). Faults stop the scene from starting.
    /// </summary>
    protected internal virtual void CheckSceneData(List<string> faults) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => Scene.Sequences.Start(this, steps);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    public override string ToString() => $"{SceneObject?.Path}:{GetType().Name}";
}
