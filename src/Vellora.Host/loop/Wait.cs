namespace Vellora.Host;

/// <summary>What a timed sequence waits for. A struct, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0);

    /// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, Check(seconds));

    /// <summary>Seconds of real time: runs on while paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, Check(seconds));

    private static float Check(float s) =>
        float.IsFinite(s) && s >= 0 ? s : throw new ArgumentOutOfRangeException(nameof(s), s, "a wait must be a finite, non-negative number of seconds");
}
