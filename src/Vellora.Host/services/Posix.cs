using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vellora.Host.Services;

/// <summary>
/// The few Linux calls .NET does not offer: opening without blocking on a FIFO, asking what kind of file an
/// open descriptor is, and an advisory lock the kernel drops however the process ends (that one on macOS too).
/// </summary>
internal static partial class Posix
{
    public static bool Available => OperatingSystem.IsLinux();

    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int ENOENT = 2, EINTR = 4;
    private const int F_SETFD = 2, FD_CLOEXEC = 1;

    private static int EWOULDBLOCK => OperatingSystem.IsMacOS() ? 35 : 11;

    /// <summary>Where a folder can be opened and locked as a file (<see cref="OpenFolder"/>).</summary>
    public static bool CanLockFolders => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // the one open flag whose value differs between the architectures .NET runs on
    private static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x8000,
        _ => 0x20000,
    };

    public enum Kind { Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link, Unknown }

    /// <summary>Opens for reading; a FIFO opens at once instead of waiting for a writer.</summary>
    public static SafeFileHandle OpenForReading(string path, out int errno) =>
        Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0, out errno);

    /// <summary>Opens or creates a file of our own; a link planted at the path is refused, not followed.</summary>
    public static SafeFileHandle OpenOrCreateNoFollow(string path, out int errno) =>
        Open(path, O_RDWR | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0x180 /* 0600 */, out errno);

    /// <summary>
    /// Opens a folder itself, read-only, for <see cref="TryLockExclusive"/>; the descriptor is closed on exec,
    /// so a program the game starts never holds the lock on after the game has gone.
    /// </summary>
    public static SafeFileHandle OpenFolder(string path, out int errno)
    {
        var h = Open(path, O_RDONLY | (OperatingSystem.IsLinux() ? O_CLOEXEC : 0), 0, out errno);
        if (!h.IsInvalid && fcntl((int)h.DangerousGetHandle(), F_SETFD, FD_CLOEXEC) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            h.Dispose();
            return new SafeFileHandle(-1, ownsHandle: false);
        }
        return h;
    }

    private static SafeFileHandle Open(string path, int flags, int mode, out int errno)
    {
        int fd;
        do
        {
            fd = open(path, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        } while (fd < 0 && errno == EINTR);
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    public static bool IsNotFound(int errno) => errno == ENOENT;

    public static Kind KindOf(SafeFileHandle handle)
    {
        var buf = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, buf) != 0) return Kind.Unknown;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return (BitConverter.ToUInt16(buf, 28) & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            0xA000 => Kind.Link,
            _ => Kind.Unknown,
        };
    }

    /// <summary>Takes the exclusive lock without waiting: false when another open file holds it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle, out int errno)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int r;
            do
            {
                r = flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB);
                errno = r != 0 ? Marshal.GetLastPInvokeError() : 0;
            } while (r != 0 && errno == EINTR);
            if (r == 0) return true;
            if (errno == EWOULDBLOCK) return false;
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
