/*
 * Carries one ranked run, ready to be written as JSON.
 */
namespace Vellora.Server;

public sealed record BoardEntry(long Rank, long Id, string Name, int Points, int Height, double Seconds);
