using System.Numerics;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// Slides its object along its own forward axis at a constant speed (negative goes backwards), in its
/// parent's frame: it rides along with whatever carries it, and a step costs no walk up to the world.
/// </summary>
public sealed class MovimientoPinchos : Component
{
    /// <summary>Units per second of game time, in the parent's units.</summary>
    public float movimiento;

    public override void OnFrameTick()
    {
        var t = Transform;
        t.LocalPosition += Vector3.Transform(new Vector3(0, 0, movimiento * Clock.FrameTime), t.LocalRotation);
    }
}
