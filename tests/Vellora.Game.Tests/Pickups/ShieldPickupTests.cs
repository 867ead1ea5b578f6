/*
 * Checks the shield pickup: what a touch adds to the stock in Menu.escudosRecogidos, how the HUD
 * button reacts, when a touch is refused, and where a missed shield comes back. Each test starts a
 * run with the ball frozen, so the overlaps reported through PickupTestKit are the ones that
 * count. The last test leaves the pickup aside and checks the label that shows the stock.
 */
using Vellora.Host.Media;
using Vellora.Host.Testing;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Pickups;

public class ShieldPickupTests
{
    [Fact]
    public void A_touch_of_the_whole_ball_adds_one_shield_and_wakes_the_hud_button()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        var escudo = g.Get<Escudo>("Escudo_0");
        var boton = g.Get<Button>("MenuJuego/BotonEscudo");
        var icono = g.Get<Animator>("MenuJuego/BotonEscudo/IconoEscudo");
        Assert.False(icono.Enabled);   // empty stock at start
        Assert.False(boton.interactable);

        g.TouchWithWholeBall(escudo);

        Assert.Equal(1, Menu.escudosRecogidos);
        Assert.Single(g.Log.Lines, l => l == "Escudo Cogido");
        Assert.True(icono.Enabled);
        Assert.True(boton.interactable);
        Assert.False(PickupTestKit.Shown(escudo));
        // a short chirp, not the hum of a running shield
        var sound = escudo.GetComponent<SoundSource>()!;
        Assert.True(sound.IsPlaying);
        g.RunSeconds(0.5f);
        // Half a second is enough for the chirp to end, so a looping sound would fail here.
        Assert.False(sound.IsPlaying);
        // the pickup does not save the stock
        Assert.False(g.Store.HasKey("escudosrecogidos"));
    }

    /// <summary>
    /// One more than int.MaxValue would wrap to a large negative stock, so the pickup has to stop
    /// at the top.
    /// </summary>
    [Fact]
    public void A_full_stock_stays_full_instead_of_wrapping()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        Menu.escudosRecogidos = int.MaxValue;

        g.TouchWithWholeBall(g.Get<Escudo>("Escudo_0"));

        Assert.Equal(int.MaxValue, Menu.escudosRecogidos);
    }

    [Fact]
    public void While_a_shield_runs_the_pickup_adds_to_the_stock_and_leaves_the_hud_alone()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        // The flag is set by hand, without activating a real shield. The stock still goes from 0
        // to 1, but the icon and button must stay off, unlike in the first test.
        Menu.escudoActivado = true;
        var escudo = g.Get<Escudo>("Escudo_0");
        g.TouchOnce(escudo);
        Assert.Equal(1, Menu.escudosRecogidos);
        Assert.False(g.Get<Animator>("MenuJuego/BotonEscudo/IconoEscudo").Enabled);
        Assert.False(g.Get<Button>("MenuJuego/BotonEscudo").interactable);
    }

    [Fact]
    public void Shields_have_their_own_lock_and_are_ignored_once_the_run_is_over()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        var escudo = g.Get<Escudo>("Escudo_0");
        // Both other locks are held here, and the shield must count all the same.
        Menu.sumandoEstrella = true;
        Menu.sumandoGema = true;
        g.TouchOnce(escudo);
        Assert.Equal(1, Menu.escudosRecogidos);

        // a second shield within 0.3 s waits for the lock
        escudo.m_Collider!.Enabled = true;
        g.RunSeconds(0.1f);
        g.TouchOnce(escudo);
        Assert.Equal(1, Menu.escudosRecogidos);
        // This brings the total to 0.35 s, past the 0.3 s lock. With the lock seen to be clear,
        // the refusal below can only be put down to finPartida.
        g.RunSeconds(0.25f);
        Assert.False(Menu.sumandoEscudo);

        Menu.finPartida = true;
        g.TouchOnce(escudo);
        Assert.Equal(1, Menu.escudosRecogidos);
    }

    [Fact]
    public void A_shield_more_than_8_below_respawns_120_to_150_above_the_view_at_a_random_x()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.FreezeBall();
        g.HoldCamera(40);
        g.Step();
        var escudo = g.Get<Escudo>("Escudo_0");
        g.TouchOnce(escudo);
        float z = escudo.Transform.Position.Z;

        const float paso = 0.02f;   // one physics step per frame
        escudo.rb!.Position = new Vector3(2f, g.LowerLimit() - 8f, z);
        g.Step(1, paso);
        Assert.Equal(g.LowerLimit() - 8f - escudo.velocidad * paso, escudo.rb.Position.Y, 3);
        Assert.False(PickupTestKit.Shown(escudo));

        // The position is random, so five respawns are checked instead of one. The ranges leave
        // 0.1 around -5 to 5 across and 120 to 150 above the upper limit.
        for (int vez = 0; vez < 5; vez++)
        {
            escudo.rb.Position = new Vector3(2f, g.LowerLimit() - 8.5f, z);
            g.Step(1, paso);
            var p = escudo.rb.Position;
            Assert.InRange(p.X, -5.1f, 5.1f);
            Assert.InRange(p.Y - g.UpperLimit(), 119.9f, 150.1f);
            Assert.Equal(z, p.Z, 3);
            Assert.True(PickupTestKit.Shown(escudo));
        }
    }

    [Fact]
    public void Shield_count_label_shows_the_stored_count_at_start_and_the_live_one_on_its_trigger()
    {
        var store = new MemorySettingsStore();
        // The count must be in the store before the fixture is built on it, because the label is
        // expected to show it once the game has started.
        store.SetInt("escudosrecogidos", 3);
        using var g = new GameFixture(store);
        g.StartGame();
        g.FreezeBall();
        var etiqueta = g.Find("MenuPausa").GetComponentInChildren<AnimacionEscudoReward>()!.textoNumeroEscudos!;
        Assert.Equal("3", etiqueta.Text);

        // Changing the stock alone is not what the test relies on: the label is read again only
        // after the pause button's click trigger has fired.
        Menu.escudosRecogidos = 4;
        g.Get<EventTrigger>("MenuJuego/BotonPausa").Fire(PointerEvent.PointerClick);
        Assert.Equal("4", etiqueta.Text);
    }
}
