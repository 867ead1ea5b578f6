/*
 * Engine shapes that each carry the collider they were built for. Ray casts and the trigger
 * neighbour search get bare tree proxies, cast them to IOwnedShape and read Owner; a proxy without
 * the interface is passed over.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vellora.Host.Physics;

/// <summary>Lets the world find the collider behind an engine shape without a lookup table.</summary>
internal interface IOwnedShape
{
    ColliderEntry Owner { get; }
}

internal sealed class OwnedSphere(float radius, ColliderEntry owner) : SphereShape(radius), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal sealed class OwnedBox(JVector size, ColliderEntry owner) : BoxShape(size), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

internal sealed class OwnedCapsule(float radius, float length, ColliderEntry owner) : CapsuleShape(radius, length), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

/// <summary>
/// The wrapper needs an owner of its own: queries cast the proxy they get, not the shape inside.
/// </summary>
internal sealed class OwnedTransformed(RigidBodyShape shape, JVector translation, JMatrix transform, ColliderEntry owner)
    : TransformedShape(shape, translation, transform), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}

/// <summary>
/// Triangles with the same owner count as one collider, so their contacts merge into one pair.
/// </summary>
internal sealed class OwnedTriangle(TriangleMesh mesh, int index, ColliderEntry owner) : TriangleShape(mesh, index), IOwnedShape
{
    public ColliderEntry Owner { get; } = owner;
}
