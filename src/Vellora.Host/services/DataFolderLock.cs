using Microsoft.Win32.SafeHandles;

namespace Vellora.Host.Services;

/// <summary>
/// One running copy per data folder: two copies saving whole files over each other would roll back each
/// other's coins and record. The lock is the kernel's advisory lock on a file in the folder, so it goes
/// with the process however that ends (a crash or SIGKILL included) and never goes stale as a PID file would.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vellora.lock";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private DataFolderLock(SafeFileHandle? handle, FileStream? stream)
    {
        this.handle = handle;
        this.stream = stream;
    }

    /// <exception cref="DataFolderInUseException">another copy holds the folder.</exception>
    /// <exception cref="IOException">the lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        if (!Posix.Available) return AcquirePortable(folder, path);

        var h = Posix.OpenOrCreateNoFollow(path, out int errno);
        if (h.IsInvalid)
        {
            h.Dispose();
            throw new IOException($"the data folder's lock {path} cannot be opened ({Posix.Describe(errno)}); if it is a link or a folder, remove it");
        }
        try
        {
            if (Posix.KindOf(h) != Posix.Kind.Regular)
                throw new IOException($"the data folder's lock {path} is not a regular file; remove it");
            if (!Posix.TryLockExclusive(h, out _)) throw new DataFolderInUseException(folder);
            return new DataFolderLock(h, null);
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    // elsewhere a share-nothing open is the lock: .NET makes it an advisory or a system lock as the platform has
    private static DataFolderLock AcquirePortable(string folder, string path)
    {
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"the data folder's lock {path} is a link; remove it");
        try
        {
            return new DataFolderLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException(folder);
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
