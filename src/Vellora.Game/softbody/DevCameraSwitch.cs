/*
 * Each press of the free-camera key hands this object's transform from the follow component to the
 * flycam, or back. The flycam's Enabled flag alone decides which way. The flycam must start
 * disabled, since Land restores the rotation that TakeOff stored.
 */
using System.Numerics;
using Molvex;
using Vellora.Host;
using Vellora.Host.Input;

namespace Vellora.Game;

/// <summary>Swaps the camera between following the ball and the free camera.</summary>
public sealed class DevCameraSwitch : Component
{
    public ExtendedFlycam flycam = null!;

    private MovimientoCamara? follow;
    private Quaternion followRotation;

    public override void OnStart() => follow = GetComponent<MovimientoCamara>();

    public override void OnFrameTick()
    {
        if (!Host.Input.KeyWentDown(DevTools.FreeCameraKey)) return;
        if (flycam.Enabled) Land();
        else TakeOff();
    }

    private void TakeOff()
    {
        followRotation = Transform.LocalRotation;
        if (follow != null) follow.Enabled = false;
        // start level, facing where the follow camera faced
        flycam.rotationX = Transform.LocalEulerAngles.Y;
        flycam.rotationY = 0;
        flycam.drag = false;
        flycam.Enabled = true;
    }

    private void Land()
    {
        flycam.Enabled = false;
        flycam.drag = false;
        // Once disabled, the flycam no longer frees the cursor itself, so landing in mid-drag
        // would leave it locked and hidden.
        Host.Input.CursorLock = CursorLockMode.None;
        Host.Input.CursorVisible = true;
        Transform.LocalRotation = followRotation;
        if (follow != null) follow.Enabled = true;
    }
}
