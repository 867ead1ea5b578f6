using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game;

// The shop page: 1500 coins per rewarded video, counted up on the label; shields bought with coins.
public sealed partial class MenuPrincipal
{
    public const int MonedasPorVideo = 1500;
    public const string AnimacionRecompensa = "AnimacionRecompensaMenuPrincipal";
    public const string AnimacionRecompensaIdle = "AnimacionRecompensaMenuPrincipalIdle";
    public const string AnimacionEscudoComprado = "AnimacionEscudoRewardMenuPrincipal";

    public Label textoPrecioEscudo = null!;
    public Label textoMonedas = null!;
    public Label textoNoDisponible = null!;
    public Button botonRewardEscudo = null!;
    public Button botonComprarEscudo = null!;
    public SceneObject objetoEscudo = null!;
    public SceneObject iconoMoneda = null!;

    public int precioEscudo = 300;
    /// <summary>Nominal length of a count-up; small enough that a frame's share is at least one coin.</summary>
    public float segundosIncrementando = 1.5f;

    private readonly string placementRewardId = SceneContract.RewardedVideoPlacement;

    // one remaining amount per controller, however many count-ups run: a second reward restarts it
    private int puntosTemp;
    private int puntosParaMonedas;
    private int incrementoTemp;

    private Animator? animEscudoReward;
    private Animator? animRecompensa;

    /// <summary>What the shop shows whenever its page opens.</summary>
    private void RefrescarTienda()
    {
        textoMonedas.SetNumber(Host.Settings.GetInt(SettingsKeys.Monedas, 0));
        botonComprarEscudo.interactable = Menu.monedas >= precioEscudo;
    }

    private void RefrescarBotonReward()
    {
        bool listo = Host.Ads.IsReady(placementRewardId);
        textoNoDisponible.SceneObject.SetActive(!listo);
        botonRewardEscudo.interactable = listo;
        // asking for the state already playing leaves it where it is
        animRecompensa?.Play(listo ? AnimacionRecompensa : AnimacionRecompensaIdle);
    }

    public void ShowMonedasRewardAd() => StartSequence(WaitForMonedasAd());

    private IEnumerator<Wait> WaitForMonedasAd()
    {
        while (!Host.Ads.IsReady(placementRewardId))
            yield return Wait.NextFrame;

        if (Host.Ads.GetPlacementContent(placementRewardId) is ShowAdPlacementContent video)
            video.Show(AdMonedasFinished);
    }

    private void AdMonedasFinished(ShowResult resultado)
    {
        if (resultado != ShowResult.Finished) return;
        Menu.contador = 0;
        StartSequence(SumarMonedas());
        Host.Log.Log("COMPLETADA REWARD");
    }

    private IEnumerator<Wait> SumarMonedas()
    {
        iconoMoneda.GetComponent<SoundSource>()?.Play();
        puntosTemp = MonedasPorVideo;
        puntosParaMonedas = MonedasPorVideo;

        // Frames too short to earn a whole coin lend their time to the next frame, so a very high frame
        // rate still ends the count-up; at ordinary rates every frame earns and nothing is carried.
        float tiempoSinPagar = 0;
        while (puntosTemp > 0)
        {
            float tiempo = Clock.FrameTime + tiempoSinPagar;
            incrementoTemp = segundosIncrementando > 0
                ? (int)(tiempo * puntosParaMonedas / segundosIncrementando)
                : puntosTemp;
            tiempoSinPagar = incrementoTemp == 0 ? tiempo : 0;

            puntosTemp -= incrementoTemp;
            // the last step pays only what was left, never the overshoot
            Menu.monedas = GameState.SumarSinDesbordar(Menu.monedas, puntosTemp < 0 ? incrementoTemp + puntosTemp : incrementoTemp);
            textoMonedas.SetNumber(Menu.monedas);
            yield return Wait.NextFrame;
        }

        botonComprarEscudo.interactable = Menu.monedas >= precioEscudo;
        Host.Settings.SetInt(SettingsKeys.Monedas, Menu.monedas);
        Host.Settings.Flush();
    }

    public void ComprarEscudo()
    {
        // the button is interactable only while the balance covers the price
        Menu.monedas = GameState.RestarSinDesbordar(Menu.monedas, precioEscudo);
        botonComprarEscudo.interactable = Menu.monedas >= precioEscudo;
        textoMonedas.SetNumber(Menu.monedas);
        Menu.escudosRecogidos = GameState.SumarSinDesbordar(Menu.escudosRecogidos, 1);
        Host.Settings.SetInt(SettingsKeys.Monedas, Menu.monedas);
        Host.Settings.SetInt(SettingsKeys.EscudosRecogidos, Menu.escudosRecogidos);
        Host.Settings.Flush();

        if (animEscudoReward != null)
        {
            objetoEscudo.GetComponent<SoundSource>()?.Play();
            // from the top on every purchase, even mid-animation
            animEscudoReward.Play(AnimacionEscudoComprado, 0, 0f);
        }
    }
}
