/*
 * Rejects NaN and infinite arguments by throwing, with the owner's text leading the message.
 */
using System.Numerics;

namespace Vellora.Host;

internal static class Guard
{
    public static void Finite(Vector3 v, object owner, string what)
    {
        // One bad component is enough: (1, NaN, 0) throws.
        if (!MathUtil.IsFinite(v)) throw new ArgumentException($"{owner}: {what} must be finite, got {v}");
    }

    public static void Finite(float v, object owner, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{owner}: {what} must be finite, got {v}");
    }
}
