using System.Reflection;
using System.Text;

namespace Vellora.Game;

/// <summary>
/// The build a recording needs: its code (the game's version with the commit it was built from, the same on the
/// release package and on any build of that commit) and its game data (<see cref="ContentVersion"/>). A replay
/// with either different is refused before it starts: another build may step the world differently, and a
/// replay that ends elsewhere says nothing about the run.
/// </summary>
public static class GameVersion
{
    /// <summary>Room the recording keeps for the code's version, in UTF-8 bytes.</summary>
    public const int MaxCodeBytes = 64;

    private static string? code;

    /// <summary>This build's code version, e.g. "1.0.0+8b2af3db…" (no commit when built outside a repository).</summary>
    public static string Code => code ??= Fit(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary>The version with its commit cut to the first seven digits, as a line names it.</summary>
    public static string Short(string version)
    {
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && version.Length > plus + 8 ? version[..(plus + 8)] : version;
    }

    private static string Fit(string v)
    {
        while (Encoding.UTF8.GetByteCount(v) > MaxCodeBytes) v = v[..^1];
        return v;
    }
}
