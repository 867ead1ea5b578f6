/*
 * Ties a sphere to its collider, so a ray hit can name it.
 */
using Jitter2.Collision.Shapes;

namespace Vellora.Host.Physics;

internal sealed class OwnedSphere(float radius, ColliderEntry owner) : SphereShape(radius), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}
