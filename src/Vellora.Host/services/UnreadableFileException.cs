namespace Vellora.Host.Services;

/// <summary>A file read at start that cannot be used; the message says why in a few words ("is a FIFO, not a regular file").</summary>
public sealed class UnreadableFileException(string path, string reason, bool notFound = false, Exception? inner = null)
    : IOException($"{path}: {reason}", inner)
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
    public bool NotFound { get; } = notFound;
}
