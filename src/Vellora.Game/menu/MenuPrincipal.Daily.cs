using System.Globalization;
using Vellora.Host;
using Vellora.Host.Services;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>The day's run: the same shaft for every player on a UTC date, and the best of it kept here.</summary>
public sealed partial class MenuPrincipal
{
    /// <summary>The day's best on the daily button ("—" until one is played today).</summary>
    public Label? textoMejorHoy;

    public void JugarDiario() => StartSequence(JugarDiarioCorrutina());

    private IEnumerator<Wait> JugarDiarioCorrutina()
    {
        Click();
        yield return Wait.Seconds(delayCorregirSonido);
        // the seed goes in last, right before the load: the run's random numbers start from the day's
        if (Host.Random is SeededRandom random)
        {
            random.State = DailyRun.StateFor(DailyRun.Today);
            DailyRun.Ask();
        }
        else Host.Log.Log("daily: the random numbers cannot be seeded; this run is an ordinary one");
        Host.LoadScene(EscenaJuegoDiario);
    }

    private const int EscenaJuegoDiario = 1;

    /// <summary>
    /// A short daily run may draw no random number at all; the next ordinary run must not start from the day's
    /// seed, or it would play (and be listed as) the day's shaft.
    /// </summary>
    private void DejarElDiario()
    {
        if (Host.Random is SeededRandom random && DailyRun.DayOf(random.State, DateTime.UtcNow) != null) random.Range(0, 2);
    }

    private void MostrarMejorHoy()
    {
        if (textoMejorHoy is null) return;
        textoMejorHoy.Text = DailyBest.Read(Host.Settings, DailyRun.Today) is { } best ? best.ToString(CultureInfo.InvariantCulture) : "—";
    }
}
