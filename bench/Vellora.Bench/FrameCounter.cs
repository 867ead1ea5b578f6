using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vellora.Bench;

/// <summary>
/// Frames counted for a stretch of seconds after a first few are left out (they compile, fill caches or pay for
/// a switch), with the processor time they took: every thread's, and the drawing thread's alone (a software
/// GL runs its vertex work and binning on it).
/// </summary>
internal sealed partial class FrameCounter(float settle, float seconds = float.PositiveInfinity)
{
    private readonly long made = Stopwatch.GetTimestamp();
    private long startTicks = -1;
    private TimeSpan startCpu;
    private double startThread;
    private double elapsed;

    public int Frames { get; private set; }

    /// <summary>Counts one frame; true once the stretch is over.</summary>
    public bool Frame()
    {
        if (startTicks < 0)
        {
            if (Stopwatch.GetElapsedTime(made).TotalSeconds < settle) return false;
            startTicks = Stopwatch.GetTimestamp();
            startCpu = Process.GetCurrentProcess().TotalProcessorTime;
            startThread = ThreadMs();
            return false;
        }
        Frames++;
        elapsed = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        if (elapsed < seconds) return false;
        ThreadMsPerFrame = (ThreadMs() - startThread) / Frames;
        CpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - startCpu).TotalMilliseconds / Frames;
        return true;
    }

    public double PerSecond => Frames / Math.Max(1e-9, elapsed);
    public double ThreadMsPerFrame { get; private set; }
    public double CpuMsPerFrame { get; private set; }

    /// <summary>This thread's processor time in milliseconds (CLOCK_THREAD_CPUTIME_ID); 0 where the call is not there.</summary>
    public static unsafe double ThreadMs()
    {
        long* ts = stackalloc long[2];
        return OperatingSystem.IsLinux() && ClockGetTime(3, ts) == 0 ? ts[0] * 1000.0 + ts[1] / 1e6 : 0;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static unsafe partial int ClockGetTime(int clock, long* ts);
}
