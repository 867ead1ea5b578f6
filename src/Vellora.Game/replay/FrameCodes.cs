using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// The frame stream's records. A frame is one byte of flags saying which inputs changed since the previous
/// frame, then only those; a steady frame is a single zero byte, which the compression then all but removes.
/// </summary>
internal static class FrameCodes
{
    public const byte DtMilliseconds = 1;
    public const byte DtRaw = 2;
    public const byte Tilt = 4;
    public const byte Touches = 8;
    public const byte Screen = 16;
    public const byte LastFrameFlag = 31;

    /// <summary>A press on a button or event trigger before the next frame: name index, kind.</summary>
    public const byte UiInput = 0x40;
    /// <summary>A video result the game got in the frame before: show index, result.</summary>
    public const byte VideoResult = 0x41;

    /// <summary>Frame times in whole milliseconds are stored as such; anything else as its float bits.</summary>
    public static float Milliseconds(int ms) => FrameInputRounding.Milliseconds(ms);

    public static bool IsWholeMilliseconds(float dt, out int ms)
    {
        ms = (int)MathF.Round(dt * 1000f);
        return ms >= 0 && ms <= 1_000_000 && Milliseconds(ms) == dt;
    }

    /// <summary>Tilt in whole hundredths is stored as the change in hundredths: a byte a frame while it swings.</summary>
    public static float Hundredths(int k) => FrameInputRounding.Hundredths(k);

    public static bool IsWholeHundredths(float v, out int k)
    {
        k = float.IsFinite(v) && MathF.Abs(v) < 1e6f ? (int)MathF.Round(v * 100f) : 0;
        return Hundredths(k) == v && float.IsFinite(v);
    }
}
