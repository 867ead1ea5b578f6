using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// Opens Raylib's one window, or says in one line why it cannot. Raylib's InitWindow goes on into GL even
/// when its platform failed to start: on a display that refuses connections (an X server resetting as its
/// last client leaves, for one) the first window calls GL through null pointers, and a later one through
/// pointers into the GL library the window before unloaded. So a connection of our own to the display is
/// opened first and held until the window has its own (so our look does not leave the server clientless and
/// resetting), the GL library is kept loaded for the life of the process, and the window is checked for
/// being ready before anything draws.
/// </summary>
public static class WindowOpener
{
    private static readonly Lazy<bool> GlKept = new(KeepGlLoaded);

    /// <summary>Null once the window is open and ready; otherwise why not, and nothing else of Raylib's is touched.</summary>
    public static string? Open(int width, int height, string title)
    {
        _ = GlKept.Value;
        nint display = 0;
        var x11 = X11.Value;
        if (x11 != null && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name)
        {
            display = x11.Open(0);
            if (display == 0) return $"the display {name} refuses connections; no window can be opened (is its X server running?)";
            // never opened larger than the whole screen: its buffers would be made at that size first
            var (sw, sh) = x11.ScreenSize(display);
            if (sw > 0 && sh > 0) (width, height) = (Math.Min(width, sw), Math.Min(height, sh));
        }
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            if (display != 0) x11!.Close(display);
        }
        if (!Raylib.IsWindowReady())
            return $"the window could not be opened on {DisplayName()} (the drawing library's warnings above say why)";
        return null;
    }

    /// <summary>
    /// The part of the screen the desktop leaves to windows (its panels and docks taken off), as the desktop
    /// publishes it for the current workspace (_NET_WORKAREA); null where there is no such desktop or no X.
    /// </summary>
    public static (int x, int y, int w, int h)? WorkArea()
    {
        var x11 = X11.Value;
        if (x11 == null || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        nint display = x11.Open(0);
        if (display == 0) return null;
        try
        {
            // four numbers (x, y, width, height) for each workspace
            if (x11.Cardinals(display, "_NET_WORKAREA") is not { Length: >= 4 } area) return null;
            int at = x11.Cardinals(display, "_NET_CURRENT_DESKTOP") is [var d, ..] && (d + 1) * 4 <= area.Length ? (int)d * 4 : 0;
            var (x, y, w, h) = (area[at], area[at + 1], area[at + 2], area[at + 3]);
            return w > 0 && h > 0 && w <= int.MaxValue && h <= int.MaxValue ? ((int)x, (int)y, (int)w, (int)h) : null;
        }
        finally
        {
            x11.Close(display);
        }
    }

    private static string DisplayName() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"DISPLAY={d}" : "this display";

    // Raylib's GLFW loads the GL library when a window opens and unloads it when the window closes, leaving
    // its GL entry points pointing into the unloaded library. A reference of our own keeps them valid, so
    // a window that then fails to open calls harmless code and is reported instead of crashing.
    private static bool KeepGlLoaded()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        bool any = false;
        foreach (var lib in new[] { "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGL.so" })
            any |= NativeLibrary.TryLoad(lib, out _);
        return any;
    }

    private static readonly Lazy<X11Calls?> X11 = new(() =>
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        string[] names = ["XOpenDisplay", "XCloseDisplay", "XDefaultScreen", "XDisplayWidth", "XDisplayHeight", "XDefaultRootWindow", "XInternAtom", "XGetWindowProperty", "XFree"];
        var calls = new nint[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (!NativeLibrary.TryGetExport(lib, names[i], out calls[i])) return null;
        return new X11Calls(calls);
    });

    private sealed unsafe class X11Calls(nint[] calls)
    {
        public nint Open(nint name) => ((delegate* unmanaged[Cdecl]<nint, nint>)calls[0])(name);
        public void Close(nint display) => ((delegate* unmanaged[Cdecl]<nint, int>)calls[1])(display);

        public (int w, int h) ScreenSize(nint display)
        {
            int screen = ((delegate* unmanaged[Cdecl]<nint, int>)calls[2])(display);
            return (((delegate* unmanaged[Cdecl]<nint, int, int>)calls[3])(display, screen), ((delegate* unmanaged[Cdecl]<nint, int, int>)calls[4])(display, screen));
        }

        /// <summary>A CARDINAL list set on the root window, or null when it is not there.</summary>
        public long[]? Cardinals(nint display, string property)
        {
            const int cardinal = 6, success = 0;
            var name = Marshal.StringToHGlobalAnsi(property);
            try
            {
                nuint root = ((delegate* unmanaged[Cdecl]<nint, nuint>)calls[5])(display);
                nuint atom = ((delegate* unmanaged[Cdecl]<nint, nint, int, nuint>)calls[6])(display, name, 1);
                if (atom == 0) return null;
                nuint type;
                int format;
                nuint count, after;
                nint data;
                int status = ((delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, nint*, int>)calls[7])(
                    display, root, atom, 0, 64, 0, cardinal, &type, &format, &count, &after, &data);
                if (status != success || data == 0) return null;
                try
                {
                    if (type != cardinal || format != 32 || count == 0) return null;
                    // format-32 items come back as C longs, whatever their width
                    var values = new long[(int)Math.Min(count, 64u)];
                    for (int i = 0; i < values.Length; i++)
                        values[i] = nint.Size == 8 ? (long)(ulong)((ulong*)data)[i] : ((uint*)data)[i];
                    return values;
                }
                finally
                {
                    ((delegate* unmanaged[Cdecl]<nint, int>)calls[8])(data);
                }
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
    }
}
