namespace Vellora.Server;

/// <summary>A submission one verifier has claimed.</summary>
public sealed record VerifyJob(long Id, string ContentVersion, byte[] Recording, int Attempts);
