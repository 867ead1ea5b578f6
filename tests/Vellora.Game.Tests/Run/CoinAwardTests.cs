using Vellora.Host.Media;
using Vellora.Host.Testing;

namespace Vellora.Game.Tests.Run;

public class CoinAwardTests
{
    /// <summary>A run that ends with exactly this score: the camera stays at the floor, so the score is the pickups'.</summary>
    private static GameFixture EndRun(int score, int coins, MemorySettingsStore? store = null)
    {
        var g = store is null ? new GameFixture(settingsFile: true) : new GameFixture(store);
        g.Store.SetInt("monedas", coins);
        g.Store.SetInt("record", int.MaxValue);   // no record flush, so the award's own flush is the only one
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
    [InlineData(1235, 0, 124)] // a half goes to the even balance
    [InlineData(1245, 0, 124)]
    // past 2^24 a float balance loses whole coins; near the 32-bit limit the balance stops there
    [InlineData(370, 16_777_217, 16_777_254)]
    [InlineData(370, 2_147_483_000, 2_147_483_037)]
    [InlineData(10_000, 2_147_483_000, int.MaxValue)]
    public void The_whole_award_is_saved_when_it_begins_and_the_panel_then_counts_it(int score, int coins, int expected)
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
        Assert.Equal(expected, Menu.monedas);
        Assert.Equal(expected, store.Flushed["monedas"]);
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal(score.ToString(), puntosLabel.Text);
        Assert.Equal(coins.ToString(), monedasLabel.Text);

        // no offer: the counting waits 3 s, 1.5 s after the panel has come up
        g.RunSeconds(2.9f);
        Assert.Equal(score.ToString(), puntosLabel.Text);
        Assert.Equal(coins.ToString(), monedasLabel.Text);
        Assert.False(menu.iconoMoneda!.GetComponent<SoundSource>()!.IsPlaying);

        var puntosVistos = new List<int>();
        var monedasVistas = new List<int>();
        int frames = 0;
        while (!reiniciar.ActiveSelf)
        {
            g.Step();
            Assert.True(++frames < 60 * 10, "the counting should end within its duration");
            Assert.Equal(expected, Menu.monedas);
            if (!reiniciar.ActiveSelf)
            {
                puntosVistos.Add(int.Parse(puntosLabel.Text));
                monedasVistas.Add(int.Parse(monedasLabel.Text));
                Assert.False(menu.textoMonedasGanadas!.SceneObject.ActiveSelf);
            }
        }

        Assert.Equal(flushes + 1, store.FlushCount);
        // counted down to 0, then the card reads the run's score again beside the coins it earned
        Assert.Equal(0, puntosVistos[^1]);
        Assert.Equal(score.ToString(), puntosLabel.Text);
        Assert.Equal(expected.ToString(), monedasLabel.Text);
        Assert.True(menu.textoMonedasGanadas!.SceneObject.ActiveInHierarchy);
        Assert.Equal("+" + (expected - coins), menu.textoMonedasGanadas.Text);
        // down and up together, frame by frame; the last step never converts more than was left
        Assert.True(puntosVistos.Count > 2, "the award should count over several frames");
        for (int i = 1; i < puntosVistos.Count; i++)
        {
            Assert.True(puntosVistos[i] <= puntosVistos[i - 1]);
            Assert.True(monedasVistas[i] >= monedasVistas[i - 1]);
        }
        Assert.All(monedasVistas, m => Assert.InRange(m, coins, expected));
        Assert.Equal((expected, 0), (menu.monedasTemp, menu.puntosTemp));

        int pasos = g.Log.Lines.Count(l => l.StartsWith("incrementoTemp: ", StringComparison.Ordinal));
        Assert.InRange(pasos, 119, 121); // the scene's 2 s at 60 frames a second, whatever the score
        foreach (var prefijo in new[] { "puntosTemp: ", "monedasTemp: ", "monedas: " })
            Assert.Equal(pasos, g.Log.Lines.Count(l => l.StartsWith(prefijo, StringComparison.Ordinal)));
        Assert.Equal("monedasTemp: " + expected, g.Log.StartingWith("monedasTemp: ").Last());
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

    /// <summary>Frames from the award's start: its first frame, mid-count, and the last frame before it ends.</summary>
    public static TheoryData<int> Moments => new() { 0, 200, 299 };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Whenever_the_game_goes_the_settings_file_holds_the_whole_award_once(int frames)
    {
        // 3 s of wait and about 2 s of counting at 60 frames a second: frame 299 is the last one that counts
        using var g = EndRun(score: 1239, coins: 100);
        g.Step();
        g.Step(frames);
        Assert.False(g.Menu.botonReiniciar!.ActiveSelf, "the award should still be counting");

        // killed now: a fresh process reads the file as it is
        Assert.Equal(224, g.ReopenSettings().GetInt("monedas"));

        // left now, for the main menu: what it loads, shows in the shop and keeps is the whole award
        g.Menu.IrAlMenu();
        g.RunSeconds(g.Menu.delayCorregirSonido + 0.1f);
        Assert.Equal(GameFixture.MenuScene, g.Scene.BuildIndex);
        Assert.Equal(224, Menu.monedas);
        Assert.True(g.Get<Vellora.Host.UI.Button>("Canvas/MenuPrincipal/BotonTienda").Click());
        Assert.Equal("224", g.Label("Canvas/CarritoMenu/TextoMonedas").Text);
        g.RunSeconds(3f);
        Assert.Equal(224, g.ReopenSettings().GetInt("monedas"));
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
