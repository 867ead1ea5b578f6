using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// Shows the HUD's shield countdown only while a shield counts down. The run controller leaves the last
/// numeral in the label when a shield ends; beside the stock that stale "0" reads as a second count.
/// </summary>
public sealed class EtiquetaCuentaAtrasEscudo : Component
{
    public Label etiqueta = null!;
    /// <summary>The run controller, whose revive blink also sets the shield flag without a countdown.</summary>
    public Menu menu = null!;

    public override void OnStart() => Actualizar();

    public override void OnFrameTick() => Actualizar();

    void Actualizar() => etiqueta.Enabled = Menu.escudoActivado && !menu.resucitado;
}
