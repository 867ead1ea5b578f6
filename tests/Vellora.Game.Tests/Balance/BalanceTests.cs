using Vellora.TestSupport;

namespace Vellora.Game.Tests.Balance;

/// <summary>
/// A few seeds of the balance probe's simulated players on the real game scene: a run can always end,
/// and a ball that is squeezed can always get away. The probe in the bench runs the full table.
/// </summary>
public sealed class BalanceTests
{
    static RunResult Play(Policy policy, int seed, float seconds) =>
        new BalanceRun(GameFixture.ScenesFolder, policy, seed).Play(seconds);

    [Fact]
    public void A_shielded_ball_a_narwhal_pins_to_a_wall_stays_out_of_the_rock_and_is_steered_free_within_5_s()
    {
        var run = Play(Policy.ShieldWall, seed: 1, seconds: 90);
        Assert.False(float.IsNaN(run.FreeAfter), "no narwhal ever pinned the idle ball to a wall");
        Assert.True(run.FreeAfter <= 5f, $"steering took {run.FreeAfter:F1} s to free the ball");
        // a node's surface may sink a little into the rock under the push, never its centre
        Assert.True(run.DeepestIntoWall < 0.2f, $"a node went {run.DeepestIntoWall:F2} into the wall");
    }

    [Theory]
    [InlineData(Policy.Away, 1)]   // leans to the middle, where ledges reach over it
    [InlineData(Policy.Hold, 2)]
    [InlineData(Policy.Gap, 3)]
    public void A_steering_player_never_stays_a_minute_without_climbing_or_being_popped(Policy policy, int seed)
    {
        var run = Play(policy, seed, seconds: 300);
        Assert.True(run.LongestStall <= 60f, $"the ball stayed {run.LongestStall:F0} s below its best height at {run.Top:F0}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_player_who_lets_go_after_a_minute_is_caught_within_ten(int seed)
    {
        var run = Play(Policy.Stop60, seed, seconds: 600);
        Assert.True(run.FirstPop is > 60f and <= 600f, $"popped at {run.FirstPop} s (top {run.Top:F0})");
    }

    [Fact]
    public void Every_narwhal_of_the_first_bands_meets_a_player_climbing_for_the_gaps()
    {
        // revived after each pop, as a watched video would, so the run climbs on through the bands
        var run = new BalanceRun(GameFixture.ScenesFolder, Policy.Gap, seed: 1, continues: true).Play(300);
        // the narwhals the bands below 400 bring into play
        using var f = new GameFixture();
        f.StartGame();
        int inPlay = f.Get<DificultadPorAltura>("Enemigos").tramos.Where(b => b.altura < 400f).Max(b => b.enemigos);
        var firstBands = new List<string>();
        for (int n = 1; n <= inPlay; n++) firstBands.Add($"Enemigo{n}");
        Assert.True(run.Top > 400f, $"the run only reached {run.Top:F0}");
        Assert.All(firstBands, name => Assert.Contains(name, run.Met));
    }
}
