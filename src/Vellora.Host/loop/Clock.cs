namespace Vellora.Host;

/// <summary>
/// Game and real time for one host. Passed to whatever needs it, never static, so tests set it.
/// </summary>
public sealed class Clock
{
    public const float MaxRealDelta = 0.1f;
    public const float DefaultPhysicsStep = 0.02f;

    private float timeScale = 1f;

    /// <summary>Seconds of game time since the host started (stands still while the time scale is 0).</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since the host started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game-time length of the last frame (0 while the time scale is 0).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real-time length of the last frame, after clamping.</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>The fixed physics step, in game seconds.</summary>
    public float PhysicsStepTime { get; set; } = DefaultPhysicsStep;

    public long FrameCount { get; private set; }

    /// <summary>
    /// How far game time is into the next physics step after this frame's steps, 0 to 1: the front end draws
    /// bodies this far between their last two steps' poses, so motion is even at any frame rate.
    /// </summary>
    public float StepFraction { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Where the clock stands between frames.</summary>
    public ClockReading Read() => new(GameTime, RealTime, FrameCount, timeScale);

    /// <summary>Sets the clock to a reading taken elsewhere (a recorded run's start), so game-clock motion matches.</summary>
    public void Restore(ClockReading r)
    {
        if (!double.IsFinite(r.GameTime) || !double.IsFinite(r.RealTime) || r.GameTime < 0 || r.RealTime < 0 || r.FrameCount < 0)
            throw new ArgumentOutOfRangeException(nameof(r), r, "a clock reading needs finite times and a frame count of 0 or more");
        TimeScale = r.TimeScale;
        GameTime = r.GameTime;
        RealTime = r.RealTime;
        FrameCount = r.FrameCount;
        FrameTime = 0;
        RealFrameTime = 0;
    }

    /// <summary>Starts a new frame: clamps the measured real time and scales it into game time.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealFrameTime = MathF.Min(realDelta, MaxRealDelta);
        FrameTime = RealFrameTime * timeScale;
        RealTime += RealFrameTime;
        GameTime += FrameTime;
        FrameCount++;
    }
}
