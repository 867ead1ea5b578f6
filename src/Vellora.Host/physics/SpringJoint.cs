namespace Vellora.Host.Physics;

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
