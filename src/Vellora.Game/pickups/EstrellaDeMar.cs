using System.Numerics;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>The starfish: +50, turning slowly clockwise as seen by the player.</summary>
public sealed class EstrellaDeMar : RecogibleFijo
{
    /// <summary>Degrees per second of game time.</summary>
    public float velocidadRotacion;

    protected override int Puntos => 50;
    protected override string TextoEmergente => "+50";

    protected override void Girar() => Transform.Rotate(Vector3.UnitZ, -velocidadRotacion * Clock.FrameTime);
}
