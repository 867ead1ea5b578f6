using System.Numerics;
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.UI;
using HostKey = Vellora.Host.Input.Key;
using HostMouse = Vellora.Host.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Vellora.Desktop;

/// <summary>
/// Raw device state in, the host's input out: keys, mouse and pad read once a frame, mapped to the game's
/// touches and tilt, to presses on the UI under the pointer, and to the focus ring's moves. It also keeps the
/// cursor as the game asks for it.
/// </summary>
internal sealed class InputPump
{
    /// <summary>Mouse movement in axis units per window pixel, as phones' editors report it.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private static readonly (HostKey key, KeyboardKey rl)[] Keys =
    [
        (HostKey.Left, KeyboardKey.Left), (HostKey.Right, KeyboardKey.Right), (HostKey.Up, KeyboardKey.Up),
        (HostKey.Down, KeyboardKey.Down), (HostKey.A, KeyboardKey.A), (HostKey.D, KeyboardKey.D),
        (HostKey.W, KeyboardKey.W), (HostKey.S, KeyboardKey.S), (HostKey.Q, KeyboardKey.Q), (HostKey.Z, KeyboardKey.Z),
        (HostKey.E, KeyboardKey.E), (HostKey.LeftShift, KeyboardKey.LeftShift), (HostKey.RightShift, KeyboardKey.RightShift),
        (HostKey.Escape, KeyboardKey.Escape), (HostKey.Space, KeyboardKey.Space), (HostKey.Enter, KeyboardKey.Enter),
        (HostKey.F1, KeyboardKey.F1), (HostKey.F2, KeyboardKey.F2), (HostKey.F3, KeyboardKey.F3),
        (HostKey.F11, KeyboardKey.F11), (HostKey.M, KeyboardKey.M),
    ];

    private readonly InputMapper mapper = new();
    private readonly UiPointer pointer = new();
    private readonly NavKeys navKeys = new();
    private readonly List<NavAction> navActions = new(8);
    private bool cursorLocked;
    private bool cursorHidden;
    private bool handCursor;

    public FrameKeys Frame { get; } = new();
    public UiFocus Focus { get; } = new();

    /// <summary>The player's keys and buttons: steering, pressing and backing out follow them.</summary>
    public Controls Controls
    {
        get => navKeys.Controls;
        set => navKeys.Controls = value;
    }

    /// <summary>Which pad is listened to, as pads come and go.</summary>
    public PadWatch Pads { get; } = new();

    /// <summary>The listened-to pad's presses this frame (read by <see cref="ReadPad"/>).</summary>
    public PadFrame Pad { get; private set; }

    /// <summary>The pad was the last thing the player touched (the prompts then name its buttons).</summary>
    public bool PadLast { get; private set; }

    /// <summary>Looks for pads plugged in or pulled out, then reads the one in use; notes whether the pad or the keyboard and mouse moved last.</summary>
    public PadWatch.Change ReadPad()
    {
        var change = Pads.Update(PadAvailable, PadName);
        Pad = PadFrame.Read(Pads.Active);
        if (Pad.Any) PadLast = true;
        else if (Frame.PressedKeys.Count > 0 || Frame.MouseUsed) PadLast = false;
        if (change == PadWatch.Change.Unplugged) PadLast = false;
        return change;
    }

    /// <summary>Whether the player holds left and right: a bound key or a bound pad button.</summary>
    public static (bool left, bool right) Steering(Controls c, Func<KeyboardKey, bool> keyDown, Func<GamepadButton, bool> buttonDown) =>
        (c.KeyHeld(ControlAction.Left, keyDown) || c.ButtonHeld(ControlAction.Left, buttonDown),
         c.KeyHeld(ControlAction.Right, keyDown) || c.ButtonHeld(ControlAction.Right, buttonDown));

    private static readonly Func<KeyboardKey, bool> KeyDown = k => Raylib.IsKeyDown(k);
    private static readonly Func<int, bool> PadAvailable = i => Raylib.IsGamepadAvailable(i);
    private static readonly Func<int, string?> PadName = i => Raylib.GetGamepadName_(i);
    private Func<GamepadButton, bool>? buttonDown;

    /// <summary>The devices as they are now, into the host's input for the coming frame.</summary>
    public void Fill(InputState input, CanvasMapping mapping, float dt)
    {
        input.BeginFill();
        input.ScreenWidth = mapping.Width;
        input.ScreenHeight = mapping.Height;
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        bool focused = Raylib.IsWindowFocused();
        for (int b = 0; b < 3; b++) input.SetMouseButton((HostMouse)b, focused && Raylib.IsMouseButtonDown((RlMouse)b));

        var mouseWindow = Raylib.GetMousePosition();
        var screen = mapping.WindowToScreen(mouseWindow);
        input.MousePosition = screen;
        var delta = Raylib.GetMouseDelta();
        input.MouseAxes = new Vector2(delta.X, -delta.Y) * MouseAxisPerPixel;

        float stick = 0;
        int pad = Pads.Active;
        if (pad >= 0 && Raylib.IsGamepadAvailable(pad)) stick = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        buttonDown ??= b => Pads.Active >= 0 && Raylib.IsGamepadButtonDown(Pads.Active, b);
        var (left, right) = Steering(Controls, KeyDown, buttonDown);

        var raw = new RawPointer
        {
            MouseDown = Raylib.IsMouseButtonDown(RlMouse.Left),
            MousePosition = screen,
            MouseOverScreen = mapping.Contains(mouseWindow),
            WindowFocused = focused,
            LeftHeld = left,
            RightHeld = right,
            StickX = stick,
            ScreenSize = new Vector2(mapping.Width, mapping.Height),
        };
        mapper.Map(raw, dt, input);
    }

    /// <summary>The mouse on the UI drawn last frame: what it is over, pressing, clicking; a hand over what can be pressed.</summary>
    public void PointerOnUi(UiRenderer ui, CanvasMapping mapping)
    {
        ui.Hovered = pointer.Hovered;
        ui.Pressed = pointer.Pressed;
        if (!Raylib.IsWindowFocused() || cursorLocked)
        {
            pointer.Cancel();
            return;
        }
        var m = Raylib.GetMousePosition();
        if (MouseButtonEvents.Available)
            pointer.Update(ui.Regions, m, mapping.Contains(m), Raylib.IsMouseButtonDown(RlMouse.Left), Frame.MouseEvents);
        else
            pointer.Update(ui.Regions, m, mapping.Contains(m), Raylib.IsMouseButtonDown(RlMouse.Left),
                Raylib.IsMouseButtonPressed(RlMouse.Left), Raylib.IsMouseButtonReleased(RlMouse.Left));
        ui.Hovered = pointer.Hovered;
        ui.Pressed = pointer.Pressed;
        // a hand over what can be pressed, as on any desktop
        bool hand = pointer.Hovered is Button { IsClickable: true } || pointer.Hovered is EventTrigger;
        if (hand != handCursor)
        {
            Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
            handCursor = hand;
        }
    }

    /// <summary>Keyboard and gamepad on the screens; the mouse hides the focus ring while it is used.</summary>
    public void Navigate(Scene? scene, float dt)
    {
        Focus.Refresh(scene);
        if (Frame.MouseUsed) Focus.PointerUsed(pointer.Clicked);
        NavKeys.Apply(NavActions(dt), Focus, scene);
    }

    /// <summary>This frame's keys and pad as moves of a focus ring.</summary>
    public List<NavAction> NavActions(float dt)
    {
        navKeys.Map(Frame.PressedKeys, FrameKeys.ShiftHeld, Pad, dt, navActions);
        return navActions;
    }

    /// <summary>A system overlay took the screen: the game sees every touch lifted.</summary>
    public void Suspend(InputState input)
    {
        pointer.Cancel();
        mapper.Reset();
        input.BeginFill();
    }

    /// <summary>The cursor as the game asks for it: locked, hidden or shown; always shown over a system overlay.</summary>
    public void ApplyCursor(InputState input, bool overlayShowing)
    {
        bool wantLock = input.CursorLock == CursorLockMode.Locked && Raylib.IsWindowFocused() && !overlayShowing;
        if (wantLock != cursorLocked)
        {
            if (wantLock) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorLocked = wantLock;
            cursorHidden = wantLock;
        }
        if (cursorLocked) return;
        bool wantHidden = !input.CursorVisible && !overlayShowing;
        if (wantHidden != cursorHidden)
        {
            if (wantHidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
            cursorHidden = wantHidden;
        }
    }
}
