/*
 * Adds a radius to the collider base; each write, even of an equal value, calls Edited.
 */
namespace Vellora.Host.Physics;

public sealed class SphereCollider : Collider
{
    private float r = 0.5f;

#pragma warning disable IDE1006 // scene values keep the lower-case names scene files and scene code know them by
    public float radius { get => r; set { r = value; Edited(); } }
#pragma warning restore IDE1006
}
