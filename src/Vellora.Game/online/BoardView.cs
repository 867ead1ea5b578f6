namespace Vellora.Game;

/// <summary>A board's top and, when the player is on it, the player's own row wherever it stands.</summary>
public sealed record BoardView(DateOnly? Day, IReadOnlyList<BoardLine> Top, BoardLine? Player);
