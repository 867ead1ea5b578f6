/*
 * Drives the game headless through GameFixture to check what pausing, restarting and leaving a run
 * do, and when an interstitial may show. Each test builds its own fixture, loads or starts the
 * game, acts through the menu or its buttons, then steps frames and reads back the scene, clock,
 * labels and settings store. Much of the run's state is static on Menu, so the tests set it only
 * after StartGame. A switch of scene comes only once delayCorregirSonido seconds have been
 * stepped.
 */
using Vellora.Host.Media;
using Vellora.Host.Services;
using Vellora.Host.Testing;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Run;

public class LeavingTests
{
    /// <summary>
    /// The rows straddle the 120 set below: 119.9 is refused, exactly 120 is enough, and 400
    /// behaves like 120.
    /// </summary>
    [Theory]
    [InlineData(119.9f, false)]
    [InlineData(120f, true)]
    [InlineData(400f, true)]
    public void An_interstitial_is_asked_for_only_once_the_minimum_gap_is_reached(float contador, bool shown)
    {
        using var g = new GameFixture();
        g.StartGame();
        g.Driver.Ads.SetReady("video", true);
        g.Menu.tiempoEntreAnuncios = 120f;
        Menu.contador = contador;

        g.Menu.ShowAd();

        // A shown ad puts the counter back to 0, while a refused one leaves it alone, so a wait of
        // 119.9 goes on instead of starting over.
        Assert.Equal(shown ? 0f : contador, Menu.contador);
        Assert.Equal(shown ? ["video"] : Array.Empty<string>(), g.Driver.Ads.Shown);
    }

    [Fact]
    public void An_interstitial_not_ready_at_the_switch_is_never_shown_but_the_gap_starts_again()
    {
        using var g = new GameFixture();
        g.StartGame();
        Menu.contador = 10_000f;
        g.Menu.Reiniciar();
        // The extra 0.1 s carries the run past the click delay, so the switch is over when the
        // counter is read.
        g.RunSeconds(g.Menu.delayCorregirSonido + 0.1f);
        Assert.True(Menu.contador < 1f);
        // The ad becomes ready only after the switch; one more second proves that the missed
        // request is not kept and served late.
        g.Driver.Ads.SetReady("video", true);
        g.RunSeconds(1f);
        Assert.Empty(g.Driver.Ads.Shown);
    }

    [Fact]
    public void Pausing_and_resuming_twice_leaves_the_game_as_it_was()
    {
        var store = new MemorySettingsStore();
        store.SetInt("record", 321);
        using var g = new GameFixture(store);
        g.StartGame();
        var boton = g.Get<Button>("MenuJuego/BotonPausa");
        var icono = g.Get<Icon>("MenuJuego/BotonPausa");
        var animacion = g.Get<Animator>("MenuJuego/BotonPausa");
        var panel = g.Get<Panel>("MenuPausa");

        // The second round catches anything the first pause and resume failed to put back.
        for (int vez = 0; vez < 2; vez++)
        {
            Assert.True(boton.Click());
            Assert.Equal(0f, g.Clock.TimeScale);
            Assert.True(panel.shown);
            Assert.Equal("play", icono.sprite);
            Assert.True(animacion.Enabled);
            Assert.Equal(ScreenSleep.SystemSetting, g.Driver.App.ScreenSleep);
            Assert.Equal(g.Label("MenuJuego/TextoPuntos").Text + "\nRÉCORD 321", g.Label("MenuPausa/TextoPuntosPausa").Text);
            Assert.True(g.Get<SoundSource>("Main Camera").IsPlaying);

            // These frames pass with the time scale at 0, so the resume button has to work while
            // game time stands still.
            g.Step(10);
            // the panel's own resume button does the same as the HUD's
            Assert.True(g.Get<Button>("MenuPausa/BotonReanudar").Click());
            Assert.Equal(1f, g.Clock.TimeScale);
            Assert.False(panel.shown);
            Assert.Equal("pause", icono.sprite);
            Assert.False(animacion.Enabled);
            Assert.Equal(ScreenSleep.NeverSleep, g.Driver.App.ScreenSleep);
            g.Step(10);
        }
    }

    [Fact]
    public void A_pause_press_before_the_controller_has_started_is_ignored()
    {
        using var g = new GameFixture();
        g.Load();
        g.Menu.Pausa();
        Assert.Equal(0, g.Host.ErrorCount);
        // The controller gets its first frame here; a press that had been remembered would show as
        // a stopped clock or an open panel.
        g.Step();
        Assert.Equal(1f, g.Clock.TimeScale);
        Assert.False(g.Get<Panel>("MenuPausa").shown);
    }

    [Fact]
    public void Pause_label_shows_the_score_alone_before_any_record()
    {
        using var g = new GameFixture();
        g.StartGame();
        Menu.puntosRecogidos = 75;
        // The HUD label needs a frame to take up the 75 before the pause label is compared with
        // it.
        g.Step();
        g.Menu.Pausa();
        Assert.Equal(g.Label("MenuJuego/TextoPuntos").Text, g.Label("MenuPausa/TextoPuntosPausa").Text);
        Assert.Equal("75", g.Label("MenuJuego/TextoPuntos").Text);
    }

    [Fact]
    public void Restarting_while_paused_waits_in_real_time_then_starts_a_fresh_run_at_full_speed()
    {
        var store = new MemorySettingsStore();
        store.SetInt("monedas", 40);
        using var g = new GameFixture(store);
        g.StartGame();
        var viejo = g.Scene;
        Menu.puntosRecogidos = 300;
        Menu.escudosRecogidos = 2;
        g.Step();
        g.Menu.Pausa();

        Assert.True(g.Get<Button>("MenuPausa/BotonReiniciarPausa").Click());
        float espera = g.Menu.delayCorregirSonido;
        Assert.True(espera > 0);
        Assert.Equal(2, store.GetInt("escudosrecogidos"));
        // At 60 frames a second a delay of 0.5 s would be 30 frames: 28 must still find the old
        // scene, and the 4 that follow reach frame 32, past the switch.
        g.Step((int)(espera * 60) - 2);
        Assert.Same(viejo, g.Scene);
        Assert.Equal(0f, g.Clock.TimeScale);

        g.Step(4);
        Assert.NotSame(viejo, g.Scene);
        Assert.Equal(1, g.Scene.BuildIndex);
        Assert.Equal(1f, g.Clock.TimeScale);
        g.Step();
        Assert.Equal(0, Menu.puntos);
        // The abandoned 300 points earn nothing: an award of a tenth would have made the 40 coins
        // 70.
        Assert.Equal(40, Menu.monedas);
        Assert.Equal(2, Menu.escudosRecogidos);
        Assert.False(g.Get<Panel>("MenuPausa").shown);
    }

    /// <summary>
    /// Menu and shop both land in scene 0, so only the voyALaTienda flag tells those two exits
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("Reiniciar", 1, false)]
    [InlineData("IrAlMenu", 0, false)]
    [InlineData("IrALaTienda", 0, true)]
    public void Leaving_clears_the_runs_statics_and_writes_the_stock_without_flushing(string salida, int escena, bool tienda)
    {
        var store = new MemorySettingsStore();
        using var g = new GameFixture(store);
        g.StartGame();
        Menu.puntosRecogidos = 500;
        Menu.escudosRecogidos = 4;
        Menu.sumandoEstrella = true;
        Menu.sumandoGema = true;
        Menu.sumandoEscudo = true;
        Menu.finPartida = true;
        g.Step();

        typeof(Menu).GetMethod(salida)!.Invoke(g.Menu, null);
        Assert.Equal(tienda, Menu.voyALaTienda);
        // a second press during the click delay goes nowhere else
        g.Menu.IrAlMenu();
        g.RunSeconds(g.Menu.delayCorregirSonido + 0.05f);

        // For Reiniciar this also proves that the first press wins, since the later IrAlMenu would
        // have led to scene 0 instead of 1.
        Assert.Equal(escena, g.Scene.BuildIndex);
        Assert.Equal(0, Menu.puntosRecogidos);
        Assert.False(Menu.finPartida);
        Assert.False(Menu.sumandoEstrella);
        Assert.False(Menu.sumandoGema);
        Assert.False(Menu.sumandoEscudo);
        Assert.Equal(4, store.GetInt("escudosrecogidos"));
        // the only flush is the coin award's, saved when it began, before the stock was written
        Assert.False(store.Flushed.ContainsKey("escudosrecogidos"));
    }
}
