using System.Numerics;
using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// Turns a frame's key presses and pad state into navigation: arrows, Tab and Shift+Tab, Enter and Space,
/// Esc; the pad's D-pad and left stick, A, B and Start. A stick held in one direction repeats like a held key.
/// </summary>
internal sealed class NavKeys
{
    /// <summary>Whose Confirm and Back keys and buttons press and back out; the game's own until the window sets the player's.</summary>
    public Controls Controls { get; set; } = new();

    public const float StickThreshold = 0.5f;
    public const float RepeatDelay = 0.45f;
    public const float RepeatEvery = 0.15f;

    private NavAction? stickHeld;
    private float stickTime;

    /// <param name="keys">keys that went down this frame, auto-repeats included</param>
    public void Map(IReadOnlyList<KeyboardKey> keys, bool shift, PadFrame pad, float dt, List<NavAction> into)
    {
        into.Clear();
        foreach (var k in keys)
        {
            // a quick Shift+Tab may be over before the frame looks at what is held: the queue has it in order
            if (k is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            NavAction? a = k switch
            {
                KeyboardKey.Up => NavAction.Up,
                KeyboardKey.Down => NavAction.Down,
                KeyboardKey.Left => NavAction.Left,
                KeyboardKey.Right => NavAction.Right,
                KeyboardKey.Tab => shift ? NavAction.Previous : NavAction.Next,
                _ => Controls.ActionOfKey(k) switch
                {
                    ControlAction.Confirm => NavAction.Press,
                    ControlAction.Back => NavAction.Escape,
                    _ => null,
                },
            };
            if (a is { } act) into.Add(act);
        }
        if (pad.Up) into.Add(NavAction.Up);
        if (pad.Down) into.Add(NavAction.Down);
        if (pad.Left) into.Add(NavAction.Left);
        if (pad.Right) into.Add(NavAction.Right);
        // presses before backs, as the buttons' order on the pad would not say
        for (uint pressed = pad.Pressed, b = 0; pressed >> (int)b != 0; b++)
            if ((pressed & (1u << (int)b)) != 0 && Controls.ActionOfButton((GamepadButton)b) == ControlAction.Confirm) into.Add(NavAction.Press);
        for (uint pressed = pad.Pressed, b = 0; pressed >> (int)b != 0; b++)
        {
            var button = (GamepadButton)b;
            // the default pair keeps its two habits: B backs out of a page, Start pauses a run
            if ((pressed & (1u << (int)b)) != 0 && Controls.ActionOfButton(button) == ControlAction.Back)
                into.Add(button == GamepadButton.MiddleRight ? NavAction.Pause : button == GamepadButton.RightFaceRight ? NavAction.Back : NavAction.Escape);
        }
        Stick(pad.Stick, dt, into);
    }

    private void Stick(Vector2 s, float dt, List<NavAction> into)
    {
        NavAction? dir = null;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
            dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? NavAction.Right : NavAction.Left) : (s.Y > 0 ? NavAction.Down : NavAction.Up);
        if (dir != stickHeld)
        {
            stickHeld = dir;
            stickTime = 0;
            if (dir is { } d) into.Add(d);
            return;
        }
        if (dir is not { } held) return;
        float before = stickTime;
        stickTime += dt;
        // one step when the delay is reached, then one every RepeatEvery
        int Steps(float t) => t < RepeatDelay ? 0 : 1 + (int)((t - RepeatDelay) / RepeatEvery);
        for (int i = Steps(before); i < Steps(stickTime); i++) into.Add(held);
    }

    /// <summary>Carries the actions out: focus commands on the screens, Esc backs out or else pauses, Start pauses.</summary>
    public static void Apply(List<NavAction> actions, UiFocus focus, Vellora.Host.Scene? scene)
    {
        foreach (var a in actions)
        {
            switch (a)
            {
                case NavAction.Escape:
                    if (!focus.Handle(NavCommand.Back)) PauseKey.Press(scene);
                    break;
                case NavAction.Pause:
                    PauseKey.Press(scene);
                    break;
                default:
                    focus.Handle((NavCommand)(int)a);
                    break;
            }
            // a press may have changed the page: the next action works on what is there now
            focus.Refresh(scene);
        }
    }
}
