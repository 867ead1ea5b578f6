/*
 * Converts vectors and rotations between System.Numerics and Jitter types, and tests Jitter values
 * for NaN and infinity.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Vellora.Host.Physics;

internal static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Copies x, y, z, w in that order without normalising, so a non-unit quaternion stays
    /// non-unit.
    /// </summary>
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>
    /// One bad component fails the whole value: (1, NaN, 0) gives false.
    /// </summary>
    public static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
