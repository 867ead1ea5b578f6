/*
 * Carries the health answer, whether or not the database could be reached.
 */
namespace Vellora.Server;

public sealed record Health(string Status, string Database, int Schema, long Pending, long VerifiedHere, string Verifier, IReadOnlyList<string> Versions);
