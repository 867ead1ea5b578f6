using System.Globalization;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.UI;

namespace Vellora.Game;

// The coin award after game over: the score counts down to 0 while the coins count up by a tenth of it.
public partial class Menu
{
    /// <summary>Set once the counting has begun for this game over (0 before).</summary>
    public int sumandoMonedas;
    public Label textoMonedasEmergente = null!;
    public float puntosParaMonedas;
    public float puntosTemp;
    public float incrementoTemp;
    public float monedasTemp;
    /// <summary>Seconds of game time the counting takes, whatever the score.</summary>
    public float segundosIncrementando;
    public SceneObject iconoMoneda = null!;
    public SceneObject carritoAnimacionControl = null!;

    public IEnumerator<Wait> SumarMonedas()
    {
        sumandoMonedas = 1;
        puntosTemp = Menu.puntos;
        puntosParaMonedas = Menu.puntos;
        monedasTemp = Menu.monedas;
        textoPuntosEmergente.SetNumber(MathUtil.RoundToEven(puntosTemp));
        textoMonedasEmergente.SetNumber(Menu.monedas);

        // after a declined or timed-out offer the panel is already up; otherwise it appears 1.5 s from now
        yield return Wait.Seconds(HayContinue() ? 1.5f : 3f);

        iconoMoneda.GetComponent<SoundSource>()!.Play();

        var log = Host.Log;
        while (puntosTemp > 0)
        {
            // a share of the score proportional to the frame, so the counting lasts the same for any score;
            // a scene without a duration converts everything in one step instead of dividing by zero
            incrementoTemp = segundosIncrementando > 0
                ? puntosParaMonedas * Clock.FrameTime / segundosIncrementando
                : puntosParaMonedas;
            log.Log("incrementoTemp: " + incrementoTemp.ToString(CultureInfo.InvariantCulture));
            puntosTemp -= incrementoTemp;
            log.Log("puntosTemp: " + puntosTemp.ToString(CultureInfo.InvariantCulture));
            if (puntosTemp >= 0)
                monedasTemp += incrementoTemp / 10f;
            else
                monedasTemp += incrementoTemp / 10f + puntosTemp / 10f; // only what was left of this step
            Menu.monedas = MathUtil.RoundToEven(monedasTemp);
            log.Log("monedasTemp: " + monedasTemp.ToString(CultureInfo.InvariantCulture));
            log.Log("monedas: " + Menu.monedas.ToString(CultureInfo.InvariantCulture));
            if (puntosTemp < 0) puntosTemp = 0;
            textoPuntosEmergente.SetNumber(MathUtil.RoundToEven(puntosTemp));
            textoMonedasEmergente.SetNumber(Menu.monedas);
            yield return Wait.NextFrame;
        }

        MostrarBotones();
        carritoAnimacionControl.GetComponent<Animator>()!.Play("AnimacionCarritoEmergente");
        Host.Settings.SetInt(SettingsKeys.Monedas, Menu.monedas);
        Host.Settings.Flush();
    }
}
