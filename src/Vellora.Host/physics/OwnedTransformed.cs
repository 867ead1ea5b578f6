/*
 * Places a shape off its body's origin or turned, and carries the collider on the wrapper that
 * queries meet.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vellora.Host.Physics;

internal sealed class OwnedTransformed(RigidBodyShape shape, JVector translation, JMatrix transform, ColliderEntry owner)
    : TransformedShape(shape, translation, transform), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}
