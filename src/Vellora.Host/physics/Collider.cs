using System.Numerics;

namespace Vellora.Host.Physics;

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
