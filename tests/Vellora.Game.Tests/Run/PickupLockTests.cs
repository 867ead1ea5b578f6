/*
 * Checks the three static pickup locks of Menu, which timed sequences clear again in game time.
 * The Lock enum lets one theory cover all three: Set and IsSet map a value to its static field,
 * and the test picks the trigger method that belongs to it. A second test raises the three
 * together and runs a single sequence, to show that the others are left alone.
 */
namespace Vellora.Game.Tests.Run;

public class PickupLockTests
{
    public enum Lock { Estrella, Gema, Escudo }

    /// <summary>
    /// The default arm stands for Escudo here, in Set and in the theory's switch. A new enum value
    /// would be taken for the shield until it has its own arm in each of them.
    /// </summary>
    private static bool IsSet(Lock l) => l switch
    {
        Lock.Estrella => Menu.sumandoEstrella,
        Lock.Gema => Menu.sumandoGema,
        _ => Menu.sumandoEscudo,
    };

    private static void Set(Lock l)
    {
        switch (l)
        {
            case Lock.Estrella: Menu.sumandoEstrella = true; break;
            case Lock.Gema: Menu.sumandoGema = true; break;
            default: Menu.sumandoEscudo = true; break;
        }
    }

    [Theory]
    [InlineData(Lock.Estrella)]
    [InlineData(Lock.Gema)]
    [InlineData(Lock.Escudo)]
    public void Lock_is_cleared_three_tenths_of_game_time_after_the_pickup(Lock which)
    {
        using var g = new GameFixture();
        g.StartGame();
        var menu = g.Menu;
        Set(which);
        switch (which)
        {
            case Lock.Estrella: menu.DispararCorrutina(); break;
            case Lock.Gema: menu.DispararCorrutinaGema(); break;
            default: menu.DispararCorrutinaEscudo(); break;
        }

        const float dt = 1 / 64f;   // 0.3 s falls inside the 20th frame
        g.Step(10, dt);
        // a pause holds the lock: the wait is in game time
        g.Clock.TimeScale = 0;
        // These 60 frames last over 0.9 s of real time, three times the whole wait, so a lock
        // timed by the real clock would be gone by the next line.
        g.Step(60, dt);
        Assert.True(IsSet(which));
        g.Clock.TimeScale = 1;

        // 19 unpaused frames make 19/64 = 0.297 s, just short of 0.3. The 20th makes 0.3125 s and
        // must clear the lock.
        g.Step(9, dt);
        Assert.True(IsSet(which));
        g.Step(1, dt);
        Assert.False(IsSet(which));
    }

    [Fact]
    public void Each_sequence_clears_only_its_own_lock()
    {
        using var g = new GameFixture();
        g.StartGame();
        Menu.sumandoEstrella = Menu.sumandoGema = Menu.sumandoEscudo = true;
        g.Menu.StartSequence(g.Menu.SumarPuntosGema());
        // One second is well past the 0.3 s wait, so a sequence that touched the other locks would
        // have done so by now.
        g.RunSeconds(1);
        Assert.False(Menu.sumandoGema);
        Assert.True(Menu.sumandoEstrella);
        Assert.True(Menu.sumandoEscudo);
    }
}
