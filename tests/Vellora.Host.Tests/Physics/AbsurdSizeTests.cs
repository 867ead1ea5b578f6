/*
 * Checks that one box of size 1e20 is dropped with a single log line and no error, while the rest
 * of the world keeps simulating.
 */
using Vellora.Host.Physics;

namespace Vellora.Host.Tests.Physics;

public class AbsurdSizeTests
{
    [Fact]
    public void A_collider_too_large_for_the_broad_phase_is_left_out_and_the_world_goes_on()
    {
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            PhysicsScene.Box(scene, "Universe", Vector3.Zero, new Vector3(1e20f, 1e20f, 1e20f)).AddComponent<RigidBody>();
            PhysicsScene.Ball(scene, "Ball", new Vector3(0, 2, 0));
        });
        s.Steps(100);
        Assert.Single(s.Driver.Log.Lines, l => l.Contains("Universe") && l.Contains("left out"));
        Assert.DoesNotContain(s.Driver.Log.Lines, l => l.Contains("ERROR"));
        // The floor's top is at y = 0, so the ball rests with its centre one radius up, at 0.5.
        Assert.InRange(s.Find("Ball").Transform.Position.Y, 0.45f, 0.55f);
    }
}
