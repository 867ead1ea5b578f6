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

    // what the coin label has still to count up to the balance; one per controller, however many rewards come
    private int puntosTemp;
    private int puntosParaMonedas;
    private int incrementoTemp;
    private bool contando;

    /// <summary>The balance the coin label shows: the real one, less what is still being counted up.</summary>
    private int MonedasMostradas => GameState.SubtractClamped(Menu.monedas, puntosTemp);

    private Animator? animEscudoReward;
    private Animator? animRecompensa;

    /// <summary>What the shop shows whenever its page opens.</summary>
    private void RefrescarTienda()
    {
        // mid-count the label goes on from where the count is, not from the balance already saved
        textoMonedas.SetNumber(puntosTemp > 0 ? MonedasMostradas : Host.Settings.GetInt(SettingsKeys.Monedas, 0));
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
        // The reward is saved whole before the label counts it: a game closed, killed or left mid-count keeps
        // every coin. A second reward during a count adds its own amount to what is left to count.
        int antes = Menu.monedas;
        Menu.monedas = GameState.AddClamped(antes, MonedasPorVideo);
        Host.Settings.SetInt(SettingsKeys.Monedas, Menu.monedas);
        Host.Settings.Flush();
        puntosTemp = GameState.AddClamped(puntosTemp, Menu.monedas - antes);
        puntosParaMonedas = puntosTemp;
        if (contando) yield break;

        contando = true;
        // Frames too short to show a whole coin lend their time to the next frame, so a very high frame
        // rate still ends the count-up; at ordinary rates every frame shows some and nothing is carried.
        float tiempoSinPagar = 0;
        while (puntosTemp > 0)
        {
            float tiempo = Clock.FrameTime + tiempoSinPagar;
            incrementoTemp = segundosIncrementando > 0
                ? (int)(tiempo * puntosParaMonedas / segundosIncrementando)
                : puntosTemp;
            tiempoSinPagar = incrementoTemp == 0 ? tiempo : 0;
            // the last step shows only what was left, never the overshoot
            puntosTemp = Math.Max(0, puntosTemp - incrementoTemp);
            textoMonedas.SetNumber(MonedasMostradas);
            yield return Wait.NextFrame;
        }
        contando = false;

        botonComprarEscudo.interactable = Menu.monedas >= precioEscudo;
    }

    public void ComprarEscudo()
    {
        // the button is interactable only while the balance covers the price; a purchase mid-count shows the
        // balance it leaves at once rather than counting on from a figure the price no longer fits
        Menu.monedas = GameState.SubtractClamped(Menu.monedas, precioEscudo);
        puntosTemp = 0;
        botonComprarEscudo.interactable = Menu.monedas >= precioEscudo;
        textoMonedas.SetNumber(Menu.monedas);
        Menu.escudosRecogidos = GameState.AddClamped(Menu.escudosRecogidos, 1);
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
