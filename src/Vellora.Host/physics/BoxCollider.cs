/*
 * Stores a box's size, 1 on each axis until set, and reports every write through Edited so the
 * physics world hears of it.
 */
using System.Numerics;

namespace Vellora.Host.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 extent = Vector3.One;

#pragma warning disable IDE1006 // scene values keep the lower-case names scene files and scene code know them by
    public Vector3 size { get => extent; set { extent = value; Edited(); } }
#pragma warning restore IDE1006
}
