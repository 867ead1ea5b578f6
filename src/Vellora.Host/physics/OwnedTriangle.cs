/*
 * Ties one mesh triangle, picked by index, to the collider it reports as.
 */
using Jitter2.Collision.Shapes;

namespace Vellora.Host.Physics;

internal sealed class OwnedTriangle(TriangleMesh mesh, int index, ColliderEntry owner) : TriangleShape(mesh, index), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}
