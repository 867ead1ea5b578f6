namespace Vellora.Server;

/// <summary>What a replay came to: listed with the replayed figures, or refused with a reason.</summary>
public sealed record Verdict(bool Listed, int Points, int Height, int Coins, double Seconds, DateOnly? Day, string? Reason)
{
    public static Verdict Refuse(string reason) => new(false, 0, 0, 0, 0, null, reason);
}
