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

    public void cambiarNumeroEscudoConEventTrigger() => textoNumeroEscudos!.SetNumber(Menu.escudosRecogidos);
}
