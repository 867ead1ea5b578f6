using System.Text;
using Raylib_cs;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// The community's controller mappings (content/gamepads/gamecontrollerdb.txt), handed to the window library
/// at start: without a mapping for a pad it may see the pad and read no buttons from it.
/// </summary>
public static class GamepadMappings
{
    public const string File = "gamecontrollerdb.txt";
    /// <summary>The file is about half a megabyte; far more is not the one we ship.</summary>
    private const long MaxBytes = 8L << 20;

    public static string PathIn(string contentRoot) => Path.Combine(contentRoot, "gamepads", File);

    /// <summary>The platform name the mapping lines use for this system.</summary>
    public static string ThisPlatform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";

    /// <summary>The lines for one platform, joined, and how many there are; comments and blank lines are left out.</summary>
    public static (string mappings, int count) ForPlatform(string text, string platform)
    {
        var sb = new StringBuilder();
        int n = 0;
        string tag = "platform:" + platform + ",";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!(line + (line.EndsWith(',') ? "" : ",")).Contains(tag, StringComparison.Ordinal)) continue;
            sb.Append(line).Append('\n');
            n++;
        }
        return (sb.ToString(), n);
    }

    /// <summary>Reads this system's lines of the shipped mappings (before the window opens, so its first frame waits on nothing); says why not in one line.</summary>
    public static (string mappings, int count)? Read(string contentRoot, IDebugLog log)
    {
        var path = PathIn(contentRoot);
        try
        {
            var found = ForPlatform(SafeFile.ReadText(path, MaxBytes), ThisPlatform);
            if (found.count > 0) return found;
            log.Log($"gamepads: {path} has no mappings for {ThisPlatform}; pads use the window library's own");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string why = ex is UnreadableFileException u ? u.Reason : $"cannot be read ({ex.Message})";
            log.Log($"gamepads: {path} {why}; pads use the window library's own mappings");
        }
        return null;
    }

    /// <summary>Hands the mappings to the window library, which must be open; says what it did in one line.</summary>
    /// <returns>how many mappings were handed over</returns>
    public static int Apply((string mappings, int count)? read, IDebugLog log)
    {
        if (read is not var (mappings, count)) return 0;
        if (Raylib.SetGamepadMappings(mappings) != 1)
        {
            log.Log($"gamepads: the window library took none of the {count} mappings");
            return 0;
        }
        log.Log($"gamepads: {count} controller mappings loaded");
        return count;
    }
}
