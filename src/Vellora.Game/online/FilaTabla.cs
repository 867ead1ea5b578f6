using Vellora.Host;

namespace Vellora.Game;

/// <summary>The CORRER button of one row of the day's board.</summary>
public sealed class FilaTabla : Component
{
    internal TablaDelDia? tabla;
    internal int fila;

    public void Correr() => tabla?.Correr(fila);
}
