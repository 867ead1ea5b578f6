/*
 * Ties a capsule to its collider; the length leaves out the round caps.
 */
using Jitter2.Collision.Shapes;

namespace Vellora.Host.Physics;

internal sealed class OwnedCapsule(float radius, float length, ColliderEntry owner) : CapsuleShape(radius, length), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}
