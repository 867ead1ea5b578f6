namespace Vellora.Server;

/// <summary>A submission as the API reports it.</summary>
public sealed record RunRow(long Id, string Name, string State, int? Points, int? Height, double? Seconds, string? Day, string? Reason, int Attempts, string? VerifiedBy);
