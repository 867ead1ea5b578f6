namespace Vellora.Game;

/// <summary>
/// A recording that cannot be played as it is, or a replay that left it: the one failure a caller has to catch
/// for anything a recording file can do. <see cref="Exception.Message"/> is the one line to show.
/// </summary>
public class ReplayRefusedException(string message) : Exception(message);
