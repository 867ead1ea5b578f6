using Vellora.Host.Services;

namespace Vellora.Host.Tests.Services;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vellora-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the lock file deleted, or swapped for a fresh one, under the running copy
    public void A_held_folder_stays_held_until_its_copy_lets_go(bool lockFileDeleted)
    {
        using (DataFolderLock.Acquire(dir))
        {
            var path = Path.Combine(dir, DataFolderLock.FileName);
            Assert.True(File.Exists(path));
            if (lockFileDeleted)
            {
                File.Delete(path);
                if (!OperatingSystem.IsWindows()) File.WriteAllText(path, "");
            }

            var ex = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir));
            Assert.Equal(dir, ex.Folder);
        }

        using var again = AcquireSoon();
    }

    [Fact]
    public void A_lock_file_from_an_earlier_copy_still_keeps_the_folder()
    {
        // a copy that locks only the file, as builds before the folder lock did
        using var older = new FileStream(Path.Combine(dir, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir));
    }

    [Fact]
    public void A_program_the_game_starts_does_not_keep_the_folder_after_the_game_lets_go()
    {
        if (!OperatingSystem.IsLinux()) return;
        var held = DataFolderLock.Acquire(dir);
        using var child = System.Diagnostics.Process.Start("sleep", "30");
        try
        {
            held.Dispose();
            using var again = AcquireSoon();
        }
        finally
        {
            child.Kill();
        }
    }

    /// <summary>
    /// Takes the lock a moment after it was let go: a program another test starts holds a copy of every open
    /// file between its fork and its exec, and so the lock, for that instant.
    /// </summary>
    private DataFolderLock AcquireSoon()
    {
        for (int i = 0; ; i++)
        {
            try
            {
                return DataFolderLock.Acquire(dir);
            }
            catch (DataFolderInUseException) when (i < 50)
            {
                Thread.Sleep(20);
            }
        }
    }

    [Fact]
    public void A_folder_that_is_not_there_is_an_error_not_a_lock()
    {
        var ex = Assert.ThrowsAny<IOException>(() => DataFolderLock.Acquire(Path.Combine(dir, "nowhere")));
        Assert.IsNotType<DataFolderInUseException>(ex);
    }
}
