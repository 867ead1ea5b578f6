/*
 * Keeps a box as two corners and derives centre and size on each read.
 */
using System.Numerics;

namespace Vellora.Host.Rendering;

public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2;
    public Vector3 Size => Max - Min;
}
