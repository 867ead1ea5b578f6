/*
 * Checks the pose a body is drawn at when frames and physics steps do not line up. Drawn asks the
 * world for a position using the clock's fraction of a step, and the tests compare it with the
 * stepped pose on the transform. They cover even motion at several frame rates, standing still
 * while paused, and jumps that must not be smeared between the old and new place.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

/// <summary>Bodies drawn between their last two steps, as a window at its own frame rate shows them.</summary>
public class DrawnPoseTests
{
    private const float Speed = 3f;

    /// <summary>A ball gliding along x at a steady speed, with a marker riding on it half a unit up.</summary>
    private static (PhysicsScene s, RigidBody rb, Transform marker) Glider()
    {
        RigidBody? rb = null;
        Transform? marker = null;
        var s = new PhysicsScene(scene =>
        {
            var ball = PhysicsScene.Ball(scene, "Ball", Vector3.Zero);
            rb = ball.GetComponent<RigidBody>()!;
            rb.useGravity = false;
            rb.angularDrag = 0;
            marker = scene.CreateObject("Marker", ball).Transform;
            marker.LocalPosition = new Vector3(0, 0.5f, 0);
        });
        // The ball enters the world in this step, gets its speed, then takes a moving step, so
        // there are two different poses to draw between.
        s.Steps(1);
        rb!.Velocity = new Vector3(Speed, 0, 0);
        s.Steps(1);
        return (s, rb, marker!);
    }

    private static Vector3 Drawn(PhysicsScene s, Transform t) => s.World.DrawnPosition(t, s.Scene.Host.Clock.StepFraction);

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void At_any_frame_rate_the_drawn_body_moves_the_same_distance_every_frame(int hz)
    {
        var (s, rb, marker) = Glider();
        float dt = 1f / hz;
        var last = Drawn(s, rb.Transform);
        var steps = new List<float>();
        for (int i = 0; i < 2 * hz; i++)
        {
            // One frame of dt may hold no physics step or several: at 144 Hz many frames take
            // none, at 30 Hz each takes one or two.
            s.Driver.Step(1, dt);
            var now = Drawn(s, rb.Transform);
            steps.Add(now.X - last.X);
            last = now;
            // what rides on the body is drawn with it; the game still reads the stepped pose
            Assert.True(Vector3.Distance(now + new Vector3(0, 0.5f, 0), Drawn(s, marker)) < 1e-4f, "the marker is drawn off its body");
            // A step covers 3 * 0.02 = 0.06, so the transform divided by that must be a whole
            // number; a fraction would mean the drawn pose had leaked into the game's.
            float stepsTaken = rb.Transform.Position.X / (Speed * PhysicsScene.StepTime);
            Assert.Equal(MathF.Round(stepsTaken), stepsTaken, 2);
        }
        Assert.All(steps, d => Assert.Equal(Speed * dt, d, 3));
    }

    [Fact]
    public void Drawn_poses_lag_the_stepped_ones_by_less_than_a_step_and_stand_still_while_paused()
    {
        var (s, rb, _) = Glider();
        // Half a step of time runs no new step but sets the fraction to 0.5, so the ball is drawn
        // 0.03 behind its transform.
        s.Driver.Step(1, 0.01f);
        Assert.Equal(0.5f, s.Scene.Host.Clock.StepFraction, 4);
        Assert.Equal(rb.Transform.Position.X - Speed * PhysicsScene.StepTime / 2, Drawn(s, rb.Transform).X, 4);

        s.Scene.Host.Clock.TimeScale = 0;
        var paused = Drawn(s, rb.Transform);
        s.Driver.Step(10, 1f / 60);
        Assert.Equal(paused, Drawn(s, rb.Transform));
    }

    public static TheoryData<string> Jumps => new() { "body position", "transform", "parent" };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_is_drawn_where_it_lands_at_once_and_never_swept_across(string how)
    {
        RigidBody? rb = null;
        var s = new PhysicsScene(scene =>
        {
            var holder = scene.CreateObject("Holder");
            rb = PhysicsScene.Ball(scene, "Ball", Vector3.Zero, parent: holder).GetComponent<RigidBody>()!;
            rb.useGravity = false;
        });
        s.Steps(1);
        rb!.Velocity = new Vector3(Speed, 0, 0);
        s.Steps(3);
        // Leaves the clock halfway between steps, where a jump blended with the old pose would be
        // drawn around y 20 instead of 40.
        s.Driver.Step(1, 0.01f);
        var far = new Vector3(0, 40, 0);
        switch (how)
        {
            case "body position": rb.Position = far; break;
            case "transform": rb.Transform.Position = far; break;
            // Shifts the holder by the distance the ball still lacks, so the ball lands on the
            // same spot without being moved itself.
            case "parent": rb.Transform.Parent!.Position += far - rb.Transform.Position; break;
        }
        Assert.True(Vector3.Distance(far, Drawn(s, rb.Transform)) < 1e-4f, $"drawn at {Drawn(s, rb.Transform)} after a jump to {far}");

        // from there on it glides from where it landed, never from the old place
        for (int i = 0; i < 6; i++)
        {
            s.Driver.Step(1, 1f / 60);
            var d = Drawn(s, rb.Transform);
            Assert.InRange(d.Y, far.Y - 1e-3f, far.Y + 1e-3f);
            // The ball may not be drawn behind its landing point, nor further on than its speed
            // allows: 0.05 per frame at 60 Hz.
            Assert.InRange(d.X, far.X - 1e-3f, far.X + Speed * (i + 1) / 60f + 1e-3f);
        }
    }
}
