using System.Text.Json;

namespace Vellora.Host.UI;

/// <summary>
/// The texts the player reads, in Spanish (the scenes' own texts, and the default) and English. A text is
/// looked up by its Spanish wording; a line ending in a number ("RÉCORD 321") is looked up without it, a
/// line with a number inside ("He conseguido 681 puntos") by the table's wording with "{0}" in its place, and
/// numbers and unknown texts are shown as they are. Only what is drawn changes: labels keep their Spanish
/// text, so the game, its store and its log never see the language.
/// </summary>
public sealed class UiTexts
{
    public const string Spanish = "es";
    public const string English = "en";

    private readonly Dictionary<string, string> english;
    // composed texts (lines, numbers) worked out once per language, so steady frames allocate nothing
    private readonly Dictionary<string, string> composed = new(StringComparer.Ordinal);
    private const int ComposedLimit = 2048;

    public UiTexts() : this(new Dictionary<string, string>(StringComparer.Ordinal)) { }

    public UiTexts(Dictionary<string, string> spanishToEnglish) => english = spanishToEnglish;

    public string Language { get; private set; } = Spanish;

    /// <summary>Raised after the language changed.</summary>
    public event Action? Changed;

    public IReadOnlyCollection<string> SpanishTexts => english.Keys;

    public bool Knows(string spanish) => english.ContainsKey(spanish);

    /// <summary>"es" or "en"; anything else is Spanish.</summary>
    public void SetLanguage(string? language)
    {
        string next = language == English ? English : Spanish;
        if (next == Language) return;
        Language = next;
        composed.Clear();
        Changed?.Invoke();
    }

    /// <summary>The text as the player reads it in the current language.</summary>
    public string Show(string spanish)
    {
        if (Language == Spanish || spanish.Length == 0) return spanish;
        if (english.TryGetValue(spanish, out var en)) return en;
        if (composed.TryGetValue(spanish, out var done)) return done;
        string result = spanish.Contains('\n') ? ComposeLines(spanish) : Line(spanish);
        // a text shown as it is (a countdown's number) is found so again without allocating: nothing to keep
        if (ReferenceEquals(result, spanish)) return result;
        if (composed.Count >= ComposedLimit) composed.Clear();
        composed[spanish] = result;
        return result;
    }

    private string ComposeLines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Line(lines[i]);
        return string.Join('\n', lines);
    }

    private string Line(string line)
    {
        if (english.TryGetValue(line, out var en)) return en;
        int space = line.LastIndexOf(' ');
        if (space > 0 && IsNumber(line.AsSpan(space + 1)) && Find(line.AsSpan(0, space)) is { } head)
            return head + line[space..];
        return Template(line) ?? line;
    }

    /// <summary>The table's English for a wording given as characters, looked up without making a string of them.</summary>
    private string? Find(ReadOnlySpan<char> spanish)
    {
        if (english.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup))
            return lookup.TryGetValue(spanish, out var en) ? en : null;
        return english.TryGetValue(spanish.ToString(), out var found) ? found : null;
    }

    /// <summary>The first run of digits as "{0}": the table's wording for a sentence with a number in it.</summary>
    private string? Template(string line)
    {
        int start = 0;
        while (start < line.Length && !char.IsAsciiDigit(line[start])) start++;
        if (start == line.Length) return null;
        int end = start;
        while (end < line.Length && char.IsAsciiDigit(line[end])) end++;
        int length = line.Length - (end - start) + 3;
        Span<char> key = length <= 256 ? stackalloc char[length] : new char[length];
        line.AsSpan(0, start).CopyTo(key);
        "{0}".CopyTo(key[start..]);
        line.AsSpan(end).CopyTo(key[(start + 3)..]);
        return Find(key) is { } en ? en.Replace("{0}", line[start..end], StringComparison.Ordinal) : null;
    }

    private static bool IsNumber(ReadOnlySpan<char> s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (!char.IsAsciiDigit(c) && c != '-' && c != '.' && c != ',' && c != '%') return false;
        return true;
    }

    /// <summary>Reads content/texts.json: {"texts": [{"es": "...", "en": "..."}, ...]}.</summary>
    /// <exception cref="InvalidDataException">the file is missing or malformed, or a Spanish text appears twice.</exception>
    public static UiTexts Load(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            var errors = new List<string>();
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{name}: expected {{\"texts\": [ ... ]}}");
            int i = 0;
            foreach (var t in texts.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Object || !t.TryGetProperty("es", out var es) || !t.TryGetProperty("en", out var en)
                    || es.ValueKind != JsonValueKind.String || en.ValueKind != JsonValueKind.String)
                    errors.Add($"{name}: texts[{i}]: expected {{\"es\": \"...\", \"en\": \"...\"}}");
                else if (!table.TryAdd(es.GetString()!, en.GetString()!))
                    errors.Add($"{name}: texts[{i}]: \"{es.GetString()}\" appears twice");
                i++;
            }
            if (errors.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, errors));
            return new UiTexts(table);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{name}: cannot be read: {ex.Message}", ex);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{name}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
    }
}
