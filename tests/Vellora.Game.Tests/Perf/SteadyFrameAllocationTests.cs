using System.Text;
using Vellora.Host;

namespace Vellora.Game.Tests.Perf;

/// <summary>
/// A frame in which nothing happens to the player allocates nothing. Frames with an event (a pickup taken,
/// a copy made or removed, something shown or hidden, the score or a stock changing), and the frame after
/// one, may allocate; every other frame must not. What the physics engine allocates inside its own step (its contact sets and pools
/// growing the first time a body meets more than before) is counted apart and must stay rare.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void Steady_game_frames_allocate_nothing()
    {
        using var g = new GameFixture(seed: 7);
        // the run is recorded (the fixture always records) and races a ghost that moves on every frame
        new TestShelf(ghost: new GhostPath([.. Enumerable.Range(0, 600).Select(i => i % 300)], [.. Enumerable.Range(0, 600).Select(i => 1500 + i * 30)])).On(g);
        g.StartGame();
        // shields in stock so an enemy costs a shield, not the run
        Menu.escudosRecogidos = 1000;

        int frame = 0;
        for (; frame < 1000; frame++) Steer(g, frame); // 20 s: platforms, enemies and pickups all in play

        var m = new FrameMeter(g);
        for (int end = frame + 1500; frame < end; frame++)
        {
            g.Input.Acceleration = new Vector3(MathF.Sin(frame * 0.03f), 0, 0);
            m.Step(frame, Dt);
        }

        Assert.False(Menu.finPartida);
        m.AssertSteady(minSteady: 1000);
    }

    [Fact]
    public void Steady_menu_frames_allocate_nothing()
    {
        using var g = new GameFixture(seed: 7);
        g.Load(GameFixture.MenuScene);
        g.Driver.Step(300, 1f / 60);

        var m = new FrameMeter(g);
        for (int frame = 0; frame < 600; frame++) m.Step(frame, 1f / 60);

        m.AssertSteady(minSteady: 400);
    }

    private static void Steer(GameFixture g, int frame)
    {
        g.Input.Acceleration = new Vector3(MathF.Sin(frame * 0.03f), 0, 0);
        g.Driver.Step(1, Dt);
    }

    /// <summary>Runs frames one at a time and keeps the bytes of those in which nothing happened.</summary>
    private sealed class FrameMeter(GameFixture g)
    {
        private readonly StringBuilder offenders = new();
        private (int live, int puntos, int recogidos, int escudos, int monedas, bool fin, int sequences) last = Snapshot(g.Scene);
        private int frames, steady, engineFrames;
        private bool lastHappened = true;

        public void Step(int frame, float dt)
        {
            var physics = g.Scene.Physics;
            long engineBefore = physics.EngineAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Driver.Step(1, dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long engine = physics.EngineAllocatedBytes - engineBefore;
            frames++;
            if (engine != 0) engineFrames++;

            // an event's work may finish on the next frame (the physics world rebuilds lazily), so that one is spared too
            var now = Snapshot(g.Scene);
            bool happened = now != last;
            last = now;
            bool spared = happened || lastHappened;
            lastHappened = happened;
            if (spared) return;
            steady++;
            if (bytes - engine != 0) offenders.Append($"frame {frame}: {bytes - engine} B; ");
        }

        public void AssertSteady(int minSteady)
        {
            Assert.True(steady >= minSteady, $"only {steady} of {frames} frames were free of events");
            Assert.True(offenders.Length == 0, $"steady frames allocated: {offenders}");
            // growth comes now and then; an engine call that allocates on every step would show in most frames
            Assert.True(engineFrames * 10 <= frames, $"the physics engine allocated in {engineFrames} of {frames} frames");
        }

        /// <summary>What a player could see change between frames.</summary>
        private static (int, int, int, int, int, bool, int) Snapshot(Scene scene)
        {
            int live = 0;
            var all = scene.ComponentsInOrder;
            for (int i = 0; i < all.Count; i++)
                if (all[i].IsActiveAndEnabled) live++;
            return (live, Menu.puntos, Menu.puntosRecogidos, Menu.escudosRecogidos, Menu.monedas, Menu.finPartida, scene.Sequences.Count);
        }
    }
}
