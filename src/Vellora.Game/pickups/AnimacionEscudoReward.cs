using System.Diagnostics.CodeAnalysis;
using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>Shows the shield stock: the saved count at start, the live count when the scene's trigger asks.</summary>
public sealed class AnimacionEscudoReward : Component
{
    public Label? textoNumeroEscudos;

    protected override void CheckSceneData(List<string> faults)
    {
        if (textoNumeroEscudos is null) faults.Add("textoNumeroEscudos: not set");
    }

    public override void OnStart() => textoNumeroEscudos!.SetNumber(Host.Settings.GetInt(SettingsKeys.EscudosRecogidos, 0));

    [SuppressMessage("Style", "IDE1006", Justification = "the game's own name, as its scene files and the rest of its code use it")]
    public void cambiarNumeroEscudoConEventTrigger() => textoNumeroEscudos!.SetNumber(Menu.escudosRecogidos);
}
