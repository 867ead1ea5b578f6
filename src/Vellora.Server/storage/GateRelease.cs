namespace Vellora.Server;

/// <summary>Lets the next writer in when disposed.</summary>
public sealed class GateRelease(SemaphoreSlim gate) : IDisposable
{
    private SemaphoreSlim? held = gate;

    public void Dispose() => Interlocked.Exchange(ref held, null)?.Release();
}
