namespace Vellora.Host;

/// <summary>Where a <see cref="Clock"/> stands between frames.</summary>
public readonly record struct ClockReading(double GameTime, double RealTime, long FrameCount, float TimeScale);
