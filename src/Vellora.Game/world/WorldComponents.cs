/*
 * Implements the private partial hook through which GameComponents adds three world components to
 * the registry.
 */
namespace Vellora.Game;

public static partial class GameComponents
{
    static partial void RegisterWorld(ComponentRegistry r)
    {
        r.Register<ControlDePlataformas>();
        r.Register<MovimientoEnemigo>();
        r.Register<AutoDestruir>();
    }
}
