namespace Vellora.Game;

/// <summary>One row of a board as the server lists it.</summary>
public sealed record BoardLine(long Rank, long Id, string Name, int Points, int Height);
