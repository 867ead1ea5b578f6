using System.Runtime.InteropServices;

namespace Vellora.Desktop;

/// <summary>
/// The language the system asks for, among the ones the game has texts for: on Linux and macOS the locale
/// variables in the C library's order (LANGUAGE's list, then LC_ALL, LC_MESSAGES, LANG), on Windows the user
/// interface culture. A language the game lacks falls to English, which more players read than Spanish.
/// </summary>
public static partial class SystemLocale
{
    public const string Fallback = "en";

    public static string Language(IReadOnlyCollection<string> known)
    {
        // the build has no culture data (invariant globalization): Windows is asked for its language's number
        if (OperatingSystem.IsWindows()) return FromWindowsLanguage(GetUserDefaultUILanguage(), known);
        return FromEnvironment(Environment.GetEnvironmentVariable, known) ?? Fallback;
    }

    /// <returns>the language the variables pick; null when none of them is set</returns>
    public static string? FromEnvironment(Func<string, string?> variable, IReadOnlyCollection<string> known)
    {
        string? locale = null;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (variable(name) is { Length: > 0 } v) { locale = v; break; }
        string? list = variable("LANGUAGE");
        if (locale is null && string.IsNullOrEmpty(list)) return null;
        // as gettext does, LANGUAGE's list is not read under the plain "C" locale
        if (!string.IsNullOrEmpty(list) && !IsPlainC(locale))
            foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (Code(entry) is { } c && known.Contains(c)) return c;
        return locale != null && Code(locale) is { } code && known.Contains(code) ? code : Fallback;
    }

    /// <summary>A Windows language identifier: its low ten bits name the language, the rest the country.</summary>
    public static string FromWindowsLanguage(ushort langId, IReadOnlyCollection<string> known)
    {
        string? code = (langId & 0x3ff) switch { 0x09 => "en", 0x0a => "es", _ => null };
        return code != null && known.Contains(code) ? code : Fallback;
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    private static bool IsPlainC(string? locale) => locale is not null && Code(locale) is null;

    /// <summary>"es_ES.UTF-8@euro" is "es"; "C", "C.UTF-8" and "POSIX" name no language.</summary>
    private static string? Code(string locale)
    {
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        var lang = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return lang.Length is 2 or 3 && lang != "c" && lang != "posix" && lang.All(char.IsAsciiLetterLower) ? lang : null;
    }
}
