/*
 * Stores a capsule's radius, height and axis, and reports every write through Edited.
 */
namespace Vellora.Host.Physics;

public sealed class CapsuleCollider : Collider
{
    private float r = 0.5f;
    private float h = 2f;
    /// <summary>
    /// Starts along y; ColliderEntry.SizeOf packs it after radius and height, so the defaults give
    /// (0.5, 2, 1, 0).
    /// </summary>
    private int axis = 1;

#pragma warning disable IDE1006 // scene values keep the lower-case names scene files and scene code know them by
    public float radius { get => r; set { r = value; Edited(); } }
    public float height { get => h; set { h = value; Edited(); } }

    /// <summary>Axis: 0 x, 1 y, 2 z.</summary>
    public int direction { get => axis; set { axis = value; Edited(); } }
#pragma warning restore IDE1006
}
