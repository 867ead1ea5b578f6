using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

// Following the transforms the game moves: bodies jump, static colliders move, shapes under a body are rebuilt.
public sealed partial class PhysicsWorld
{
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
        var origin = c.Component is MeshCollider ? t.Position : t.TransformPoint(c.Component.center);
        Place(c.StaticBody, origin, t.Rotation);
    }

    // each pose write refreshes every shape in the broad phase, so the rotation is written only when it changed
    private static void Place(JBody body, Vector3 position, Quaternion rotation)
    {
        var q = Conv.J(rotation);
        if (!body.Orientation.Equals(q)) body.Orientation = q;
        body.Position = Conv.J(position);
    }
}
