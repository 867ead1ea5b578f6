using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

// Following the transforms the game moves: bodies jump, static colliders move, shapes under a body are rebuilt.
public sealed partial class PhysicsWorld
{
    // sized for the shaft's moving scenery up front, so a run does not grow it frame by frame
    private readonly List<ColliderEntry> movedStatics = new(64);

    private void RewatchTransforms()
    {
        foreach (var list in watched.Values) list.Clear();
        foreach (var b in bodies)
            for (var t = b.Component.Transform; t != null; t = t.Parent) Watch(t, b);
        foreach (var c in colliders)
        {
            var stop = c.Owner?.Component.Transform;
            for (var t = c.Component.Transform; t != null && t != stop; t = t.Parent) Watch(t, c);
        }
        unwatch.Clear();
        foreach (var (t, list) in watched)
            if (list.Count == 0) unwatch.Add(t);
        foreach (var t in unwatch)
        {
            t.Changed -= TransformChangedHandler;
            watched.Remove(t);
        }
    }

    private void Watch(Transform t, Entry e)
    {
        if (!watched.TryGetValue(t, out var list))
        {
            list = new List<Entry>(2);
            watched.Add(t, list);
            t.Changed += TransformChangedHandler;
        }
        list.Add(e);
    }

    private void OnTransformChanged(Transform t)
    {
        if (disposed || !watched.TryGetValue(t, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].OnTransformChanged(this);
    }

    /// <summary>The game moved a body's object (or a parent of it): the body jumps there.</summary>
    internal void TeleportToTransform(BodyEntry b)
    {
        if (!b.Body.IsValid) return;
        var t = b.Component.Transform;
        Place(b.Body, t.Position, t.Rotation);
        reachLeftThisStep = ReachAnswer.Unknown;
        JumpDrawnPose(b, t.Position, t.Rotation);
        b.Moving = false;
        b.Body.SetActivationState(true);
        foreach (var c in b.Colliders)
            if (c.BuiltScale != c.Component.Transform.LossyScale) c.ShapeDirty = true;
        if (AnyShapeDirty(b)) shapesDirty = true;
    }

    private static bool AnyShapeDirty(BodyEntry b)
    {
        foreach (var c in b.Colliders)
            if (c.ShapeDirty) return true;
        return false;
    }

    internal void OnColliderTransformChanged(ColliderEntry c)
    {
        var t = c.Component.Transform;
        if (c.Owner != null || c.BuiltScale != t.LossyScale || c.StaticBody is null)
        {
            // a collider moved under its body, or resized: its shape is rebuilt before the next step
            c.ShapeDirty = true;
            shapesDirty = true;
            return;
        }
        // scenery may move every frame and more than once in one: the body goes there once, when the engine next looks
        if (c.PoseDirty) return;
        c.PoseDirty = true;
        movedStatics.Add(c);
    }

    private void PlaceMovedStatics()
    {
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.PoseDirty = false;
            var body = c.StaticBody;
            if (body is null || !body.IsValid) continue;
            var t = c.Component.Transform;
            var origin = c.Component is MeshCollider ? t.Position : t.TransformPoint(c.Component.center);
            PlaceStatic(body, origin, t.Rotation, c.TurnsFreely);
        }
        movedStatics.Clear();
    }

    // each pose write refreshes every shape in the broad phase, so the rotation is written only when it changed
    private static void Place(JBody body, Vector3 position, Quaternion rotation)
    {
        var q = Conv.J(rotation);
        if (!Same(body.Orientation, q)) body.Orientation = q;
        body.Position = Conv.J(position);
    }

    // a write refreshes the broad phase and drops the body's contact points: what did not change is not written
    private void PlaceStatic(JBody body, Vector3 position, Quaternion rotation, bool turnsFreely)
    {
        var q = Conv.J(rotation);
        var p = Conv.J(position);
        bool turn = !turnsFreely && !Same(body.Orientation, q), move = !Same(body.Position, p);
        if (turn) body.Orientation = q;
        if (move) body.Position = p;
        // a static collider that moved may have come within a trigger's reach, or taken a trigger elsewhere
        if (turn || move) ForgetNeighbours();
    }

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
}
