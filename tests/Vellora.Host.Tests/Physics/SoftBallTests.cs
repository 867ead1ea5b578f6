using Vellora.Host.Physics;

using Vellora.TestSupport;

namespace Vellora.Host.Tests.Physics;

public class SoftBallTests
{
    private static void AssertFinite(ReferenceScenes.SoftBall ball)
    {
        foreach (var n in ball.Nodes)
        {
            Assert.True(MathUtil.IsFinite(n.Position), $"{n.SceneObject.Name} at {n.Position}");
            Assert.True(MathUtil.IsFinite(n.Velocity), $"{n.SceneObject.Name} moving {n.Velocity}");
        }
    }

    /// <summary>Worst relative deviation of a spring from its rest length, and the surface nodes' mean distance from the centre.</summary>
    private static (float worstStretch, float meanRadius) Shape(ReferenceScenes.SoftBall ball)
    {
        float worst = 0;
        foreach (var j in ball.Springs)
        {
            float len = Vector3.Distance(j.SceneObject.GetComponent<RigidBody>()!.Position, j.connectedBody!.Position);
            worst = MathF.Max(worst, MathF.Abs(len - j.RestLength) / j.RestLength);
        }
        float sum = 0;
        for (int i = 0; i < ball.Nodes.Length - 1; i++) sum += Vector3.Distance(ball.Nodes[i].Position, ball.Centre.Position);
        return (worst, sum / (ball.Nodes.Length - 1));
    }

    [Fact]
    public void The_built_ball_has_42_surface_nodes_a_centre_and_162_springs()
    {
        ReferenceScenes.SoftBall? ball = null;
        var s = new PhysicsScene(scene => ball = ReferenceScenes.BuildBall(scene, Vector3.Zero));
        Assert.Equal(43, ball!.Nodes.Length);
        Assert.Equal(120 + 42, ball.Springs.Length);
        s.Steps(1);
        Assert.All(ball.Springs, j => Assert.InRange(j.RestLength, 0.3f, 1.01f));
    }

    [Fact]
    public void A_soft_ball_stays_whole_through_a_drop_a_wall_hit_at_12_per_second_and_a_minute_at_rest()
    {
        ReferenceScenes.SoftBall? ball = null;
        var s = new PhysicsScene(scene =>
        {
            // a closed pen, so a ball that rolls off after the hit has nowhere to fall
            PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(13, 1, 13));
            PhysicsScene.Box(scene, "Wall", new Vector3(6, 3, 0), new Vector3(1, 6, 13));
            PhysicsScene.Box(scene, "Wall left", new Vector3(-6, 3, 0), new Vector3(1, 6, 13));
            PhysicsScene.Box(scene, "Wall front", new Vector3(0, 3, -6), new Vector3(13, 6, 1));
            PhysicsScene.Box(scene, "Wall back", new Vector3(0, 3, 6), new Vector3(13, 6, 1));
            // water drag, as the game's ball has
            ball = ReferenceScenes.BuildBall(scene, new Vector3(0, 6, 0), drag: 0.5f);
        }, gravity: new Vector3(0, -9.81f, 0));

        // the drop: five units onto the floor
        s.Steps(150);
        Assert.NotNull(ball);
        AssertFinite(ball);
        Assert.InRange(ball.Centre.Position.Y, 0.9f, 1.2f);
        Assert.True(Shape(ball).worstStretch < 0.25f, $"after the drop: {Shape(ball)}");

        // the wall hit: every node thrown at the wall at 12 units per second
        foreach (var n in ball.Nodes) n.Velocity = new Vector3(12, 0, 0);
        float deepest = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            foreach (var n in ball.Nodes) deepest = MathF.Max(deepest, n.Position.X);
        }
        AssertFinite(ball);
        // the wall's face is at x = 5.5: no node went through it
        Assert.True(deepest < 5.5f, $"deepest node at {deepest}");
        Assert.True(ball.Centre.Position.X < 5f);

        // a minute at rest
        s.Steps(3000);
        AssertFinite(ball);
        var (worst, radius) = Shape(ball);
        Assert.True(worst < 0.1f, $"worst spring off its rest length by {worst:P1}");
        Assert.InRange(radius, 0.95f, 1.02f);
        // resting on its lowest nodes (radius 0.15), sagging a little under its weight
        Assert.InRange(ball.Centre.Position.Y, 1.0f, 1.15f);
        Assert.True(ball.Centre.Velocity.Length() < 0.05f);
        Assert.DoesNotContain(s.Driver.Log.Lines, l => l.Contains("non-finite"));
    }
}
