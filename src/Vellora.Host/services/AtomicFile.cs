using System.Security.Cryptography;

namespace Vellora.Host.Services;

/// <summary>
/// Replaces a file whole: the new content goes to a temporary file created new beside it (never opened through
/// whatever is already at that name, and named so nobody can guess it), is synced to disk and renamed over
/// the old one. A crash leaves the old file or the new one, never half of either; a failed save leaves no
/// temporary file behind.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <exception cref="IOException">the save failed; the old file is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">the folder or the file may not be written.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = Path.Combine(dir, TempPrefix(path) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempSuffix);
        bool moved = false;
        try
        {
            // CreateNew fails on anything already at the name, a planted link included, instead of following it
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (Directory.Exists(path)) throw new IOException($"{Path.GetFileName(path)} is a folder");
            File.Move(temp, path, overwrite: true);
            moved = true;
        }
        finally
        {
            if (!moved) TryDelete(temp);
        }
    }

    /// <summary>
    /// Temporary files a killed save left behind. Call only while holding the data folder's lock, when no
    /// other copy can be in the middle of a save.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, TempPrefix(path) + "*" + TempSuffix)) TryDelete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static string TempPrefix(string path) => "." + Path.GetFileName(path) + ".";

    private static void TryDelete(string path)
    {
        // a link is removed itself, never what it points at
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
