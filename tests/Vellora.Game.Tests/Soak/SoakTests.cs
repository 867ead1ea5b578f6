using Jitter2.LinearMath;
using Vellora.Host;
using Vellora.Host.Physics;

namespace Vellora.Game.Tests.Soak;

/// <summary>
/// Minutes of play by the autopilot from the main menu: random steering, whatever button is there to press,
/// videos ready or not, and runs played to their end. Whatever it does, the world stays finite, the ball
/// stays in the shaft, each frame's work stays bounded, nothing piles up from one scene to the next, and
/// every coin award and record the runs earn is what they earned and is kept.
/// </summary>
public class SoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float Dt = 1f / 60;

    [Theory]
    [InlineData(11, 600)]
    [InlineData(23, 600)]
    public void Autopilot_plays_for_minutes_without_leaks_or_runaway_state(int seed, int seconds)
    {
        using var g = new GameFixture(seed: seed);
        // the history page plays nothing (its own tests walk it): the soak keeps to the pages that lead to runs
        var pilot = new Autopilot(g.Driver, seed, SceneContract.AdPlacements, [.. SceneContract.LeavingButtons, "BotonPartidas"], SceneContract.SeldomButtons, (SceneContract.PlayerTag, SceneContract.EnemyTag));
        var tally = new PlayTally();
        var atLoad = new Dictionary<int, (int objects, int components)>();
        var menuMemory = new List<long>();
        int switches = 0, gameFrames = 0;
        bool loaded = true;
        g.Host.SceneLoaded += _ => loaded = true;
        g.Load(GameFixture.MenuScene);

        float wall = float.NaN;
        void Arrived()
        {
            loaded = false;
            switches++;
            var scene = g.Scene;
            var counts = (Objects(scene), scene.ComponentsInOrder.Count);
            // the same scene loads to the same size every time: nothing of the last visit is carried in
            if (atLoad.TryGetValue(scene.BuildIndex, out var first)) Assert.Equal(first, counts);
            else atLoad[scene.BuildIndex] = counts;
            wall = scene.BuildIndex == GameFixture.GameScene ? InnerWallFace(scene) : float.NaN;
            if (scene.BuildIndex == GameFixture.MenuScene) menuMemory.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        Arrived();

        int frames = (int)(seconds / Dt);
        for (int f = 0; f < frames; f++)
        {
            pilot.BeforeFrame();
            g.Driver.Step(1, Dt);
            tally.Observe(g.Host);
            if (loaded) Arrived();

            var s = g.Scene;
            Assert.InRange(g.Host.PhysicsStepsLastFrame, 0, GameHost.MaxPhysicsStepsPerFrame);
            Assert.InRange(s.ComponentsInOrder.Count, 0, atLoad[s.BuildIndex].components + 200);
            // a game over under 10 points restarts the panel's 1.5 s wait and the buttons' 2.5 s wait on every
            // tick, as the game-over rules say: four seconds of frames at most, never more
            Assert.InRange(s.Sequences.Count, 0, 100 + (int)(4f / Dt));
            AssertFinite(s, f);
            if (!float.IsNaN(wall))
            {
                gameFrames++;
                AssertBallInShaft(s, wall, f);
            }
        }

        output.WriteLine($"seed {seed}: {switches} scene loads, {gameFrames} of {frames} frames in a run, {pilot.Presses} presses, " +
            $"menu memory {string.Join(" ", menuMemory.Select(m => (m / 1024).ToString("N0") + "K"))}");
        output.WriteLine($"  {tally.GameOvers} game overs, {tally.Awards.Count} coin awards ({tally.CoinsAwarded} coins), {tally.Records} records, best {tally.BestScore}");
        Assert.Equal(0, g.Host.ErrorCount);
        Assert.True(pilot.Presses > 20, $"the autopilot pressed only {pilot.Presses} buttons");
        // runs are played to their end, and what they earn is what they earned
        Assert.True(tally.GameOvers >= seconds / 200, $"only {tally.GameOvers} game overs in {seconds} s");
        Assert.True(tally.Awards.Count >= tally.GameOvers - 1 - tally.AwardsCutShort, $"{tally.Awards.Count} awards for {tally.GameOvers} game overs");
        foreach (var a in tally.Awards)
        {
            // a tenth of the score, rounded (a score ending in 5 may land on either neighbour of the half)
            float exact = a.Before + a.Score / 10f;
            Assert.True(MathF.Abs(a.After - exact) <= (a.Score % 10 == 5 ? 0.5f : 0.49f), $"{a.Before} + a tenth of {a.Score} came to {a.After}");
            Assert.Equal(a.After, a.Stored);
        }
        Assert.Equal(tally.Awards.Sum(a => (long)a.After - a.Before), tally.CoinsAwarded);
        Assert.True(tally.Records >= 1, "no run set a record");
        Assert.Equal(tally.BestScore, g.Store.GetInt(SettingsKeys.Record, 0));
        Assert.True(switches >= 4, $"only {switches} scene loads in {seconds} s");
        Assert.True(gameFrames > frames / 4, $"only {gameFrames} of {frames} frames were in a run");
        // after the first visits (code compiled, caches filled) the menu comes back no heavier than it was
        if (menuMemory.Count >= 4)
        {
            long settled = menuMemory[1];
            Assert.True(menuMemory[^1] - settled < 8_000_000,
                $"memory at the menu grew from {settled:N0} to {menuMemory[^1]:N0} bytes over {menuMemory.Count} visits");
        }
    }

    private static int Objects(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.Roots) n += Count(root.Transform);
        return n;

        static int Count(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
            return n;
        }
    }

    /// <summary>How far from the centre the walls' inner faces stand, read from the scene.</summary>
    private static float InnerWallFace(Scene scene)
    {
        float face = float.MaxValue;
        foreach (var c in scene.ComponentsInOrder)
            if (c is BoxCollider box && c.SceneObject.Name.StartsWith("Pared", StringComparison.Ordinal))
            {
                float scale = MathF.Abs(box.Transform.LossyScale.X);
                face = MathF.Min(face, MathF.Abs(box.Transform.Position.X + box.center.X * scale) - box.size.X * scale / 2);
            }
        Assert.True(face < float.MaxValue, "the game scene has no walls");
        return face;
    }

    private const float NodePressedIntoRock = 0.1f;

    private static void AssertBallInShaft(Scene scene, float wall, int frame)
    {
        var ball = scene.Find("Bola")!;
        for (int i = 0; i < ball.Transform.ChildCount; i++)
        {
            var node = ball.Transform.GetChild(i);
            if (node.SceneObject.GetComponent<RigidBody>() is null) continue;
            float x = node.Position.X;
            // a narwhal swimming into the rock may press a node's surface into it for a moment, never the ball
            Assert.True(MathF.Abs(x) < wall + NodePressedIntoRock, $"frame {frame}: {node.SceneObject.Path} at x = {x} is past the wall face at {wall}");
        }
    }

    private static void AssertFinite(Scene scene, int frame)
    {
        var all = scene.ComponentsInOrder;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i].Transform;
            if (!MathUtil.IsFinite(t.LocalPosition) || !MathUtil.IsFinite(t.LocalScale) || !Finite(t.LocalRotation))
                Assert.Fail($"frame {frame}: {t.SceneObject.Path} has a non-finite transform");
        }
        var engine = scene.Physics.Engine;
        if (engine is null) return;
        foreach (var b in engine.RigidBodies.Elements)
        {
            ref var d = ref b.Data;
            if (!Finite(d.Position) || !Finite(d.Velocity) || !Finite(d.AngularVelocity) || !Finite(d.Orientation))
                Assert.Fail($"frame {frame}: a physics body ({(b.Tag as object)?.ToString() ?? "?"}) went non-finite");
        }
    }

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    private static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
