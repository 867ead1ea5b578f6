using System.Numerics;

namespace Vellora.Host.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}
