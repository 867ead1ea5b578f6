using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The few GL calls Raylib does not wrap (multisampled targets, the texture their resolve reads, a query), taken from
/// the loader inside Raylib's own library. Where that library does not expose them, <see cref="Available"/>
/// is false and callers do without.
/// </summary>
internal static unsafe class Gl
{
    public const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int Samples = 0x80A9, MaxSamples = 0x8D57;
    public const int Texture2DMultisample = 0x9100, Texture0 = 0x84C0;

    /// <summary>
    /// Says only that the library was found; whether its GL pointers can be used is settled by
    /// Load.
    /// </summary>
    private static readonly bool available;

    /// <summary>Raylib's library hands out the calls (known before any window opens).</summary>
    public static bool Exported => available && NativeLibrary.TryGetExport(lib, "glad_glRenderbufferStorageMultisample", out _);
    // the loader's own slots, read at each call: whatever the loader holds there (a tracer's stand-in too) is what runs
    private static nint* getIntegerv, enable, activeTexture, genTextures, deleteTextures, bindTexture, texImage2DMultisample,
        framebufferTexture2D, genRenderbuffers, deleteRenderbuffers, genFramebuffers, deleteFramebuffers, bindRenderbuffer,
        bindFramebuffer, renderbufferStorageMultisample, framebufferRenderbuffer, checkFramebufferStatus, getString;
    private static nint lib;

    static Gl()
    {
        // An exception leaving a static constructor would make every later use of the class throw,
        // so a failed load becomes false here.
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
        nint* F(string name)
        {
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) || *(nint*)slot == 0) { ok = false; return null; }
            return (nint*)slot;
        }
        getIntegerv = F("glGetIntegerv");
        enable = F("glEnable");
        activeTexture = F("glActiveTexture");
        genTextures = F("glGenTextures");
        deleteTextures = F("glDeleteTextures");
        bindTexture = F("glBindTexture");
        texImage2DMultisample = F("glTexImage2DMultisample");
        framebufferTexture2D = F("glFramebufferTexture2D");
        genRenderbuffers = F("glGenRenderbuffers");
        deleteRenderbuffers = F("glDeleteRenderbuffers");
        genFramebuffers = F("glGenFramebuffers");
        deleteFramebuffers = F("glDeleteFramebuffers");
        bindRenderbuffer = F("glBindRenderbuffer");
        bindFramebuffer = F("glBindFramebuffer");
        renderbufferStorageMultisample = F("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = F("glFramebufferRenderbuffer");
        checkFramebufferStatus = F("glCheckFramebufferStatus");
        getString = F("glGetString");
        return ok;
    }

    public const int Multisample = 0x809D;
    public const int Renderer = 0x1F01;

    /// <summary>The GL's own name for what draws (GL_RENDERER); empty where it cannot be asked.</summary>
    public static string RendererName()
    {
        if (getString == null && !Load()) return "";
        if (getString == null || *getString == 0) return "";
        var text = ((delegate* unmanaged<int, byte*>)*getString)(Renderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    public static void Enable(int what) => ((delegate* unmanaged<int, void>)*enable)(what);

    public static int GetInteger(int what)
    {
        int v = 0;
        ((delegate* unmanaged<int, int*, void>)*getIntegerv)(what, &v);
        return v;
    }

    public static uint GenTexture() { uint id; ((delegate* unmanaged<int, uint*, void>)*genTextures)(1, &id); return id; }
    public static void DeleteTexture(uint id) => ((delegate* unmanaged<int, uint*, void>)*deleteTextures)(1, &id);

    /// <summary>Binds a multisampled texture to the first unit, where a shader's only sampler reads by default.</summary>
    public static void BindMultisampleTexture(uint id)
    {
        ((delegate* unmanaged<int, void>)*activeTexture)(Texture0);
        ((delegate* unmanaged<int, uint, void>)*bindTexture)(Texture2DMultisample, id);
    }

    public static void TexImage2DMultisample(int samples, int format, int width, int height) =>
        ((delegate* unmanaged<int, int, int, int, int, byte, void>)*texImage2DMultisample)(Texture2DMultisample, samples, format, width, height, 1);
    public static void FramebufferMultisampleTexture(int attachment, uint id) =>
        ((delegate* unmanaged<int, int, int, uint, int, void>)*framebufferTexture2D)(Framebuffer, attachment, Texture2DMultisample, id, 0);

    public static uint GenRenderbuffer() { uint id; ((delegate* unmanaged<int, uint*, void>)*genRenderbuffers)(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) => ((delegate* unmanaged<int, uint*, void>)*deleteRenderbuffers)(1, &id);
    public static uint GenFramebuffer() { uint id; ((delegate* unmanaged<int, uint*, void>)*genFramebuffers)(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) => ((delegate* unmanaged<int, uint*, void>)*deleteFramebuffers)(1, &id);
    public static void BindRenderbuffer(uint id) => ((delegate* unmanaged<int, uint, void>)*bindRenderbuffer)(Renderbuffer, id);
    public static void BindFramebuffer(int target, uint id) => ((delegate* unmanaged<int, uint, void>)*bindFramebuffer)(target, id);
    public static void RenderbufferStorageMultisample(int samples, int format, int width, int height) =>
        ((delegate* unmanaged<int, int, int, int, int, void>)*renderbufferStorageMultisample)(Renderbuffer, samples, format, width, height);
    public static void FramebufferRenderbuffer(int attachment, uint id) =>
        ((delegate* unmanaged<int, int, int, uint, void>)*framebufferRenderbuffer)(Framebuffer, attachment, Renderbuffer, id);
    public static bool FramebufferIsComplete() => ((delegate* unmanaged<int, int>)*checkFramebufferStatus)(Framebuffer) == FramebufferComplete;
}
