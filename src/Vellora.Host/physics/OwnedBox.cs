/*
 * Ties a box to its collider, which tree queries read back through Owner.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vellora.Host.Physics;

internal sealed class OwnedBox(JVector size, ColliderEntry owner) : BoxShape(size), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}
