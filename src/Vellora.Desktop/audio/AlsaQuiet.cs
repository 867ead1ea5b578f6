using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vellora.Desktop;

/// <summary>
/// On Linux the sound library tries ALSA among its back ends, and ALSA writes a page of complaints to stderr
/// when there is no sound card and no sound server. The game says it once in its own log line instead, so
/// ALSA's own error printer is handed one that prints nothing, before the sound library loads ALSA.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the library stays loaded: the sound library opens the same one, and the handler must stay valid
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Nothing);
    }

    // ALSA's handler is variadic; one that reads none of the extra arguments may ignore them
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Nothing(nint file, int line, nint function, int err, nint fmt) { }
}
