/*
 * Checks the game's static run state: when UpdateRecord stores and flushes a new best score,
 * whether that score reaches the settings file, and what ClearRun resets or keeps. The statics
 * outlive a single test, so the tests that work without a fixture call ResetStatics before setting
 * values and again after their asserts. The settings-file test leaves that to GameFixture, which
 * resets them in its constructor and in Dispose.
 */
using Vellora.Host.Testing;
using Vellora.Host;

namespace Vellora.Game.Tests.State;

public class SharedStateTests
{
    [Theory]
    [InlineData(null, 0, false, null)]   // a run of 0 points never creates the key
    [InlineData(null, 1, true, 1)]
    [InlineData(40, 40, false, 40)]      // a tie neither writes nor flushes
    [InlineData(40, 39, false, 40)]
    [InlineData(40, 41, true, 41)]
    [InlineData(-5, 0, true, 0)]         // a stored value is used as read
    public void Record_is_written_and_flushed_only_when_beaten(int? stored, int score, bool flushed, int? expected)
    {
        var store = new MemorySettingsStore();
        // With null nothing is seeded, so the key stays absent, which is a different case from a
        // stored 0.
        if (stored is int s) store.SetInt(SettingsKeys.Record, s);
        GameState.ResetStatics();
        Menu.puntos = score;

        GameState.UpdateRecord(store);

        Assert.Equal(flushed ? 1 : 0, store.FlushCount);
        Assert.Equal(expected is not null, store.HasKey(SettingsKeys.Record));
        if (expected is int e) Assert.Equal(e, store.GetInt(SettingsKeys.Record));
        GameState.ResetStatics();
    }

    [Fact]
    public void A_beaten_record_survives_a_restart_through_the_settings_file()
    {
        using var g = new GameFixture(settingsFile: true);
        Menu.puntos = 275;
        GameState.UpdateRecord(g.Store);
        // A second store reads the folder afresh, so 275 can only come from disk; the default 0
        // would show a missing write.
        Assert.Equal(275, g.ReopenSettings().GetInt(SettingsKeys.Record, 0));
    }

    [Fact]
    public void Leaving_a_run_clears_the_runs_statics_and_every_pickup_lock_but_keeps_stock_coins_shield_and_ad_timer()
    {
        GameState.ResetStatics();
        (Menu.puntos, Menu.puntosRecogidos, Menu.sumandoEstrella, Menu.finPartida) = (120, 100, true, true);
        (Menu.sumandoGema, Menu.sumandoEscudo, Menu.escudoActivado, Menu.contador) = (true, true, true, 33f);
        (Menu.escudosRecogidos, Menu.monedas, MenuPrincipal.modoControl) = (4, 50, 2);
        // Starts from stopped time, so the later check for 1 shows that ClearRun sets game speed
        // running again.
        var clock = new Clock { TimeScale = 0 };

        GameState.ClearRun(clock);

        Assert.Equal((0, 0, false, false), (Menu.puntos, Menu.puntosRecogidos, Menu.sumandoEstrella, Menu.finPartida));
        // all three pickup locks: the sequences that would clear the gem and shield ones end with the scene
        Assert.Equal((false, false), (Menu.sumandoGema, Menu.sumandoEscudo));
        Assert.Equal((true, 33f), (Menu.escudoActivado, Menu.contador));
        Assert.Equal((4, 50, 2), (Menu.escudosRecogidos, Menu.monedas, MenuPrincipal.modoControl));
        Assert.Equal(1f, clock.TimeScale);
        GameState.ResetStatics();
    }
}
