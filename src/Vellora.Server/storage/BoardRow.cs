namespace Vellora.Server;

/// <summary>One player's best listed run on a board.</summary>
public sealed record BoardRow(long Rank, long Id, string Name, string NameKey, int Points, int Height, double Seconds, string? Day);
