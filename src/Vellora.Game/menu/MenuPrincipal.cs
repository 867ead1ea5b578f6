using System.Globalization;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// The main menu: four pages (main, settings, game info, shop), the control mode, the links, quitting and
/// starting a run. The shop and sharing live in their own files.
/// </summary>
public sealed partial class MenuPrincipal : Component
{
    public Panel menuPrincipal = null!;
    public Panel configuracion = null!;
    public Panel infoJuego = null!;
    public Panel carritoMenu = null!;

    public Icon seleccionAcelerometro = null!;
    public Icon seleccionTactil = null!;
    public Label textoNumeroRecord = null!;
    public SceneObject share = null!;

    /// <summary>Between the click and what the button does, so the click is heard before the scene goes.</summary>
    public float delayCorregirSonido = 0.2f;
    public bool testMode;

    /// <summary>
    /// Null when the object carries no SoundSource; clicks are then silent and everything else
    /// still works.
    /// </summary>
    private SoundSource? sonidoClick;

    // the advertising identifier and the links are settings (config.json), read when the menu starts
    private string gameID = "";
    /// <summary>
    /// Stays null when config.json lacks the link, which AbrirEnlace takes as nothing to open.
    /// </summary>
    private string? urlMasJuegos;
    private string? urlPrivacidad;

    protected override void CheckSceneData(List<string> faults)
    {
        // a price below 0 would pay the player for every shield
        SceneRanges.AtLeast(faults, nameof(precioEscudo), precioEscudo, 0);
        SceneRanges.Seconds(faults, nameof(segundosIncrementando), segundosIncrementando, positive: true);
        SceneRanges.Seconds(faults, nameof(delayCorregirSonido), delayCorregirSonido);
    }

    public override void OnStart()
    {
        sonidoClick = GetComponent<SoundSource>();
        LeerAjustes();

        // the one place the whole game initialises advertising: the run's videos rely on it
        Host.Ads.Initialize(gameID, testMode);

        modoControl = Host.Settings.GetInt(SettingsKeys.ModoControl, SettingsKeys.ModoControlPorDefecto);
        if (modoControl == 1) MarcarAcelerometro();
        else if (modoControl == 2) MarcarTactil();

        if (Host.Settings.HasKey(SettingsKeys.Record))
        {
            textoNumeroRecord.Text = Host.Settings.GetInt(SettingsKeys.Record).ToString(CultureInfo.InvariantCulture);
            share.SetActive(true);
            m_shareMessage = ComponerMensaje(textoNumeroRecord.Text);
        }
        else
        {
            share.SetActive(false);
        }

        Host.App.ScreenSleep = ScreenSleep.SystemSetting;

        animEscudoReward = objetoEscudo.GetComponent<Animator>();
        animRecompensa = botonRewardEscudo.GetComponent<Animator>();

        Menu.escudosRecogidos = Host.Settings.GetInt(SettingsKeys.EscudosRecogidos, 0);
        Menu.monedas = Host.Settings.GetInt(SettingsKeys.Monedas, 0);

        if (Menu.voyALaTienda)
        {
            RefrescarTienda();
            menuPrincipal.shown = false;
            carritoMenu.shown = true;
            Menu.voyALaTienda = false;
        }

        textoPrecioEscudo.SetNumber(precioEscudo);
        MostrarMejorHoy();
    }

    public override void OnFrameTick()
    {
        RecordarToque();
        // Polled each frame because an ad can become ready, or stop being ready, while the page is
        // open.
        RefrescarBotonReward();
    }

    private void LeerAjustes()
    {
        gameID = Ajuste("adsGameId") ?? "";
        m_shareURL = Ajuste("shareUrl") ?? "";
        urlMasJuegos = Ajuste("moreGamesUrl");
        urlPrivacidad = Ajuste("privacyUrl");
    }

    private string? Ajuste(string clave)
    {
        var valor = Host.Config.GetOrNull(clave);
        // A blank value counts as missing, so callers get either usable text or null.
        if (string.IsNullOrWhiteSpace(valor))
        {
            Host.Log.Log($"config.json has no \"{clave}\"");
            return null;
        }
        return valor;
    }

    private void Click() => sonidoClick?.Play();

    // ---- pages ----

    public void Configuracion()
    {
        Click();
        menuPrincipal.shown = false;
        configuracion.shown = true;
    }

    public void Volver()
    {
        Click();
        menuPrincipal.shown = true;
        configuracion.shown = false;
        // the control mode reaches the disk here, once the player leaves the settings page
        Host.Settings.Flush();
    }

    public void InfoJuego()
    {
        Click();
        menuPrincipal.shown = false;
        infoJuego.shown = true;
    }

    public void VolverInfo()
    {
        Click();
        menuPrincipal.shown = true;
        infoJuego.shown = false;
    }

    public void Carrito()
    {
        Click();
        // Refreshed before the panel shows, so the balance and the buy button are current when it
        // appears.
        RefrescarTienda();
        menuPrincipal.shown = false;
        carritoMenu.shown = true;
    }

    public void VolverCarrito()
    {
        Click();
        menuPrincipal.shown = true;
        carritoMenu.shown = false;
    }

    // ---- control mode ----

    public void ToggleAcelerometro()
    {
        Click();
        MarcarAcelerometro();
        ElegirModo(1);
    }

    public void ToggleTactil()
    {
        Click();
        MarcarTactil();
        ElegirModo(2);
    }

    private void ElegirModo(int modo)
    {
        modoControl = modo;
        // Not flushed here: the static field takes effect at once, and Volver does the flush.
        Host.Settings.SetInt(SettingsKeys.ModoControl, modo);
        Host.Log.Log("modo control: " + modoControl.ToString(CultureInfo.InvariantCulture));
    }

    private void MarcarAcelerometro()
    {
        seleccionAcelerometro.SceneObject.SetActive(true);
        seleccionTactil.SceneObject.SetActive(false);
    }

    private void MarcarTactil()
    {
        seleccionAcelerometro.SceneObject.SetActive(false);
        seleccionTactil.SceneObject.SetActive(true);
    }

    // ---- leaving the menu ----

    public void Jugar() => StartSequence(JugarCorrutina());
    public void MasJuegos() => StartSequence(MasJuegosCorrutina());
    public void PoliticaPrivacidad() => StartSequence(PrivacidadCorrutina());
    public void Salir() => StartSequence(SalirCorrutina());

    private IEnumerator<Wait> JugarCorrutina()
    {
        Click();
        yield return Wait.Seconds(delayCorregirSonido);
        DejarElDiario();
        Host.LoadScene(1);
    }

    private IEnumerator<Wait> MasJuegosCorrutina()
    {
        Click();
        yield return Wait.Seconds(delayCorregirSonido);
        AbrirEnlace(urlMasJuegos);
    }

    private IEnumerator<Wait> PrivacidadCorrutina()
    {
        Click();
        yield return Wait.Seconds(delayCorregirSonido);
        AbrirEnlace(urlPrivacidad);
    }

    private IEnumerator<Wait> SalirCorrutina()
    {
        Click();
        yield return Wait.Seconds(delayCorregirSonido);
        Host.App.Quit();
    }

    private void AbrirEnlace(string? url)
    {
        // a link missing from config.json was already reported at start; the button then does nothing
        if (url != null) Host.App.OpenUrl(url);
    }
}
