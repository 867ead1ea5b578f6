using System.Globalization;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// The recordings in the data folder's "replays" folder, one file per run, and the data folder's ledger of them
/// (<see cref="RunLedger"/>). Only a trusted run, one recorded here or one whose replay here reached what its
/// header says, can be the best run or the ghost; a file from elsewhere is listed, and checked in the background
/// (<see cref="Unverified"/>, <see cref="Verified"/>) before it can be either. The best trusted run and the last
/// <see cref="KeepLast"/> in the order they were recorded are kept, never by their dates: a clock set back
/// keeps new runs all the same. Each file is written whole or not at all; files from elsewhere are never removed.
/// </summary>
public sealed class RunLibrary
{
    public const int KeepLast = 20;
    public const string FolderName = "replays";
    private const string Prefix = "run-";
    // an assisted run also says so in its file's name, for a player looking at the folder
    private const string AssistedMark = "-assisted";

    public static bool IsAssisted(string path) =>
        System.IO.Path.GetFileNameWithoutExtension(path).EndsWith(AssistedMark, StringComparison.Ordinal);

    private readonly IDebugLog log;
    private readonly HashSet<string> unlisted = new(StringComparer.Ordinal);
    private readonly RunLedger ledger;
    // the background check reports from its own thread
    private readonly object gate = new();
    private byte[]? contentVersion;

    public RunLibrary(string dataDirectory, IDebugLog log, byte[]? contentVersion = null)
    {
        Folder = System.IO.Path.Combine(dataDirectory, FolderName);
        this.log = log;
        this.contentVersion = contentVersion;
        ledger = new RunLedger(dataDirectory, log);
    }

    public string Folder { get; }

    private byte[] Here => contentVersion ??= ContentVersion.Shipped;

    /// <summary>Numbers a finished run, writes it, notes it as this install's own and lets the oldest go; a failure is logged and the game goes on.</summary>
    public string? Save(RunRecording recording)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                recording.Sequence = ledger.NextSequence();
                var bytes = RecordingFile.Write(recording);
                string path = FreeName(recording.Sequence, recording.StartedUtc, recording.Assisted);
                AtomicFile.Write(path, stream => stream.Write(bytes));
                ledger.Add(RunLedger.HashOf(bytes), RunLedger.Kind.Own, recording.Sequence);
                Prune();
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Log($"replays: could not save the run in {Folder}: {ex.Message}");
                return null;
            }
        }
    }

    /// <summary>
    /// The kept runs: trusted ones newest first (in the order they were recorded), then those from elsewhere not
    /// yet checked. Files that cannot be read, or whose replay here did not reach their header, are left out
    /// (and left alone), each with one log line.
    /// </summary>
    public IReadOnlyList<RunEntry> List()
    {
        lock (gate) return [.. Scan().Select(f => f.Entry)];
    }

    private readonly record struct Found(RunEntry Entry, string Hash, long Order);

    private List<Found> Scan()
    {
        var found = new List<(string path, RecordingHeader header, string hash, long order)>();
        if (!Directory.Exists(Folder)) return [];
        foreach (var path in Directory.GetFiles(Folder, Prefix + "*" + RecordingFile.Extension))
        {
            string name = System.IO.Path.GetFileName(path);
            try
            {
                var bytes = SafeFile.ReadBytes(path, RecordingFile.MaxFileBytes);
                var header = RecordingFile.ReadHeaderOnly(bytes, name);
                string hash = RunLedger.HashOf(bytes);
                var line = ledger.Find(hash);
                if (line?.Kind == RunLedger.Kind.Refused)
                {
                    Unlisted(path, $"replay refused: {name} did not replay to what it says it scored");
                    continue;
                }
                found.Add((path, header, hash, line?.Sequence ?? -1));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ReplayRefusedException)
            {
                Unlisted(path, ex.Message);
            }
        }
        // trusted by their place in the ledger, then strangers by what they say of themselves
        found.Sort((a, b) =>
            b.order.CompareTo(a.order) is var c and not 0 ? c
            : b.header.Sequence.CompareTo(a.header.Sequence) is var d and not 0 ? d
            : string.CompareOrdinal(b.path, a.path));
        int best = -1;
        // the highest trusted score; of equal ones one that can still be watched, then the first reached
        for (int i = 0; i < found.Count; i++)
        {
            var f = found[i];
            if (f.order < 0 || f.header.Assisted || IsAssisted(f.path)) continue;
            if (best < 0) { best = i; continue; }
            var b = found[best];
            int points = f.header.Summary.Points.CompareTo(b.header.Summary.Points);
            int watchable = Playable(f.header).CompareTo(Playable(b.header));
            if (points > 0 || (points == 0 && watchable >= 0)) best = i;
        }
        var list = new List<Found>(found.Count);
        for (int i = 0; i < found.Count; i++)
        {
            var (path, header, hash, order) = found[i];
            list.Add(new Found(new RunEntry(path, header, i == best, Playable(header), Trusted: order >= 0), hash, order));
        }
        return list;
    }

    private void Unlisted(string path, string why)
    {
        // said once a file, not at every look at the page
        if (unlisted.Add(path)) log.Log($"replays: {System.IO.Path.GetFileName(path)} is left out of the history: {why}");
    }

    /// <summary>The best trusted run of this build: the one a ghost can follow.</summary>
    public RunRecording? BestForGhost()
    {
        RunEntry? best = null;
        foreach (var e in List())
            if (e.Trusted && e.SameGameData && !e.Assisted && (best is null || e.Summary.Points > best.Summary.Points)) best = e;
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

    /// <summary>Files from elsewhere this build could check by replaying them, those claiming most first.</summary>
    public IReadOnlyList<string> Unverified() =>
        [.. List().Where(e => !e.Trusted && e.SameGameData).OrderByDescending(e => e.Summary.Points).Select(e => e.Path)];

    /// <summary>
    /// What a replay of a file from elsewhere came to: it reached its header (it is trusted from now on, as the
    /// newest run) or not (it is left out of the history). A file changed since is a stranger again.
    /// </summary>
    public void Verified(string path, bool reachedItsHeader)
    {
        lock (gate)
        {
            try
            {
                var hash = RunLedger.HashOf(SafeFile.ReadBytes(path, RecordingFile.MaxFileBytes));
                if (reachedItsHeader) ledger.Add(hash, RunLedger.Kind.Verified, ledger.NextSequence());
                else ledger.Add(hash, RunLedger.Kind.Refused, 0);
                log.Log($"replays: {System.IO.Path.GetFileName(path)} {(reachedItsHeader ? "replayed to what it says; it is trusted from now on" : "did not replay to what it says")}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Log($"replays: {System.IO.Path.GetFileName(path)} could not be noted as checked: {ex.Message}");
            }
        }
    }

    /// <summary>Reads a recording to be played with this build.</summary>
    /// <exception cref="ReplayRefusedException">it is not whole, was changed, or needs another build</exception>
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
        return RecordingFile.Read(bytes, System.IO.Path.GetFileName(path), contentVersion);
    }

    /// <summary>Keeps the last <see cref="KeepLast"/> trusted runs, the best of all and the best of this build; strangers stay.</summary>
    private void Prune()
    {
        var trusted = Scan().Where(f => f.Entry.Trusted).ToList();
        if (trusted.Count <= KeepLast) return;
        Found? bestHere = null;
        foreach (var f in trusted)
            if (f.Entry.SameGameData && !f.Entry.Assisted && (bestHere is null || f.Entry.Summary.Points > bestHere.Value.Entry.Summary.Points)) bestHere = f;
        var gone = new List<string>();
        for (int i = KeepLast; i < trusted.Count; i++)
        {
            var f = trusted[i];
            if (f.Entry.IsBest || f.Entry.Path == bestHere?.Entry.Path) continue;
            try
            {
                File.Delete(f.Entry.Path);
                gone.Add(f.Hash);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Log($"replays: could not remove {f.Entry.Path}: {ex.Message}");
            }
        }
        ledger.Forget(gone);
    }

    private bool Playable(RecordingHeader h) =>
        h.Format == RecordingFile.FormatVersion && h.GameVersion == GameVersion.Code && h.ContentVersion.AsSpan().SequenceEqual(Here);

    /// <summary>The run's place in the order first, so the folder lists in that order too; its date for a reader.</summary>
    private string FreeName(long sequence, DateTime startedUtc, bool assisted)
    {
        string stem = Prefix + sequence.ToString("D6", CultureInfo.InvariantCulture) + "-" + startedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string mark = assisted ? AssistedMark : "";
        string path = System.IO.Path.Combine(Folder, stem + mark + RecordingFile.Extension);
        for (int n = 2; File.Exists(path); n++)
            path = System.IO.Path.Combine(Folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{mark}{RecordingFile.Extension}");
        return path;
    }
}
