namespace Vellora.Host.Services;

/// <summary>Where the settings file and the debug log live.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "vellora";

    /// <summary>
    /// The given folder, or the user's application-data folder + "vellora"; created when missing and
    /// checked for writing, so a bad location fails at start-up with a clear message instead of losing a save later.
    /// </summary>
    /// <exception cref="IOException">the folder cannot be created or written.</exception>
    /// <exception cref="ArgumentException">the folder given is blank: it must never fall back to the real save.</exception>
    public static string Resolve(string? overrideDir)
    {
        string dir;
        if (overrideDir != null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir)) throw new ArgumentException("the data folder given is blank", nameof(overrideDir));
            dir = Path.GetFullPath(overrideDir);
        }
        else
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(appData))
                throw new IOException("no application-data folder is known for this user (HOME unset?); pass --data-dir DIR");
            dir = Path.Combine(appData, AppFolderName);
        }
        try
        {
            Directory.CreateDirectory(dir);
            // created new under a name nobody can guess, so a link planted there is never written through
            string probe = Path.Combine(dir, ".write-test-" + Path.GetRandomFileName());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"the data folder {dir} cannot be created or written: {ex.Message}", ex);
        }
        return dir;
    }
}
