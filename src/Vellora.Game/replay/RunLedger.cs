using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// The data folder's account of the files in its replays folder (kept beside that folder, not in it), by their SHA-256: the runs this install recorded, and the
/// files from elsewhere a replay here has checked (reached what they say, or not), each with its place in the
/// order they came. A file edited after it was written no longer matches its line and is a stranger again.
/// It keeps honest a folder someone drops files into or edits with a hex editor; it cannot stop someone who
/// edits this list as well (the same user account can), and it proves nothing to anyone else: a leaderboard
/// replays every run itself.
/// </summary>
internal sealed class RunLedger(string folder, IDebugLog log)
{
    public const string FileName = "replays.ledger";
    private const long MaxBytes = 1 << 20;

    public enum Kind { Own, Verified, Refused }

    public readonly record struct Line(Kind Kind, long Sequence);

    private readonly Dictionary<string, Line> lines = new(StringComparer.Ordinal);
    private bool loaded;

    private string PathOf => Path.Combine(folder, FileName);

    public static string HashOf(byte[] file) => Convert.ToHexStringLower(SHA256.HashData(file));

    public Line? Find(string hash)
    {
        Load();
        return lines.TryGetValue(hash, out var l) ? l : null;
    }

    /// <summary>The place the next run or checked file takes: after every one the ledger knows.</summary>
    public long NextSequence()
    {
        Load();
        long most = 0;
        foreach (var l in lines.Values) most = Math.Max(most, l.Sequence);
        return most + 1;
    }

    public void Add(string hash, Kind kind, long sequence)
    {
        Load();
        lines[hash] = new Line(kind, sequence);
        Save();
    }

    public void Forget(IEnumerable<string> hashes)
    {
        Load();
        bool changed = false;
        foreach (var h in hashes) changed |= lines.Remove(h);
        if (changed) Save();
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        string text;
        try
        {
            if (!File.Exists(PathOf)) return;
            text = Encoding.UTF8.GetString(SafeFile.ReadBytes(PathOf, MaxBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // every kept run is then a stranger, checked again in the background: nothing is lost
            log.Log($"replays: {FileName} cannot be read ({ex.Message}); the runs will be checked again");
            return;
        }
        foreach (var raw in text.Split('\n'))
        {
            var f = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 3 || f[1].Length != 64) continue;
            Kind? kind = f[0] switch { "own" => Kind.Own, "verified" => Kind.Verified, "refused" => Kind.Refused, _ => null };
            if (kind is { } k && long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
                lines[f[1]] = new Line(k, seq);
        }
    }

    private void Save()
    {
        var sb = new StringBuilder();
        foreach (var (hash, l) in lines.OrderBy(p => p.Value.Sequence).ThenBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(l.Kind.ToString().ToLowerInvariant()).Append(' ').Append(hash).Append(' ').Append(l.Sequence.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Directory.CreateDirectory(folder);
        AtomicFile.Write(PathOf, s => s.Write(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
