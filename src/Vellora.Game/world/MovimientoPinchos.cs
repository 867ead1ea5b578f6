namespace Vellora.Game;

/// <summary>Slides its object along its own forward axis at a constant speed (negative goes backwards).</summary>
public sealed class MovimientoPinchos : Component
{
    /// <summary>Units per second of game time.</summary>
    public float movimiento;

    public override void OnFrameTick() => Transform.Translate(new Vector3(0, 0, movimiento * Clock.FrameTime));
}
