/*
 * Registers the menu page's controller in the registry it is handed, so scene files can name it.
 */
namespace Vellora.Game;

public static partial class GameComponents
{
    static partial void RegisterMenu(ComponentRegistry r)
    {
        r.Register<MenuPrincipal>();
    }
}
