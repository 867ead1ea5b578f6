/*
 * Adds the run's two component types to the registry it is given.
 */
namespace Vellora.Game;

public static partial class GameComponents
{
    static partial void RegisterRun(ComponentRegistry r)
    {
        r.Register<Menu>();
        r.Register<EtiquetaCuentaAtrasEscudo>();
    }
}
