using System.Globalization;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// The recordings in the data folder's "replays" folder, one file per run: the best run and the last
/// <see cref="KeepLast"/> are kept, older ones are removed as new ones come. Each file is written whole or not at all.
/// </summary>
public sealed class RunLibrary
{
    public const int KeepLast = 20;
    public const string FolderName = "replays";
    private const string Prefix = "run-";
    // an assisted run says so in its file's name, so the list knows it without unpacking the file
    private const string AssistedMark = "-assisted";

    public static bool IsAssisted(string path) =>
        System.IO.Path.GetFileNameWithoutExtension(path).EndsWith(AssistedMark, StringComparison.Ordinal);

    private readonly IDebugLog log;
    private readonly HashSet<string> unlisted = new(StringComparer.Ordinal);
    private byte[]? contentVersion;

    public RunLibrary(string dataDirectory, IDebugLog log, byte[]? contentVersion = null)
    {
        Folder = System.IO.Path.Combine(dataDirectory, FolderName);
        this.log = log;
        this.contentVersion = contentVersion;
    }

    public string Folder { get; }

    private byte[] Here => contentVersion ??= ContentVersion.Shipped;

    /// <summary>Writes a finished run and lets the oldest go; a failure is logged and the game goes on.</summary>
    public string? Save(RunRecording recording)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = RecordingFile.Write(recording);
            string path = FreeName(recording.StartedUtc, recording.Assisted);
            AtomicFile.Write(path, stream => stream.Write(bytes));
            Prune();
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"replays: could not save the run in {Folder}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The kept runs, newest first; files that cannot be read are left out (and left alone).</summary>
    public IReadOnlyList<RunEntry> List()
    {
        var found = new List<(string path, RecordingHeader header)>();
        if (!Directory.Exists(Folder)) return [];
        foreach (var path in Directory.GetFiles(Folder, Prefix + "*" + RecordingFile.Extension))
        {
            try
            {
                found.Add((path, RecordingFile.ReadHeaderOnly(SafeFile.ReadBytes(path, RecordingFile.MaxFileBytes), System.IO.Path.GetFileName(path))));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ReplayRefusedException)
            {
                // said once a file, not at every look at the page
                if (unlisted.Add(path)) log.Log($"replays: {System.IO.Path.GetFileName(path)} is left out of the history: {ex.Message}");
            }
        }
        found.Sort((a, b) => b.header.StartedUtc.CompareTo(a.header.StartedUtc) is var c and not 0 ? c : string.CompareOrdinal(b.path, a.path));
        string? best = Best(found)?.path;
        var entries = new List<RunEntry>(found.Count);
        foreach (var (path, header) in found)
            entries.Add(new RunEntry(path, header, path == best, Watchable(header)));
        return entries;
    }

    /// <summary>The best run played with this build's game data: the one a ghost can follow.</summary>
    public RunRecording? BestForGhost()
    {
        RunEntry? best = null;
        foreach (var e in List())
            if (e.SameGameData && !e.Assisted && (best is null || e.Summary.Points > best.Summary.Points)) best = e;
        if (best is null) return null;
        try
        {
            return Load(best.Path);
        }
        catch (ReplayRefusedException ex)
        {
            log.Log(ex.Message);
            return null;
        }
    }

    /// <summary>Reads a recording to be played with this build's game data.</summary>
    /// <exception cref="ReplayRefusedException">it is not whole, was changed, or belongs to other game data</exception>
    public RunRecording Load(string path) => Read(path, Here);

    public static RunRecording Read(string path, byte[] contentVersion)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadBytes(path, RecordingFile.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"replay refused: {path} cannot be read ({ex.Message})");
        }
        var recording = RecordingFile.Read(bytes, System.IO.Path.GetFileName(path), contentVersion);
        recording.Assisted = IsAssisted(path);
        return recording;
    }

    /// <summary>Keeps the newest <see cref="KeepLast"/>, the best of all and the best of this game data.</summary>
    private void Prune()
    {
        var all = List();
        if (all.Count <= KeepLast) return;
        RunEntry? bestHere = null;
        foreach (var e in all)
            if (e.SameGameData && !e.Assisted && (bestHere is null || e.Summary.Points > bestHere.Summary.Points)) bestHere = e;
        for (int i = KeepLast; i < all.Count; i++)
        {
            var e = all[i];
            if (e.IsBest || e == bestHere) continue;
            try { File.Delete(e.Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Log($"replays: could not remove {e.Path}: {ex.Message}");
            }
        }
    }

    private (string path, RecordingHeader header)? Best(List<(string path, RecordingHeader header)> found)
    {
        (string path, RecordingHeader header)? best = null;
        // the highest score; of equal ones one that can still be watched, then the first reached
        foreach (var f in found)
        {
            if (IsAssisted(f.path)) continue;
            if (best is not { } b) { best = f; continue; }
            int points = f.header.Summary.Points.CompareTo(b.header.Summary.Points);
            int watchable = Watchable(f.header).CompareTo(Watchable(b.header));
            if (points > 0 || (points == 0 && watchable >= 0)) best = f;
        }
        return best;
    }

    private bool Watchable(RecordingHeader h) => h.ContentVersion.AsSpan().SequenceEqual(Here);

    private string FreeName(DateTime startedUtc, bool assisted)
    {
        string stem = Prefix + startedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string mark = assisted ? AssistedMark : "";
        string path = System.IO.Path.Combine(Folder, stem + mark + RecordingFile.Extension);
        for (int n = 2; File.Exists(path); n++)
            path = System.IO.Path.Combine(Folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{mark}{RecordingFile.Extension}");
        return path;
    }

}
