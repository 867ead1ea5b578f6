using System.Numerics;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Testing;
using Vellora.Host.Physics;
using Vellora.Host.UI;

namespace Vellora.TestSupport;

/// <summary>
/// Plays the real game scene headless at 1/60 s a frame with one steering policy and measures what a
/// balance change should move: stalls, pops by height, how long a pinned ball stays pinned.
/// </summary>
public sealed partial class BalanceRun
{
    public const float Dt = 1f / 60f;
    const float WallFace = 5f, GlassFace = 1.5f, NodeRadius = 0.2f;
    /// <summary>Height the ball must gain for the stall clock to start again.</summary>
    const float Progress = 1f;
    const int ReactionFrames = 18; // 0.3 s

    readonly Policy policy;
    readonly int seed;
    readonly bool continues;
    readonly Random rng;
    readonly HeadlessDriver driver;
    readonly Transform centre;
    readonly Transform[] nodes;
    readonly Transform[] ledges;
    readonly BoxCollider[] ledgeBoxes;
    readonly MovimientoEnemigo[] enemies;
    readonly Panel rewardPanel;
    readonly Vector2[] seen = new Vector2[ReactionFrames + 1];
    readonly bool[] touched;
    int frame;
    float holdUntil, holdSide;

    /// <param name="continues">revive after every pop (as a watched video would) so high bands are reached</param>
    public BalanceRun(string scenesFolder, Policy policy, int seed, bool continues = false)
    {
        this.policy = policy;
        this.seed = seed;
        this.continues = continues;
        rng = new Random(seed * 7919 + (int)policy);
        GameState.ResetStatics();
        MenuPrincipal.modoControl = 1;
        driver = new HeadlessDriver(new SceneFileSource(scenesFolder, GameComponents.CreateRegistry()), seed: seed);
        driver.Ads.SetReady("rewardedVideo", continues);
        driver.Load(1);
        driver.Step(1, Dt);
        if (policy == Policy.ShieldWall) Menu.escudosRecogidos = 3;
        if (continues) Scene.MainCamera!.GetComponent<Menu>()!.maximoContinues = int.MaxValue;

        var ball = Scene.Find("Bola")!.Transform;
        nodes = new Transform[ball.ChildCount];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = ball.GetChild(i);
        centre = Scene.Find("MolvexSoftbodyNode_26")!.Transform;
        var platforms = Scene.Find("Plataformas")!.Transform;
        ledges = new Transform[platforms.ChildCount];
        ledgeBoxes = new BoxCollider[ledges.Length];
        for (int i = 0; i < ledges.Length; i++)
        {
            ledges[i] = platforms.GetChild(i);
            ledgeBoxes[i] = ledges[i].SceneObject.GetComponent<BoxCollider>()!;
        }
        var tagged = Scene.FindAllWithTag("Enemigo");
        enemies = new MovimientoEnemigo[tagged.Length];
        for (int i = 0; i < enemies.Length; i++) enemies[i] = tagged[i].GetComponent<MovimientoEnemigo>()!;
        rewardPanel = Scene.Find("MenuReward")!.GetComponent<Panel>()!;
        touched = new bool[enemies.Length];
        if (policy == Policy.Skilled) FindSkilledSight();
    }

    /// <summary>Where to write the ball's state twice a second, when looking into one run.</summary>
    public TextWriter? Trace { get; set; }

    public HeadlessDriver Driver => driver;
    public Scene Scene => driver.Scene;
    public Vector3 Centre => centre.Position;

    /// <summary>Plays until the time is up, or until the first pop when continues are off.</summary>
    public RunResult Play(float seconds)
    {
        float firstPop = float.NaN, top = Centre.Y, anchor = Centre.Y, anchorTime = 0, longest = 0, deepest = 0;
        float pinnedAt = float.NaN, freeAfter = float.NaN;
        var pops = new List<float>();
        bool wasOver = false, adAsked = false;
        int shieldsSpent = 0, stock = Menu.escudosRecogidos;
        var stillAt = Centre;
        float stillSince = 0, longestQuiet = 0;
        int frames = (int)(seconds / Dt);
        for (frame = 0; frame < frames; frame++)
        {
            float t = frame * Dt;
            var c = Centre;
            bool over = Menu.finPartida;
            if (over && !wasOver)
            {
                pops.Add(c.Y);
                if (float.IsNaN(firstPop)) firstPop = t;
                if (!continues) break;
                adAsked = false;
            }
            if (over) { stillAt = c; stillSince = t; }
            wasOver = over;
            if (over && continues && rewardPanel.shown && !adAsked)
            {
                Scene.MainCamera!.GetComponent<Menu>()!.ShowRewardAd();
                adAsked = true;
            }

            if (Menu.escudosRecogidos < stock) shieldsSpent += stock - Menu.escudosRecogidos;
            stock = Menu.escudosRecogidos;
            if (!over)
            {
                top = MathF.Max(top, c.Y);
                if (c.Y > anchor + Progress) { anchor = c.Y; anchorTime = t; }
                longest = MathF.Max(longest, t - anchorTime);
                deepest = MathF.Max(deepest, DeepestIntoWall());
                if (Vector3.Distance(c, stillAt) > 1f || NearestEnemy(c) < Touching + 0.5f) { stillAt = c; stillSince = t; }
                longestQuiet = MathF.Max(longestQuiet, t - stillSince);
                for (int i = 0; i < enemies.Length; i++)
                    if (!touched[i] && AxisDistance(enemies[i].Transform, c) < Touching) touched[i] = true;
            }

            float steer = Steer(t, c);
            if (policy == Policy.ShieldWall)
            {
                if (float.IsNaN(pinnedAt) && Pinned()) pinnedAt = t;
                if (!float.IsNaN(pinnedAt) && float.IsNaN(freeAfter))
                {
                    if (Free()) freeAfter = t - pinnedAt;
                    else
                    {
                        // first away from the wall it is against, then the other way, a second each
                        float away = PinnedSide(c) * -1f;
                        steer = ((int)((t - pinnedAt) / 1f) % 2 == 0) ? away : -away;
                    }
                }
                if (!float.IsNaN(freeAfter) && t - pinnedAt > freeAfter + 2f) break;
            }
            if (Trace != null && frame % 30 == 0) Trace.WriteLine(Describe(t, steer));
            driver.Input.Acceleration = new Vector3(steer, 0, 0);
            driver.Step(1, Dt);
        }
        if (policy == Policy.ShieldWall && !float.IsNaN(pinnedAt) && float.IsNaN(freeAfter)) freeAfter = float.PositiveInfinity;
        var met = new List<string>();
        for (int i = 0; i < enemies.Length; i++) if (touched[i]) met.Add(enemies[i].SceneObject.Name);
        return new RunResult(policy, seed, frame * Dt, firstPop, top, longest, pops.ToArray(), freeAfter, deepest, met.ToArray(), shieldsSpent, longestQuiet);
    }

    float pinnedSign;
    float PinnedSide(Vector3 c) => pinnedSign != 0 ? pinnedSign : MathF.Sign(c.X);

    float Steer(float t, Vector3 c)
    {
        switch (policy)
        {
            case Policy.Idle:
            case Policy.ShieldWall:
                return 0f;
            case Policy.Hold:
                if (t >= holdUntil)
                {
                    holdSide = rng.Next(2) == 0 ? -1f : 1f;
                    holdUntil = t + 1f + (float)rng.NextDouble();
                }
                return holdSide;
            case Policy.Away:
                return Math.Clamp(-c.X, -1f, 1f);
            case Policy.Stop60 when t >= 60f:
                return 0f;
            case Policy.Skilled:
                return SteerSkilled(t, c);
            default:
                float target = Target(c, dodge: policy != Policy.Gap);
                // the player acts on what the shaft looked like a reaction time ago
                seen[frame % seen.Length] = new Vector2(c.X, target);
                var late = frame >= ReactionFrames ? seen[(frame - ReactionFrames) % seen.Length] : seen[0];
                return Math.Clamp((late.Y - late.X) * 1.5f, -1f, 1f);
        }
    }

    /// <summary>Where a player would aim: the open side of the next ledge above, or away from a narwhal's path.</summary>
    float Target(Vector3 c, bool dodge)
    {
        float target = 0f, best = float.MaxValue;
        for (int i = 0; i < ledges.Length; i++)
        {
            var p = ledges[i].Position;
            if (p.Y < c.Y - 1.6f || p.Y > best) continue;
            float half = ledgeBoxes[i].size.X * 0.5f, mid = p.X + ledgeBoxes[i].center.X;
            best = p.Y;
            // a ledge grows from one wall; the gap is between its tip and the other wall
            target = mid < 0 ? (mid + half + WallFace) * 0.5f : (mid - half - WallFace) * 0.5f;
        }
        if (!dodge) return target;

        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i].Transform;
            var p = e.Position;
            float dy = p.Y - c.Y;
            if (dy < -2f || dy > 6f || MathF.Abs(p.X) > 12f) continue;
            float vx = -e.Right.X * enemies[i].velocidad;
            float when = MathF.Max(dy, 0f) / 3f;
            float x = p.X + vx * when;
            if (MathF.Abs(x - c.X) > 4f) continue;
            // step off its path, to the side it has already swum past
            float side = vx > 0 ? -1f : 1f;
            return Math.Clamp(x + side * 4f, -3.8f, 3.8f);
        }
        return target;
    }

    /// <summary>A narwhal has the ball against a wall: some node is at the wall and a narwhal is on the ball.</summary>
    bool Pinned()
    {
        var c = Centre;
        bool atWall = false;
        for (int i = 0; i < nodes.Length; i++)
            if (MathF.Abs(nodes[i].Position.X) > WallFace - NodeRadius - 0.1f) { atWall = true; pinnedSign = MathF.Sign(nodes[i].Position.X); }
        return atWall && NearestEnemy(c) < 2.4f;
    }

    /// <summary>Off the wall, clear of every narwhal and round again.</summary>
    bool Free()
    {
        var c = Centre;
        if (NearestEnemy(c) < 2.6f) return false;
        float sum = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var p = nodes[i].Position;
            if (MathF.Abs(p.X) > WallFace - NodeRadius + 0.05f) return false;
            if (nodes[i] != centre) sum += Vector3.Distance(p, c);
        }
        float mean = sum / (nodes.Length - 1);
        return mean > 0.85f && mean < 1.15f;
    }

    /// <summary>Distance from the ball's centre to the nearest narwhal's body axis.</summary>
    float NearestEnemy(Vector3 c)
    {
        float best = float.MaxValue;
        for (int i = 0; i < enemies.Length; i++) best = MathF.Min(best, AxisDistance(enemies[i].Transform, c));
        return best;
    }

    /// <summary>A narwhal's body axis to a point: under the ball's radius plus the body's, they touch.</summary>
    static float AxisDistance(Transform e, Vector3 c)
    {
        var a = e.Position - e.Right * 1.15f;
        var b = e.Position + e.Right * 1.15f;
        var ab = b - a;
        float s = Math.Clamp(Vector3.Dot(c - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(c, a + ab * s);
    }

    /// <summary>Ball (1.2) and narwhal (0.6) radii, with a little give for the soft ball.</summary>
    const float Touching = 1.9f;

    string Describe(float t, float steer)
    {
        var c = Centre;
        float lo = float.MaxValue, hi = float.MinValue, sum = 0;
        foreach (var n in nodes)
        {
            lo = MathF.Min(lo, n.Position.X);
            hi = MathF.Max(hi, n.Position.X);
            if (n != centre) sum += Vector3.Distance(n.Position, c);
        }
        return FormattableString.Invariant(
            $"t {t:F1} centre ({c.X:F2}, {c.Y:F2}) nodes x {lo:F2}..{hi:F2} radius {sum / (nodes.Length - 1):F2} enemy {NearestEnemy(c):F2} steer {steer:F1} shield {Menu.escudoActivado} stock {Menu.escudosRecogidos} over {Menu.finPartida}");
    }

    float DeepestIntoWall()
    {
        float deepest = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var p = nodes[i].Position;
            deepest = MathF.Max(deepest, MathF.Abs(p.X) + NodeRadius - WallFace);
            deepest = MathF.Max(deepest, MathF.Abs(p.Z) + NodeRadius - GlassFace);
        }
        return deepest;
    }
}
