using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;

namespace Vellora.Desktop;

/// <summary>What the keyboard and the mouse did since the last frame: keys pressed, left-button edges, whether the mouse moved.</summary>
internal sealed class FrameKeys
{
    // keys held down repeat as the system repeats them; presses come from Raylib's queue, which keeps a key
    // pressed and released within one frame
    private static readonly KeyboardKey[] RepeatingKeys =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.Minus, KeyboardKey.Equal];

    private readonly List<KeyboardKey> pressed = new(16);
    private readonly PointerMotion motion = new();
    private bool mouseMoved;

    /// <summary>The left button's edges this frame, in order: true down, false up.</summary>
    public List<bool> MouseEvents { get; } = new(8);

    public IReadOnlyList<KeyboardKey> PressedKeys => pressed;

    public void Read()
    {
        pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
        foreach (var k in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(k)) pressed.Add(k);
        mouseMoved = motion.Moved(Raylib.GetWindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition());
        if (MouseButtonEvents.Available) MouseButtonEvents.Drain(MouseEvents);
        else
        {
            MouseEvents.Clear();
            if (Raylib.IsMouseButtonPressed(RlMouse.Left)) MouseEvents.Add(true);
            if (Raylib.IsMouseButtonReleased(RlMouse.Left)) MouseEvents.Add(false);
        }
    }

    public bool Pressed(KeyboardKey k) => pressed.Contains(k);

    public static bool ShiftHeld => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    public bool MouseUsed => MouseEvents.Count > 0 || mouseMoved;
}
