using System.Diagnostics;

namespace Vellora.Desktop;

/// <summary>Cold start as the player feels it (process start to the first frame on screen) and, uncapped, the frame rate at exit.</summary>
internal sealed class FrameRateLog(Action<string> log)
{
    // counted from the first frame on, so start-up is not in the rate
    private readonly Stopwatch running = new();
    private int drawnFrames;

    public bool FirstFrameLogged { get; private set; }

    public void Frame()
    {
        if (!FirstFrameLogged) LogStartup();
        else drawnFrames++;
    }

    public void LogStartup()
    {
        FirstFrameLogged = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log($"startup: first frame drawn {since.TotalMilliseconds:0} ms after the process started");
        running.Start();
    }

    public void LogRate()
    {
        double s = running.Elapsed.TotalSeconds;
        if (drawnFrames > 0 && s > 0) log($"frames: {drawnFrames} in {s:0.00} s, {drawnFrames / s:0.0} per second");
    }
}
