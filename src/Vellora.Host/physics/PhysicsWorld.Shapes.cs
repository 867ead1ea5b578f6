using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

// Turning colliders into engine shapes, and bodies' mass.
public sealed partial class PhysicsWorld
{
    /// <summary>Builds the shapes of colliders that are new, changed size or mesh, or moved under their body.</summary>
    private void RebuildShapes()
    {
        shapesDirty = false;
        foreach (var c in colliders)
        {
            if (!c.ShapeDirty)
            {
                if (!c.MeshDirty) continue;
                c.MeshDirty = false;
                if (UpdateMeshInPlace(c)) continue;
            }
            DetachShapes(c);
            BuildShapes(c);
        }
        foreach (var b in bodies)
        {
            if (b.MassDirty) UpdateMass(b);
            if (b.FrictionDirty) UpdateFriction(b);
        }
        // every shape is built here: the triggers the reports look through are listed once, in collider order
        triggers.Clear();
        foreach (var c in colliders)
            if (c.BuiltTrigger && c.Shapes.Count > 0)
            {
                triggers.Add(c);
                RoomForNeighbours(c);
            }
        foreach (var b in bodies)
        {
            bool free = true;
            foreach (var c in b.Colliders)
                foreach (var sh in c.Shapes)
                    if (sh is not OwnedSphere) free = false;
            b.TurnsFreely = free;
        }
        ForgetNeighbours();
    }

    private readonly List<ColliderEntry> triggers = new();

    private void BuildShapes(ColliderEntry c)
    {
        c.ShapeDirty = false;
        c.Invalid = false;
        c.BuiltTrigger = c.Component.isTrigger;
        c.BuiltLayer = c.Layer;
        c.BuiltSize = c.SizeOf();
        c.BuiltCenter = c.Component.center;
        c.BuiltFriction = c.Component.friction;
        var t = c.Component.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        c.BuiltScale = t.LossyScale;
        var w = EnsureWorld();

        // where the shape sits relative to the body that carries it
        Vector3 origin;
        Quaternion frame;
        if (c.Owner != null)
        {
            origin = c.Owner.Component.Transform.Position;
            frame = c.Owner.Component.Transform.Rotation;
        }
        else
        {
            origin = c.Component is MeshCollider ? t.Position : t.TransformPoint(c.Component.center);
            frame = t.Rotation;
        }
        var invFrame = Quaternion.Inverse(frame);

        try
        {
            if (c.Component is MeshCollider mc)
            {
                if (!BuildMesh(c, mc, t, origin, invFrame)) return;
            }
            else
            {
                var local = MakePrimitive(c, scale);
                if (local is null) return;
                var centre = t.TransformPoint(c.Component.center);
                var relPos = Vector3.Transform(centre - origin, invFrame);
                var relRot = invFrame * t.Rotation;
                if (c.Component is CapsuleCollider cap && cap.direction != 1)
                    relRot *= cap.direction == 0
                        ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)
                        : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                bool offset = relPos.LengthSquared() > 1e-12f || MathF.Abs(MathF.Abs(relRot.W) - 1f) > 1e-6f;
                RigidBodyShape shape = offset ? new OwnedTransformed(local, Conv.J(relPos), Conv.M(relRot), c) : Own(local, c);
                c.Shapes.Add(shape);
            }
        }
        catch (ArgumentException ex)
        {
            c.Shapes.Clear();
            c.Invalid = true;
            Log($"physics: {c.Object.Path}: {c.Component.GetType().Name} left out: {ex.Message}");
            return;
        }

        JBody body;
        if (c.Owner != null)
        {
            body = c.Owner.Body;
            c.Owner.Colliders.Add(c);
            c.Owner.MassDirty = true;
            c.Owner.FrictionDirty = true;
        }
        else
        {
            body = w.CreateRigidBody();
            body.Position = Conv.J(origin);
            body.Orientation = Conv.J(frame);
            body.MotionType = MotionType.Static;
            body.Friction = FrictionOf(c);
            body.Tag = c;
            c.StaticBody = body;
            c.TurnsFreely = c.Shapes.Count == 1 && c.Shapes[0] is OwnedSphere;
        }
        try
        {
            foreach (var s in c.Shapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                colliderByShapeId[s.ShapeId] = c;
            }
        }
        catch (ArgumentException ex)
        {
            // the broad phase refuses absurd sizes (a box of 1e20): leave the collider out, keep the world going
            Log($"physics: {c.Object.Path}: {c.Component.GetType().Name} left out: {ex.Message}");
            DetachShapes(c);
            c.ShapeDirty = false;
            c.Invalid = true;
        }
    }

    // A primitive shape is built plain and wrapped when it sits off its body's origin.
    private static RigidBodyShape? MakePrimitive(ColliderEntry c, Vector3 scale)
    {
        var path = c.Object.Path;
        switch (c.Component)
        {
            case SphereCollider s:
            {
                float r = s.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                CheckSize(r, path, "SphereCollider radius");
                return new Jitter2.Collision.Shapes.SphereShape(r);
            }
            case BoxCollider b:
            {
                var size = b.size * scale;
                if (!MathUtil.IsFinite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
                    throw new ArgumentException($"BoxCollider size must be finite and positive, got {size}");
                return new Jitter2.Collision.Shapes.BoxShape(Conv.J(size));
            }
            case CapsuleCollider cap:
            {
                float axisScale = cap.direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
                float radiusScale = cap.direction switch
                {
                    0 => MathF.Max(scale.Y, scale.Z),
                    2 => MathF.Max(scale.X, scale.Y),
                    _ => MathF.Max(scale.X, scale.Z),
                };
                float r = cap.radius * radiusScale;
                float h = cap.height * axisScale;
                CheckSize(r, path, "CapsuleCollider radius");
                if (!float.IsFinite(h)) throw new ArgumentException($"CapsuleCollider height must be finite, got {h}");
                return new Jitter2.Collision.Shapes.CapsuleShape(r, MathF.Max(0f, h - 2f * r));
            }
            default:
                return null;
        }
    }

    private static void CheckSize(float v, string path, string what)
    {
        if (!float.IsFinite(v) || v <= 0) throw new ArgumentException($"{what} must be finite and positive, got {v}");
    }

    private static RigidBodyShape Own(RigidBodyShape plain, ColliderEntry c) => plain switch
    {
        Jitter2.Collision.Shapes.SphereShape s => new OwnedSphere(s.Radius, c),
        Jitter2.Collision.Shapes.BoxShape b => new OwnedBox(b.Size, c),
        Jitter2.Collision.Shapes.CapsuleShape k => new OwnedCapsule(k.Radius, k.Length, c),
        _ => throw new InvalidOperationException("unexpected shape"),
    };

    private bool BuildMesh(ColliderEntry c, MeshCollider mc, Transform t, Vector3 origin, Quaternion invFrame)
    {
        var mesh = mc.SharedMesh;
        c.BuiltMesh = mesh;
        c.BuiltMeshVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.Triangles.Length == 0) return false;
        var src = mesh.Vertices;
        if (meshScratch.Length < src.Length) meshScratch = new Vector3[Math.Max(src.Length, meshScratch.Length * 2)];
        var m = t.LocalToWorldMatrix;
        for (int i = 0; i < src.Length; i++)
        {
            var v = src[i];
            if (!MathUtil.IsFinite(v)) throw new ArgumentException($"mesh vertex {i} must be finite, got {v}");
            meshScratch[i] = Vector3.Transform(ExactMath.Transform(v, m) - origin, invFrame);
        }
        var tm = TriangleMesh.Create<Vector3>(meshScratch.AsSpan(0, src.Length), mesh.Triangles, ignoreDegenerated: true);
        for (int i = 0; i < tm.Indices.Length; i++) c.Shapes.Add(new OwnedTriangle(tm, i, c));
        c.EngineMesh = tm;
        var index = new Dictionary<JVector, int>(tm.Vertices.Length);
        for (int i = 0; i < tm.Vertices.Length; i++) index.TryAdd(tm.Vertices[i], i);
        c.MeshMap = new int[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            if (index.TryGetValue(Conv.J(meshScratch[i]), out int at)) c.MeshMap[i] = at;
            else { c.MeshMap = null; break; }
        }
        c.MeshDirty = false;
        return c.Shapes.Count > 0;
    }

    /// <summary>
    /// The skin rewrites its mesh every frame: move the engine mesh's vertices where they now are instead of
    /// building new triangles, so a steady frame allocates nothing. Only when the mesh is the same one, with
    /// the same vertices, at the same scale.
    /// </summary>
    private bool UpdateMeshInPlace(ColliderEntry c)
    {
        var mc = (MeshCollider)c.Component;
        var mesh = mc.SharedMesh;
        var tm = c.EngineMesh;
        var map = c.MeshMap;
        var body = c.Body;
        if (mesh is null || mesh != c.BuiltMesh || tm is null || map is null || body is null || !body.IsValid) return false;
        if (mesh.Version == c.BuiltMeshVersion) return true;
        var src = mesh.Vertices;
        var t = c.Component.Transform;
        if (src.Length != map.Length || t.LossyScale != c.BuiltScale) return false;

        var origin = c.Owner != null ? c.Owner.Component.Transform.Position : t.Position;
        var invFrame = Quaternion.Inverse(c.Owner != null ? c.Owner.Component.Transform.Rotation : t.Rotation);
        var m = t.LocalToWorldMatrix;
        var verts = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(tm.Vertices), tm.Vertices.Length);
        for (int i = 0; i < src.Length; i++)
        {
            var v = src[i];
            if (!MathUtil.IsFinite(v)) return false;
            verts[map[i]] = Conv.J(Vector3.Transform(ExactMath.Transform(v, m) - origin, invFrame));
        }
        var tris = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(tm.Indices), tm.Indices.Length);
        for (int i = 0; i < tris.Length; i++)
        {
            ref var tri = ref tris[i];
            var n = JVector.Cross(verts[tri.IndexB] - verts[tri.IndexA], verts[tri.IndexC] - verts[tri.IndexA]);
            float len2 = n.LengthSquared();
            // a triangle squashed flat keeps its last normal
            if (len2 > 1e-24f) tri.Normal = n * (1f / MathF.Sqrt(len2));
        }
        c.BuiltMeshVersion = mesh.Version;
        // A static body's shapes sit still in the broad phase and forcing each one to refresh costs a re-insert;
        // held as a kinematic body at rest instead, the step refreshes only the shapes that left their margin.
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        body.SetActivationState(true);
        return true;
    }

    /// <summary>The collider's friction, or the default when scene code set a bad one (logged once).</summary>
    private float FrictionOf(ColliderEntry c)
    {
        float f = c.Component.friction;
        if (Collider.IsValidFriction(f))
        {
            c.BadFrictionLogged = false;
            return f;
        }
        if (!c.BadFrictionLogged) Log($"physics: {c.Object.Path}: friction must be finite and not negative, got {f}; using {Collider.DefaultFriction}");
        c.BadFrictionLogged = true;
        return Collider.DefaultFriction;
    }

    // The engine holds one friction per body and takes the larger of the two where bodies touch, so a body
    // of several colliders takes its roughest solid one: none of its surfaces grips less than it says.
    private void UpdateFriction(BodyEntry b)
    {
        b.FrictionDirty = false;
        float f = -1f;
        foreach (var c in b.Colliders)
            if (!c.BuiltTrigger) f = MathF.Max(f, FrictionOf(c));
        SetFriction(b.Body, f < 0 ? Collider.DefaultFriction : f);
    }

    private static void SetFriction(JBody body, float f)
    {
        if (body.Friction == f) return;
        body.Friction = f;
        // a contact takes its friction when it begins: the ones already touching learn the new value here
        foreach (var arbiter in body.Contacts)
            arbiter.Handle.Data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }

    private void UpdateMass(BodyEntry b)
    {
        b.MassDirty = false;
        float mass = b.Component.mass;
        if (!float.IsFinite(mass) || mass <= 0)
        {
            if (!b.BadMassLogged) Log($"physics: {b.Path}: mass must be finite and positive, got {mass}; using 1");
            b.BadMassLogged = true;
            mass = 1f;
        }
        b.AppliedMass = b.Component.mass;

        // inertia from the solid shapes; a body of triggers or triangles spins like a small ball
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        bool usable = true;
        foreach (var c in b.Colliders)
        {
            if (c.BuiltTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is TriangleShape) { usable = false; break; }
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                shapeMass += m;
            }
        }
        if (usable && shapeMass > 0 && float.IsFinite(shapeMass))
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else
            inertia = JSymmetricMatrix.CreateScale(new JVector(0.1f * mass));
        try
        {
            b.Body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException)
        {
            b.Body.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(0.1f * mass)), mass);
        }
    }
}
