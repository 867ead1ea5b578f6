using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// Straight alpha over what is there, while the target's own alpha gathers coverage (an opaque target
/// stays opaque): a colour blends once, and no alpha left behind blends it again when the picture is read
/// back or copied on.
/// </summary>
internal static class Blending
{
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Raylib.EndBlendMode();
}
