using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The pad's buttons that went down this frame and where its left stick points. The D-pad moves the focus
/// as it always does; A, B and Start are the default bindings' buttons, and <see cref="Buttons"/> holds every
/// button that went down (one bit per <see cref="GamepadButton"/>), for the bindings to read.
/// </summary>
internal readonly record struct PadFrame(bool Up = false, bool Down = false, bool Left = false, bool Right = false, bool A = false, bool B = false, bool Start = false, Vector2 Stick = default, uint Buttons = 0)
{
    public static uint Bit(GamepadButton b) => 1u << (int)b;

    /// <summary>Every button that went down, the named ones included.</summary>
    public uint Pressed => Buttons | (A ? Bit(GamepadButton.RightFaceDown) : 0) | (B ? Bit(GamepadButton.RightFaceRight) : 0)
        | (Start ? Bit(GamepadButton.MiddleRight) : 0);

    public bool Any => Pressed != 0 || Up || Down || Left || Right || Stick.LengthSquared() > NavKeys.StickThreshold * NavKeys.StickThreshold;

    public static PadFrame Read(int pad = 0)
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad)) return default;
        uint buttons = 0;
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
            if (Raylib.IsGamepadButtonPressed(pad, b)) buttons |= Bit(b);
        return new PadFrame(
            (buttons & Bit(GamepadButton.LeftFaceUp)) != 0,
            (buttons & Bit(GamepadButton.LeftFaceDown)) != 0,
            (buttons & Bit(GamepadButton.LeftFaceLeft)) != 0,
            (buttons & Bit(GamepadButton.LeftFaceRight)) != 0,
            Stick: new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            Buttons: buttons);
    }
}
