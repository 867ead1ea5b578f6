/*
 * Feeds InputMapper made-up pointer frames and checks the tilt and the touch it leaves in
 * InputState. The tests go through Frame, which maps one RawPointer and returns the first touch,
 * or null when there is none. The mapper and the input are fields, and xUnit makes a new instance
 * for each test, so state carries over between the frames of a test but not between tests. The
 * order of the Frame calls matters, because tilt and touch phases depend on the frames before.
 */
using Vellora.Host.Input;

namespace Vellora.Desktop.Tests;

public class InputMapperTests
{
    private static readonly Vector2 Screen = new(540, 960);
    private readonly InputMapper mapper = new();
    private readonly InputState input = new();

    /// <summary>
    /// The defaults describe an idle, focused window for 0.05 s, so a bare Frame() lets go of
    /// everything held before.
    /// </summary>
    private Touch? Frame(bool mouse = false, Vector2 at = default, bool left = false, bool right = false, bool focused = true, float dt = 0.05f, float stick = 0)
    {
        input.BeginFill();
        mapper.Map(new RawPointer
        {
            MouseDown = mouse,
            MousePosition = at,
            MouseOverScreen = true,
            WindowFocused = focused,
            LeftHeld = left,
            RightHeld = right,
            StickX = stick,
            ScreenSize = Screen,
        }, dt, input);
        return input.TouchCount == 0 ? null : input.GetTouch(0);
    }

    [Fact]
    public void A_held_key_leans_the_tilt_smoothly_to_full_and_back()
    {
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { Frame(right: true); seen.Add(input.Acceleration.X); }
        // Each frame of 0.05 s adds 0.2, so full tilt takes five frames, or 0.25 s; the last three
        // show that it stops at 1. Rounding hides the error of the float sums.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f, 1f], seen.Select(v => MathF.Round(v, 3)));
        Frame();
        Assert.Equal(0.8f, input.Acceleration.X, 3);
        // At 0.2 a frame the way from 0.8 to -1 takes nine frames, and the tenth shows that it
        // goes no further.
        for (int i = 0; i < 10; i++) Frame(left: true);
        Assert.Equal(-1f, input.Acceleration.X, 3);
        Assert.Equal(1f, input.Acceleration.Length(), 3); // a phone at rest reads one g
    }

    [Fact]
    public void The_stick_sets_the_tilt_at_once_past_its_dead_zone()
    {
        Frame(stick: 0.1f);
        Assert.Equal(0f, input.Acceleration.X);
        Frame(stick: -1f);
        // One frame is enough for the stick, where a key needs five.
        Assert.Equal(-1f, input.Acceleration.X, 3);
    }

    [Fact]
    public void The_mouse_is_touch_0_with_its_phases()
    {
        var phases = new List<(TouchPhase, Vector2)?>
        {
            Pair(Frame(mouse: true, at: new(100, 200))),
            Pair(Frame(mouse: true, at: new(100, 200))),
            Pair(Frame(mouse: true, at: new(130, 200))),
            Pair(Frame(mouse: false, at: new(130, 200))),
            Pair(Frame()),
        };
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(100, 200)), (TouchPhase.Stationary, new Vector2(100, 200)), (TouchPhase.Moved, new Vector2(130, 200)), (TouchPhase.Ended, new Vector2(130, 200)), null],
            phases);
        Assert.Equal(0, Frame()?.FingerId ?? 0);
    }

    [Fact]
    public void Losing_focus_while_the_button_is_held_cancels_the_touch()
    {
        Frame(mouse: true, at: new(50, 50));
        // the window library reports a release together with the focus loss
        var t = Frame(mouse: false, at: new(50, 50), focused: false);
        // The same release with the focus kept gives Ended, as in the mouse test above, so the
        // focus loss alone makes it Canceled.
        Assert.Equal(TouchPhase.Canceled, t!.Value.Phase);
        Assert.Null(Frame(focused: false));
    }

    [Fact]
    public void A_held_arrow_touches_its_half_when_no_mouse_button_is_down()
    {
        var began = Frame(left: true)!.Value;
        // The touch lands in the middle of the left half: 540 / 4 = 135 across and 960 / 2 = 480
        // down. The right half's middle is 405.
        Assert.Equal((TouchPhase.Began, new Vector2(135, 480)), (began.Phase, began.Position));
        Assert.Equal(TouchPhase.Stationary, Frame(left: true)!.Value.Phase);
        // pressing the other arrow too moves the thumb to the side pressed last
        var moved = Frame(left: true, right: true)!.Value;
        Assert.Equal((TouchPhase.Moved, new Vector2(405, 480)), (moved.Phase, moved.Position));
        Assert.Equal(TouchPhase.Ended, Frame()!.Value.Phase);
        Assert.Null(Frame());
    }

    [Fact]
    public void The_mouse_wins_over_a_held_arrow()
    {
        Frame(left: true);
        // There is one touch at a time, so the arrow's touch ends in the first frame with the
        // mouse down and the mouse's own begins a frame later, at the mouse's position.
        Assert.Equal(TouchPhase.Ended, Frame(left: true, mouse: true, at: new(400, 100))!.Value.Phase);
        var next = Frame(left: true, mouse: true, at: new(400, 100))!.Value;
        Assert.Equal((TouchPhase.Began, new Vector2(400, 100)), (next.Phase, next.Position));
        // while the mouse is down an arrow makes no touch of its own
        var held = Frame(left: true, mouse: true, at: new(400, 120))!.Value;
        Assert.Equal(1, input.TouchCount);
        Assert.Equal((TouchPhase.Moved, new Vector2(400, 120)), (held.Phase, held.Position));
    }

    private static (TouchPhase, Vector2)? Pair(Touch? t) => t is { } v ? (v.Phase, v.Position) : null;
}
