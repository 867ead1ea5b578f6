/*
 * Turns a JSON file into a GameConfig: SafeFile reads the text under the size cap, SafeFile parses
 * it, then a loop checks each property. Unreadable files, bad JSON and wrong contents all surface
 * as InvalidDataException with the file's name in the message. The values are handed over only
 * when every property passed.
 */
using System.Text.Json;

namespace Vellora.Host.Services;

public sealed partial class GameConfig
{
    /// <summary>An advertising identifier and three links fit in far less.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads a flat JSON object of strings (content/config.json).</summary>
    /// <exception cref="InvalidDataException">the file is missing, not JSON, or holds something other than strings.</exception>
    public static GameConfig Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = SafeFile.ReadText(path, MaxFileBytes);
        }
        catch (UnreadableFileException ex)
        {
            throw new InvalidDataException(ex.NotFound ? $"{name}: not found at {Path.GetFullPath(path)}" : $"{name}: {ex.Reason}", ex);
        }
        try
        {
            using var doc = SafeFile.ParseJson(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{name}: expected an object of \"key\": \"text\" pairs");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // Collected rather than thrown at once, so one run reports every bad entry: {"a": 1,
            // "b": "x", "b": "y"} gives two lines, a number found for "a" and "b" appearing twice.
            var errors = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) errors.Add($"{name}: \"{p.Name}\": expected a string, found {p.Value.ValueKind.ToString().ToLowerInvariant()}");
                else if (!values.TryAdd(p.Name, p.Value.GetString()!)) errors.Add($"{name}: \"{p.Name}\" appears twice");
            }
            if (errors.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, errors));
            return new GameConfig(values);
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the + 1. The InvalidDataExceptions thrown above
            // are not JsonExceptions and pass through unchanged.
            throw new InvalidDataException($"{name}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
    }
}
