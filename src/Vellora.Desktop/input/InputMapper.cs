using System.Numerics;
using Vellora.Host.Input;

namespace Vellora.Desktop;

/// <summary>
/// Turns mouse, keys and stick into what a phone would report: touch 0 with its phases and the
/// accelerometer's x. Keys ramp the tilt so a tap nudges and a hold leans fully, as tilting a phone would.
/// </summary>
public sealed class InputMapper
{
    /// <summary>How fast a held key leans the tilt, in g per second (full lean in a quarter second).</summary>
    public const float RampPerSecond = 4f;
    public const float StickDeadZone = 0.15f;

    private enum Source { None, Mouse, Keys }

    private Source active;
    private Vector2 lastPosition;
    private bool leftWasHeld, rightWasHeld;
    private int lastPressedSide;

    public float TiltX { get; private set; }

    public void Reset()
    {
        active = Source.None;
        TiltX = 0;
        leftWasHeld = rightWasHeld = false;
    }

    /// <summary>Fills the touches and the acceleration of the host's input for one frame.</summary>
    public void Map(in RawPointer raw, float dt, InputState into)
    {
        if (raw.LeftHeld && !leftWasHeld) lastPressedSide = -1;
        if (raw.RightHeld && !rightWasHeld) lastPressedSide = 1;
        leftWasHeld = raw.LeftHeld;
        rightWasHeld = raw.RightHeld;

        UpdateTilt(raw, dt);
        into.Acceleration = new Vector3(TiltX, -MathF.Sqrt(MathF.Max(0, 1 - TiltX * TiltX)), 0);

        switch (active)
        {
            case Source.Mouse:
                if (!raw.MouseDown || !raw.WindowFocused)
                {
                    // losing focus while held reports a release; a phone would call that touch cancelled
                    into.AddTouch(new Touch(0, lastPosition, raw.WindowFocused ? TouchPhase.Ended : TouchPhase.Canceled));
                    active = Source.None;
                    return;
                }
                var p = Clamp(raw.MousePosition, raw.ScreenSize);
                into.AddTouch(new Touch(0, p, p == lastPosition ? TouchPhase.Stationary : TouchPhase.Moved));
                lastPosition = p;
                return;

            case Source.Keys:
                if (raw.MouseDown && raw.MouseOverScreen && raw.WindowFocused)
                {
                    // the mouse takes over: the key touch lifts, the mouse's begins next frame
                    into.AddTouch(new Touch(0, lastPosition, TouchPhase.Ended));
                    active = Source.None;
                    return;
                }
                int side = HeldSide(raw);
                if (side == 0 || !raw.WindowFocused)
                {
                    into.AddTouch(new Touch(0, lastPosition, raw.WindowFocused ? TouchPhase.Ended : TouchPhase.Canceled));
                    active = Source.None;
                    return;
                }
                var kp = KeyTouchPosition(side, raw.ScreenSize);
                into.AddTouch(new Touch(0, kp, kp == lastPosition ? TouchPhase.Stationary : TouchPhase.Moved));
                lastPosition = kp;
                return;

            default:
                if (!raw.WindowFocused) return;
                if (raw.MouseDown && raw.MouseOverScreen)
                {
                    lastPosition = Clamp(raw.MousePosition, raw.ScreenSize);
                    into.AddTouch(new Touch(0, lastPosition, TouchPhase.Began));
                    active = Source.Mouse;
                    return;
                }
                if (!raw.MouseDown && HeldSide(raw) is var s and not 0)
                {
                    lastPosition = KeyTouchPosition(s, raw.ScreenSize);
                    into.AddTouch(new Touch(0, lastPosition, TouchPhase.Began));
                    active = Source.Keys;
                }
                return;
        }
    }

    private int HeldSide(in RawPointer raw) =>
        raw.LeftHeld && raw.RightHeld ? lastPressedSide : raw.LeftHeld ? -1 : raw.RightHeld ? 1 : 0;

    /// <summary>The middle of the left or right half, where a thumb would rest.</summary>
    public static Vector2 KeyTouchPosition(int side, Vector2 screen) =>
        new(side < 0 ? screen.X * 0.25f : screen.X * 0.75f, screen.Y * 0.5f);

    private void UpdateTilt(in RawPointer raw, float dt)
    {
        if (MathF.Abs(raw.StickX) > StickDeadZone)
        {
            float sign = MathF.Sign(raw.StickX);
            TiltX = sign * (MathF.Abs(raw.StickX) - StickDeadZone) / (1 - StickDeadZone);
            return;
        }
        float target = (raw.RightHeld ? 1 : 0) - (raw.LeftHeld ? 1 : 0);
        if (raw.LeftHeld && raw.RightHeld) target = lastPressedSide;
        if (!raw.WindowFocused) target = 0;
        float step = RampPerSecond * MathF.Max(0, dt);
        TiltX = TiltX < target ? MathF.Min(target, TiltX + step) : MathF.Max(target, TiltX - step);
    }

    private static Vector2 Clamp(Vector2 p, Vector2 size) =>
        new(Math.Clamp(p.X, 0, MathF.Max(0, size.X - 1)), Math.Clamp(p.Y, 0, MathF.Max(0, size.Y - 1)));
}
