using System.Numerics;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Vellora.TestSupport;

// The skilled player: sees the shaft as the screen and the narwhal badges show it, a human reaction time
// late, weighs every lane it could move to against where each narwhal it has seen will be, heads for the
// gaps, goes out of its way for shields and pickups, and lets a running shield take what comes.
public sealed partial class BalanceRun
{
    const int Lanes = 21;
    const float LaneSpan = 3.8f, Horizon = 2.4f, HorizonStep = 0.1f;
    /// <summary>Sideways speed the player expects of the ball when crossing to a lane, units per second.</summary>
    const float LateralSpeed = 6f;
    /// <summary>Closer than this between the ball's centre and a narwhal's body axis is a touch.</summary>
    const float Danger = 2.1f, Comfort = 3.0f;

    SceneObject[] pickups = [];
    bool[] pickupIsShield = [];
    Collider[] pickupColliders = [];
    AvisoNarval? warner;
    Camera? camera;
    RigidBody? centreBody;
    readonly float[] skilledTargets = new float[64];
    readonly float[] skilledX = new float[64], skilledVx = new float[64];
    int glanceDelay = ReactionFrames;
    float glanceUntil = -1f, glanceNoise;
    float climbSpeed = 1.5f, lastY = float.NaN, lane;

    void FindSkilledSight()
    {
        var list = new List<(SceneObject o, bool shield)>();
        if (Scene.Find("Escudos") is { } shields)
            for (int i = 0; i < shields.Transform.ChildCount; i++) list.Add((shields.Transform.GetChild(i).SceneObject, true));
        if (Scene.Find("Gemas") is { } gems)
            for (int i = 0; i < gems.Transform.ChildCount; i++) list.Add((gems.Transform.GetChild(i).SceneObject, false));
        foreach (var ledge in ledges)
            for (int i = 0; i < ledge.ChildCount; i++)
                if (ledge.GetChild(i).SceneObject.GetComponent<RecogibleDePuntos>() != null) list.Add((ledge.GetChild(i).SceneObject, false));
        pickups = list.Select(p => p.o).ToArray();
        pickupIsShield = list.Select(p => p.shield).ToArray();
        pickupColliders = list.Select(p => p.o.GetComponent<Collider>()!).ToArray();
        warner = Scene.Find("AvisosNarval")?.GetComponent<AvisoNarval>();
        camera = Scene.MainCamera;
        centreBody = centre.SceneObject.GetComponent<RigidBody>();
    }

    float SteerSkilled(float t, Vector3 c)
    {
        if (t >= glanceUntil)
        {
            // a fresh glance: a reaction time between 0.25 and 0.35 s and a little aiming error
            glanceDelay = 15 + rng.Next(7);
            glanceNoise = (float)(rng.NextDouble() + rng.NextDouble() - 1.0) * 0.35f;
            glanceUntil = t + 0.3f + (float)rng.NextDouble() * 0.4f;
        }
        if (!float.IsNaN(lastY)) climbSpeed += ((c.Y - lastY) / Dt - climbSpeed) * (Dt / 1.0f);
        lastY = c.Y;

        int slot = frame % skilledTargets.Length;
        skilledTargets[slot] = ChooseLane(c);
        skilledX[slot] = c.X;
        skilledVx[slot] = centreBody?.Velocity.X ?? 0f;
        int late = frame >= glanceDelay ? (frame - glanceDelay) % skilledTargets.Length : 0;
        float target = skilledTargets[late] + glanceNoise;
        // the player sees its ball late too, and leads it by what it has been doing since
        float seenX = skilledX[late] + skilledVx[late] * glanceDelay * Dt;
        return Math.Clamp((target - seenX) * 1.2f - skilledVx[late] * 0.4f, -1f, 1f);
    }

    /// <summary>The lane the player would make for now, from what it can see.</summary>
    float ChooseLane(Vector3 c)
    {
        float gap = Target(c, dodge: false);
        bool shielded = Menu.escudoActivado;
        // with shields in stock a touch only spends one: the player takes more chances for the gap
        float fear = shielded ? 0f : Menu.escudosRecogidos > 0 ? 0.3f : 1f;
        float rise = Math.Clamp(climbSpeed, 0.5f, 3.5f);

        float want = gap, wantWeight = 0.6f;
        for (int i = 0; i < pickups.Length; i++)
        {
            if (!pickupColliders[i].Enabled || !pickups[i].ActiveInHierarchy) continue;
            var p = pickups[i].Transform.Position;
            float dy = p.Y - c.Y;
            if (dy < -0.5f || dy > 7f || MathF.Abs(p.X) > 4.5f) continue;
            if (LedgeBetween(c, p)) continue;
            float weight = pickupIsShield[i] ? 2.5f : 1.2f;
            if (weight > wantWeight) { want = p.X; wantWeight = weight; }
        }

        float bestLane = c.X, bestCost = float.MaxValue, keptCost = float.MaxValue;
        for (int k = 0; k < Lanes; k++)
        {
            float x = -LaneSpan + 2f * LaneSpan * k / (Lanes - 1);
            float cost = wantWeight * MathF.Abs(x - want) + 0.15f * MathF.Abs(x - c.X);
            if (fear > 0f) cost += fear * LaneDanger(c, x, rise);
            if (cost < bestCost) { bestCost = cost; bestLane = x; }
            if (MathF.Abs(x - lane) < 0.2f) keptCost = cost;
        }
        // a player sticks to a plan until another is plainly better
        if (keptCost > bestCost + 0.8f) lane = bestLane;
        return lane;
    }

    /// <summary>A ledge lies across the way from the ball up to p.</summary>
    bool LedgeBetween(Vector3 c, Vector3 p)
    {
        for (int i = 0; i < ledges.Length; i++)
        {
            var l = ledges[i].Position;
            if (l.Y < c.Y + 0.5f || l.Y > p.Y + 0.8f) continue;
            float half = ledgeBoxes[i].size.X * 0.5f, mid = l.X + ledgeBoxes[i].center.X;
            if (MathF.Abs(p.X - mid) < half + 1.2f) return true;
        }
        return false;
    }

    /// <summary>How close the narwhals the player can see come to the ball on its way to lane x.</summary>
    float LaneDanger(Vector3 c, float x, float rise)
    {
        float danger = 0f;
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (!e.SceneObject.ActiveInHierarchy || !Seen(e)) continue;
            var p = e.Transform.Position;
            if (MathF.Abs(p.Y - c.Y) > 14f) continue;
            var v = -e.Transform.Right * e.velocidad;
            float worst = 0f;
            for (float s = 0f; s <= Horizon; s += HorizonStep)
            {
                float bx = c.X + Math.Clamp(x - c.X, -LateralSpeed * s, LateralSpeed * s);
                // the ball may stall under a ledge or shoot up a gap: the player allows for both
                var at = e.Transform.Position + v * s;
                float d = MathF.Min(
                    AxisDistance(at, e.Transform.Right, new Vector3(bx, c.Y, c.Z)),
                    AxisDistance(at, e.Transform.Right, new Vector3(bx, c.Y + rise * s, c.Z)));
                if (d < Comfort)
                {
                    // what is close soon matters more than what may be close later
                    float near = 1f - s / (Horizon + 0.5f);
                    float hit = d < Danger ? 30f : 6f * (Comfort - d) / (Comfort - Danger);
                    worst = MathF.Max(worst, hit * near);
                }
            }
            danger += worst;
        }
        return danger;
    }

    /// <summary>On screen, or announced by its badge at the screen's edge.</summary>
    bool Seen(MovimientoEnemigo e)
    {
        var p = e.Transform.Position;
        if (camera is null) return true;
        var cam = camera.Transform.Position;
        float depth = p.Z - cam.Z;
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float halfW = depth * tan * (1080f / 1920f), halfH = depth * tan;
        if (MathF.Abs(p.Y - cam.Y) > halfH) return false;
        if (MathF.Abs(p.X - cam.X) < halfW + 1.6f) return true;
        return warner is not null && warner.SegundosHastaEntrar(p, -e.Transform.Right.X * e.velocidad, out _, out _) is not null;
    }

    static float AxisDistance(Vector3 at, Vector3 right, Vector3 c)
    {
        var a = at - right * 1.15f;
        var ab = right * 2.3f;
        float s = Math.Clamp(Vector3.Dot(c - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(c, a + ab * s);
    }
}
