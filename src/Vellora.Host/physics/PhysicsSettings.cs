using System.Numerics;

namespace Vellora.Host.Physics;

/// <summary>Scene-wide physics settings; put one on any object of a scene.</summary>
public sealed class PhysicsSettings : Component
{
    public Vector3 gravity = new(0, -9.81f, 0);
    public int substeps = 1;
    public int solverIterations = 8;
}
