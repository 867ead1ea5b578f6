/*
 * Turns Raylib's keyboard, mouse and gamepad state into host input, UI pointer presses, focus
 * moves and window shortcuts, once per window frame. The loop calls ReadKeysAndClicks first,
 * because the key list, click list and mouse-moved flag it refills feed the later steps. With no
 * overlay up, FillInput, PointerOnUi and Navigate follow in that order; under an overlay,
 * SuspendGameInput and OverlayKeys take their place. ApplyCursor runs after the host's frame, so
 * it acts on the cursor state the game has just asked for.
 */
using System.Numerics;
using Raylib_cs;
using Vellora.Host.Input;
using Vellora.Host.UI;
using HostKey = Vellora.Host.Input.Key;
using HostMouse = Vellora.Host.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Vellora.Desktop;

public sealed partial class DesktopApp
{
    /// <summary>Mouse movement in axis units per window pixel, as phones' editors report it.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>
    /// Seeded in OpenWindow after any switch to fullscreen, so the opening size does not count as a
    /// resize.
    /// </summary>
    private (int w, int h) lastWindowSize;
    /// <summary>
    /// What Raylib was last told, so ApplyCursor calls it only on a change; PointerOnUi reads the
    /// value left by the frame before.
    /// </summary>
    private bool cursorLocked;
    private bool cursorHidden;

    private bool handCursor;

    private readonly List<KeyboardKey> pressedKeys = new(16);
    /// <summary>
    /// Changes of the left button in this frame, in order: true for down, false for up.
    /// </summary>
    private readonly List<bool> mouseEvents = new(8);
    private readonly List<NavAction> navActions = new(8);
    private readonly PointerMotion pointerMotion = new();
    private bool mouseMoved;

    /// <summary>
    /// FillInput sets just the host keys listed here, so a new key needs a row before the game can
    /// see it held.
    /// </summary>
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

    private void FillInput(float dt)
    {
        var input = host.Input;
        input.BeginFill();
        input.ScreenWidth = mapping.Width;
        input.ScreenHeight = mapping.Height;
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        bool focused = Raylib.IsWindowFocused();
        // The cast pairs buttons by number, so both enums must agree on 0 to 2. Unlike the keys
        // above, buttons read as up while the window is unfocused.
        for (int b = 0; b < 3; b++) input.SetMouseButton((HostMouse)b, focused && Raylib.IsMouseButtonDown((RlMouse)b));

        var mouseWindow = Raylib.GetMousePosition();
        var screen = mapping.WindowToScreen(mouseWindow);
        input.MousePosition = screen;
        var delta = Raylib.GetMouseDelta();
        // Window Y grows downwards and the axis upwards, hence the sign: a move of (10, -5) pixels
        // gives (1, 0.5).
        input.MouseAxes = new Vector2(delta.X, -delta.Y) * MouseAxisPerPixel;

        float stick = 0;
        if (Raylib.IsGamepadAvailable(0)) stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);

        // The position is in game screen coordinates, while the over-screen test needs the raw
        // window pixels. MouseDown is not masked by focus here; WindowFocused travels beside it.
        var raw = new RawPointer
        {
            MouseDown = Raylib.IsMouseButtonDown(RlMouse.Left),
            MousePosition = screen,
            MouseOverScreen = mapping.Contains(mouseWindow),
            WindowFocused = focused,
            LeftHeld = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A),
            RightHeld = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D),
            StickX = stick,
            ScreenSize = new Vector2(mapping.Width, mapping.Height),
        };
        mapper.Map(raw, dt, input);
    }

    private void PointerOnUi()
    {
        ui.Hovered = pointer.Hovered;
        ui.Pressed = pointer.Pressed;
        // A locked cursor points at nothing on the UI, so the pointer is cancelled instead of
        // updated.
        if (!Raylib.IsWindowFocused() || cursorLocked)
        {
            pointer.Cancel();
            return;
        }
        var m = Raylib.GetMousePosition();
        // The event list keeps several presses and releases of one frame in order; the polled
        // flags can tell of one each at most.
        if (MouseButtonEvents.Available)
            pointer.Update(ui.Regions, m, mapping.Contains(m), Raylib.IsMouseButtonDown(RlMouse.Left), mouseEvents);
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

    // keys held down repeat as the system repeats them; presses come from Raylib's queue, which keeps a key
    // pressed and released within one frame
    private static readonly KeyboardKey[] RepeatingKeys =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.Minus, KeyboardKey.Equal];

    private void ReadKeysAndClicks()
    {
        pressedKeys.Clear();
        // Each call takes one key off the queue, and 0 means it is empty.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedKeys.Add((KeyboardKey)k);
        // Repeats join the same list as first presses, so Pressed is true for both: holding Minus
        // keeps lowering the volume, while F11 and M, not listed, toggle once per press.
        foreach (var k in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(k)) pressedKeys.Add(k);
        mouseMoved = pointerMotion.Moved(Raylib.GetWindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition());
        if (MouseButtonEvents.Available) MouseButtonEvents.Drain(mouseEvents);
        else
        {
            // Polled flags carry no order, so a frame with both is read as a press, then a
            // release.
            mouseEvents.Clear();
            if (Raylib.IsMouseButtonPressed(RlMouse.Left)) mouseEvents.Add(true);
            if (Raylib.IsMouseButtonReleased(RlMouse.Left)) mouseEvents.Add(false);
        }
    }

    private bool Pressed(KeyboardKey k) => pressedKeys.Contains(k);

    private bool ShiftHeld => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private bool MouseUsed => mouseEvents.Count > 0 || mouseMoved;

    /// <summary>Keyboard and gamepad on the screens; the mouse hides the focus ring while it is used.</summary>
    private void Navigate(float dt)
    {
        var scene = host.CurrentScene;
        focus.Refresh(scene);
        // Clicked is set by PointerOnUi, which must therefore have run earlier in the frame.
        if (MouseUsed) focus.PointerUsed(pointer.Clicked);
        navKeys.Map(pressedKeys, ShiftHeld, PadFrame.Read(), dt, navActions);
        NavKeys.Apply(navActions, focus, scene);
    }

    /// <summary>The test video and the share sheet have one button, close: any press or back closes.</summary>
    private void OverlayKeys(float dt)
    {
        var m = Raylib.GetMousePosition();
        bool released = mouseEvents.Contains(false);
        // Done before the keys are read, so a navigation key in the same frame brings the ring
        // back.
        if (MouseUsed) overlays.Ring = false;
        overlays.Pointer(ads, share, m, mouseEvents.Contains(true), released);
        navKeys.Map(pressedKeys, ShiftHeld, PadFrame.Read(), dt, navActions);
        foreach (var a in navActions)
        {
            if (a is NavAction.Press or NavAction.Back or NavAction.Escape)
            {
                // Checked for each action, since the pointer or an earlier action in this frame
                // may have closed the overlay already.
                if (OverlayShowing) overlays.Escape(ads, share);
                overlays.Ring = false;
            }
            else overlays.Ring = true;
        }
    }

    /// <summary>A system overlay took the screen: the game sees every touch lifted.</summary>
    private void SuspendGameInput()
    {
        pointer.Cancel();
        mapper.Reset();
        host.Input.BeginFill();
    }

    private void ApplyCursor()
    {
        // Losing focus or opening an overlay frees the cursor; it locks again once both are over,
        // if the game still asks.
        bool wantLock = host.Input.CursorLock == CursorLockMode.Locked && Raylib.IsWindowFocused() && !OverlayShowing;
        if (wantLock != cursorLocked)
        {
            if (wantLock) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorLocked = wantLock;
            // Disabling the cursor also hides it and enabling shows it, so the flag follows. If
            // the game unlocks but wants it invisible, the check below hides it again in this same
            // call.
            cursorHidden = wantLock;
        }
        if (cursorLocked) return;
        bool wantHidden = !host.Input.CursorVisible && !OverlayShowing;
        if (wantHidden != cursorHidden)
        {
            if (wantHidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
            cursorHidden = wantHidden;
        }
    }

    private void WindowKeys()
    {
        if (Pressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            // Raylib only toggles, so the preference is flipped with it to stay in step.
            prefs.Fullscreen = !prefs.Fullscreen;
            prefs.Save(dataDir, log.Log);
        }
        if (Pressed(KeyboardKey.M))
        {
            prefs.Muted = !prefs.Muted;
            audio.ApplyVolume();
            ShowToast(prefs.Muted ? texts.Show("Sonido apagado") : $"{texts.Show("Sonido activado")} · {MathF.Round(prefs.Volume * 100)} %");
            prefs.Save(dataDir, log.Log);
        }
        // Minus and Equal repeat while held; the keypad pair steps once per press.
        if (Pressed(KeyboardKey.Minus) || Pressed(KeyboardKey.KpSubtract)) ChangeVolume(-0.1f);
        if (Pressed(KeyboardKey.Equal) || Pressed(KeyboardKey.KpAdd)) ChangeVolume(0.1f);
    }

    private void ChangeVolume(float by)
    {
        // Snaps to tenths so steps do not drift: 0.34 + 0.1 becomes 4.4, rounds to 4 and gives
        // 0.4. At 1, another step up gives 1.1 and is clamped back to 1.
        prefs.Volume = Math.Clamp(MathF.Round((prefs.Volume + by) * 10) / 10, 0, 1);
        prefs.Muted = false;
        audio.ApplyVolume();
        ShowToast($"{texts.Show("Volumen")} {MathF.Round(prefs.Volume * 100)} %");
        prefs.Save(dataDir, log.Log);
    }

    private void TrackWindowSize()
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size == lastWindowSize) return;
        lastWindowSize = size;
        fonts.Clear(); // text is rasterised for the old size
        // Only an ordinary window's size is remembered, and not one given by the options.
        // WindowKeys runs earlier in the frame, so F11 has already flipped Fullscreen when its
        // resize is seen here. Nothing is written to disk until the next save, at shutdown at the
        // latest.
        if (!prefs.Fullscreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized() && options.WindowSize is null)
        {
            (prefs.WindowWidth, prefs.WindowHeight) = DisplayScale.Units(size.Item1, size.Item2, scale);
        }
    }
}
