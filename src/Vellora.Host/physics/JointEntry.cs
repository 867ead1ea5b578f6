namespace Vellora.Host.Physics;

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
    /// <summary>Its spring and damper wait to be handed to the constraint before the next step.</summary>
    public bool Queued;
}
