using System.Numerics;

namespace Vellora.Host.Physics;

// The game sees this component; the Jitter2 body behind it lives in PhysicsWorld.
public sealed class RigidBody : Component
{
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Kinematic flag, mass, drag and gravity are read by the world before every step.</summary>
    public bool isKinematic;
    public bool freezeRotation;

    internal Vector3 pendingForce;
    internal Vector3? pendingMove;
    /// <summary>What the physics world keeps for this body, so reading its position needs no lookup.</summary>
    internal BodyEntry? entry;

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
        entry = null;
    }
}
