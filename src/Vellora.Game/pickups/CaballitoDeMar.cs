/*
 * Supplies RecogibleFijo with the seahorse's points and its floating text; they are separate
 * values, so change both together.
 */
namespace Vellora.Game;

/// <summary>The seahorse: +100.</summary>
public sealed class CaballitoDeMar : RecogibleFijo
{
    protected override int Puntos => 100;
    protected override string TextoEmergente => "+100";
}
