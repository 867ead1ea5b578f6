using Vellora.Host;

namespace Vellora.Desktop;

/// <summary>
/// The window losing focus or being minimised during a run pauses it the way Esc does (the pause button's
/// own rule), and the run's frames hold until the player is back, so nothing in it runs out meanwhile
/// (a continue offer, which has no pause button, included). Outside a run nothing changes.
/// </summary>
internal sealed class FocusPause
{
    private bool away;
    private Scene? scene;
    private bool isRun;

    /// <returns>whether this frame of the run is to be held</returns>
    public bool Update(bool windowAway, Scene? current, Clock clock)
    {
        if (!ReferenceEquals(current, scene))
        {
            scene = current;
            isRun = PauseKey.IsRun(current);
        }
        if (windowAway && !away)
        {
            away = true;
            // an already paused run stays paused: pressing again would resume it
            if (isRun && clock.TimeScale > 0) PauseKey.Press(current);
        }
        else if (!windowAway) away = false;
        return away && isRun;
    }
}
