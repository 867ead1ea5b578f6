using System.Globalization;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game;

// Pause, interstitials and the three ways out of a run: restart, main menu, shop.
public partial class Menu
{
    public const int EscenaMenu = 0;
    public const int EscenaJuego = 1;

    public string placementId = SceneContract.VideoPlacement;
    /// <summary>Least game time between two advertisements, in seconds.</summary>
    public float tiempoEntreAnuncios;
    /// <summary>Real seconds between a leaving button's click and the scene switch, so the click is heard.</summary>
    public float delayCorregirSonido;
    public string spritePausa = "pause";
    public string spritePlay = "play";
    public Label textoPuntosEmergentePausa = null!;

    private bool saliendo;

    public void ShowAd()
    {
        if (tiempoEntreAnuncios <= Menu.contador)
        {
            StartSequence(ShowAdWhenReady());
            Menu.contador = 0;
        }
    }

    public IEnumerator<Wait> ShowAdWhenReady()
    {
        while (!Host.Ads.IsReady(placementId))
            yield return Wait.Seconds(0.25f);
        if (Host.Ads.GetPlacementContent(placementId) is ShowAdPlacementContent video)
            video.Show(null);
    }

    public void Pausa()
    {
        // a press in the scene's first frame can come before this controller has started and found its panel
        if (menuPausa is null) return;
        bool estabaEnPausa = menuPausa.shown;
        GetComponent<SoundSource>()!.Play();
        var boton = pausaAnimacionControl!;
        if (estabaEnPausa)
        {
            Clock.TimeScale = 1f;
            boton.GetComponent<Animator>()!.Enabled = false;
            boton.GetComponent<Icon>()!.sprite = spritePausa;
            Host.App.ScreenSleep = ScreenSleep.NeverSleep;
        }
        else
        {
            Clock.TimeScale = 0f;
            textoPuntosEmergentePausa.Text = TextoPausa();
            boton.GetComponent<Animator>()!.Enabled = true;
            boton.GetComponent<Icon>()!.sprite = spritePlay;
            Host.App.ScreenSleep = ScreenSleep.SystemSetting;
        }
        menuPausa.shown = !estabaEnPausa;
    }

    /// <summary>The run's score, and the best one under it once there is one.</summary>
    private string TextoPausa()
    {
        string puntosAhora = textoPuntos!.Text;
        if (!Host.Settings.HasKey(SettingsKeys.Record)) return puntosAhora;
        return puntosAhora + "\nRÉCORD " + Host.Settings.GetInt(SettingsKeys.Record, 0).ToString(CultureInfo.InvariantCulture);
    }

    public void Reiniciar() => Salir(ReiniciarCorrutina());
    public void IrAlMenu() => Salir(IrAlMenuCorrutina());
    public void IrALaTienda() => Salir(IrALaTiendaCorrutina());

    private void Salir(IEnumerator<Wait> corrutina)
    {
        // one way out per run: a second press during the click delay must not switch somewhere else
        if (saliendo) return;
        saliendo = true;
        Host.Settings.SetInt(SettingsKeys.EscudosRecogidos, Menu.escudosRecogidos);
        StartSequence(corrutina);
    }

    public IEnumerator<Wait> ReiniciarCorrutina()
    {
        GetComponent<SoundSource>()!.Play();
        yield return Wait.RealSeconds(delayCorregirSonido);
        CambiarDeEscena(EscenaJuego);
    }

    public IEnumerator<Wait> IrAlMenuCorrutina()
    {
        GetComponent<SoundSource>()!.Play();
        yield return Wait.RealSeconds(delayCorregirSonido);
        CambiarDeEscena(EscenaMenu);
    }

    public IEnumerator<Wait> IrALaTiendaCorrutina()
    {
        GetComponent<SoundSource>()!.Play();
        Menu.voyALaTienda = true;
        yield return Wait.RealSeconds(delayCorregirSonido);
        CambiarDeEscena(EscenaMenu);
    }

    private void CambiarDeEscena(int escena)
    {
        ShowAd();
        Host.LoadScene(escena);
        GameState.ClearRun(Clock);
    }
}
