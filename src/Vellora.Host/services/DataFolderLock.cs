using Microsoft.Win32.SafeHandles;

namespace Vellora.Host.Services;

/// <summary>
/// One running copy per data folder: two copies saving whole files over each other would roll back each
/// other's coins and record. The lock is the kernel's: an advisory lock on the data folder itself, held
/// open for the whole run, so it goes with the process however that ends (a crash or SIGKILL included) and
/// never goes stale as a PID file would. A lock file could be deleted under a running copy and a second one
/// would then take a fresh file; the folder cannot go while the game's files are in it. The file
/// "vellora.lock" is locked as well, which is what copies before this one look for; on Windows, where a
/// folder cannot be locked, that file is the lock, held open with no sharing, and so cannot be deleted.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vellora.lock";

    private readonly SafeFileHandle? folder;
    private readonly SafeFileHandle? file;
    private readonly FileStream? portable;

    private DataFolderLock(SafeFileHandle? folder, SafeFileHandle? file, FileStream? portable)
    {
        this.folder = folder;
        this.file = file;
        this.portable = portable;
    }

    /// <exception cref="DataFolderInUseException">another copy holds the folder.</exception>
    /// <exception cref="IOException">the folder or the lock file cannot be opened.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var held = LockFolder(folder);
        try
        {
            string path = Path.Combine(folder, FileName);
            return Posix.Available
                ? new DataFolderLock(held, LockFile(folder, path), null)
                : new DataFolderLock(held, null, LockPortable(folder, path));
        }
        catch
        {
            held?.Dispose();
            throw;
        }
    }

    private static SafeFileHandle? LockFolder(string folder)
    {
        if (!Posix.CanLockFolders) return null;
        var h = Posix.OpenFolder(folder, out int errno);
        if (h.IsInvalid)
        {
            h.Dispose();
            throw new IOException($"the data folder {folder} cannot be opened ({Posix.Describe(errno)})");
        }
        return Hold(h, folder, null);
    }

    private static SafeFileHandle LockFile(string folder, string path)
    {
        var h = Posix.OpenOrCreateNoFollow(path, out int errno);
        if (h.IsInvalid)
        {
            h.Dispose();
            throw new IOException($"the data folder's lock {path} cannot be opened ({Posix.Describe(errno)}); if it is a link or a folder, remove it");
        }
        return Hold(h, folder, path);
    }

    /// <summary>The exclusive lock on an open descriptor, or the descriptor closed and why not thrown.</summary>
    /// <param name="regularFile">when given, the descriptor must be this regular file</param>
    private static SafeFileHandle Hold(SafeFileHandle h, string folder, string? regularFile)
    {
        try
        {
            if (regularFile != null && Posix.KindOf(h) != Posix.Kind.Regular)
                throw new IOException($"the data folder's lock {regularFile} is not a regular file; remove it");
            if (!Posix.TryLockExclusive(h, out _)) throw new DataFolderInUseException(folder);
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    // elsewhere a share-nothing open is the lock: .NET makes it an advisory or a system lock as the platform has
    private static FileStream LockPortable(string folder, string path)
    {
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"the data folder's lock {path} is a link; remove it");
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException(folder);
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        portable?.Dispose();
        folder?.Dispose();
    }
}
