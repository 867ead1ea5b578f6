using System.Reflection;
using System.Runtime.InteropServices;
using Vellora.Game;
using Vellora.Host;

namespace Vellora.Desktop;

/// <summary>
/// What an installed copy of the game needs beside its program, checked before anything else starts so a
/// broken install says what is missing in one line instead of failing somewhere deep inside.
/// </summary>
public static class Install
{
    /// <summary>The version the build stamps on the program (one place: the build's Version property).</summary>
    public static string Version
    {
        get
        {
            var v = typeof(Install).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = v.IndexOf('+'); // the source revision the SDK appends
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>Development builds fall back to the front end's preview scene when the game's scenes are absent.</summary>
    public static bool IsDevelopmentBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Why the game's content cannot be used, or null when it is all there.</summary>
    public static string? ContentProblem(string contentRoot)
    {
        if (IsDevelopmentBuild) return null;
        string[] needed = [Path.Combine("scenes", SceneFileSource.BuildFileName), "config.json", Path.Combine("fonts", "Quicksand-Regular.ttf")];
        foreach (var rel in needed)
        {
            var path = Path.Combine(contentRoot, rel);
            // something there that is not a file (a folder, a FIFO) gets the loader's own, sharper message
            if (!Path.Exists(path))
                return $"the game's content is missing: {path} is not there (reinstall the game; the content folder must stay beside the program)";
        }
        return null;
    }

    /// <summary>Why the drawing library cannot be loaded, or null when it can.</summary>
    public static string? NativeLibraryProblem()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
        {
            NativeLibrary.Free(handle);
            return null;
        }
        string file = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        return $"the game's drawing library {file} cannot be loaded from {AppContext.BaseDirectory} (reinstall the game; it must stay beside the program)";
    }

    public static string ContentRoot => GameComponents.ContentRoot;
}
