/*
 * Follows a shield from activation to its end: the ten-second countdown, the labels on the HUD and
 * the ball, the sound and the button's icon. StartWithStock fills the store before the fixture
 * exists, because the controller reads the stock when it starts. EnemyStartsShield then switches
 * on the ball's shield objects and calls ActivarEscudo. From there the tests step frames and watch
 * the static escudoActivado and the field cuentaAtrasEscudo, which runs in game time and stands
 * still while resucitado is set.
 */
using Vellora.Host.Media;
using Vellora.Host.Rendering;
using Vellora.Host.Testing;

namespace Vellora.Game.Tests.Run;

public class ShieldCountdownTests
{
    private const string Centre = "Bola/MolvexSoftbodyNode_26";

    /// <summary>
    /// The fixture is handed over undisposed; the calling test owns it and releases it with its
    /// using.
    /// </summary>
    private static GameFixture StartWithStock(int stock)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingsKeys.EscudosRecogidos, stock);
        var g = new GameFixture(store);
        g.StartGame();
        return g;
    }

    // What an enemy does when it meets the ball with shields in stock.
    private static void EnemyStartsShield(GameFixture g)
    {
        g.Find(Centre + "/EscudoTextura").SetActive(true);
        g.Find(Centre + "/TextoCuentaAtrasEscudo").SetActive(true);
        g.Menu.ActivarEscudo();
    }

    /// <summary>
    /// Activation takes one shield from the stock, so 1 leaves 0 and 3 leaves 2. The icon animates
    /// afterwards only when some are left.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(3, 2, true)]
    public void Shield_counts_down_ten_seconds_then_hides_and_sets_the_button_by_stock(int stock, int left, bool buttonAnimates)
    {
        using var g = StartWithStock(stock);
        var label = g.Label("MenuJuego/TextoEscudoCuentaAtras");
        var onBall = g.Get<WorldText>(Centre + "/TextoCuentaAtrasEscudo");
        var sound = g.Get<SoundSource>(Centre + "/EscudoTextura");

        Assert.False(label.Enabled); // no countdown on the HUD while no shield runs
        EnemyStartsShield(g);
        Assert.True(Menu.escudoActivado);
        Assert.True(sound.IsPlaying);
        g.Step();
        Assert.True(label.Enabled);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Label("MenuJuego/BotonEscudo/TextoEscudo").Text);

        var shown = new List<string>();
        int frames = 0;
        // The cap of 2000 frames keeps a stalled countdown from hanging the test; it then fails on
        // the checks below.
        while (Menu.escudoActivado && frames++ < 2000)
        {
            // A text is stored only when it differs from the last one, so 600 frames shrink to the
            // list of numerals. The count is tested first because an empty list has no last
            // element.
            if (shown.Count == 0 || shown[^1] != label.Text) shown.Add(label.Text);
            Assert.Equal(label.Text, onBall.text);
            g.Step();
        }

        // The step that ends the shield also ends the loop, so a text written in that step has to
        // be picked up here.
        if (shown[^1] != label.Text) shown.Add(label.Text);
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], shown);
        Assert.InRange(frames, 598, 602); // 10 s at 60 frames a second
        Assert.Equal("0", label.Text);     // the label keeps its last text
        g.Step();
        Assert.False(label.Enabled);       // ...but no stale "0" is left beside the stock
        Assert.False(g.Find(Centre + "/EscudoTextura").ActiveSelf);
        Assert.False(g.Find(Centre + "/TextoCuentaAtrasEscudo").ActiveSelf);
        // The count is back at its full 10, ready for the next shield.
        Assert.Equal(10f, g.Menu.cuentaAtrasEscudo);
        Assert.Equal(buttonAnimates, g.Get<Animator>("MenuJuego/BotonEscudo/IconoEscudo").Enabled);
    }

    [Fact]
    public void Shield_sound_is_stopped_once_less_than_one_and_a_half_seconds_remain()
    {
        using var g = StartWithStock(1);
        var sound = g.Get<SoundSource>(Centre + "/EscudoTextura");
        // at double speed the clip (real time) is still playing when the countdown (game time) nears its end
        g.Clock.TimeScale = 2;
        EnemyStartsShield(g);

        // The sound must play at the top of every pass and be silent straight after the step that
        // takes the count below 1.5. At double speed those 8.5 s of game time take about 255
        // frames, well inside the limit of 1000.
        for (int i = 0; g.Menu.cuentaAtrasEscudo >= 1.5f; i++)
        {
            Assert.True(i < 1000, "the countdown does not run");
            Assert.True(sound.IsPlaying);
            g.Step();
        }
        Assert.False(sound.IsPlaying);
        Assert.True(Menu.escudoActivado);
    }

    [Fact]
    public void Countdown_holds_while_the_revive_blinks()
    {
        using var g = StartWithStock(2);
        EnemyStartsShield(g);
        g.RunSeconds(3);
        var label = g.Label("MenuJuego/TextoEscudoCuentaAtras");
        string before = label.Text;
        float left = g.Menu.cuentaAtrasEscudo;

        g.Menu.resucitado = true;
        label.Text = "untouched";
        // Twelve seconds is longer than a whole shield, so a countdown that still ran would have
        // ended by now.
        g.RunSeconds(12);

        Assert.Equal(left, g.Menu.cuentaAtrasEscudo);
        Assert.Equal("untouched", label.Text);
        Assert.True(Menu.escudoActivado);

        g.Menu.resucitado = false;
        g.Step();
        Assert.Equal(before, label.Text);
    }

    [Fact]
    public void Shield_left_running_by_the_previous_run_counts_down_from_ten_in_the_new_scene()
    {
        using var g = StartWithStock(0);
        // Statics survive a scene load, so setting this by hand before Load stands for a shield
        // the last run never finished.
        Menu.escudoActivado = true;
        g.Load();
        g.Step();
        Assert.Equal("10", g.Label("MenuJuego/TextoEscudoCuentaAtras").Text);
        g.RunSeconds(10.1f);
        Assert.False(Menu.escudoActivado);
    }
}
