/*
 * Guards against the simulation giving different results for the same input. Run builds the
 * reference shaft, pushes the ball's centre from side to side, and returns the body positions with
 * the overlap and contact totals. One test compares two runs within the process, and the other
 * compares a hash of the final positions with a stored figure.
 */
using Vellora.Host.Physics;

using Vellora.TestSupport;

namespace Vellora.Host.Tests.Physics;

public class DeterminismTests
{
    // Final positions of the reference shaft after 10 s. A change here means the simulation changed:
    // check that it was meant (an engine or wrapper change), then commit the new figure.
    private const string ReferenceHash = "4692cf216547a066";

    private static (Vector3[] positions, int overlaps, int contacts) Run(int steps)
    {
        ReferenceScenes.SoftBall? ball = null;
        var s = new PhysicsScene(scene => ball = ReferenceScenes.BuildShaft(scene));
        // a sideways push now and then, as the steering gives
        var push = ball!.Centre.SceneObject.AddComponent<EveryStep>();
        // The integer division flips the push once a second: counts 1 to 49 push right, 50 to 99
        // left, and so on.
        push.Act = e => ball.Centre.AddForce(new Vector3((e.Count / 50) % 2 == 0 ? 6 : -6, 0, 0));
        s.Steps(steps);
        var bodies = s.Scene.ComponentsInOrder.OfType<RigidBody>().ToArray();
        int overlaps = s.Scene.ComponentsInOrder.OfType<ReferenceScenes.Counter>().Sum(c => c.Overlaps);
        int contacts = s.Scene.ComponentsInOrder.OfType<ReferenceScenes.Counter>().Sum(c => c.Contacts);
        Assert.Equal(0, s.Driver.Host.ErrorCount);
        return (bodies.Select(b => b.Position).ToArray(), overlaps, contacts);
    }

    /// <summary>
    /// Works on the raw float bits and depends on their order, so the smallest change in a
    /// coordinate, or bodies listed in another order, gives another hash.
    /// </summary>
    private static string Hash(Vector3[] positions)
    {
        ulong h = 14695981039346656037UL;
        foreach (var p in positions)
            foreach (float f in new[] { p.X, p.Y, p.Z })
            {
                h ^= BitConverter.SingleToUInt32Bits(f);
                h *= 1099511628211UL;
            }
        return h.ToString("x16");
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_identical_positions_and_reports()
    {
        var a = Run(500);
        var b = Run(500);
        Assert.Equal(a.positions, b.positions);
        Assert.Equal(a.overlaps, b.overlaps);
        Assert.Equal(a.contacts, b.contacts);
        // Equal zeros would also pass the checks above, so the run must have met both kinds of
        // partner.
        Assert.True(a.overlaps > 0 && a.contacts > 0, $"the run met pickups ({a.overlaps}) and sweepers ({a.contacts})");
    }

    [Fact]
    public void The_reference_scene_ends_where_it_always_has()
    {
        var run = Run(500);
        Assert.Equal(ReferenceHash, Hash(run.positions));
    }
}
