namespace Vellora.Game;

/// <summary>The pearl shell: +250.</summary>
public sealed class ConchaPerla : RecogibleFijo
{
    protected override int Puntos => 250;
    protected override string TextoEmergente => "+250";
}
