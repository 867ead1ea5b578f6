namespace Vellora.Game;

/// <summary>How a recorded run ended.</summary>
public enum RunEnd : byte
{
    /// <summary>The ball was popped and the run left from the game-over panel.</summary>
    Popped = 0,
    /// <summary>Left while the ball was whole (from the pause panel).</summary>
    Left = 1,
    /// <summary>The game was closed during the run.</summary>
    Closed = 2,
}
