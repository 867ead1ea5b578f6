namespace Vellora.Desktop;

/// <summary>
/// Auto quality over time: a step down when frames keep missing the display's rate for a few seconds, and a
/// step back up after a quiet while to see whether there is room. A step up that misses at once is taken back
/// and tried again only after twice as long, so a machine at its limit does not flicker between levels.
/// </summary>
internal sealed class QualityGovernor
{
    /// <summary>Seconds of mostly missed frames before a step down.</summary>
    public const double MissWindow = 3;
    /// <summary>Seconds without a miss window before the first try of a step up.</summary>
    public const double FirstTry = 10;
    public const double LongestWait = 160;
    /// <summary>A frame longer than this many display periods has missed it.</summary>
    private const double Late = 1.2;

    private double windowTime, lateTime, quiet, wait = FirstTry;
    private int triedFrom = -1;

    public QualityGovernor(RenderLevel start, RenderLevel ceiling)
    {
        Level = start;
        Ceiling = ceiling;
    }

    public RenderLevel Level { get; private set; }

    /// <summary>The dearest level Auto may step up to (without multisampling where the GL gives none).</summary>
    public RenderLevel Ceiling { get; }

    /// <summary>One frame of <paramref name="seconds"/> on a display refreshed every <paramref name="period"/>; true when the level changed.</summary>
    public bool Frame(double seconds, double period)
    {
        if (!(seconds > 0) || !(period > 0) || seconds > 0.5) return false; // a stall (a load, a drag) says nothing
        windowTime += seconds;
        if (seconds > Late * period) lateTime += seconds;
        if (windowTime < MissWindow) return false;
        bool missing = lateTime > windowTime / 2;
        windowTime = lateTime = 0;
        int at = Level.Index;
        if (missing)
        {
            quiet = 0;
            if (triedFrom >= 0)
            {
                // the step up did not fit: back, and wait longer before the next try
                wait = Math.Min(LongestWait, wait * 2);
                triedFrom = -1;
            }
            if (at + 1 >= RenderLevel.Steps.Length) return false;
            Level = RenderLevel.Steps[at + 1];
            return true;
        }
        triedFrom = -1;
        quiet += MissWindow;
        if (quiet < wait || at <= Ceiling.Index) return false;
        quiet = 0;
        triedFrom = at;
        Level = RenderLevel.Steps[at - 1];
        return true;
    }
}
