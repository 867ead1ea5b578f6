/*
 * Checks what the run controller loads when it starts and what its tick writes to the score, the
 * HUD labels and the ad timer. The tests put values in the store or in the statics of Menu, step
 * frames and read back fields and label texts. Starting overwrites stock and coins from the store,
 * so values meant to last are set after StartGame. The score follows the camera height, so a test
 * that needs an exact height parks the camera first.
 */
using Vellora.Host.Testing;

namespace Vellora.Game.Tests.Run;

public class ScoreAndHudTests
{
    // The camera normally follows the ball; parking it lets a test pick the height exactly.
    private static void ParkCameraAt(GameFixture g, float y)
    {
        // The follow is switched off first, or its next tick would move the camera away from the
        // chosen height.
        g.Get<MovimientoCamara>("Main Camera").Enabled = false;
        g.Find("Main Camera").Transform.Position = new Vector3(0, y, -10);
    }

    [Fact]
    public void First_tick_scores_zero_at_the_start_height()
    {
        using var g = new GameFixture();
        g.StartGame();

        // 14.67 rounds to 15, and 15 less the base of 15 gives the opening score of 0.
        Assert.Equal(14.67f, g.Find("Main Camera").Transform.Position.Y, 3);
        Assert.Equal(0, g.Menu.puntosPorMetros);
        Assert.Equal(0, Menu.puntos);
        Assert.Equal("0", g.Label("MenuJuego/TextoPuntos").Text);
    }

    /// <summary>
    /// The height is rounded before 15 is taken off: 40.2 becomes 40, leaves 25, and with 250
    /// collected gives 275.
    /// </summary>
    [Theory]
    [InlineData(15.5f, 0, 1)]   // halves go to the even neighbour: 16
    [InlineData(16.5f, 0, 1)]   // 16 again
    [InlineData(17.5f, 0, 3)]   // 18
    [InlineData(40.2f, 250, 275)]
    [InlineData(14.67f, 0, 0)]
    public void Score_is_the_rounded_camera_height_above_15_plus_the_points_collected(float height, int collected, int expected)
    {
        using var g = new GameFixture();
        g.StartGame();
        Menu.puntosRecogidos = collected;
        ParkCameraAt(g, height);

        g.Step();

        Assert.Equal(expected, Menu.puntos);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Label("MenuJuego/TextoPuntos").Text);
    }

    [Fact]
    public void Hud_labels_are_rewritten_on_every_tick()
    {
        using var g = new GameFixture();
        g.StartGame();
        var puntos = g.Label("MenuJuego/TextoPuntos");
        var escudos = g.Label("MenuJuego/BotonEscudo/TextoEscudo");

        // The texts are spoiled from outside, so they can be right afterwards only if the tick
        // wrote them.
        puntos.Text = "stale";
        escudos.Text = "stale";
        Menu.escudosRecogidos = 7;
        Menu.puntosRecogidos = 100;
        g.Step();

        Assert.Equal("7", escudos.Text);
        Assert.Equal("100", puntos.Text);

        // a negative stock read from the store is shown as it is
        Menu.escudosRecogidos = -2;
        g.Step();
        Assert.Equal("-2", escudos.Text);
    }

    [Fact]
    public void Start_loads_stock_and_coins_from_the_store_over_the_statics()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingsKeys.EscudosRecogidos, 3);
        store.SetInt(SettingsKeys.Monedas, -40);
        using var g = new GameFixture(store);
        // The statics get values that differ from the store's, so the asserts show which side
        // wins. The negative coins show that loading does not clamp.
        Menu.escudosRecogidos = 9;
        Menu.monedas = 9;

        g.StartGame();

        Assert.Equal(3, Menu.escudosRecogidos);
        Assert.Equal(-40, Menu.monedas);
        Assert.Equal("3", g.Label("MenuJuego/BotonEscudo/TextoEscudo").Text);
        Assert.True(g.Get<Vellora.Host.Media.Animator>("MenuJuego/BotonEscudo/IconoEscudo").Enabled);
        Assert.False(g.Get<Vellora.Host.Media.Animator>("MenuJuego/BotonIman/IconoIman").Enabled);
        Assert.False(g.Get<Vellora.Host.Media.Animator>("MenuJuego/BotonPausa").Enabled);
        Assert.Same(g.Get<Vellora.Host.UI.Panel>("MenuEmergente"), g.Menu.menuEmergente);
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void Ad_timer_counts_game_time_only()
    {
        using var g = new GameFixture();
        // Set before StartGame, and still counted from: starting a run does not reset the ad
        // timer. The frame run by StartGame and the 59 below make one second, taking 5 to 6.
        Menu.contador = 5f;
        g.StartGame();
        g.Step(59);
        Assert.Equal(6f, Menu.contador, 3);

        g.Clock.TimeScale = 0;
        g.Step(120);
        Assert.Equal(6f, Menu.contador, 3);
    }
}
