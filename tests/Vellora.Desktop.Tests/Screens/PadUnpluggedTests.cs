/*
 * Pulling a pad out pauses a running game, while plugging one in, or pulling one out when already
 * paused, leaves it as it is; PauseFor returns whether it paused.
 */
namespace Vellora.Desktop.Tests;

[Collection(RealGameCollection.Name)]
public sealed class PadUnpluggedTests
{
    [Fact]
    public void A_pad_pulled_out_mid_run_pauses_it_and_one_plugged_in_does_not()
    {
        using var g = new RealGame();
        g.StartRun("run");
        Assert.False(PadWatch.PauseFor(PadWatch.Change.Plugged, g.Scene, g.Host.Clock));
        Assert.True(PadWatch.PauseFor(PadWatch.Change.Unplugged, g.Scene, g.Host.Clock));
        g.Frame();
        Assert.True(g.Shown("MenuPausa"));
        Assert.Equal(0, g.Host.Clock.TimeScale);
        // pulled out again while paused: pressing pause would resume it
        Assert.False(PadWatch.PauseFor(PadWatch.Change.Unplugged, g.Scene, g.Host.Clock));
    }
}
