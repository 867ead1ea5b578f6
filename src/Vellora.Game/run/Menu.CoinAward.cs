using System.Globalization;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.UI;

namespace Vellora.Game;

// The coin award after game over: the score counts down to 0 while the coins count up by a tenth of it;
// then the card reads the run's score again, with the coins it earned beside the balance.
public partial class Menu
{
    /// <summary>Set once the counting has begun for this game over (0 before).</summary>
    public int sumandoMonedas;
    public Label textoMonedasEmergente = null!;
    /// <summary>The score being converted, fixed when the award starts.</summary>
    public int puntosParaMonedas;
    /// <summary>Points the panel still shows as not converted.</summary>
    public int puntosTemp;
    /// <summary>Points converted in the latest step.</summary>
    public int incrementoTemp;
    /// <summary>The balance the panel shows while counting; the real one is already the final balance.</summary>
    public int monedasTemp;
    /// <summary>Seconds of game time the counting takes, whatever the score.</summary>
    public float segundosIncrementando;
    public SceneObject iconoMoneda = null!;
    public SceneObject carritoAnimacionControl = null!;
    /// <summary>"+N" beside the balance once the count is done: the coins this run earned. Optional.</summary>
    public Label? textoMonedasGanadas;

    public IEnumerator<Wait> SumarMonedas()
    {
        sumandoMonedas = 1;
        int inicio = Menu.monedas;
        puntosTemp = Menu.puntos;
        puntosParaMonedas = Menu.puntos;
        monedasTemp = inicio;
        // The whole award is worked out and saved before any of it is shown: a game closed, killed or left
        // while the coins are still counting up has them all, and never twice.
        Menu.monedas = GameState.MonedasTrasPremio(inicio, puntosParaMonedas);
        Host.Settings.SetInt(SettingsKeys.Monedas, Menu.monedas);
        Host.Settings.Flush();
        textoPuntosEmergente.SetNumber(puntosTemp);
        textoMonedasEmergente.SetNumber(monedasTemp);

        // after a declined or timed-out offer the panel is already up; otherwise it appears 1.5 s from now
        yield return Wait.Seconds(HayContinue() ? 1.5f : 3f);

        iconoMoneda.GetComponent<SoundSource>()!.Play();

        var log = Host.Log;
        // the share converted so far follows the time counted, so the counting lasts the same for any score
        // and ends on the exact award; a scene without a duration converts everything in one step
        double contado = 0;
        while (puntosTemp > 0)
        {
            contado += Clock.FrameTime;
            int convertidos = segundosIncrementando > 0 && contado < segundosIncrementando
                ? (int)(puntosParaMonedas * (contado / segundosIncrementando))
                : puntosParaMonedas;
            incrementoTemp = convertidos - (puntosParaMonedas - puntosTemp);
            log.Log("incrementoTemp: " + incrementoTemp.ToString(CultureInfo.InvariantCulture));
            puntosTemp -= incrementoTemp;
            log.Log("puntosTemp: " + puntosTemp.ToString(CultureInfo.InvariantCulture));
            monedasTemp = GameState.MonedasTrasPremio(inicio, convertidos);
            log.Log("monedasTemp: " + monedasTemp.ToString(CultureInfo.InvariantCulture));
            log.Log("monedas: " + Menu.monedas.ToString(CultureInfo.InvariantCulture));
            textoPuntosEmergente.SetNumber(puntosTemp);
            textoMonedasEmergente.SetNumber(monedasTemp);
            yield return Wait.NextFrame;
        }

        // the count poured the score into coins; what the player wants to read now is the score itself
        textoPuntosEmergente.SetNumber(puntosParaMonedas);
        if (textoMonedasGanadas is { } ganadas)
        {
            ganadas.Text = "+" + (Menu.monedas - inicio).ToString(CultureInfo.InvariantCulture);
            ganadas.SceneObject.SetActive(true);
        }

        MostrarBotones();
        carritoAnimacionControl.GetComponent<Animator>()!.Play("AnimacionCarritoEmergente");
    }
}
