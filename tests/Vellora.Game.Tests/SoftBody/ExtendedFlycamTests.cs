/*
 * Drives the free-flight camera through simulated mouse and keyboard input in a scene that holds
 * nothing else. xUnit creates a new instance per test case, so the constructor gives each one a
 * fresh driver, already advanced by one step, and a camera at the origin facing +x. The tests set
 * input on that driver, step it, and then read the camera's angles, its transform and the cursor
 * state. Expected distances and angles rest on a step of 1/60 s, so 60 steps are one second.
 */
using Molvex;
using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.Input;

namespace Vellora.Game.Tests.SoftBody;

public class ExtendedFlycamTests
{
    private readonly HeadlessDriver driver;
    private ExtendedFlycam cam = null!;

    public ExtendedFlycamTests()
    {
        // turned to face +x, so its own axes differ from the world's
        driver = new HeadlessDriver(new CodeSceneSource(("s", scene =>
        {
            var obj = scene.CreateObject("Flycam");
            obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            // Kept in a field while the scene is being built, because the tests read the
            // component's public state directly.
            cam = obj.AddComponent<ExtendedFlycam>();
        }
        )));
        driver.Load(0);
        driver.Step();
    }

    private InputState Input => driver.Input;
    private Transform T => cam.Transform;

    [Fact]
    public void Starts_with_the_yaw_of_its_rotation_and_level_pitch()
    {
        // The starting yaw must come from the object's own 90° turn. Starting from zero would make
        // the view jump at the first look.
        Assert.Equal(90f, cam.rotationX, 3);
        Assert.Equal(0f, cam.rotationY);
        Assert.True(Input.CursorVisible);
    }

    [Theory]
    [InlineData(1000f, 90f)]
    [InlineData(-1000f, -90f)]
    public void Pitch_stops_at_90_degrees_however_far_the_mouse_moves(float mouseY, float expected)
    {
        Input.SetMouseButton(MouseButton.Right, true);
        for (int i = 0; i < 30; i++)
        {
            // The axes are set again before each step so that the push continues through all 30
            // frames, long after the limit is reached.
            Input.MouseAxes = new Vector2(0, mouseY);
            driver.Step();
        }
        Assert.Equal(expected, cam.rotationY);
        // At +90 the camera looks straight up (0, 1, 0) and at −90 straight down. The angle above
        // is compared exactly because it is held at the limit, while the direction passes through
        // a rotation and needs a tolerance.
        Assert.True(Vector3.Distance(new Vector3(0, MathF.Sign(expected), 0), T.Forward) < 1e-4f, $"looks along {T.Forward}");
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.False(Input.CursorVisible);

        Input.SetMouseButton(MouseButton.Right, false);
        driver.Step();
        // Look mode lasts as long as the right button is down; letting go must also unlock the
        // cursor and show it again.
        Assert.False(cam.drag);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);
    }

    [Fact]
    public void Mouse_right_turns_the_view_right()
    {
        Input.SetMouseButton(MouseButton.Right, true);
        Input.MouseAxes = new Vector2(1, 0);
        driver.Step();
        // 1 axis unit × 90°/s over 1/60 s
        Assert.Equal(91.5f, cam.rotationX, 3);
        Assert.True(T.Forward.Z < 0, $"turned right from +x means towards −z, got {T.Forward}");
    }

    [Fact]
    public void Pressing_and_releasing_the_look_button_in_one_frame_leaves_look_mode_off_and_the_cursor_free()
    {
        var before = T.LocalRotation;
        Input.SetMouseButton(MouseButton.Right, true);
        // Both changes arrive before the same step, so the camera sees a press and a release in
        // one frame. If the press won, look mode would stay on with no button held.
        Input.SetMouseButton(MouseButton.Right, false);
        Input.MouseAxes = new Vector2(5, 5);
        driver.Step();
        Assert.False(cam.drag);
        // The mouse also moved by (5, 5) in that frame, and none of it may reach the rotation.
        Assert.Equal(before, T.LocalRotation);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);
    }

    // the camera faces +x: forward is world +x, right is world −z
    [Theory]
    [InlineData(Key.W, true, 30f, 0f, 0f)]
    [InlineData(Key.W, false, 10f, 0f, 0f)]
    [InlineData(Key.S, false, -10f, 0f, 0f)]
    [InlineData(Key.D, false, 0f, 0f, -10f)]
    [InlineData(Key.A, true, 0f, 0f, 30f)]
    [InlineData(Key.Q, false, 0f, 4f, 0f)]
    [InlineData(Key.Q, true, 0f, 12f, 0f)]
    [InlineData(Key.Z, false, 0f, -4f, 0f)]
    [InlineData(Key.Z, true, 0f, -12f, 0f)]
    public void Flies_along_its_own_axes_per_second(Key key, bool shift, float x, float y, float z)
    {
        Input.SetKey(key, true);
        Input.SetKey(Key.RightShift, shift);
        // One second of flight makes each expected position equal to the speed: 10 units along the
        // view or sideways, 4 up or down, and three times that with shift, as in 30 for W and 12
        // for Q.
        driver.Step(60);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), T.Position) < 1e-3f, $"at {T.Position}");
    }

    [Fact]
    public void Opposite_keys_cancel()
    {
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.S, true);
        Input.SetKey(Key.Q, true);
        driver.Step(60);
        // W against S leaves x at 0, while Q still climbs its 4 units, so cancelling on one axis
        // doesn't stop the others.
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), T.Position) < 1e-3f, $"at {T.Position}");
    }
}
