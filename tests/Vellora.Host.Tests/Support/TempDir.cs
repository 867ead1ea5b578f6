/*
 * Gives a test its own folder on disk, with helpers to name and list what is in it, and deletes it
 * on Dispose.
 */
namespace Vellora.Host.Tests.Support;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Path = Directory.CreateTempSubdirectory("vellora-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted, so that comparisons do not depend on the order in which the file system lists
    /// entries.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        // An IOException, such as from a file still open on Windows, is ignored so that cleanup
        // does not fail a test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
