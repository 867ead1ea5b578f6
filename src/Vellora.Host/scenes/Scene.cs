using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Host;

/// <summary>
/// One loaded scene: its objects in scene order, its physics world and its timed sequences.
/// Copies and removals made during callbacks are queued and applied between phases of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> pendingAdds = new();
    private readonly List<SceneObject> pendingRemovals = new();
    private readonly Dictionary<SceneObject, double> delayedRemovals = new();
    private readonly List<SceneObject> dueRemovals = new();
    private readonly List<Component> ordered = new();
    private readonly List<Component> startQueue = new();
    // the components of the order not yet started when it was gathered, in its order: only these can start
    private readonly List<Component> unstarted = new();
    private bool orderDirty = true;
    private bool startScanNeeded = true;

    // Most components (meshes, colliders, springs, UI) never tick: the loop walks only those that do.
    private readonly List<Component> physicsStepOrder = new();
    private readonly List<Component> frameTickOrder = new();
    private readonly List<Component> debugDrawOrder = new();
    // what the front end asks for every frame (renderers, panels, the camera), gathered once per change
    private readonly Dictionary<Type, IOfType> ofType = new();

    /// <summary>An empty scene for a scene source to fill; the host makes it current.</summary>
    public Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        Sequences = new SequenceRunner(host);
        Physics = new PhysicsWorld(this);
    }

    public GameHost Host { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Root objects in scene order (pending copies excluded).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every component in scene order (depth first), active or not, pending copies excluded.</summary>
    public IReadOnlyList<Component> ComponentsInOrder
    {
        get
        {
            if (orderDirty) RebuildOrder();
            return ordered;
        }
    }

    /// <summary>
    /// Goes up whenever objects or components join or leave the tree or move in it: whatever is gathered from
    /// the tree holds while this stays the same.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>Every component of type <typeparamref name="T"/> in scene order, active or not (as <see cref="ComponentsInOrder"/>).</summary>
    public IReadOnlyList<T> All<T>() where T : class
    {
        if (orderDirty) RebuildOrder();
        if (!ofType.TryGetValue(typeof(T), out var entry)) ofType[typeof(T)] = entry = new OfType<T>();
        var typed = (OfType<T>)entry;
        if (typed.Version != StructureVersion)
        {
            typed.Items.Clear();
            for (int i = 0; i < ordered.Count; i++)
                if (ordered[i] is T t) typed.Items.Add(t);
            typed.Version = StructureVersion;
        }
        return typed.Items;
    }

    private interface IOfType;

    private sealed class OfType<T> : IOfType
    {
        public readonly List<T> Items = new();
        public int Version = -1;
    }

    /// <summary>Creates an object at once (used while building a scene; during play prefer <see cref="Copy"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) roots.Add(obj);
        else parent.Transform.AttachChildRaw(obj.Transform);
        StructureChanged();
        return obj;
    }

    /// <summary>The first object with this name in scene order, active or not (templates excluded). A name with '/' is a path.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        foreach (var root in roots)
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindByName(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>An object by its full path from the scene root ("Ball/MolvexSoftbodyNode_26"), templates included.</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var t = root.Transform.FindPath(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Every object with the tag, in scene order (templates and pending copies excluded).</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var root in roots) CollectTag(root, tag, found);
        return found.ToArray();
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        if (obj.Tag == tag) into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTag(child.SceneObject, tag, into);
    }

    /// <summary>The enabled camera on an active object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            // indexed, not foreach: enumerating through the interface would allocate on every call
            var all = All<Camera>();
            for (int i = 0; i < all.Count; i++)
            {
                var cam = all[i];
                if (cam.SceneObject.Tag == "MainCamera" && cam.IsActiveAndEnabled) return cam;
            }
            return null;
        }
    }

    /// <summary>
    /// Copies a template (or any object) with all its children and components, as they are now. References
    /// inside the copied tree are re-pointed at the copy. The copy is active; it joins the scene and starts
    /// between phases of the frame.
    /// </summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        Guard.Finite(position, original, "a copy's position");
        var copy = SceneCopier.Copy(original, this);
        copy.IsTemplate = false;
        copy.IsPending = true;
        copy.Transform.SetLocalRaw(position, rotation, original.Transform.LocalScale);
        pendingAdds.Add(copy);
        return copy;
    }

    /// <summary>Removes an object after a delay in game seconds; the earliest request wins.</summary>
    public void Remove(SceneObject obj, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!float.IsFinite(delaySeconds) || delaySeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "a removal delay must be 0 or more seconds");
        if (obj.IsDestroyed) return;
        if (delaySeconds == 0)
        {
            if (!pendingRemovals.Contains(obj)) pendingRemovals.Add(obj);
            return;
        }
        double at = Host.Clock.GameTime + delaySeconds;
        if (!delayedRemovals.TryGetValue(obj, out var existing) || at < existing) delayedRemovals[obj] = at;
    }

    internal void ProcessDelayedRemovals()
    {
        if (delayedRemovals.Count == 0) return;
        double now = Host.Clock.GameTime;
        foreach (var (obj, at) in delayedRemovals)
            if (at <= now + 1e-9) dueRemovals.Add(obj);
        foreach (var obj in dueRemovals)
        {
            delayedRemovals.Remove(obj);
            if (!pendingRemovals.Contains(obj)) pendingRemovals.Add(obj);
        }
        dueRemovals.Clear();
        ApplyPending();
    }

    /// <summary>Applies queued copies and removals and starts whatever became active, until nothing is left.</summary>
    internal void ApplyPending()
    {
        for (int guard = 0; guard < 1000; guard++)
        {
            bool changed = false;
            if (pendingAdds.Count > 0)
            {
                bool physics = false;
                foreach (var obj in pendingAdds)
                {
                    if (pendingRemovals.Remove(obj)) { DestroyTree(obj, notify: false); continue; }
                    MarkAdded(obj);
                    roots.Add(obj);
                    physics |= HasPhysics(obj);
                }
                pendingAdds.Clear();
                // a floating score or a burst of bubbles added gives the physics world nothing to rebuild
                StructureChanged(physics);
                changed = true;
            }
            if (pendingRemovals.Count > 0)
            {
                var batch = pendingRemovals.ToArray();
                pendingRemovals.Clear();
                foreach (var obj in batch) Destroy(obj);
                changed = true;
            }
            if (startScanNeeded) changed |= RunStarts();
            if (!changed) return;
        }
        Host.Log.Log("scene: structural changes did not settle within 1000 rounds");
    }

    private static void MarkAdded(SceneObject obj)
    {
        obj.IsPending = false;
        foreach (var c in obj.Transform.Children) MarkAdded(c.SceneObject);
    }

    private bool RunStarts()
    {
        startScanNeeded = false;
        // a shown or hidden sprite asks again; the 1,300 components of a running shaft are nearly all started
        if (orderDirty) RebuildOrder();
        int kept = 0;
        for (int i = 0; i < unstarted.Count; i++)
        {
            var c = unstarted[i];
            if (c.Started) continue;
            unstarted[kept++] = c;
            if (c.StartQueued || !c.IsActiveAndEnabled) continue;
            c.StartQueued = true;
            startQueue.Add(c);
        }
        unstarted.RemoveRange(kept, unstarted.Count - kept);
        if (startQueue.Count == 0) return false;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.Started || c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Host.Invoke(c, CallbackPhase.Start);
        }
        return true;
    }

    private void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Transform.Parent is { } parent) parent.DetachChildRaw(obj.Transform);
        else roots.Remove(obj);
        DestroyTree(obj, notify: true);
        StructureChanged(HasPhysics(obj));
    }

    private void DestroyTree(SceneObject obj, bool notify)
    {
        obj.IsDestroyed = true;
        delayedRemovals.Remove(obj);
        foreach (var c in obj.components)
        {
            Sequences.StopAll(c);
            if (notify && c.Started) Host.Invoke(c, CallbackPhase.Destroy);
        }
        foreach (var child in obj.Transform.Children) DestroyTree(child.SceneObject, notify);
    }

    /// <summary>Ends everything: sequences stop, components get OnDestroy, the physics world goes away.</summary>
    internal void Unload()
    {
        if (IsUnloaded) return;
        Sequences.StopAll();
        foreach (var c in ComponentsInOrder)
            if (c.Started) Host.Invoke(c, CallbackPhase.Destroy);
        foreach (var root in roots) DestroyTree(root, notify: false);
        Physics.Dispose();
        IsUnloaded = true;
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);
    internal void RemoveRoot(SceneObject obj) { roots.Remove(obj); StructureChanged(); }
    internal void AddRoot(SceneObject obj) { if (!obj.IsPending) roots.Add(obj); StructureChanged(); }

    internal void OnComponentAdded(Component c) => StructureChanged();
    // moved from one parent to another: the order changes, the physics world's bodies do not
    internal void OnReparented() => StructureChanged(physics: false);
    internal void OnActivationChanged(SceneObject obj)
    {
        startScanNeeded = true;
        // a sprite or a label shown and hidden has nothing for the physics world to rebuild
        if (HasPhysics(obj)) Physics.MarkDirty();
    }

    private static bool HasPhysics(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider or RigidBody or SpringJoint or PhysicsSettings) return true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (HasPhysics(children[i].SceneObject)) return true;
        return false;
    }
    internal void OnLayerChanged(SceneObject obj) => Physics.OnLayerChanged();

    private void StructureChanged(bool physics = true)
    {
        orderDirty = true;
        StructureVersion++;
        startScanNeeded = true;
        if (physics) Physics.MarkDirty();
    }

    private void RebuildOrder()
    {
        ordered.Clear();
        foreach (var root in roots) Collect(root);
        physicsStepOrder.Clear();
        frameTickOrder.Clear();
        debugDrawOrder.Clear();
        unstarted.Clear();
        foreach (var c in ordered)
        {
            if (!c.Started) unstarted.Add(c);
            // asked of the class once per component, not under the table's lock at every rebuild
            byte callbacks = CallbacksOf(c);
            if ((callbacks & Component.CallbacksPhysicsStep) != 0) physicsStepOrder.Add(c);
            if ((callbacks & Component.CallbacksFrameTick) != 0) frameTickOrder.Add(c);
            if ((callbacks & Component.CallbacksDebugDraw) != 0) debugDrawOrder.Add(c);
        }
        orderDirty = false;
    }

    /// <summary>The components in scene order whose class has its own <see cref="Component.OnPhysicsStep"/>.</summary>
    internal List<Component> PhysicsStepOrder
    {
        get
        {
            if (orderDirty) RebuildOrder();
            return physicsStepOrder;
        }
    }

    /// <summary>The components in scene order whose class has its own <see cref="Component.OnFrameTick"/>.</summary>
    internal List<Component> FrameTickOrder
    {
        get
        {
            if (orderDirty) RebuildOrder();
            return frameTickOrder;
        }
    }

    /// <summary>The components in scene order whose class has its own <see cref="Component.OnDebugDraw"/>.</summary>
    internal List<Component> DebugDrawOrder
    {
        get
        {
            if (orderDirty) RebuildOrder();
            return debugDrawOrder;
        }
    }

    /// <summary>Which callbacks a component class overrides, found once per class (see <see cref="Component.Callbacks"/>).</summary>
    private static class Callbacks
    {
        private static readonly Dictionary<Type, byte> known = new();

        public static byte Of(Type type)
        {
            lock (known)
            {
                if (!known.TryGetValue(type, out var c))
                {
                    c = (byte)(Component.CallbacksKnown
                        | (Overrides(type, nameof(Component.OnPhysicsStep), Type.EmptyTypes) ? Component.CallbacksPhysicsStep : 0)
                        | (Overrides(type, nameof(Component.OnFrameTick), Type.EmptyTypes) ? Component.CallbacksFrameTick : 0)
                        | (Overrides(type, nameof(Component.OnCollisionContact), [typeof(Collision)]) ? Component.CallbacksContact : 0)
                        | (Overrides(type, nameof(Component.OnTriggerOverlap), [typeof(Collider)]) ? Component.CallbacksTrigger : 0)
                        | (Overrides(type, nameof(Component.OnDebugDraw), [typeof(DebugDraw)]) ? Component.CallbacksDebugDraw : 0));
                    known[type] = c;
                }
                return c;
            }
        }

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptTypes.Reason)]
        private static bool Overrides(Type type, string name, Type[] parameters) =>
            type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, parameters)?.DeclaringType != typeof(Component);
    }

    /// <summary>Which callbacks the component's class overrides, asked of the class once per component.</summary>
    internal static byte CallbacksOf(Component c)
    {
        byte flags = c.Callbacks;
        if (flags == 0) c.Callbacks = flags = Callbacks.Of(c.GetType());
        return flags;
    }

    private void Collect(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsPending) return;
        ordered.AddRange(obj.components);
        // indexed: a foreach through the read-only list would box an enumerator for each of the shaft's objects
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject);
    }

    public override string ToString() => Name;
}
