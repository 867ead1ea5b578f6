namespace Vellora.Desktop;

/// <summary>
/// Auto quality over time: a step down when frames keep missing the display's rate for a few seconds, and a
/// step back up after a quiet while to see whether there is room. A step up that misses soon after is taken
/// back and tried again only after twice as long, so a machine at its limit does not flicker between levels.
/// </summary>
internal sealed class QualityGovernor
{
    /// <summary>Seconds of frames mostly missing the display's rate before a step down.</summary>
    public const double MissWindow = 3;
    /// <summary>Quiet seconds before the first try of a step up.</summary>
    public const double FirstTry = 10;
    public const double LongestWait = 160;
    /// <summary>A frame longer than this many display periods has missed it.</summary>
    private const double Late = 1.2;
    /// <summary>Seconds the share of late frames is averaged over: one hitch does not make a pace.</summary>
    private const double Smoothing = 0.5;

    private double lateShare, missing, quiet, sinceTry = double.PositiveInfinity, wait = FirstTry;

    public QualityGovernor(RenderLevel start, RenderLevel ceiling)
    {
        Level = start;
        Ceiling = ceiling;
    }

    public RenderLevel Level { get; private set; }

    /// <summary>The dearest level Auto may step up to.</summary>
    public RenderLevel Ceiling { get; }

    /// <summary>One frame of <paramref name="seconds"/> on a display refreshed every <paramref name="period"/>; true when the level changed.</summary>
    public bool Frame(double seconds, double period)
    {
        // a stall (a load, a window dragged) says nothing about the pace
        if (!(seconds > 0) || !(period > 0) || seconds > 0.5) return false;
        lateShare += ((seconds > Late * period ? 1 : 0) - lateShare) * Math.Min(1, seconds / Smoothing);
        sinceTry += seconds;
        missing = lateShare > 0.5 ? missing + seconds : 0;
        quiet = lateShare < 0.1 ? quiet + seconds : 0;
        int at = Level.Index;
        if (missing >= MissWindow)
        {
            missing = quiet = 0;
            // the step up did not fit: wait longer before the next try
            if (sinceTry < 2 * MissWindow) wait = Math.Min(LongestWait, wait * 2);
            sinceTry = double.PositiveInfinity;
            if (at + 1 >= RenderLevel.Steps.Length) return false;
            Level = RenderLevel.Steps[at + 1];
            return true;
        }
        if (quiet < wait || at <= Ceiling.Index) return false;
        quiet = 0;
        sinceTry = 0;
        Level = RenderLevel.Steps[at - 1];
        return true;
    }
}
