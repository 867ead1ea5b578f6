namespace Vellora.Server;

/// <summary>A board as GET /api/boards/... answers it; <see cref="Player"/> when a name was asked about.</summary>
public sealed record Board(string Kind, string? Day, IReadOnlyList<BoardEntry> Runs, BoardEntry? Player);
