using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.World;

using Menu = Vellora.Game.Menu;

/// <summary>
/// The run has stakes: a ball left alone drifts under the first platforms and a narwhal swims through
/// that pocket, while a player who steers has climbed past its lane long before it arrives.
/// </summary>
public sealed class StakesTests
{
    [Theory]
    [InlineData(1)]   // tilt, phone held level
    [InlineData(2)]   // touch, no finger down
    public void An_unsteered_ball_is_caught_and_popped_within_half_a_minute(int controlMode)
    {
        using var f = new GameFixture();
        f.Driver.Ads.SetReady("rewardedVideo", false);
        f.StartGame(controlMode);

        f.RunSeconds(10f);
        Assert.False(Menu.finPartida, "popped before the player had time to see the narwhal coming");

        for (int frame = 0; frame < 60 * 20 && !Menu.finPartida; frame++) f.Step();
        Assert.True(Menu.finPartida, "an idle ball was still whole after 30 s");
        Assert.False(f.Get<MeshRenderer>("Bola").Enabled);
        f.RunSeconds(2f);
        Assert.True(f.Menu.menuEmergente.shown, "no game-over panel after the pop");
    }

    [Fact]
    public void A_shield_saves_an_idle_ball_from_the_first_narwhal_but_narwhals_come_back_for_it_within_minutes()
    {
        using var f = new GameFixture();
        f.Driver.Ads.SetReady("rewardedVideo", false);
        f.Store.SetInt(SettingsKeys.EscudosRecogidos, 1);
        f.StartGame();
        Assert.Equal(1, Menu.escudosRecogidos);

        for (int frame = 0; frame < 60 * 30 && !Menu.escudoActivado; frame++) f.Step();
        Assert.True(Menu.escudoActivado, "the first narwhal never reached the idle ball");
        f.RunSeconds(12f);
        Assert.False(Menu.finPartida);
        Assert.False(Menu.escudoActivado);

        // a resting ball is found again as the lanes sweep down the view, which takes minutes with the few
        // narwhals of the first hundred units
        for (int frame = 0; frame < 60 * 600 && !Menu.finPartida; frame++) f.Step();
        Assert.True(Menu.finPartida, "once the shield was spent nothing came back for the ball");
    }

    [Fact]
    public void A_player_swinging_side_to_side_climbs_clear_of_the_lane_that_catches_an_idle_ball()
    {
        using var f = new GameFixture();
        f.StartGame(controlMode: 1);
        var centre = f.CentreNode().Transform;

        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // lean one way for a second and a half, then the other
            f.Input.Acceleration = new Vector3((frame / 90) % 2 == 0 ? -1f : 1f, 0, 0);
            f.Step();
        }

        Assert.False(Menu.finPartida);
        Assert.True(centre.Position.Y > 40f, $"the ball only reached {centre.Position.Y}");
    }
}
