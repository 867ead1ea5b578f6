namespace Vellora.Server;

/// <summary>Where a submission stands; stored as these words.</summary>
public static class RunState
{
    public const string Pending = "pending";
    public const string Verifying = "verifying";
    public const string Listed = "listed";
    public const string Refused = "refused";
}
