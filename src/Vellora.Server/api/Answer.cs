namespace Vellora.Server;

/// <summary>What POST /api/runs answers: the replayed figures when listed, the reason when refused.</summary>
public sealed record Answer(long Id, string Status, int? Points, int? Height, double? Seconds, string? Day, string? Reason);
