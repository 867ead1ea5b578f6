/*
 * Checks what follows a pop: the wait for the game-over panel, the rewarded-video offer with its
 * countdown, the revive and its blinking, and when the record and the coin award are written.
 * PoppedRun brings a fixture to its first game-over tick and notes the time, and Since,
 * SecondsUntil and AssertAt measure from there. The ad service is scripted, so a test must set
 * readiness, result or AutoComplete before it presses the video button. Steps are of Dt, and
 * timings are accepted up to one frame late. Flush counts on a MemorySettingsStore show that each
 * saving happens once.
 */
using Vellora.Game.Tests.World;
using Vellora.Host.Testing;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.Services;

namespace Vellora.Game.Tests.Run;

public sealed class GameOverTests
{
    private const string Rewarded = "rewardedVideo";
    // 0.05 as a float is a hair above 0.05, so every 1.5 s, 2.5 s, 0.25 s and 0.1 s wait ends on its frame
    private const float Dt = 0.05f;

    /// <summary>
    /// A run that pops at once, with the score and the record given, stepped through its first game-over
    /// tick; <see cref="Since"/> counts game seconds from that tick.
    /// </summary>
    private static GameFixture PoppedRun(int score, int? record = null, bool rewardReady = false, MemorySettingsStore? store = null)
    {
        // A test that counts flushes passes its own store. The record goes in before the fixture
        // is built, so the run starts with it already saved.
        store ??= new MemorySettingsStore();
        if (record is { } r) store.SetInt(SettingsKeys.Record, r);
        var f = new GameFixture(store);
        f.Driver.Ads.SetReady(Rewarded, rewardReady);
        f.StartGame();
        Menu.puntosRecogidos = score;   // the camera has not climbed yet, so this is the whole score
        f.Pop();
        f.Step(1, Dt);
        // Taken after the step, so Since reads 0 once the first game-over tick is done; that
        // tick's own frame is not counted, which is why some expected times below are one Dt
        // short.
        firstTick.AddOrUpdate(f, f.Clock.GameTime);
        return f;
    }

    /// <summary>
    /// Keyed by fixture, so tests do not disturb each other's times, and weak, so an entry does not
    /// keep a finished fixture alive. The table takes only reference types as values, hence the
    /// boxed double.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameFixture, object> firstTick = new();

    /// <summary>
    /// The 0.0 applies only to a fixture with no noted tick, whose time would then be counted from
    /// the start of the game clock.
    /// </summary>
    private static double Since(GameFixture f) => f.Clock.GameTime - (double)firstTick.GetValue(f, _ => 0.0);

    /// <summary>Steps until the condition holds; returns the game seconds since the first game-over tick.</summary>
    private static double SecondsUntil(GameFixture f, Func<bool> condition)
    {
        // 5000 steps of 0.05 s allow about 250 s of game time, far beyond the longest wait here.
        f.Driver.StepUntil(condition, 5000, Dt);
        return Since(f);
    }

    /// <summary>On the frame the delay ends, or the one after.</summary>
    private static void AssertAt(double expected, double actual) => Assert.InRange(actual, expected - 1e-4, expected + Dt + 1e-4);

    private static Menu M(GameFixture f) => f.Menu;

    [Fact]
    public void Without_an_offer_the_game_over_panel_comes_after_1_5_s_and_the_record_is_stored_once()
    {
        var store = new MemorySettingsStore();
        using var f = PoppedRun(score: 120, record: 50, store: store);
        var menu = M(f);

        double t = SecondsUntil(f, () => menu.menuEmergente.shown);

        AssertAt(1.5, t);
        Assert.False(menu.menuReward.shown);
        Assert.False(menu.pausaAnimacionControl.ActiveSelf);
        Assert.Equal(ScreenSleep.SystemSetting, f.Driver.App.ScreenSleep);
        // the label was filled before the record update in that same step, so it is one frame behind
        Assert.Equal("50", menu.textoPuntosRecordEmergente.Text);
        Assert.Equal(120, store.GetInt(SettingsKeys.Record));
        // one flush for the coin award, saved whole when it started at the first tick, and one for the record
        Assert.Equal(120, store.Flushed[SettingsKeys.Record]);
        Assert.Equal(2, store.FlushCount);
        f.Step(1, Dt);
        Assert.Equal("120", menu.textoPuntosRecordEmergente.Text);
        // The panel stays up for another second with the score still equal to the new record, and
        // nothing more may be written.
        f.RunSeconds(1f, Dt);
        Assert.Equal(2, store.FlushCount);
    }

    [Fact]
    public void Below_10_points_the_labels_show_the_balance_and_score_and_the_buttons_follow_after_2_5_s()
    {
        using var f = PoppedRun(score: 9);
        // Changed after the pop, so the 37 on the label shows that the balance is read when the
        // panel is filled and not when the run ended.
        Menu.monedas = 37;
        var menu = M(f);
        var buttons = new[] { menu.botonReiniciar, menu.botonMenu, menu.botonCarrito };
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));

        double t = SecondsUntil(f, () => menu.botonReiniciar.ActiveSelf);

        AssertAt(2.5, t);
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        Assert.Equal("37", menu.textoMonedasEmergente.Text);
        Assert.Equal("9", menu.textoPuntosEmergente.Text);
        // The award rounds to the nearest coin, which would turn 9 points into 1 coin; it is the
        // threshold of 10 points that keeps it from starting.
        Assert.Equal(0, menu.sumandoMonedas);
    }

    [Fact]
    public void From_10_points_the_coin_award_starts_once()
    {
        using var f = PoppedRun(score: 10);
        // This is the second game-over tick. The count must still be 1, since a second award would
        // pay the coins twice.
        f.Step(1, Dt);
        Assert.Equal(1, M(f).sumandoMonedas);
    }

    [Fact]
    public void The_offer_shows_10_at_1_5_s_counts_down_to_0_and_times_out_into_the_game_over_panel()
    {
        var store = new MemorySettingsStore();
        using var f = PoppedRun(score: 80, record: 200, rewardReady: true, store: store);
        var menu = M(f);
        Assert.Equal("—", menu.textoPuntosRecordReward.Text);   // no record yet: a dash, as the menu shows

        double t = SecondsUntil(f, () => menu.menuReward.shown);
        AssertAt(1.5, t);
        Assert.Equal("10", menu.textoCuentaAtras.Text);
        // The 200 was in the store from the start, but the label held its dash until the offer
        // came up.
        Assert.Equal("200", menu.textoPuntosRecordReward.Text);
        Assert.False(menu.menuEmergente.shown);
        Assert.False(menu.botonNoGracias.interactable);
        Assert.Equal(0f, menu.textoNoGracias.color.A);

        // Only changes of text are kept, so the list can be compared with 10 down to 0 however
        // many frames each number stays. It starts with the current text, so there is always a
        // last entry to compare with.
        var shown = new List<string> { menu.textoCuentaAtras.Text };
        // -1 marks a moment not seen yet, so each one is noted only on the first frame it holds.
        double fadeStart = -1, pressable = -1, zeroFrom = -1;
        while (!menu.menuEmergente.shown)
        {
            f.Step(1, Dt);
            if (shown[^1] != menu.textoCuentaAtras.Text) shown.Add(menu.textoCuentaAtras.Text);
            double since = Since(f);
            if (fadeStart < 0 && menu.textoNoGracias.color.A > 0) fadeStart = since;
            if (pressable < 0 && menu.botonNoGracias.interactable) pressable = since;
            if (zeroFrom < 0 && menu.textoCuentaAtras.Text == "0") zeroFrom = since;
        }
        double end = Since(f);

        Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(i => i.ToString()), shown);
        // the first tick already took one frame off the 11.9 s
        AssertAt(4.9 - Dt, fadeStart);
        // The countdown runs down from 11.9. After 5.4 s it stands at 6.5, where the decline
        // button opens, and after 11.4 s at 0.5, where the text turns to 0; half a second later
        // the offer closes.
        AssertAt(5.4 - Dt, pressable);
        AssertAt(11.4 - Dt, zeroFrom);
        AssertAt(11.9 - Dt, end);
        Assert.Equal(new Color(0.692f, 0.692f, 0.692f, 1f), menu.textoNoGracias.color);
        Assert.False(menu.menuReward.shown);
        Assert.Equal("200", menu.textoPuntosRecordEmergente.Text);
        Assert.Equal(200, store.GetInt(SettingsKeys.Record));   // 80 does not beat 200
        Assert.Equal(1, menu.sumandoMonedas);
        Assert.Equal(1, store.FlushCount);   // the coin award's alone
    }

    [Fact]
    public void Declining_at_6_s_shows_the_game_over_panel_at_once_and_the_coin_award_follows_on_the_next_tick()
    {
        var store = new MemorySettingsStore();
        using var f = PoppedRun(score: 300, record: 100, rewardReady: true, store: store);
        var menu = M(f);
        // The decline button opens about 5.4 s after the pop, so at 6 s the press is accepted.
        f.RunSeconds(6f, Dt);

        Assert.True(menu.botonNoGracias.Click());

        // No frame is stepped between the press and these checks: the handler itself swaps the
        // panels and saves the record. The coin award waits for the next tick, so there is one
        // flush now and two after the step.
        Assert.True(menu.menuEmergente.shown);
        Assert.False(menu.menuReward.shown);
        Assert.Equal(300, store.GetInt(SettingsKeys.Record));
        Assert.Equal(1, store.FlushCount);
        // Filled before the record was updated, so it still reads the old 100 although 300 is
        // already stored.
        Assert.Equal("100", menu.textoPuntosRecordEmergente.Text);
        Assert.Equal(0f, menu.textoNoGracias.color.A);
        Assert.Equal(0, menu.sumandoMonedas);
        f.Step(1, Dt);
        Assert.Equal(1, menu.sumandoMonedas);
        Assert.Equal(2, store.FlushCount);   // the coin award's, not the record's again
        Assert.Equal(30, store.Flushed[SettingsKeys.Monedas]);
    }

    [Fact]
    public void The_decline_button_cannot_be_pressed_before_the_countdown_passes_6_5()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        // At 3 s the offer has been up for 1.5 s, but the countdown is still near 8.9, above the
        // 6.5 that opens the button.
        f.RunSeconds(3f, Dt);
        Assert.False(M(f).botonNoGracias.Click());
        Assert.False(M(f).menuEmergente.shown);
    }

    [Fact]
    public void A_skipped_video_changes_nothing_and_the_offer_times_out_as_usual()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        var menu = M(f);
        // Set before the press, because the scripted service finishes the video by itself with
        // whatever result is set.
        f.Driver.Ads.NextResult = ShowResult.Skipped;
        f.RunSeconds(3f, Dt);
        Assert.True(f.Get<Vellora.Host.UI.Button>(VideoButton).Click());
        f.Step(3, Dt);

        Assert.Equal([Rewarded], f.Driver.Ads.Shown);
        Assert.True(Menu.finPartida);
        Assert.True(menu.menuReward.shown);
        Assert.Equal(0, menu.continues);

        // The same time-out as with no video at all: a skipped one neither restarts nor extends
        // the countdown.
        AssertAt(11.9 - Dt, SecondsUntil(f, () => menu.menuEmergente.shown));
    }

    private const string VideoButton = "MenuReward/Tarjeta/BotonVideo";

    [Fact]
    public void A_finished_video_revives_the_ball_where_it_popped_with_a_3_6_s_blink_in_real_time()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        var menu = M(f);
        var skin = f.Get<MeshRenderer>("Bola");
        var nodes = f.Find("Bola").Transform;
        f.RunSeconds(3f, Dt);
        var where = f.CentreNode().Transform.Position;
        // A value far from 0, so that the reset made by the revive can be seen. The check allows a
        // little above 0 because time may already have run on within that frame.
        Menu.contador = 40;

        Assert.True(f.Get<Vellora.Host.UI.Button>(VideoButton).Click());
        f.Step(1, Dt);   // the service reports on the next frame
        // Taken after the frame that revived the ball, which is where the 3.6 s of blinking are
        // counted from.
        double realStart = f.Clock.RealTime;

        Assert.False(Menu.finPartida);
        Assert.Contains("COMPLETADA REWARD", f.Log.Lines);
        Assert.Equal(1, menu.continues);
        Assert.False(menu.menuReward.shown);
        Assert.False(menu.menuEmergente.shown);
        Assert.True(menu.pausaAnimacionControl.ActiveSelf);
        Assert.True(Menu.contador < 0.1f);
        Assert.Equal(Menu.DuracionOferta, menu.cuentaAtras);
        Assert.False(menu.rewardActivo);
        Assert.All(Enumerable.Range(0, nodes.ChildCount), i => Assert.False(nodes.GetChild(i).SceneObject.GetComponent<RigidBody>()!.isKinematic));
        Assert.All(menu.enemigos, e => Assert.Equal(0, e.GetComponent<MovimientoEnemigo>()!.colisionesNarval));
        Assert.All(menu.enemigos, e => Assert.False(e.GetComponent<MovimientoEnemigo>()!.explosionInstanciada));
        Assert.True(Vector3.Distance(where, f.CentreNode().Transform.Position) < 0.5f);

        // protected: the layers are apart and no contact can pop the ball or spend a shield
        Assert.True(Menu.escudoActivado && menu.resucitado);
        Assert.True(f.Scene.Physics.GetIgnoreLayerCollision(Menu.CapaBola, Menu.CapaEnemigos));
        // With no shield in stock, only the revive's own protection can keep the ball from popping
        // at this touch.
        Menu.escudosRecogidos = 0;
        f.Touch(f.Enemy(2), 900);
        Assert.False(Menu.finPartida);

        // the blink runs in real time: a pause does not hold it
        f.Clock.TimeScale = 0;
        var visibility = new List<bool>();
        while (menu.resucitado)
        {
            f.Step(1, Dt);
            // Only changes are noted, so the length of the list gives the number of phases and not
            // of frames.
            if (visibility.Count == 0 || visibility[^1] != skin.Enabled) visibility.Add(skin.Enabled);
        }
        AssertAt(3.6, f.Clock.RealTime - realStart);
        // it starts hidden and ends shown: 23 changes and the final show
        Assert.Equal(25, visibility.Count);
        Assert.True(skin.Enabled);
        Assert.False(Menu.escudoActivado);
        Assert.False(f.Scene.Physics.GetIgnoreLayerCollision(Menu.CapaBola, Menu.CapaEnemigos));
        // The touch during the blink left no count on this enemy that could tell against the ball
        // once the protection has ended.
        Assert.Equal(0, f.Enemy(2).colisionesNarval);
    }

    [Fact]
    public void After_the_last_continue_the_next_pop_goes_straight_to_the_game_over_panel()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        var menu = M(f);
        f.RunSeconds(2f, Dt);
        f.Get<Vellora.Host.UI.Button>(VideoButton).Click();
        f.Step(1, Dt);
        // The blink lasts 3.6 s and no contact can pop the ball during it, so the second pop has
        // to wait until it is over.
        f.RunSeconds(4f, Dt);   // past the blink
        Assert.Equal(1, menu.maximoContinues);

        f.Pop(2);
        f.Step(1, Dt);
        // Replaces the time noted for the first pop, so the 1.5 s are measured from the second
        // one.
        firstTick.AddOrUpdate(f, f.Clock.GameTime);
        double t = SecondsUntil(f, () => menu.menuEmergente.shown);

        AssertAt(1.5, t);
        Assert.False(menu.menuReward.shown);
        // The video is still ready at this point, so it is the limit of one continue that rules
        // out a second offer.
        Assert.Single(f.Driver.Ads.Shown);
    }

    [Fact]
    public void Losing_the_video_mid_offer_leads_to_the_game_over_panel_1_5_s_later_and_leaves_the_offer_panel_as_it_was()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        var menu = M(f);
        f.RunSeconds(3f, Dt);
        string countdown = menu.textoCuentaAtras.Text;

        f.Driver.Ads.SetReady(Rewarded, false);
        double t = SecondsUntil(f, () => menu.menuEmergente.shown);

        // 3 s of offer, one frame in which the loss is noticed, then the usual 1.5 s wait: 4.55 s
        // in all.
        AssertAt(3 + Dt + 1.5, t);
        Assert.Equal(1, menu.sumandoMonedas);
        Assert.True(menu.menuReward.shown);
        Assert.Equal(countdown, menu.textoCuentaAtras.Text);
        // the game-over panel is drawn in front of the stale offer
        Assert.True(menu.menuEmergente.order > menu.menuReward.order);
    }

    [Fact]
    public void The_offer_holds_while_its_video_is_on_screen()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        var menu = M(f);
        // The video now stays open until CompletePending is called, so the test decides how long
        // it lasts.
        f.Driver.Ads.AutoComplete = false;
        // After 9 s less than 3 s of the countdown are left, so the 20 s below would end the offer
        // if the video did not hold it.
        f.RunSeconds(9f, Dt);
        f.Get<Vellora.Host.UI.Button>(VideoButton).Click();
        f.Step(1, Dt);
        string countdown = menu.textoCuentaAtras.Text;

        f.RunSeconds(20f, Dt);   // a long video: the countdown would have run out twice over
        Assert.Equal(countdown, menu.textoCuentaAtras.Text);
        Assert.False(menu.menuEmergente.shown);

        f.Driver.Ads.CompletePending(ShowResult.Finished);
        f.Step(1, Dt);
        Assert.False(Menu.finPartida);
        Assert.Equal(1, menu.continues);
    }

    [Fact]
    public void A_video_finishing_after_the_game_over_panel_is_up_does_not_revive()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        var menu = M(f);
        f.Driver.Ads.AutoComplete = false;
        // Late enough for the decline button to be open while the video is still on.
        f.RunSeconds(6f, Dt);
        f.Get<Vellora.Host.UI.Button>(VideoButton).Click();
        f.Step(1, Dt);
        // the player gives up on the offer while the video is still out
        Assert.True(menu.botonNoGracias.Click());
        f.Step(1, Dt);
        Assert.True(menu.menuEmergente.shown);

        // The result arrives once the offer has been declined. It must be dropped: no continue is
        // spent, the panel stays and the ball remains hidden.
        f.Driver.Ads.CompletePending(ShowResult.Finished);
        f.Step(2, Dt);

        Assert.True(Menu.finPartida);
        Assert.True(menu.menuEmergente.shown);
        Assert.Equal(0, menu.continues);
        Assert.DoesNotContain("COMPLETADA REWARD", f.Log.Lines);
        Assert.False(f.Get<MeshRenderer>("Bola").Enabled);
    }

    [Fact]
    public void A_video_that_only_gets_ready_after_the_game_over_panel_is_up_is_never_shown()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        f.RunSeconds(3f, Dt);
        f.Driver.Ads.SetReady(Rewarded, false);
        f.Get<Vellora.Host.UI.Button>(VideoButton).Click();   // waits for the video to load
        SecondsUntil(f, () => M(f).menuEmergente.shown);

        // Had the earlier press still been waiting, the video would start now, over a run that is
        // already finished.
        f.Driver.Ads.SetReady(Rewarded, true);
        f.RunSeconds(1f, Dt);

        Assert.Empty(f.Driver.Ads.Shown);
        Assert.True(Menu.finPartida);
    }

    [Fact]
    public void Leaving_the_run_mid_blink_does_not_carry_the_protection_into_the_next_run()
    {
        using var f = PoppedRun(score: 30, rewardReady: true);
        f.RunSeconds(2f, Dt);
        f.Get<Vellora.Host.UI.Button>(VideoButton).Click();
        f.Step(1, Dt);
        // One second into a blink of 3.6 s, so the run is left with the protection on.
        f.RunSeconds(1f, Dt);
        Assert.True(Menu.escudoActivado);

        // The shield flag is static and outlives the scene, so loading a new one does not clear
        // it; the new run must start with the flag down and the two layers colliding again.
        f.Host.LoadScene(GameFixture.GameScene);
        f.Step(1, Dt);
        GameState.ClearRun(f.Clock);
        f.Step(1, Dt);

        Assert.False(Menu.escudoActivado);
        Assert.False(f.Scene.Physics.GetIgnoreLayerCollision(Menu.CapaBola, Menu.CapaEnemigos));
        Assert.False(M(f).resucitado);
    }
}
