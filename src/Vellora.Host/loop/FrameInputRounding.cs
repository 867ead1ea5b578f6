using System.Numerics;

namespace Vellora.Host;

/// <summary>
/// What a live front end hands a recorded frame, rounded so it stores small: frame times to whole milliseconds
/// (the rest carried into the next frame, so game time keeps in step with the wall) and tilt to hundredths.
/// The host applies it once, before the frame runs; the recorder reads the same whole values back.
/// </summary>
public sealed class FrameInputRounding
{
    private double total;
    private long emitted;

    public static float Milliseconds(int ms) => (float)(ms / 1000.0);

    public static float Hundredths(int k) => (float)(k / 100.0);

    public float FrameTime(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        total += dt;
        long ms = (long)Math.Round(total * 1000) - emitted;
        emitted += ms;
        // a long stall is clamped by the clock anyway; the carry must not build up behind it
        if (ms > 1000) total = emitted / 1000.0;
        return Milliseconds((int)ms);
    }

    /// <summary>Seconds measured but not yet handed on (under half a millisecond either way): where the wall clock really is.</summary>
    public float Carried => (float)(total - emitted / 1000.0);

    public static Vector3 Tilt(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Round(float v) => float.IsFinite(v) ? Hundredths((int)MathF.Round(Math.Clamp(v, -1000f, 1000f) * 100f)) : 0f;
}
