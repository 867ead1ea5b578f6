namespace Vellora.Host.Physics;

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Axis: 0 x, 1 y, 2 z.</summary>
    public int direction = 1;
}
