namespace Vellora.Game;

/// <summary>
/// The kept runs, as a front end offers them to the game through the host's services: the history page lists
/// them and asks for one to be watched, and a run's ghost follows the best one. Without a shelf the page says
/// there are no runs and no ghost races the ball.
/// </summary>
public interface IRunShelf
{
    /// <summary>The kept runs, best first and then the latest (<see cref="RunLibrary.List"/>).</summary>
    /// <exception cref="IOException">the folder cannot be read</exception>
    IReadOnlyList<RunEntry> List();

    /// <summary>Plays a kept run again; the argument is the recording's file.</summary>
    void Watch(string path);

    /// <summary>The path the ghost of a run starting now follows, or null for none.</summary>
    GhostPath? Ghost();
}
