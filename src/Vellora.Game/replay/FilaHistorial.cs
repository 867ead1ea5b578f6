using Vellora.Host;

namespace Vellora.Game;

/// <summary>The VER button of one row of the history page.</summary>
public sealed class FilaHistorial : Component
{
    internal HistorialPartidas? historial;
    /// <summary>The row on the page; -1 is the best run's.</summary>
    internal int fila;

    public void Ver() => historial?.Ver(fila);
}
