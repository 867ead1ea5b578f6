using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The left mouse button's presses and releases in the order they arrived. Raylib only keeps the button's state
/// once a frame, so a press and release inside one frame (a touchpad tap, a remote desktop, a synthetic click)
/// leaves no trace there; the window library underneath reports every event, and this listens to it too,
/// passing each event on to Raylib unchanged.
///
/// The window library is linked into Raylib's native library without exporting its functions; on Linux its
/// symbol table still names them, so the listener is found there. Where that fails (another system, a
/// stripped library) <see cref="Available"/> is false, one line is logged, and the per-frame state is used.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Press = 1;
    private const int Release = 0;
    private static readonly List<bool> Pending = new(8);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    public static bool Available { get; private set; }

    /// <summary>Starts listening on the open window; call once after the window is created.</summary>
    public static void Install(Action<string> log)
    {
        if (Available) return;
        try
        {
            if (!OperatingSystem.IsLinux()) { log("input: quick clicks are read once a frame on this system"); return; }
            var lib = LoadedRaylibPath();
            if (lib is null) { log("input: Raylib's library was not found; quick clicks are read once a frame"); return; }
            var symbols = ElfSymbols.Read(lib, "glfwSetMouseButtonCallback", "InitWindow", "CloseWindow");
            var handle = NativeLibrary.Load(lib);
            nint init = NativeLibrary.GetExport(handle, "InitWindow");
            nint close = NativeLibrary.GetExport(handle, "CloseWindow");
            if (symbols.Count != 3 || close - init != (nint)(symbols["CloseWindow"] - symbols["InitWindow"]))
            {
                log("input: Raylib's library does not name its window functions; quick clicks are read once a frame");
                return;
            }
            nint setCallback = init - (nint)symbols["InitWindow"] + (nint)symbols["glfwSetMouseButtonCallback"];
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return;
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            Available = true;
        }
        catch (Exception ex) when (ex is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            log($"input: quick clicks are read once a frame ({ex.Message})");
        }
    }

    /// <summary>The left button's events since the last call: true for a press, false for a release.</summary>
    public static void Drain(List<bool> into)
    {
        into.Clear();
        into.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action is Press or Release && Pending.Count < 64) Pending.Add(action == Press);
        if (previous != null) previous(window, button, action, mods);
    }

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..].Trim();
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
