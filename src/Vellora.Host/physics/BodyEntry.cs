using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Host.Physics;

/// <summary>One scene rigid body and the Jitter body behind it.</summary>
internal sealed class BodyEntry : Entry
{
    public BodyEntry(PhysicsWorld world, RigidBody component, JBody body)
    {
        World = world;
        Component = component;
        Body = body;
        Transform = component.Transform;
    }

    /// <summary>The component's transform, held here: after every step each body's is written.</summary>
    public readonly Transform Transform;

    public readonly PhysicsWorld World;

    public readonly RigidBody Component;
    public readonly JBody Body;
    public readonly List<ColliderEntry> Colliders = new();
    /// <summary>Still in its world (false once the body left it).</summary>
    public bool Live = true;
    public bool MassDirty = true;
    /// <summary>A setting of the component was written since it was last handed to the engine.</summary>
    public bool SettingsDirty = true;
    public bool FrictionDirty = true;

    // what was last handed to the engine, compared with the component's fields before every step
    public bool AppliedKinematic;
    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public float AppliedDt;
    public bool AppliedGravity = true;
    public bool AppliedFreeze;

    /// <summary>Where the body was when the triggers' neighbours were last found.</summary>
    public JVector NearPosition;
    public JQuaternion NearOrientation;
    /// <summary>Only spheres round its own origin: turning it moves none of its shapes' boxes.</summary>
    public bool TurnsFreely;

    public bool Moving;
    public Vector3 MoveTarget;

    public JVector LastFinitePosition;
    public JQuaternion LastFiniteOrientation = JQuaternion.Identity;
    public bool NonFiniteLogged;
    public bool BadMassLogged;

    // the poses after the step before last and after the last one, drawn between by the step's fraction
    public Vector3 DrawnFrom, DrawnTo;
    public Quaternion DrawnFromRotation = Quaternion.Identity, DrawnToRotation = Quaternion.Identity;

    public string Path => Component.SceneObject.Path;

    public override void OnTransformChanged(PhysicsWorld world) => world.TeleportToTransform(this);
}
