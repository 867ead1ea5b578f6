using System.Numerics;

namespace Vellora.Host.Physics;

// The game sees this component; the Jitter2 body behind it lives in PhysicsWorld.
public sealed class RigidBody : Component
{
    private float bodyMass = 1f;
    private float linearDrag;
    private float spinDrag = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private bool noRotation;

#pragma warning disable IDE1006 // scene values keep the lower-case names scene files and scene code know them by
    // a write tells the physics world, which hands this body's settings to the engine before the next step
    public float mass { get => bodyMass; set { bodyMass = value; Changed(); } }
    /// <summary>Linear damping per second.</summary>
    public float drag { get => linearDrag; set { linearDrag = value; Changed(); } }
    public float angularDrag { get => spinDrag; set { spinDrag = value; Changed(); } }
    public bool useGravity { get => gravity; set { gravity = value; Changed(); } }
    public bool isKinematic { get => kinematic; set { kinematic = value; Changed(); } }
    public bool freezeRotation { get => noRotation; set { noRotation = value; Changed(); } }
#pragma warning restore IDE1006

    private void Changed()
    {
        if (SceneObject is { } o) o.Scene.Physics.OnBodyChanged(this);
    }

    internal Vector3 pendingForce;
    internal Vector3? pendingMove;
    /// <summary>What the physics world keeps for this body, so reading its position needs no lookup.</summary>
    internal BodyEntry? entry;

    /// <summary>The body's position in the physics world; setting it jumps there.</summary>
    public Vector3 Position
    {
        get
        {
            // the ball's skin and pressure read every node every frame: straight from the engine when nothing waits to be synced
            var e = entry;
            if (e != null && e.Component == this && e.Live && e.World.Synced)
            {
                var p = e.Body.Data.Position;
                return new Vector3(p.X, p.Y, p.Z);
            }
            return Scene.Physics.GetPosition(this);
        }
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
