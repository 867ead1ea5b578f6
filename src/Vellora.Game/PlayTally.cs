using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Game;

/// <summary>
/// What unattended play came to, watched frame by frame: game overs, coin awards counted to their end, new
/// records. Soaks use it to show that runs were played to their end and that what they earned was kept.
/// </summary>
public sealed class PlayTally
{
    private readonly List<Award> awards = new();
    private Menu? menu;
    private Panel? gameOverPanel;
    private bool panelShown, counting, awardDone, popped;
    private int before, score, lastRecord = int.MinValue;

    /// <summary>One coin award: the score it converted, the balance before and after, and what the store then held.</summary>
    public readonly record struct Award(int Score, int Before, int After, int Stored);

    public int GameOvers { get; private set; }
    /// <summary>Times the ball popped (a continue may revive it, so there can be more than game overs).</summary>
    public int Pops { get; private set; }
    public int Records { get; private set; }
    /// <summary>The best score any run reached at its game over.</summary>
    public int BestScore { get; private set; }
    /// <summary>Awards cut short by leaving the scene (none should be: the buttons appear when it ends).</summary>
    public int AwardsCutShort { get; private set; }
    public IReadOnlyList<Award> Awards => awards;
    public long CoinsAwarded { get; private set; }

    /// <summary>Call after every frame.</summary>
    public void Observe(GameHost host)
    {
        var scene = host.CurrentScene;
        var m = scene?.MainCamera?.GetComponent<Menu>();
        if (!ReferenceEquals(m, menu))
        {
            if (counting) AwardsCutShort++;
            menu = m;
            gameOverPanel = scene?.Find("MenuEmergente")?.GetComponent<Panel>();
            panelShown = counting = awardDone = false;
        }

        int record = host.Settings.GetInt(SettingsKeys.Record, 0);
        if (lastRecord != int.MinValue && record > lastRecord) Records++;
        lastRecord = record;
        if (m is null) return;
        if (Menu.finPartida && !popped) Pops++;
        popped = Menu.finPartida;

        bool shown = gameOverPanel?.shown == true;
        if (shown && !panelShown)
        {
            GameOvers++;
            BestScore = Math.Max(BestScore, Menu.puntos);
        }
        panelShown = shown;

        // the award fixes its score and the balance it starts from in its first step; the balance itself is
        // final from then on, the panel's count starts from the old one
        if (!counting && !awardDone && m.sumandoMonedas == 1)
        {
            counting = true;
            score = m.puntosParaMonedas;
            before = m.monedasTemp;
        }
        // done once the buttons are up: the balance has been written by then
        if (counting && m.puntosTemp <= 0 && m.botonReiniciar?.ActiveSelf == true)
        {
            counting = false;
            awardDone = true;
            awards.Add(new Award(score, before, Menu.monedas, host.Settings.GetInt(SettingsKeys.Monedas, 0)));
            CoinsAwarded += (long)Menu.monedas - before;
        }
    }
}
