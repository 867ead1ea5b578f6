using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game;

// Game over: the continue offer with its countdown, the rewarded revive, and the game-over panel.
public partial class Menu
{
    public const float DuracionOferta = 11.9f;
    const float SegundosRetrasoPanel = 1.5f;
    const float SegundosRetrasoBotones = 2.5f;
    static readonly Color GrisNoGracias = new(0.692f, 0.692f, 0.692f, 0f);

    /// <summary>Seconds left of the continue offer, in game time.</summary>
    public float cuentaAtras = DuracionOferta;
    public float cuentaAtrasRedondeada;
    public Label textoCuentaAtras = null!;
    public bool rewardActivo;
    public int continues;
    public int maximoContinues;
    public string placementRewardId = SceneContract.RewardedVideoPlacement;
    public float alphaNoGracias;
    public Label textoNoGracias = null!;
    public Button botonNoGracias = null!;
    public Label textoPuntosRecordReward = null!;
    public Label textoPuntosRecordEmergente = null!;
    public Label textoPuntosEmergente = null!;
    public SceneObject botonReiniciar = null!, botonMenu = null!, botonCarrito = null!;
    public SceneObject bola = null!;

    /// <summary>
    /// Set once the game-over panel has been put up for this game over (time-out, decline, or the
    /// no-continue branch showing it): from then on the run is settled and no video revives it.
    /// </summary>
    bool finConfirmado;

    /// <summary>
    /// A rewarded video of this offer is on screen. On a phone the video takes the app over and the
    /// offer waits for it; here the loop keeps running, so the offer holds still by itself.
    /// </summary>
    bool videoRewardEnPantalla;

    /// <summary>True while the revive blink runs and has not restored the protection yet.</summary>
    bool proteccionPendiente;

    // Runs on every frame tick while the run is over, after the live steps. The branch is chosen afresh
    // each time; the one-time parts are guarded by rewardActivo and sumandoMonedas.
    partial void OnGameOverTick()
    {
        pausaAnimacionControl.SetActive(false);
        if (videoRewardEnPantalla) return;

        if (HayContinue())
        {
            if (!rewardActivo) StartSequence(MenuRewardConDelay());

            cuentaAtras -= Clock.FrameTime;
            cuentaAtrasRedondeada = MathUtil.RoundToEven(cuentaAtras);
            if (cuentaAtrasRedondeada > 10) textoCuentaAtras.Text = "10";
            else textoCuentaAtras.SetNumber((int)cuentaAtrasRedondeada);

            if (cuentaAtras < 7f)
            {
                alphaNoGracias = MathF.Min(alphaNoGracias + Clock.FrameTime * 0.5f, 1f);
                textoNoGracias.color = GrisNoGracias.WithAlpha(alphaNoGracias);
            }

            if (cuentaAtras < 6.5f && !botonNoGracias.interactable) botonNoGracias.interactable = true;

            if (cuentaAtras <= 0f)
            {
                menuReward.shown = false;
                MostrarPanelFin();
                PuntosMenuEmergente();
                if (sumandoMonedas == 0) EmpezarSumaMonedas();
                GameState.UpdateRecord(Host.Settings, Host.Assisted);
                Host.App.ScreenSleep = ScreenSleep.SystemSetting;
            }

            rewardActivo = true;
            return;
        }

        StartSequence(DelayPanelEmergenteCorrutina());
        if (sumandoMonedas == 0) EmpezarSumaMonedas();
    }

    /// <summary>Asked afresh on every tick: a ready rewarded video and continues left.</summary>
    bool HayContinue() => Host.Ads.IsReady(placementRewardId) && continues < maximoContinues;

    /// <summary>The game over has been settled (panel up or coins being counted), or the run is live again.</summary>
    bool OfertaTerminada => !Menu.finPartida || finConfirmado || sumandoMonedas != 0;

    void EmpezarSumaMonedas()
    {
        if (Menu.puntos >= 10)
        {
            StartSequence(SumarMonedas());
            return;
        }
        textoMonedasEmergente.SetNumber(Menu.monedas);
        textoPuntosEmergente.SetNumber(Menu.puntos);
        StartSequence(MostrarBotonesCorrutina());
    }

    void MostrarPanelFin()
    {
        menuEmergente.shown = true;
        finConfirmado = true;
    }

    IEnumerator<Wait> MenuRewardConDelay()
    {
        yield return Wait.Seconds(SegundosRetrasoPanel);
        // a revive during the wait (a video bound elsewhere) means there is no offer to show any more
        if (!Menu.finPartida || finConfirmado) yield break;
        PuntosMenuRewardRecord();
        menuReward.shown = true;
    }

    IEnumerator<Wait> DelayPanelEmergenteCorrutina()
    {
        yield return Wait.Seconds(SegundosRetrasoPanel);
        if (!Menu.finPartida) yield break;
        MostrarPanelFin();
        PuntosMenuEmergente();
        GameState.UpdateRecord(Host.Settings, Host.Assisted);
        Host.App.ScreenSleep = ScreenSleep.SystemSetting;
    }

    IEnumerator<Wait> MostrarBotonesCorrutina()
    {
        yield return Wait.Seconds(SegundosRetrasoBotones);
        if (!Menu.finPartida) yield break;
        MostrarBotones();
    }

    public void MostrarBotones()
    {
        botonReiniciar.SetActive(true);
        botonMenu.SetActive(true);
        botonCarrito.SetActive(true);
    }

    public void PuntosMenuEmergente()
    {
        if (Host.Settings.HasKey(SettingsKeys.Record)) textoPuntosRecordEmergente.SetNumber(Host.Settings.GetInt(SettingsKeys.Record));
    }

    public void PuntosMenuRewardRecord()
    {
        if (Host.Settings.HasKey(SettingsKeys.Record)) textoPuntosRecordReward.SetNumber(Host.Settings.GetInt(SettingsKeys.Record));
    }

    public void ShowRewardAd() => StartSequence(WaitForAd());

    IEnumerator<Wait> WaitForAd()
    {
        while (!Host.Ads.IsReady(placementRewardId))
        {
            // no video may pop up over a game-over panel that is already showing
            if (OfertaTerminada) yield break;
            yield return Wait.NextFrame;
        }
        if (OfertaTerminada) yield break;
        if (Host.Ads.GetPlacementContent(placementRewardId) is ShowAdPlacementContent video)
        {
            videoRewardEnPantalla = true;
            video.Show(AdFinished);
        }
    }

    public void NoThanks()
    {
        GetComponent<SoundSource>()!.Play();
        ApagarNoGracias();
        cuentaAtras = 0f;
        menuReward.shown = false;
        MostrarPanelFin();
        PuntosMenuEmergente();
        GameState.UpdateRecord(Host.Settings, Host.Assisted);
        Host.App.ScreenSleep = ScreenSleep.SystemSetting;
    }

    void ApagarNoGracias()
    {
        botonNoGracias.interactable = false;
        textoNoGracias.color = GrisNoGracias;
        alphaNoGracias = 0f;
    }

    void AdFinished(ShowResult result)
    {
        videoRewardEnPantalla = false;
        if (result != ShowResult.Finished) return;
        // the run may have been left while the video played
        if (SceneObject.IsDestroyed) return;
        // once the player has the game-over panel (score, record, coins) in front of them the run is
        // settled; reviving under it would leave that panel and the coin count over live play
        if (OfertaTerminada) return;

        continues += 1;
        ApagarNoGracias();
        Menu.contador = 0f;
        StartSequence(ResucitarParpadeando());
        menuReward.shown = false;
        bola.GetComponent<MeshRenderer>()!.Enabled = true;
        Host.Log.Log("COMPLETADA REWARD");
        var nodos = bola.Transform;
        for (int i = 0; i < nodos.ChildCount; i++)
        {
            var cuerpo = nodos.GetChild(i).SceneObject.GetComponent<RigidBody>();
            if (cuerpo != null) cuerpo.isKinematic = false;
        }
        pausaAnimacionControl.SetActive(true);
        Menu.finPartida = false;
        rewardActivo = false;
        cuentaAtras = DuracionOferta;
        ResetearEnemigos();
    }

    void ResetearEnemigos()
    {
        foreach (var enemigo in enemigos)
            enemigo.GetComponent<MovimientoEnemigo>()?.ResetearColisiones();
    }

    IEnumerator<Wait> ResucitarParpadeando()
    {
        Menu.escudoActivado = true;
        Scene.Physics.IgnoreLayerCollision(CapaBola, CapaEnemigos, true);
        resucitado = true;
        proteccionPendiente = true;
        try
        {
            yield return Wait.RealSeconds(0.25f);

            var piel = bola.GetComponent<MeshRenderer>()!;
            for (int i = 0; i < 23; i++)
            {
                piel.Enabled = i % 2 == 1;
                yield return Wait.RealSeconds(i < 7 ? 0.25f : 0.1f);
            }

            piel.Enabled = true;
            ResetearEnemigos();
            QuitarProteccion();
        }
        finally
        {
            // leaving the run mid-blink ends this sequence early: the protection must not outlive it,
            // or the next run would start with a shield nobody earned
            if (proteccionPendiente) QuitarProteccion();
        }
    }

    void QuitarProteccion()
    {
        proteccionPendiente = false;
        Menu.escudoActivado = false;
        if (!Scene.IsUnloaded) Scene.Physics.IgnoreLayerCollision(CapaBola, CapaEnemigos, false);
        resucitado = false;
    }

    /// <summary>The ball's nodes and the enemies sit on these two layers; the revive separates them.</summary>
    public const int CapaBola = 10, CapaEnemigos = 12;
}
