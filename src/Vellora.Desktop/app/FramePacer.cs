namespace Vellora.Desktop;

/// <summary>
/// Evens out the measured frame time when the loop is held to a known rate (the display's refresh, or a
/// cap). A frame shown every 1/60 s is measured at 16.2 ms, then 17.1 ms: fed as measured, the game moves
/// unevenly between frames the eye sees at even intervals. A time within a quarter period of a whole
/// number of periods is handed on as exactly that; the difference is carried to the next frame, so game
/// time never drifts from real time by more than a quarter period. Anything off the beat passes through.
/// </summary>
internal sealed class FramePacer
{
    private double owed;

    /// <summary>Seconds between frames the loop is held to; 0 when it is not held (uncapped).</summary>
    public double Period { get; set; }

    public float Next(float measured)
    {
        if (!(Period > 0) || !(measured > 0))
        {
            owed = 0;
            return measured;
        }
        double total = measured + owed;
        double beats = Math.Round(total / Period);
        if (beats < 1 || Math.Abs(total - beats * Period) > Period / 4)
        {
            owed = 0;
            return measured;
        }
        owed = total - beats * Period;
        return (float)(beats * Period);
    }
}
