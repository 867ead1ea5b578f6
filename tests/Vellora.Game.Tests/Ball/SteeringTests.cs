/*
 * Feeds touches and accelerometer values to the ball's steering and reads back two results.
 * `direccion` is the side of the first touch (-1, 0 or 1) and is updated by a frame step; `dir` is
 * the push, worked out in a physics step from tilt in control mode 1 or from `direccion` and the
 * sensitivity in mode 2. Tests that read `dir` therefore step several frames, so that a physics
 * step falls among them.
 */
using Vellora.Host.Input;

namespace Vellora.Game.Tests.Ball;

public class SteeringTests
{
    private static MovimientoBola Steering(GameFixture g) => g.Get<MovimientoBola>("Bola");

    private static void Touch(GameFixture g, params (float x, TouchPhase phase)[] touches)
    {
        // Touches stay in the input state until replaced, so clearing first makes the list the
        // complete new set. The index doubles as finger id, so the same position in a later call
        // is the same finger.
        g.Input.ClearTouches();
        for (int i = 0; i < touches.Length; i++)
            g.Input.AddTouch(new Touch(i, new Vector2(touches[i].x, 300), touches[i].phase));
    }

    /// <summary>
    /// The last row shows that the split follows the width: at 540 the half is 270, so 400 is
    /// right, while at 1080 it would be left.
    /// </summary>
    [Theory]
    [InlineData(1081, 540.0f, 1f)]   // half width 540 by integer division: the middle counts as right
    [InlineData(1081, 539.9f, -1f)]
    [InlineData(1080, 540.0f, 1f)]
    [InlineData(1080, 10f, -1f)]
    [InlineData(540, 400f, 1f)]
    public void Touch_side_sets_the_direction(int width, float x, float expected)
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 2);
        g.Input.ScreenWidth = width;

        Touch(g, (x, TouchPhase.Began));
        g.Step();

        Assert.Equal(expected, Steering(g).direccion);
    }

    [Fact]
    public void Only_the_first_touch_steers()
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 2);
        Touch(g, (100, TouchPhase.Began), (1000, TouchPhase.Began));
        g.Step();
        Assert.Equal(-1f, Steering(g).direccion);

        // The fingers swap sides, so a result of 1 can come only from finger 0, now at 900. It
        // also shows that a moved touch steers as a new one does.
        Touch(g, (900, TouchPhase.Moved), (10, TouchPhase.Moved));
        g.Step();
        Assert.Equal(1f, Steering(g).direccion);
    }

    [Fact]
    public void Lifting_the_finger_stops_steering_and_a_cancelled_touch_keeps_the_last_direction()
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 2);
        var bola = Steering(g);

        Touch(g, (900, TouchPhase.Began));
        g.Step(3);                                 // held: stays right while stationary
        Assert.Equal(1f, bola.direccion);

        Touch(g, (900, TouchPhase.Ended));
        g.Step();
        Assert.Equal(0f, bola.direccion);
        g.Step(3);                                 // no touch at all: nothing changes
        Assert.Equal(0f, bola.direccion);
        Assert.Equal(0f, bola.dir.X);             // and the next physics step pushes nothing

        // Steering left first gives a value that differs from the 0 a lifted finger leaves, so the
        // kept direction can be recognised.
        Touch(g, (100, TouchPhase.Began));
        g.Step();
        Touch(g, (100, TouchPhase.Canceled));
        g.Step(2);
        Assert.Equal(-1f, bola.direccion);
        // The sensitivity is the scene's own value here, so the expectation repeats the clamp: 0.5
        // would give -0.5, and 3 would give -1.
        Assert.Equal(-MathF.Min(1f, bola.sensibilidadTactil), bola.dir.X);
    }

    [Theory]
    [InlineData(1.5f, 1f)]     // clamped to unit length
    [InlineData(-0.3f, -0.3f)]
    [InlineData(-4f, -1f)]
    [InlineData(1f, 1f)]
    public void Tilt_steers_by_the_accelerometer_clamped_to_one(float accelX, float expected)
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 1);
        var bola = Steering(g);
        g.Input.Acceleration = new Vector3(accelX, -0.8f, 0.4f);
        Touch(g, (10, TouchPhase.Began));         // the touch is tracked but not used in tilt mode

        g.Step(3);                                // at least one physics step

        Assert.Equal(expected, bola.dir.X, 5);
        Assert.Equal(0f, bola.dir.Y);
        Assert.Equal(0f, bola.dir.Z);
        // The touch at x 10 still sets `direccion` to the left, yet `dir.X` above came from the
        // tilt alone.
        Assert.Equal(-1f, bola.direccion);
    }

    /// <summary>
    /// The push is direction times sensitivity, then clamped: -1 × 0.5 stays -0.5, while 1 × 3 is
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 900f, 0.5f)]
    [InlineData(0.5f, 100f, -0.5f)]
    [InlineData(3f, 900f, 1f)]
    [InlineData(3f, 100f, -1f)]
    public void Touch_steers_by_the_sensitivity_clamped_to_one(float sensitivity, float x, float expected)
    {
        using var g = new GameFixture();
        g.StartGame(controlMode: 2);
        var bola = Steering(g);
        bola.sensibilidadTactil = sensitivity;
        g.Input.Acceleration = new Vector3(1, 0, 0);  // ignored in touch mode

        Touch(g, (x, TouchPhase.Began));
        g.Step(3);

        Assert.Equal(expected, bola.dir.X, 5);
    }
}
