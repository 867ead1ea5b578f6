namespace Vellora.Game;

/// <summary>A recording's divergence: the replay asked something the recorded run did not.</summary>
public sealed class ReplayDivergedException(string message) : ReplayRefusedException(message);
