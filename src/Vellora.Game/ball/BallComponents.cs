/*
 * Registers the ball's steering and camera-following components in the registry it is handed, so
 * scene files can name them.
 */
namespace Vellora.Game;

public static partial class GameComponents
{
    static partial void RegisterBall(ComponentRegistry r)
    {
        r.Register<MovimientoBola>();
        r.Register<MovimientoCamara>();
    }
}
