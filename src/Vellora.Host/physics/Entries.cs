using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

/// <summary>What the world keeps per scene component; reached from a transform change.</summary>
internal abstract class Entry
{
    public int Seq;
    public bool Seen;
    public abstract void OnTransformChanged(PhysicsWorld world);
}

/// <summary>One scene rigid body and the Jitter body behind it.</summary>
internal sealed class BodyEntry : Entry
{
    public BodyEntry(RigidBody component, JBody body)
    {
        Component = component;
        Body = body;
    }

    public readonly RigidBody Component;
    public readonly JBody Body;
    public readonly List<ColliderEntry> Colliders = new();
    public bool MassDirty = true;
    public bool FrictionDirty = true;

    // what was last handed to the engine, compared with the component's fields before every step
    public bool AppliedKinematic;
    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public float AppliedDt;
    public bool AppliedGravity = true;
    public bool AppliedFreeze;

    public bool Moving;
    public Vector3 MoveTarget;

    public JVector LastFinitePosition;
    public JQuaternion LastFiniteOrientation = JQuaternion.Identity;
    public JVector LastFiniteVelocity;
    public bool NonFiniteLogged;
    public bool BadMassLogged;

    public string Path => Component.SceneObject.Path;

    public override void OnTransformChanged(PhysicsWorld world) => world.TeleportToTransform(this);
}

/// <summary>One collider: its shapes on its body, or on a static body of its own.</summary>
internal sealed class ColliderEntry : Entry
{
    public ColliderEntry(Collider component) => Component = component;

    public readonly Collider Component;
    /// <summary>The body it moves with, or null for a static collider.</summary>
    public BodyEntry? Owner;
    public JBody? StaticBody;
    public readonly List<RigidBodyShape> Shapes = new();
    public bool ShapeDirty = true;
    public Vector3 BuiltScale;
    public bool BuiltTrigger;
    public int BuiltLayer;
    /// <summary>The component's size fields as they were when its shapes were built.</summary>
    public Vector4 BuiltSize;
    public Vector3 BuiltCenter;
    public float BuiltFriction = Collider.DefaultFriction;
    public bool BadFrictionLogged;
    public Rendering.Mesh? BuiltMesh;
    public int BuiltMeshVersion = -1;
    /// <summary>Set when the mesh was handed over again: its vertices may have moved.</summary>
    public bool MeshDirty;
    /// <summary>For each mesh vertex, the engine mesh's vertex it became (the engine merges equal ones).</summary>
    public int[]? MeshMap;
    public Jitter2.Collision.Shapes.TriangleMesh? EngineMesh;
    public bool Invalid;

    public JBody? Body => Owner?.Body ?? StaticBody;
    public SceneObject Object => Component.SceneObject;
    public int Layer => Component.SceneObject.Layer;

    public override void OnTransformChanged(PhysicsWorld world) => world.OnColliderTransformChanged(this);

    public Vector4 SizeOf() => Component switch
    {
        SphereCollider s => new Vector4(s.radius, 0, 0, 0),
        BoxCollider b => new Vector4(b.size, 0),
        CapsuleCollider c => new Vector4(c.radius, c.height, c.direction, 0),
        _ => default,
    };
}

/// <summary>A spring joint and the spring constraint it became.</summary>
internal sealed class JointEntry
{
    public JointEntry(SpringJoint component) => Component = component;

    public readonly SpringJoint Component;
    public Jitter2.SoftBodies.SpringConstraint? Constraint;
    public BodyEntry? A;
    public BodyEntry? B;
    public bool Seen;
    public float AppliedSpring = float.NaN;
    public float AppliedDamper = float.NaN;
    public float AppliedDt;
    public int AppliedSubsteps;
    public bool BadValueLogged;
}

/// <summary>Lets the world find the collider behind an engine shape without a lookup table.</summary>
internal interface IOwnedShape
{
    ColliderEntry Owner { get; }
}

internal sealed class OwnedSphere(float radius, ColliderEntry owner) : SphereShape(radius), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal sealed class OwnedBox(JVector size, ColliderEntry owner) : BoxShape(size), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal sealed class OwnedCapsule(float radius, float length, ColliderEntry owner) : CapsuleShape(radius, length), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal sealed class OwnedTransformed(RigidBodyShape shape, JVector translation, JMatrix transform, ColliderEntry owner)
    : TransformedShape(shape, translation, transform), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal sealed class OwnedTriangle(TriangleMesh mesh, int index, ColliderEntry owner) : TriangleShape(mesh, index), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    public static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
