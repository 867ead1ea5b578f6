using System.Numerics;
using Vellora.Host.Rendering;

namespace Vellora.Host.Physics;

// The public surface the game uses. The Jitter2 world behind it lives in PhysicsWorld.

/// <summary>Scene-wide physics settings; put one on any object of a scene.</summary>
public sealed class PhysicsSettings : Component
{
    public Vector3 gravity = new(0, -9.81f, 0);
    public int substeps = 1;
    public int solverIterations = 8;
}

public sealed class RigidBody : Component
{
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;

    internal Vector3 pendingForce;
    internal Vector3? pendingMove;

    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; Scene.Physics.OnBodyChanged(this); }
    }

    /// <summary>The body's position in the physics world; setting it jumps there.</summary>
    public Vector3 Position
    {
        get => Scene.Physics.GetPosition(this);
        set => Scene.Physics.SetPosition(this, value);
    }

    public Vector3 Velocity
    {
        get => Scene.Physics.GetVelocity(this);
        set => Scene.Physics.SetVelocity(this, value);
    }

    /// <summary>A kinematic move to the target over the next physics step; pushes dynamic bodies on the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!MathUtil.IsFinite(target)) throw new ArgumentException($"{SceneObject.Path}: MovePosition target must be finite, got {target}");
        pendingMove = target;
    }

    /// <summary>A continuous force over the next physics step: Δv = force / mass × step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!MathUtil.IsFinite(force)) throw new ArgumentException($"{SceneObject.Path}: force must be finite, got {force}");
        pendingForce += force;
    }

    protected internal override void OnCopied()
    {
        pendingForce = default;
        pendingMove = null;
    }
}

public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape from its object's origin, in local units.</summary>
    public Vector3 center;
    /// <summary>
    /// How much the surface resists sliding; 0 slides freely. Where two bodies touch the rougher one decides;
    /// a body of several colliders is as rough as its roughest solid one.
    /// </summary>
    public float friction = DefaultFriction;

    public const float DefaultFriction = 0.4f;

    internal static bool IsValidFriction(float f) => float.IsFinite(f) && f >= 0;

    /// <summary>The body this collider moves with: on its own object or the nearest parent.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<RigidBody>() is { } rb) return rb;
            return null;
        }
    }

    protected override void OnEnabledChanged() => Scene.Physics.MarkDirty();

    protected internal override void CheckSceneData(List<string> faults)
    {
        if (!IsValidFriction(friction)) faults.Add($"friction: must be finite and not negative, got {friction}");
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Axis: 0 x, 1 y, 2 z.</summary>
    public int direction = 1;
}

/// <summary>A collider from a mesh; setting the mesh rebuilds the shape.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh ?? GetComponent<MeshFilter>()?.Mesh;
        set { sharedMesh = value; Scene.Physics.OnMeshChanged(this); }
    }
}

/// <summary>A spring between this object's body and another; rest length is the distance when the joint is made.</summary>
public sealed class SpringJoint : Component
{
    public RigidBody? connectedBody;
    public float spring = 10f;
    public float damper = 0.2f;
    /// <summary>Whether the two joined bodies still collide with each other (they pass through each other by default).</summary>
    public bool enableCollision;

    public float Spring
    {
        get => spring;
        set { spring = value; Scene.Physics.OnJointChanged(this); }
    }

    public float Damper
    {
        get => damper;
        set { damper = value; Scene.Physics.OnJointChanged(this); }
    }

    /// <summary>The distance between the two bodies when the joint was made (NaN before).</summary>
    public float RestLength { get; internal set; } = float.NaN;
}

/// <summary>
/// Where two colliders touch: the point midway between their surfaces, the normal pointing from the other
/// collider towards the one being told, and the separation (negative while they overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A collision contact report: the other side and where they touch. The host reuses one instance for every
/// report, so read it during the call and keep copies, not the object.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(16);

    public SceneObject SceneObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public RigidBody? RigidBody { get; internal set; }
    public Transform Transform => SceneObject.Transform;
    public IReadOnlyList<ContactPoint> Contacts => contacts;
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
}

/// <summary>A set of physics layers as bits (layer n is 1 &lt;&lt; n).</summary>
public static class LayerMask
{
    public const int All = -1;
    public static int Of(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers) m |= 1 << l;
        return m;
    }
}
