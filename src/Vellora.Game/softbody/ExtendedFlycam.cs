/*
 * Flies the object it sits on from mouse and keyboard input, once per frame tick. Each tick
 * settles the drag flag, then turns the object with the cursor locked or else frees the cursor,
 * and last moves along the axes just turned. The yaw and pitch fields hold the look direction, so
 * code that turns the object from outside must set them too, or the next drag snaps back to the
 * old angles.
 */
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Input;

namespace Molvex;

/// <summary>
/// A free-flying camera: hold <see cref="dragBtn"/> to look around with the mouse, fly with W/S/D/A and
/// Q/Z, faster with Shift.
/// </summary>
public class ExtendedFlycam : Component
{
    /// <summary>Degrees per unit of mouse axis per second.</summary>
    public float cameraSensitivity = 90;
    public float climbSpeed = 4;
    public float normalMoveSpeed = 10;
    public float fastMoveFactor = 3;
    public FlycamButton dragBtn = FlycamButton.MouseRight;
    /// <summary>Yaw in degrees.</summary>
    public float rotationX;
    /// <summary>Pitch in degrees, -90 to 90.</summary>
    public float rotationY;
    public bool drag;

    public override void OnStart()
    {
        Host.Input.CursorVisible = true;
        // Only yaw is taken from the transform; pitch keeps its field value, which the first drag
        // tick applies.
        rotationX = Transform.LocalEulerAngles.Y;
    }

    public override void OnFrameTick()
    {
        var input = Host.Input;
        float dt = Clock.FrameTime;

        // Press is handled before release, so a button that goes down and up within one tick ends
        // with no drag and no turn.
        if (WentDown(input, dragBtn)) drag = true;
        bool looked = false;
        if (WentUp(input, dragBtn)) drag = false;
        else if (drag)
        {
            // An axis value of 2 at the default sensitivity over 0.02 s adds 2 * 90 * 0.02 = 3.6
            // degrees. Yaw is left unwrapped.
            rotationX += input.GetAxis("Mouse X") * cameraSensitivity * dt;
            rotationY += input.GetAxis("Mouse Y") * cameraSensitivity * dt;
            rotationY = Math.Clamp(rotationY, -90f, 90f);
            // Pitch applies first, then yaw about the parent's Y axis, so no roll builds up.
            Transform.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathUtil.Deg2Rad) *
                Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * MathUtil.Deg2Rad);
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
            looked = true;
        }
        if (!looked)
        {
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
        }

        float f = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift) ? fastMoveFactor : 1f;
        // With Shift and the defaults, 0.02 s gives 10 * 3 * 0.02 = 0.6 units.
        float move = normalMoveSpeed * f * dt;
        float climb = climbSpeed * f * dt;
        // one key at a time, each from where the last left it, so held keys add up
        if (input.KeyHeld(Key.W)) Transform.Position += Transform.Forward * move;
        if (input.KeyHeld(Key.S)) Transform.Position -= Transform.Forward * move;
        if (input.KeyHeld(Key.D)) Transform.Position += Transform.Right * move;
        if (input.KeyHeld(Key.A)) Transform.Position -= Transform.Right * move;
        if (input.KeyHeld(Key.Q)) Transform.Position += Transform.Up * climb;
        if (input.KeyHeld(Key.Z)) Transform.Position -= Transform.Up * climb;
    }

    private static bool WentDown(InputState input, FlycamButton b) => b switch
    {
        FlycamButton.MouseLeft => input.MouseWentDown(MouseButton.Left),
        FlycamButton.MouseRight => input.MouseWentDown(MouseButton.Right),
        FlycamButton.MouseMiddle => input.MouseWentDown(MouseButton.Middle),
        _ => input.KeyWentDown(KeyOf(b)),
    };

    private static bool WentUp(InputState input, FlycamButton b) => b switch
    {
        FlycamButton.MouseLeft => input.MouseWentUp(MouseButton.Left),
        FlycamButton.MouseRight => input.MouseWentUp(MouseButton.Right),
        FlycamButton.MouseMiddle => input.MouseWentUp(MouseButton.Middle),
        _ => input.KeyWentUp(KeyOf(b)),
    };

    /// <summary>
    /// Mouse buttons don't reach this; both callers handle them first.
    /// </summary>
    private static Key KeyOf(FlycamButton b) => b switch
    {
        FlycamButton.Space => Key.Space,
        FlycamButton.E => Key.E,
        FlycamButton.M => Key.M,
        FlycamButton.Enter => Key.Enter,
        _ => Key.None,
    };
}
