namespace Vellora.Desktop;

/// <summary>
/// Which gamepad the game listens to: the first one there, noticed as pads are plugged in and pulled out
/// while the game runs. The window pauses a run when the pad in use goes.
/// </summary>
public sealed class PadWatch
{
    /// <summary>The window library reports this many pads at most.</summary>
    public const int MaxPads = 4;

    public enum Change { None, Plugged, Unplugged }

    /// <summary>The pad in use, or −1.</summary>
    public int Active { get; private set; } = -1;
    public string Name { get; private set; } = "";

    /// <summary>A pad pulled out in the middle of a run pauses it (as Esc would); an already paused run stays paused.</summary>
    /// <returns>whether the run was paused</returns>
    public static bool PauseFor(Change change, Vellora.Host.Scene? scene, Vellora.Host.Clock clock) =>
        change == Change.Unplugged && PauseKey.IsRun(scene) && clock.TimeScale > 0 && PauseKey.Press(scene);

    public Change Update(Func<int, bool> available, Func<int, string?> name)
    {
        if (Active >= 0 && available(Active)) return Change.None;
        bool hadOne = Active >= 0;
        Active = -1;
        for (int i = 0; i < MaxPads; i++)
            if (available(i))
            {
                Active = i;
                Name = name(i) ?? "";
                // one pulled out while another stays in: the other takes over, nothing to pause for
                return hadOne ? Change.None : Change.Plugged;
            }
        return hadOne ? Change.Unplugged : Change.None;
    }
}
