using System.Numerics;

namespace Vellora.Host.Physics;

/// <summary>
/// Where two colliders touch: the point midway between their surfaces, the normal pointing from the other
/// collider towards the one being told, and the separation (negative while they overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
