using Vellora.Host.Services;

/// <summary>The store's own lines, to stderr: stdout carries only the flushed values.</summary>
sealed class NullLog : IDebugLog
{
    public void Log(string line) => Console.Error.WriteLine(line);
}
