/*
 * Carries a ray hit's values; the body is read through the collider, so it is null without one.
 */
using System.Numerics;

namespace Vellora.Host.Physics;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
