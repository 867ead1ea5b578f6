namespace Vellora.Game;

/// <summary>
/// What the front end offers the menu when a leaderboard server is set: the day's board as it last arrived, and
/// racing a listed run. Without one the online parts of the menu stay hidden.
/// </summary>
public interface IOnlineBoard
{
    /// <summary>The day's top and the player's row, as last fetched (null before anything arrived).</summary>
    BoardView? Today { get; }

    /// <summary>Whether the server answered the last time it was asked.</summary>
    bool Reachable { get; }

    /// <summary>Asks for the board again, in the background.</summary>
    void Refresh();

    /// <summary>Fetches a listed run in the background; once it has been checked, the next runs race it as their ghost.</summary>
    void Race(long runId);

    /// <summary>The listed run the next runs race, once fetched and checked; null for none.</summary>
    long? Racing { get; }
}
