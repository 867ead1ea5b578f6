/*
 * Measures the soft ball's motion by stepping the real game scene at a fixed frame length and
 * reading its bodies' positions. OpenShaft loads the scene, switches off the obstacles, and
 * records the ball's centre, its surface nodes and its radius at rest. Tests then steer through
 * the fixture's input, run for a while, and compare speed, position or the ball's shape with
 * allowed ranges. Steering stays as set until it is changed, so a test must set it back to zero to
 * let go.
 */
using Vellora.Host;
using Vellora.Host.Physics;

namespace Vellora.Game.Tests.Ball;

/// <summary>
/// How the ball handles in the real game scene with the shaft cleared of platforms, enemies and pickups:
/// water, walls and the soft body only.
/// </summary>
public class BallFeelTests
{
    private const float Dt = 1 / 60f;

    private sealed class OpenShaft : IDisposable
    {
        public readonly GameFixture G = new();
        public readonly List<RigidBody> Surface = new();
        public readonly RigidBody Centre;
        public readonly float Radius;

        public OpenShaft(int controlMode = 1)
        {
            // The control mode is static and outlives a fixture, so each shaft sets it, and does
            // so before the scene loads.
            MenuPrincipal.modoControl = controlMode;
            G.Load();
            foreach (var root in G.Scene.Roots)
                if (root.Name is "Plataformas" or "Enemigos" or "Gemas" or "Escudos" or "Vaiven" or "Erizos" || root.Name.StartsWith("Recogibles", StringComparison.Ordinal))
                    root.SetActive(false);
            // Goes by tag as well, to reach enemies that do not sit under one of the roots
            // switched off above.
            foreach (var obj in G.Scene.FindAllWithTag("Enemigo")) obj.SetActive(false);
            Centre = G.Get<RigidBody>("Bola/MolvexSoftbodyNode_26");
            foreach (var child in G.Find("Bola").Transform.Children)
                if (child.SceneObject.GetComponent<RigidBody>() is { } rb && rb != Centre) Surface.Add(rb);
            // The radius is taken after a single step, before the ball can meet a wall, and serves
            // as the unit for Spread.
            G.Step(1, Dt);
            Radius = Vector3.Distance(Surface[0].Position, Centre.Position);
        }

        /// <summary>
        /// Gives the nearest and farthest surface node as fractions of the resting radius. A round
        /// ball is near (1, 1); a minimum of 0.9 means that some node has been pressed a tenth of
        /// the way in.
        /// </summary>
        public (float min, float max) Spread()
        {
            float min = float.MaxValue, max = 0;
            var c = Centre.Position;
            foreach (var rb in Surface)
            {
                float r = Vector3.Distance(rb.Position, c);
                min = MathF.Min(min, r);
                max = MathF.Max(max, r);
            }
            return (min / Radius, max / Radius);
        }

        public void Tilt(float x) => G.Input.Acceleration = new Vector3(x, 0, 0);

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Ball_rises_on_its_own_at_two_to_four_units_a_second()
    {
        using var s = new OpenShaft();
        // The start-up phase is left out of the average, which covers only the next 4 s; the
        // allowed speeds mean a climb of 8 to 16 units in that time.
        s.G.RunSeconds(2, Dt);  // reach the steady rise
        float y0 = s.Centre.Position.Y;
        s.G.RunSeconds(4, Dt);
        float speed = (s.Centre.Position.Y - y0) / 4;

        Assert.InRange(speed, 2f, 4f);
        Assert.InRange(s.Centre.Position.X, 1.3f, 1.7f); // nothing pushes it sideways
        // the camera keeps level with it and the height score follows
        Assert.Equal(s.Centre.Position.Y, s.G.Find("Main Camera").Transform.Position.Y, 1);
        Assert.True(Menu.puntos > 0);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Held_full_steering_into_a_wall_keeps_the_ball_climbing(float side)
    {
        using var s = new OpenShaft();
        s.Tilt(side);
        // The speed is sampled only after the crossing, so that it shows climbing against the wall
        // and not in open water.
        s.G.RunSeconds(2, Dt);  // across the shaft and pressed to the wall
        float y0 = s.Centre.Position.Y;
        s.G.RunSeconds(4, Dt);
        float speed = (s.Centre.Position.Y - y0) / 4;

        Assert.True(MathF.Abs(s.Centre.Position.X) > 3f, $"the ball should lean on the wall, at x {s.Centre.Position.X}");
        Assert.True(speed >= 2.5f, $"the wall held the ball back to {speed:F2} units a second");
    }

    [Theory]
    [InlineData(1)]  // tilt
    [InlineData(2)]  // touch, held on a half of the screen
    public void Full_steering_crosses_the_shaft_in_about_a_second(int mode)
    {
        using var s = new OpenShaft(mode);
        void Steer(float side)
        {
            // Tilt and touch are both set, so one helper serves both control modes. Old touches
            // are cleared first, or the opposite half of the screen would still be held.
            s.Tilt(side);
            s.G.Input.ClearTouches();
            s.G.Input.AddTouch(new Vellora.Host.Input.Touch(0, new Vector2(side > 0 ? 1000 : 50, 500), Vellora.Host.Input.TouchPhase.Began));
        }

        Steer(-1);
        s.G.RunSeconds(2.5f, Dt);
        Assert.True(s.Centre.Position.X < -3f, $"the ball should rest against the left wall, at x {s.Centre.Position.X}");

        Steer(1);
        int frames = 0;
        // Counts frames from beyond -3 on the left until the centre reaches 3. The limit of 600
        // frames, 10 s, ends the loop if the ball never arrives; a pass takes about 36 to 90
        // frames.
        while (s.Centre.Position.X < 3f && frames < 600) { s.G.Step(1, Dt); frames++; }
        float seconds = frames * Dt;

        Assert.InRange(seconds, 0.6f, 1.5f);
    }

    [Fact]
    public void Ball_squashes_against_a_wall_and_recovers_its_round_shape()
    {
        using var s = new OpenShaft();
        s.Tilt(1);
        // Keeps the flattest shape seen over 120 frames, 2 s, because the strongest squash comes
        // at an unknown moment and may have eased by the end.
        float squash = 1;
        for (int i = 0; i < 120; i++)
        {
            s.G.Step(1, Dt);
            squash = MathF.Min(squash, s.Spread().min);
        }
        Assert.True(squash < 0.92f, $"the ball kept round against the wall ({squash:F2})");
        Assert.True(s.Centre.Position.X < 5f);

        // round again within about a second of letting go
        s.Tilt(0);
        s.G.RunSeconds(1, Dt);
        var (min, max) = s.Spread();
        Assert.InRange(min, 0.95f, 1.05f);
        Assert.InRange(max, 0.95f, 1.05f);
    }

    [Fact]
    public void Wild_steering_never_explodes_tunnels_or_goes_non_finite()
    {
        using var s = new OpenShaft();
        // The fixed seed makes each run take the same course, so a failing frame number can be
        // reached again.
        var random = new Random(7);
        int frames = 60 * 30;
        for (int i = 0; i < frames; i++)
        {
            // A new tilt every 7 frames: a third of the time each to -3 and 3, three times the
            // full steering used elsewhere, and otherwise a random value between -1 and 1.
            if (i % 7 == 0) s.Tilt(random.Next(3) switch { 0 => -3f, 1 => 3f, _ => (float)(random.NextDouble() * 2 - 1) });
            s.G.Step(1, Dt);
            foreach (var rb in s.Surface)
            {
                var p = rb.Position;
                Assert.True(MathUtil.IsFinite(p), $"frame {i}: {rb.SceneObject.Name} at {p}");
                Assert.InRange(p.X, -5.1f, 5.1f);   // wall faces at ±5, node radius 0.2
                Assert.InRange(p.Z, -1.5f, 1.5f);   // the glass front and back
            }
            var (min, max) = s.Spread();
            // Checked each frame, since a ball that collapses or bursts and then recovers would
            // pass a check at the end.
            Assert.True(min > 0.3f && max < 1.6f, $"frame {i}: node spread {min:F2}..{max:F2}");
        }
        Assert.Equal(0, s.G.Host.ErrorCount);
    }
}
