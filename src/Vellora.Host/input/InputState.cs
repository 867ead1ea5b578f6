using System.Numerics;

namespace Vellora.Host.Input;

/// <summary>
/// What the player does, filled once per frame by the front end (or a test). Positions are in window pixels,
/// x from the left edge, y from the bottom edge.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Acceleration in units of standard gravity along the device's axes.</summary>
    public Vector3 Acceleration { get; set; }

    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement since the last frame, in axis units ("Mouse X", "Mouse Y").</summary>
    public Vector2 MouseAxes { get; set; }
    public bool MouseHeld(MouseButton b) => mouseHeld[(int)b];
    public bool MouseWentDown(MouseButton b) => mouseDown[(int)b];
    public bool MouseWentUp(MouseButton b) => mouseUp[(int)b];

    public bool KeyHeld(Key k) => held.Contains(k);
    public bool KeyWentDown(Key k) => down.Contains(k);
    public bool KeyWentUp(Key k) => up.Contains(k);

    /// <summary>"Mouse X" or "Mouse Y".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseAxes.X,
        "Mouse Y" => MouseAxes.Y,
        _ => throw new ArgumentException($"no input axis named \"{name}\""),
    };

    public CursorLockMode CursorLock { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Clears what lasts one frame (edges, touches, axes) before the next fill.</summary>
    public void BeginFill()
    {
        touches.Clear();
        down.Clear();
        up.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        MouseAxes = Vector2.Zero;
    }

    /// <summary>
    /// Clears one-frame edges but keeps touches (as stationary) and held keys, so a test's input lasts
    /// until it changes it. Began/Moved touches become Stationary; Ended/Canceled ones are dropped.
    /// </summary>
    public void BeginFillKeepingHeld()
    {
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary) touches[i] = t with { Phase = TouchPhase.Stationary };
        }
        down.Clear();
        up.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        MouseAxes = Vector2.Zero;
    }

    public void ClearTouches() => touches.Clear();

    public void AddTouch(Touch t) => touches.Add(t);

    public void SetKey(Key k, bool isHeld)
    {
        bool was = held.Contains(k);
        if (isHeld && !was) { held.Add(k); down.Add(k); }
        else if (!isHeld && was) { held.Remove(k); up.Add(k); }
    }

    public void SetMouseButton(MouseButton b, bool isHeld)
    {
        int i = (int)b;
        if (isHeld && !mouseHeld[i]) mouseDown[i] = true;
        if (!isHeld && mouseHeld[i]) mouseUp[i] = true;
        mouseHeld[i] = isHeld;
    }
}
