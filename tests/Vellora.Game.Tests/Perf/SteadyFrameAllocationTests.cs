using System.Text;
using Vellora.Host;

namespace Vellora.Game.Tests.Perf;

using Menu = Vellora.Game.Menu;

/// <summary>
/// A frame in which nothing happens to the player allocates nothing. Frames with an event (a pickup taken,
/// a copy made or removed, something shown or hidden, the score or a stock changing, the physics engine
/// meeting more contacts than ever before) may allocate; every other frame must not.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void Steady_game_frames_allocate_nothing()
    {
        using var g = new GameFixture(seed: 7);
        g.StartGame();
        // shields in stock so an enemy costs a shield, not the run
        Menu.escudosRecogidos = 1000;

        int frame = 0;
        for (; frame < 1000; frame++) Steer(g, frame); // 20 s: platforms, enemies and pickups all in play

        var watch = new EventWatch(g.Scene);
        var offenders = new StringBuilder();
        int steady = 0;
        for (int end = frame + 1500; frame < end; frame++)
        {
            g.Input.Acceleration = new Vector3(MathF.Sin(frame * 0.03f), 0, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Driver.Step(1, Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (watch.SomethingHappened()) continue;
            steady++;
            if (bytes != 0) offenders.Append($"frame {frame}: {bytes} B; ");
        }

        Assert.False(Menu.finPartida);
        Assert.True(steady >= 1000, $"only {steady} of 1500 frames were free of events");
        Assert.True(offenders.Length == 0, $"steady frames allocated: {offenders}");
    }

    [Fact]
    public void Steady_menu_frames_allocate_nothing()
    {
        using var g = new GameFixture(seed: 7);
        g.Load(GameFixture.MenuScene);
        g.Driver.Step(300, 1f / 60);

        var watch = new EventWatch(g.Scene);
        var offenders = new StringBuilder();
        int steady = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Driver.Step(1, 1f / 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (watch.SomethingHappened()) continue;
            steady++;
            if (bytes != 0) offenders.Append($"frame {frame}: {bytes} B; ");
        }

        Assert.True(steady >= 400, $"only {steady} of 600 frames were free of events");
        Assert.True(offenders.Length == 0, $"steady frames allocated: {offenders}");
    }

    private static void Steer(GameFixture g, int frame)
    {
        g.Input.Acceleration = new Vector3(MathF.Sin(frame * 0.03f), 0, 0);
        g.Driver.Step(1, Dt);
    }

    /// <summary>What a player could see change between frames, plus the engine's first-time growth.</summary>
    private sealed class EventWatch
    {
        private readonly Scene scene;
        private readonly Dictionary<object, int> highs = new(ReferenceEqualityComparer.Instance);
        private (int live, int puntos, int recogidos, int escudos, int monedas, bool fin, int sequences) last;

        public EventWatch(Scene scene)
        {
            this.scene = scene;
            last = Snapshot();
            EngineGrew();
        }

        public bool SomethingHappened()
        {
            var now = Snapshot();
            bool changed = now != last;
            last = now;
            // the engine keeps its per-body contact sets and island pools: they grow the first time they are needed
            return EngineGrew() | changed;
        }

        private (int, int, int, int, int, bool, int) Snapshot()
        {
            int live = 0;
            var all = scene.ComponentsInOrder;
            for (int i = 0; i < all.Count; i++)
                if (all[i].IsActiveAndEnabled) live++;
            return (live, Menu.puntos, Menu.puntosRecogidos, Menu.escudosRecogidos, Menu.monedas, Menu.finPartida, scene.Sequences.Count);
        }

        private bool EngineGrew()
        {
            var world = scene.Physics.Engine;
            if (world is null) return false;
            bool grew = false;
            int contacts = 0;
            foreach (var body in world.RigidBodies.Elements)
            {
                contacts += body.Contacts.Count;
                grew |= High(body, body.Contacts.Count);
            }
            foreach (var island in world.Islands.Elements) grew |= High(island, island.Bodies.Count);
            grew |= High(highs, contacts);
            grew |= High(scene, world.Islands.Count);
            return grew;
        }

        private bool High(object key, int value)
        {
            if (highs.TryGetValue(key, out int old) && value <= old) return false;
            highs[key] = value;
            return true;
        }
    }
}
