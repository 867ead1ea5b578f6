using System.Globalization;
using System.Text.Json;

namespace Vellora.Host.Services;

/// <summary>
/// Integers by key in settings.json in the data folder. Writes stay in memory until <see cref="Flush"/>,
/// which replaces the file atomically (temp file, sync, rename), so a crash never leaves half a file.
/// A file that cannot be read is moved aside and the game starts from defaults.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>A few dozen integers fit in a few kilobytes; anything this big is not ours, and reading it would stall the start.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly IDebugLog log;
    private readonly Func<DateTime> now;
    private bool dirty;

    public JsonSettingsStore(string dataDirectory, IDebugLog log, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        Directory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
        this.log = log;
        now = utcNow ?? (() => DateTime.UtcNow);
        // the program holds the folder's lock by now, so no other copy is half-way through a save
        AtomicFile.RemoveLeftovers(FilePath);
        Read();
    }

    public string Directory { get; }
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>
    /// Writes every value. With nothing changed and the file in place it leaves the file alone; a failed
    /// write is logged and kept pending, so the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (!dirty && File.Exists(FilePath)) return;
        try
        {
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            AtomicFile.Write(FilePath, stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                foreach (var k in keys) json.WriteNumber(k, values[k]);
                json.WriteEndObject();
            });
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"settings: could not save {FilePath}: {ex.Message}");
        }
    }

    private void Read()
    {
        if (!SafeFile.Exists(FilePath)) return;
        string text;
        try
        {
            text = SafeFile.ReadText(FilePath, MaxFileBytes);
        }
        catch (UnreadableFileException ex)
        {
            if (!ex.NotFound) MoveAside(ex.Reason);
            return;
        }
        JsonDocument doc;
        try
        {
            doc = SafeFile.ParseJson(text);
        }
        catch (JsonException ex)
        {
            MoveAside($"is not valid JSON (line {ex.LineNumber + 1})");
            return;
        }
        using (doc) ReadValues(doc);
    }

    private void ReadValues(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            MoveAside("does not hold an object of keys");
            return;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) values[p.Name] = v;
            else log.Log($"settings: ignoring \"{p.Name}\": {Describe(p.Value)} is not a 32-bit integer");
        }
    }

    private void MoveAside(string why)
    {
        string stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; SafeFile.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (System.IO.Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null) System.IO.Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            log.Log($"settings: {FilePath} {why}; moved it to {Path.GetFileName(aside)} and started from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // keep going on defaults; the next flush replaces the bad file
            log.Log($"settings: {FilePath} {why} and could not be moved aside ({ex.Message}); started from defaults");
        }
        dirty = true;
    }

    private static string Describe(JsonElement e)
    {
        string raw = e.ValueKind == JsonValueKind.Object ? "an object" : e.GetRawText();
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }
}
