using System.Numerics;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// Eases its object back and forth between where it started and <see cref="farEnd"/>. The phase comes from
/// the game clock, so every mover with the same cycle swings in step whenever it started.
/// </summary>
public sealed class PingPongMove : Component
{
    public Transform? farEnd;
    /// <summary>Seconds of game time for one leg (there, or back).</summary>
    public float secondsPerCycle = 1f;
    public Vector3 frometh;
    public Vector3 untoeth;

    protected override void CheckSceneData(List<string> faults)
    {
        if (farEnd is null) faults.Add("farEnd: not set; a back-and-forth mover needs the far end of its path");
        if (!(secondsPerCycle > 0)) faults.Add($"secondsPerCycle: must be more than 0, got {secondsPerCycle}");
    }

    public override void OnStart()
    {
        frometh = Transform.Position;
        untoeth = farEnd!.Position;
    }

    public override void OnFrameTick()
    {
        // a zero or negative cycle has no meaning: the mover stays where it is rather than vanish into NaN
        if (!(secondsPerCycle > 0)) return;
        Transform.Position = frometh + (untoeth - frometh) * Fraccion(Clock.GameTime, secondsPerCycle);
    }

    /// <summary>How far along the path the mover is at this clock reading: 0 at the start, 1 at the far end.</summary>
    public static float Fraccion(double gameTime, float secondsPerCycle)
    {
        float u = (float)(gameTime / secondsPerCycle);
        float w = Math.Clamp(u - 2f * MathF.Floor(u / 2f), 0f, 2f);
        float p = 1f - MathF.Abs(w - 1f);
        float q = Math.Clamp(p, 0f, 1f);
        return Math.Clamp(3f * q * q - 2f * q * q * q, 0f, 1f);
    }
}
