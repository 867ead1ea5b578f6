/*
 * Checks the ghost of the best run: a made-up path goes in through TestShelf before StartGame, and
 * "Fantasma" must follow it by game time, wait during a pause and hide when the path ends. Without
 * a best run it stays hidden.
 */
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.Game.Tests.Replay;

public sealed class GhostTests
{
    [Fact]
    public void The_ghost_goes_where_the_best_run_went_at_the_same_game_time_and_touches_nothing()
    {
        using var g = new GameFixture();
        // a path that climbs a unit a second from (2, 10), for three seconds
        new TestShelf(ghost: new GhostPath([.. Enumerable.Repeat(200, 31)], [.. Enumerable.Range(0, 31).Select(i => 1000 + i * 10)])).On(g);
        g.StartGame();
        var ghost = g.Find("Fantasma");
        var drawn = ghost.GetComponent<MeshRenderer>()!;

        // Samples are ten a second in hundredths of a unit, so one second is sample 10: 1000 + 10
        // * 10 = 1100, height 11.
        g.RunSeconds(1f - 1f / 60);
        Assert.True(drawn.Enabled);
        Assert.Equal(2f, ghost.Transform.Position.X, 3);
        Assert.Equal(11f, ghost.Transform.Position.Y, 2);

        // paused, the ghost waits with the run
        g.Get<Vellora.Host.UI.Button>("BotonPausa").Click();
        g.RunSeconds(1f);
        Assert.Equal(11f, ghost.Transform.Position.Y, 2);
        g.Get<Vellora.Host.UI.Button>("BotonReanudar").Click();

        // The paused second does not count: about 3.5 s played, past the path's 3 s.
        g.RunSeconds(2.5f);
        Assert.False(drawn.Enabled, "the ghost outlived the run it follows");
        Assert.Null(ghost.GetComponent<RigidBody>());
        Assert.Null(ghost.GetComponent<Collider>());
    }

    [Fact]
    public void Without_a_best_run_there_is_no_ghost()
    {
        using var g = new GameFixture();
        g.StartGame();
        g.RunSeconds(1f);
        Assert.False(g.Get<MeshRenderer>("Fantasma").Enabled);
    }
}
