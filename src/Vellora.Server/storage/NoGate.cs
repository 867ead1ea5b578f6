namespace Vellora.Server;

/// <summary>The gate of a database that takes many writers (PostgreSQL): nothing to release.</summary>
public sealed class NoGate : IDisposable
{
    public static readonly NoGate Instance = new();

    public void Dispose() { }
}
