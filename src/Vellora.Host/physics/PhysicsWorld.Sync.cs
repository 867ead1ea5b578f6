/*
 * Mirrors the active scene tree into the physics world and drops what has left it. EnsureSynced
 * opens each step: a structural change makes Reconcile walk the tree, mark the entries it meets as
 * Seen, sweep out the others and rebuild shapes, while a shape change alone goes straight to
 * RebuildShapes. Written collider values take a cheaper path, queued by OnColliderEdited and
 * compared in DetectColliderEdits with the Built values recorded when the shape was made. Each
 * entry list has a dictionary keyed by component, and the two must change together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Vellora.Host.Physics;

// Keeping the engine's bodies, shapes and springs in line with the scene's components.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Transform, List<Entry>> watched = new();
    private readonly List<Transform> unwatch = new();
    private Action<Transform>? onTransformChangedCache;
    /// <summary>
    /// One delegate is kept and reused, since converting an instance method to a delegate allocates
    /// each time.
    /// </summary>
    private Action<Transform> TransformChangedHandler => onTransformChangedCache ??= OnTransformChanged;
    private readonly List<SpringJoint> foundJoints = new();
    /// <summary>
    /// BuildMesh replaces this when a mesh has more vertices, at least doubling it, so only the
    /// first Vertices.Length elements belong to the mesh in hand.
    /// </summary>
    private Vector3[] meshScratch = new Vector3[64];

    private readonly List<ColliderEntry> editedColliders = new(64);
    private bool layersMaybeMoved;

    /// <summary>Brings the engine up to date with the scene. Structural work waits while reports are being delivered.</summary>
    internal void EnsureSynced()
    {
        if (disposed) return;
        if (movedStatics.Count > 0) PlaceMovedStatics();
        // The dirty flags stay set here, so the first call after the callbacks does the waiting
        // work.
        if (inCallbacks) return;
        // Reconcile ends with RebuildShapes itself, so one call covers both flags.
        if (structureDirty) Reconcile();
        else if (shapesDirty) RebuildShapes();
    }

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
            AllowDeactivation = true,
        };
        return w;
    }

    private void Reconcile()
    {
        // Cleared before the walk, so a change flagged while it runs is kept for the next sync.
        structureDirty = false;
        foreach (var e in bodies) e.Seen = false;
        foreach (var e in colliders) e.Seen = false;
        foreach (var j in joints) j.Seen = false;
        foundJoints.Clear();
        // The first enabled settings component in tree order wins; with none,
        // ApplyGravityAndSolver uses the gravity field, 1 substep and 8 iterations.
        settings = null;

        // indexed: a foreach over the read-only list would allocate an enumerator on every reconcile
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], null);

        // gone colliders first (their shapes leave their bodies), then bodies, then joints that lost a body
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            // Walking backwards keeps RemoveAt from shifting entries that are still to be visited.
            var c = colliders[i];
            if (c.Seen) continue;
            DetachShapes(c);
            colliders.RemoveAt(i);
            colliderOf.Remove(c.Component);
        }
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            bool aGone = j.A != null && !j.A.Seen;
            bool bGone = j.B != null && !j.B.Seen;
            // The constraint goes while both bodies are still in the engine; the entry stays, and
            // SyncJoint may give it a new constraint below.
            if (aGone || bGone) RemoveConstraint(j);
        }
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var b = bodies[i];
            if (b.Seen) continue;
            world!.Remove(b.Body);
            bodies.RemoveAt(i);
            bodyOf.Remove(b.Component);
            b.Live = false;
        }

        // Springs wait until the walk is over because a connected body may come later in the tree.
        // One whose other end is inactive is left unseen by SyncJoint and removed by the next
        // loop.
        foreach (var sj in foundJoints) SyncJoint(sj);
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.Seen) continue;
            RemoveConstraint(j);
            joints.RemoveAt(i);
            jointOf.Remove(j.Component);
        }

        // Owners and bodies are settled by now, which BuildShapes needs in order to attach shapes
        // to the right body.
        RebuildShapes();
        RewatchTransforms();
    }

    /// <summary>A value of a collider was written: it is looked at before the next step.</summary>
    internal void OnColliderEdited(Collider collider)
    {
        // A collider without an entry needs no queueing, as its first build reads the current
        // values. Edited keeps an entry in the list once, however many values are written.
        if (disposed || !colliderOf.TryGetValue(collider, out var e) || e.Edited) return;
        e.Edited = true;
        editedColliders.Add(e);
    }

    /// <summary>An object moved to another layer: every collider's layer is looked at before the next step.</summary>
    internal void OnLayerChanged()
    {
        layersMaybeMoved = true;
        MarkDirty();
    }

    /// <summary>
    /// Scene code may write a collider's values at any time: a resized or re-centred shape is rebuilt, a
    /// collider turned trigger loses its contacts, and one moved onto an ignored layer stops touching. Only
    /// the colliders written to since the last step are looked at.
    /// </summary>
    private void DetectColliderEdits()
    {
        if (editedColliders.Count == 0 && !layersMaybeMoved) return;
        bool layerMoved = false, frictionMoved = false;
        foreach (var c in editedColliders)
        {
            c.Edited = false;
            // A dirty shape will be rebuilt from current values anyway, and an entry swept out by
            // Reconcile since it was queued must not be touched.
            if (c.ShapeDirty || !colliderOf.TryGetValue(c.Component, out var current) || current != c) continue;
            if (c.BuiltTrigger != c.Component.isTrigger || !Same(c.BuiltSize, c.SizeOf()) || !Same(new Vector4(c.BuiltCenter, 0), new Vector4(c.Component.center, 0)))
            {
                c.ShapeDirty = true;
                shapesDirty = true;
            }
            // Friction needs no new shape. An owned collider only flags its body, whose value is
            // the highest among its solid colliders; a static body carries a single collider and
            // is set directly.
            if (!c.ShapeDirty && !Same(new Vector4(c.BuiltFriction), new Vector4(c.Component.friction)))
            {
                c.BuiltFriction = c.Component.friction;
                if (c.Owner != null) c.Owner.FrictionDirty = true;
                else if (c.StaticBody != null) SetFriction(c.StaticBody, FrictionOf(c));
                frictionMoved = true;
            }
        }
        editedColliders.Clear();
        if (layersMaybeMoved)
        {
            layersMaybeMoved = false;
            foreach (var c in colliders)
            {
                if (c.BuiltLayer == c.Layer) continue;
                c.BuiltLayer = c.Layer;
                layerMoved = true;
            }
        }
        // Done after the whole queue, so a body with several edited colliders is worked out once.
        if (frictionMoved)
            foreach (var b in bodies)
                if (b.FrictionDirty) UpdateFriction(b);
        if (shapesDirty) RebuildShapes();
        if (layerMoved) RemoveArbiters(IsIgnoredPair);
    }

    // bit for bit, so a bad (NaN) size counts as unchanged and is not rebuilt and reported every step
    private static bool Same(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void Visit(SceneObject obj, BodyEntry? current)
    {
        // Returning here skips the whole subtree, so entries beneath an inactive object stay
        // unseen and are swept.
        if (!obj.ActiveSelf || obj.IsTemplate || obj.IsDestroyed || obj.IsPending) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Only the body GetComponent returns counts; a second RigidBody on the same object
                // gets no entry.
                case RigidBody rb when rb == obj.GetComponent<RigidBody>():
                    current = GetOrCreateBody(rb);
                    current.Seen = true;
                    break;
                case PhysicsSettings ps when settings is null && ps.Enabled:
                    settings = ps;
                    break;
            }
        }
        // A second pass, so a collider listed before the RigidBody on its own object still finds
        // that body.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider col when col.Enabled:
                    var ce = GetOrCreateCollider(col);
                    ce.Seen = true;
                    if (ce.Owner != current)
                    {
                        // Detaching must come before the new owner is assigned, because it takes
                        // the shapes off the body in Owner. ShapeDirty is then set here too, as
                        // DetachShapes returns early when nothing was built.
                        DetachShapes(ce);
                        ce.Owner = current;
                        ce.ShapeDirty = true;
                    }
                    break;
                // Unlike a collider, a spring does not take a body from a parent: it needs one on
                // its own object.
                case SpringJoint sj when sj.Enabled && current != null && current.Component.SceneObject == obj:
                    foundJoints.Add(sj);
                    break;
            }
        }
        var children = obj.Transform.Children;
        // Children inherit the nearest body above them; one found further down replaces it for
        // that branch only.
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, current);
    }

    private World EnsureWorld() => world ??= CreateWorld();

    private BodyEntry GetOrCreateBody(RigidBody rb)
    {
        if (bodyOf.TryGetValue(rb, out var e)) return e;
        var w = EnsureWorld();
        var body = w.CreateRigidBody();
        e = new BodyEntry(this, rb, body) { Seq = nextSeq++ };
        body.Tag = e;
        var t = rb.Transform;
        body.Position = Conv.J(t.Position);
        body.Orientation = Conv.J(t.Rotation);
        body.Damping = (0f, 0f);
        body.Friction = Collider.DefaultFriction;
        JumpDrawnPose(e, t.Position, t.Rotation);
        e.LastFinitePosition = body.Position;
        e.LastFiniteOrientation = body.Orientation;
        // Matches the dynamic body just made, so ApplyBodySettings sees a kinematic component as a
        // change and switches the motion type.
        e.AppliedKinematic = false;
        e.MassDirty = true;
        bodies.Add(e);
        bodyOf.Add(rb, e);
        rb.entry = e;
        ForgetNeighbours();
        // A dt of 0 leaves drag out, since damping depends on the step length. A dynamic body has
        // no shapes yet, so UpdateMass gives it the fallback inertia, 0.2 for a mass of 2, until
        // its colliders are built.
        ApplyBodySettings(e, 0f);
        return e;
    }

    private ColliderEntry GetOrCreateCollider(Collider col)
    {
        if (colliderOf.TryGetValue(col, out var e)) return e;
        e = new ColliderEntry(col) { Seq = nextSeq++, ShapeDirty = true };
        colliders.Add(e);
        colliderOf.Add(col, e);
        return e;
    }

    private void DetachShapes(ColliderEntry c)
    {
        // Owner is left as it is, so a later BuildShapes puts the new shapes back on the same
        // body.
        if (c.Shapes.Count == 0 && c.StaticBody is null) return;
        foreach (var s in c.Shapes) colliderByShapeId.Remove(s.ShapeId);
        if (c.StaticBody != null)
        {
            if (world != null && c.StaticBody.IsValid) world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Owner != null && c.Owner.Body.IsValid)
        {
            // When AddShape throws partway through BuildShapes, the later shapes in the list were
            // never attached, hence the check. Preserve leaves the mass alone; MassDirty has it
            // worked out afterwards.
            foreach (var s in c.Shapes)
                if (s.RigidBody == c.Owner.Body) c.Owner.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.Owner.Colliders.Remove(c);
            c.Owner.MassDirty = true;
            c.Owner.FrictionDirty = true;
        }
        c.Shapes.Clear();
        // Leaves the collider due for a rebuild; BuildShapes clears this again after a refused
        // shape, so the same failure is not repeated on each rebuild.
        c.ShapeDirty = true;
    }
}
