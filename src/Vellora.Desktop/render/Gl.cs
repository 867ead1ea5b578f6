using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The few GL calls Raylib does not wrap (multisampled render buffers, their resolve, a query), taken from
/// the loader inside Raylib's own library. Where that library does not expose them, <see cref="Available"/>
/// is false and callers do without.
/// </summary>
internal static unsafe class Gl
{
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600;
    public const int Samples = 0x80A9, MaxSamples = 0x8D57;

    private static readonly bool available;

    /// <summary>Raylib's library hands out the calls (known before any window opens).</summary>
    public static bool Exported => available && NativeLibrary.TryGetExport(lib, "glad_glRenderbufferStorageMultisample", out _);
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, void> enable;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers, deleteRenderbuffers, genFramebuffers, deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer, bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static nint lib;

    static Gl()
    {
        try
        {
            available = NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out lib);
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException) { available = false; }
    }

    /// <summary>Reads the loader's pointers; call once the window (and so the GL) is up.</summary>
    public static bool Load()
    {
        if (!available) return false;
        bool ok = true;
        nint F(string name)
        {
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) || *(nint*)slot == 0) { ok = false; return 0; }
            return *(nint*)slot;
        }
        getIntegerv = (delegate* unmanaged<int, int*, void>)F("glGetIntegerv");
        enable = (delegate* unmanaged<int, void>)F("glEnable");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteRenderbuffers");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteFramebuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)F("glBindRenderbuffer");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)F("glBindFramebuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)F("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)F("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)F("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)F("glBlitFramebuffer");
        return ok;
    }

    public const int Multisample = 0x809D;

    public static void Enable(int what) => enable(what);

    public static int GetInteger(int what)
    {
        int v = 0;
        getIntegerv(what, &v);
        return v;
    }

    public static uint GenRenderbuffer() { uint id; genRenderbuffers(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);
    public static uint GenFramebuffer() { uint id; genFramebuffers(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) => deleteFramebuffers(1, &id);
    public static void BindRenderbuffer(uint id) => bindRenderbuffer(Renderbuffer, id);
    public static void BindFramebuffer(int target, uint id) => bindFramebuffer(target, id);
    public static void RenderbufferStorageMultisample(int samples, int format, int width, int height) =>
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
    public static void FramebufferRenderbuffer(int attachment, uint id) => framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
    public static bool FramebufferIsComplete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;
    public static void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1) =>
        blitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, ColorBufferBit, Nearest);
}
