using Vellora.Host.Media;
using Vellora.Host.Testing;

namespace Vellora.Game.Tests.Run;

public class CoinAwardTests
{
    /// <summary>A run that ends with exactly this score: the camera stays at the floor, so the score is the pickups'.</summary>
    private static GameFixture EndRun(int score, int coins, MemorySettingsStore store)
    {
        store.SetInt("monedas", coins);
        store.SetInt("record", 999_999);   // no record flush, so the award's own flush is the only one
        var g = new GameFixture(store);
        g.StartGame();
        // as at a pop: the ball frozen where it is, so it cannot drift into a pickup and change the score
        Pickups.PickupTestKit.FreezeBall(g);
        Pickups.PickupTestKit.HoldCamera(g, 14.67f);
        Menu.puntosRecogidos = score;
        g.Step();
        Assert.Equal(score, Menu.puntos);
        Menu.finPartida = true;
        return g;
    }

    [Theory]
    [InlineData(10, 0, 1)]
    [InlineData(1234, 0, 123)]
    [InlineData(1239, 0, 124)]
    [InlineData(1234, 5, 128)]
    public void A_tenth_of_the_score_is_counted_into_the_coins_and_stored_once_at_the_end(int score, int coins, int expected)
    {
        var store = new MemorySettingsStore();
        using var g = EndRun(score, coins, store);
        var menu = g.Menu;
        var puntosLabel = menu.textoPuntosEmergente!;
        var monedasLabel = menu.textoMonedasEmergente!;
        var reiniciar = menu.botonReiniciar!;
        int flushes = store.FlushCount;

        g.Step();
        Assert.Equal(1, menu.sumandoMonedas);
        Assert.Equal(score.ToString(), puntosLabel.Text);
        Assert.Equal(coins.ToString(), monedasLabel.Text);

        // no offer: the counting waits 3 s, 1.5 s after the panel has come up
        g.RunSeconds(2.9f);
        Assert.Equal(score.ToString(), puntosLabel.Text);
        Assert.False(menu.iconoMoneda!.GetComponent<SoundSource>()!.IsPlaying);

        var puntosVistos = new List<int>();
        var monedasVistas = new List<int>();
        int frames = 0;
        while (!reiniciar.ActiveSelf)
        {
            g.Step();
            puntosVistos.Add(int.Parse(puntosLabel.Text));
            monedasVistas.Add(int.Parse(monedasLabel.Text));
            Assert.True(++frames < 60 * 10, "the counting should end within its duration");
            if (!reiniciar.ActiveSelf)
            {
                Assert.Equal(flushes, store.FlushCount);
                Assert.Equal(coins, store.GetInt("monedas"));
            }
        }

        Assert.Equal(expected, Menu.monedas);
        Assert.Equal(expected, store.Flushed["monedas"]);
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal("0", puntosLabel.Text);
        Assert.Equal(expected.ToString(), monedasLabel.Text);
        // down and up together, frame by frame; the last step never converts more than was left
        for (int i = 1; i < puntosVistos.Count; i++)
        {
            Assert.True(puntosVistos[i] <= puntosVistos[i - 1]);
            Assert.True(monedasVistas[i] >= monedasVistas[i - 1]);
        }
        Assert.All(monedasVistas, m => Assert.InRange(m, coins, expected));
        Assert.InRange(menu.monedasTemp, coins + score / 10f - 0.01f, coins + score / 10f + 0.01f);
        Assert.Equal(0f, menu.puntosTemp);

        int pasos = g.Log.Lines.Count(l => l.StartsWith("incrementoTemp: ", StringComparison.Ordinal));
        Assert.True(pasos > 1);
        foreach (var prefijo in new[] { "puntosTemp: ", "monedasTemp: ", "monedas: " })
            Assert.Equal(pasos, g.Log.Lines.Count(l => l.StartsWith(prefijo, StringComparison.Ordinal)));
        Assert.Contains("monedas: " + expected, g.Log.Lines);
        Assert.Equal("AnimacionCarritoEmergente", menu.carritoAnimacionControl!.GetComponent<Animator>()!.Current?.name);
    }

    [Fact]
    public void Score_9_awards_nothing_and_writes_no_coins()
    {
        var store = new MemorySettingsStore();
        using var g = EndRun(9, 7, store);
        g.RunSeconds(6f);
        Assert.Equal(0, g.Menu.sumandoMonedas);
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("incrementoTemp: ", StringComparison.Ordinal));
        Assert.Equal(0, store.FlushCount);
        Assert.Equal(7, Menu.monedas);
        Assert.Equal("9", g.Menu.textoPuntosEmergente!.Text);
        Assert.Equal("7", g.Menu.textoMonedasEmergente!.Text);
        Assert.True(g.Menu.botonReiniciar!.ActiveSelf);
    }

    [Fact]
    public void Counting_runs_on_whatever_the_award_is_started_from()
    {
        // the award driven on its own, as the game-over tick would start it
        using var g = new GameFixture();
        g.StartGame();
        Pickups.PickupTestKit.FreezeBall(g);
        Pickups.PickupTestKit.HoldCamera(g, 14.67f);
        Menu.puntosRecogidos = 500;
        g.Step();
        g.Menu.StartSequence(g.Menu.SumarMonedas());
        g.RunSeconds(3f + g.Menu.segundosIncrementando + 0.5f);
        Assert.Equal(50, Menu.monedas);
        Assert.Equal(50, g.Store.GetInt("monedas"));
    }
}
