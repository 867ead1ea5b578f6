using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

/// <summary>
/// The scene's physics world: one Jitter2 world, built lazily from the scene's rigid bodies and colliders
/// and kept in step with them. Stepped single-threaded in deterministic solve mode so a run replays exactly.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly bool[] ignored = new bool[32 * 32];
    private World? world;
    private bool structureDirty = true;
    private bool shapesDirty;
    private bool inCallbacks;
    private bool disposed;
    private int nextSeq;
    private Vector3 gravity = new(0, -9.81f, 0);
    private Vector3 appliedGravity = new(float.NaN);
    private PhysicsSettings? settings;
    private bool badGravityLogged;

    private readonly List<BodyEntry> bodies = new();
    private readonly List<ColliderEntry> colliders = new();
    private readonly List<JointEntry> joints = new();
    private readonly Dictionary<RigidBody, BodyEntry> bodyOf = new();
    private readonly Dictionary<Collider, ColliderEntry> colliderOf = new();
    private readonly Dictionary<SpringJoint, JointEntry> jointOf = new();
    private readonly Dictionary<ulong, ColliderEntry> colliderByShapeId = new();
    private readonly HashSet<long> jointPairs = new();

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>World gravity when the scene has no <see cref="PhysicsSettings"/>; the settings win otherwise.</summary>
    public Vector3 Gravity
    {
        get => settings?.gravity ?? gravity;
        set
        {
            Guard.Finite(value, "physics world", nameof(Gravity));
            if (settings != null) settings.gravity = value;
            else gravity = value;
        }
    }

    /// <summary>The Jitter2 world behind this scene (null until something needs it). For benchmarks and tools.</summary>
    internal World? Engine => world;

    /// <summary>Stops (or restores) collisions between two layers. Stopping also ends contacts that already exist.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "a physics layer is 0 to 31");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "a physics layer is 0 to 31");
        ignored[a * 32 + b] = ignore;
        ignored[b * 32 + a] = ignore;
        // the triggers' neighbours leave out ignored layers
        ForgetNeighbours();
        if (ignore && world != null) RemoveArbiters(IsIgnoredPair);
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a > 31 || (uint)b > 31) return false;
        return ignored[a * 32 + b];
    }

    private bool IsIgnoredPair(ColliderEntry a, ColliderEntry b) => ignored[a.Layer * 32 + b.Layer];

    /// <summary>The engine asks this, for every pair of shapes whose boxes meet, whether they may touch.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.MayTouch(proxyA, proxyB);
    }

    /// <summary>
    /// Whether two shapes may touch: triggers never respond, ignored layer pairs never meet, and bodies tied by
    /// a spring joint pass through each other unless the joint asks for collisions.
    /// </summary>
    private bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape sa || proxyB is not IOwnedShape sb) return false;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.BuiltTrigger || b.BuiltTrigger) return false;
        if (ignored[a.Layer * 32 + b.Layer]) return false;
        if (jointPairs.Count > 0 && a.Owner != null && b.Owner != null && jointPairs.Contains(PairKey(a.Owner.Seq, b.Owner.Seq)))
            return false;
        return true;
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void MarkDirty() => structureDirty = true;

    /// <summary>Nothing waits to be handed to the engine: what it holds is what the scene says.</summary>
    internal bool Synced => !structureDirty && !shapesDirty && movedStatics.Count == 0 && !disposed;

    internal void OnBodyChanged(RigidBody body)
    {
        if (disposed) return;
        var e = body.entry;
        if (e != null && e.Component == body && e.Live) e.SettingsDirty = true;
        else if (bodyOf.TryGetValue(body, out e)) e.SettingsDirty = true;
    }

    internal void OnJointChanged(SpringJoint joint)
    {
        if (!disposed && jointOf.TryGetValue(joint, out var j)) QueueSpring(j);
    }

    internal void OnMeshChanged(MeshCollider collider)
    {
        if (colliderOf.TryGetValue(collider, out var e))
        {
            e.MeshDirty = true;
            shapesDirty = true;
        }
        else structureDirty = true;
    }

    private BodyEntry? EntryOf(RigidBody body)
    {
        if (disposed) return null;
        EnsureSynced();
        // the skin and the ball's pressure read every node every step: the body carries its entry
        var e = body.entry;
        if (e != null && e.Component == body && e.Live) return e;
        return bodyOf.TryGetValue(body, out e) ? e : null;
    }

    internal Vector3 GetPosition(RigidBody body)
    {
        var e = EntryOf(body);
        return e is null ? body.Transform.Position : Conv.V(e.Body.Position);
    }

    internal void SetPosition(RigidBody body, Vector3 p)
    {
        if (!MathUtil.IsFinite(p)) throw new ArgumentException($"{body.SceneObject.Path}: a rigid body's position must be finite, got {p}");
        var e = EntryOf(body);
        if (e is null)
        {
            body.Transform.Position = p;
            return;
        }
        e.Body.Position = Conv.J(p);
        reachLeftThisStep = ReachAnswer.Unknown;
        e.Moving = false;
        e.Body.SetActivationState(true);
        e.Component.Transform.SetWorldFromPhysics(p, Conv.Q(e.Body.Orientation));
        JumpDrawnPose(e, p, Conv.Q(e.Body.Orientation));
    }

    internal Vector3 GetVelocity(RigidBody body)
    {
        var e = EntryOf(body);
        return e is null ? Vector3.Zero : Conv.V(e.Body.Velocity);
    }

    internal void SetVelocity(RigidBody body, Vector3 v)
    {
        if (!MathUtil.IsFinite(v)) throw new ArgumentException($"{body.SceneObject.Path}: a rigid body's velocity must be finite, got {v}");
        var e = EntryOf(body);
        if (e is null) return;
        e.Body.Velocity = Conv.J(v);
        e.Body.SetActivationState(true);
    }

    /// <summary>The engine body behind a scene rigid body (null while it is inactive). For tests and benchmarks.</summary>
    internal JBody? EngineBody(RigidBody body) => EntryOf(body)?.Body;

    internal SpringJointState? JointState(SpringJoint joint)
    {
        EnsureSynced();
        return jointOf.TryGetValue(joint, out var j) && j.Constraint != null
            ? new SpringJointState(j.Constraint.Softness, j.Constraint.Bias, j.Constraint.TargetDistance)
            : null;
    }

    private void Log(string line) => scene.Host.Log.Log(line);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var t in watched.Keys) t.Changed -= TransformChangedHandler;
        watched.Clear();
        world?.Dispose();
        world = null;
        foreach (var b in bodies) b.Live = false;
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        bodyOf.Clear();
        colliderOf.Clear();
        jointOf.Clear();
        colliderByShapeId.Clear();
    }
}
