namespace Vellora.Game;

public partial class MenuPrincipal
{
    /// <summary>Steering mode: 1 = tilt, anything else = touch. Loaded from "modoControl" by the main menu.</summary>
    public static int modoControl;
}
