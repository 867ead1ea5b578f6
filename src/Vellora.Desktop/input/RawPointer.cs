using System.Numerics;

namespace Vellora.Desktop;

/// <summary>What the desktop devices say this frame, already in the game's screen pixels (y from the bottom).</summary>
public struct RawPointer
{
    public bool MouseDown;
    public Vector2 MousePosition;
    /// <summary>Whether the pointer is over the game screen (not the bars beside it).</summary>
    public bool MouseOverScreen;
    public bool WindowFocused;
    public bool LeftHeld;
    public bool RightHeld;
    /// <summary>The gamepad's left stick, −1 to 1 (0 without a gamepad).</summary>
    public float StickX;
    public Vector2 ScreenSize;
}
