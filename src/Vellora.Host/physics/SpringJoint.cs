namespace Vellora.Host.Physics;

/// <summary>A spring between this object's body and another; rest length is the distance when the joint is made.</summary>
public sealed class SpringJoint : Component
{
    private float stiffness = 10f;
    private float damping = 0.2f;

    public RigidBody? connectedBody;
    /// <summary>Whether the two joined bodies still collide with each other (they pass through each other by default).</summary>
    public bool enableCollision;

#pragma warning disable IDE1006 // scene values keep the lower-case names scene files and scene code know them by
    // a write tells the physics world, which hands this spring alone to the engine before the next step
    public float spring { get => stiffness; set { stiffness = value; Changed(); } }
    public float damper { get => damping; set { damping = value; Changed(); } }
#pragma warning restore IDE1006

    /// <summary>The distance between the two bodies when the joint was made (NaN before).</summary>
    public float RestLength { get; internal set; } = float.NaN;

    private void Changed()
    {
        if (SceneObject is { } o) o.Scene.Physics.OnJointChanged(this);
    }
}
