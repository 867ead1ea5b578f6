using System.Numerics;

namespace Vellora.Host.Physics;

public abstract class Collider : Component
{
    private bool trigger;
    private Vector3 centre;
    private float surfaceFriction = DefaultFriction;

#pragma warning disable IDE1006 // scene values keep the lower-case names scene files and scene code know them by
    // the values look like fields to scene code and files; each write tells the physics world, which then
    // looks at this collider alone before the next step instead of comparing every collider every step
    public bool isTrigger { get => trigger; set { trigger = value; Edited(); } }

    /// <summary>Offset of the shape from its object's origin, in local units.</summary>
    public Vector3 center { get => centre; set { centre = value; Edited(); } }

    /// <summary>
    /// How much the surface resists sliding; 0 slides freely. Where two bodies touch the rougher one decides;
    /// a body of several colliders is as rough as its roughest solid one.
    /// </summary>
    public float friction { get => surfaceFriction; set { surfaceFriction = value; Edited(); } }
#pragma warning restore IDE1006

    public const float DefaultFriction = 0.4f;

    internal static bool IsValidFriction(float f) => float.IsFinite(f) && f >= 0;

    /// <summary>Tells the scene's physics world that a value of this collider was written.</summary>
    protected void Edited()
    {
        if (SceneObject is { } o) o.Scene.Physics.OnColliderEdited(this);
    }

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
