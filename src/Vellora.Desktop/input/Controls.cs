using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The keys and pad buttons bound to each <see cref="ControlAction"/>: two of each per action, either may be
/// empty. An input serves one action at a time: binding one that another action has moves it, and that action
/// gets the moved slot's old input in its place, so nothing is left unreachable by a slip. The defaults are
/// the game's keys as they always were; the keypad's Enter, − and + count as the main keys.
/// </summary>
public sealed class Controls
{
    public const int Slots = 2;
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    private readonly KeyboardKey[,] keys = new KeyboardKey[Actions.Length, Slots];
    private readonly GamepadButton[,] pad = new GamepadButton[Actions.Length, Slots];

    public Controls() => ResetToDefaults();

    /// <summary>Raised after any binding changed (the page redraws its labels, the window saves).</summary>
    public event Action? Changed;

    public KeyboardKey Key(ControlAction a, int slot) => keys[(int)a, slot];
    public GamepadButton Button(ControlAction a, int slot) => pad[(int)a, slot];

    /// <summary>Every binding as the game came: worked out when one changes, as the hints ask it every frame.</summary>
    public bool IsDefault { get; private set; } = true;

    private static readonly Controls Defaults = new();

    private void Touched()
    {
        bool same = true;
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                if (Key(a, s) != Defaults.Key(a, s) || Button(a, s) != Defaults.Button(a, s)) same = false;
        IsDefault = same;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        Array.Clear(keys);
        Array.Clear(pad);
        SetDefaults();
        if (Defaults != null) Touched();
    }

    private void SetDefaults()
    {
        Keys(ControlAction.Left, KeyboardKey.Left, KeyboardKey.A);
        Keys(ControlAction.Right, KeyboardKey.Right, KeyboardKey.D);
        Keys(ControlAction.Confirm, KeyboardKey.Enter, KeyboardKey.Space);
        Keys(ControlAction.Back, KeyboardKey.Escape, KeyboardKey.Null);
        Keys(ControlAction.Fullscreen, KeyboardKey.F11, KeyboardKey.Null);
        Keys(ControlAction.Mute, KeyboardKey.M, KeyboardKey.Null);
        Keys(ControlAction.VolumeDown, KeyboardKey.Minus, KeyboardKey.Null);
        Keys(ControlAction.VolumeUp, KeyboardKey.Equal, KeyboardKey.Null);
        Buttons(ControlAction.Left, GamepadButton.LeftFaceLeft);
        Buttons(ControlAction.Right, GamepadButton.LeftFaceRight);
        Buttons(ControlAction.Confirm, GamepadButton.RightFaceDown);
        Buttons(ControlAction.Back, GamepadButton.RightFaceRight, GamepadButton.MiddleRight);
    }

    private void Keys(ControlAction a, KeyboardKey first, KeyboardKey second)
    {
        keys[(int)a, 0] = first;
        keys[(int)a, 1] = second;
    }

    private void Buttons(ControlAction a, GamepadButton first, GamepadButton second = GamepadButton.Unknown)
    {
        pad[(int)a, 0] = first;
        pad[(int)a, 1] = second;
    }

    /// <summary>The keypad's twins of the main keys are the same key to every binding.</summary>
    public static KeyboardKey Canonical(KeyboardKey k) => k switch
    {
        KeyboardKey.KpEnter => KeyboardKey.Enter,
        KeyboardKey.KpSubtract => KeyboardKey.Minus,
        KeyboardKey.KpAdd => KeyboardKey.Equal,
        _ => k,
    };

    /// <summary>Binds a key to a slot.</summary>
    /// <returns>the action the key was taken from (it now has the slot's old key), or null</returns>
    public ControlAction? BindKey(ControlAction a, int slot, KeyboardKey k)
    {
        k = Canonical(k);
        if (k == KeyboardKey.Null) { UnbindKey(a, slot); return null; }
        var old = keys[(int)a, slot];
        ControlAction? from = null;
        foreach (var other in Actions)
            for (int s = 0; s < Slots; s++)
                if (keys[(int)other, s] == k && (other != a || s != slot))
                {
                    // the same action's other slot just empties: one key twice is no use
                    keys[(int)other, s] = other == a ? KeyboardKey.Null : old;
                    if (other != a) from = other;
                }
        keys[(int)a, slot] = k;
        Touched();
        return from;
    }

    /// <inheritdoc cref="BindKey"/>
    public ControlAction? BindButton(ControlAction a, int slot, GamepadButton b)
    {
        if (b == GamepadButton.Unknown) { UnbindButton(a, slot); return null; }
        var old = pad[(int)a, slot];
        ControlAction? from = null;
        foreach (var other in Actions)
            for (int s = 0; s < Slots; s++)
                if (pad[(int)other, s] == b && (other != a || s != slot))
                {
                    pad[(int)other, s] = other == a ? GamepadButton.Unknown : old;
                    if (other != a) from = other;
                }
        pad[(int)a, slot] = b;
        Touched();
        return from;
    }

    public void UnbindKey(ControlAction a, int slot)
    {
        keys[(int)a, slot] = KeyboardKey.Null;
        Touched();
    }

    public void UnbindButton(ControlAction a, int slot)
    {
        pad[(int)a, slot] = GamepadButton.Unknown;
        Touched();
    }

    /// <summary>The action a key is bound to, if any.</summary>
    public ControlAction? ActionOfKey(KeyboardKey k)
    {
        k = Canonical(k);
        if (k == KeyboardKey.Null) return null;
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                if (keys[(int)a, s] == k) return a;
        return null;
    }

    /// <summary>The action a pad button is bound to, if any.</summary>
    public ControlAction? ActionOfButton(GamepadButton b)
    {
        if (b == GamepadButton.Unknown) return null;
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                if (pad[(int)a, s] == b) return a;
        return null;
    }

    /// <summary>Whether one of the action's keys is held (the keypad's twins included).</summary>
    public bool KeyHeld(ControlAction a, Func<KeyboardKey, bool> isDown)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)a, s];
            if (k == KeyboardKey.Null) continue;
            if (isDown(k)) return true;
            var twin = Twin(k);
            if (twin != KeyboardKey.Null && isDown(twin)) return true;
        }
        return false;
    }

    /// <summary>Whether one of the action's pad buttons is held.</summary>
    public bool ButtonHeld(ControlAction a, Func<GamepadButton, bool> isDown)
    {
        for (int s = 0; s < Slots; s++)
            if (pad[(int)a, s] is var b && b != GamepadButton.Unknown && isDown(b)) return true;
        return false;
    }

    /// <summary>Whether one of the action's keys went down this frame.</summary>
    public bool KeyPressed(ControlAction a, IReadOnlyList<KeyboardKey> pressed)
    {
        foreach (var k in pressed)
            if (ActionOfKey(k) == a) return true;
        return false;
    }

    private static KeyboardKey Twin(KeyboardKey k) => k switch
    {
        KeyboardKey.Enter => KeyboardKey.KpEnter,
        KeyboardKey.Minus => KeyboardKey.KpSubtract,
        KeyboardKey.Equal => KeyboardKey.KpAdd,
        _ => KeyboardKey.Null,
    };

    /// <summary>What desktop.json keeps: per action its two keys and two buttons by name, "" for an empty slot.</summary>
    public ControlsFile ToFile()
    {
        var f = new ControlsFile();
        foreach (var a in Actions)
        {
            string name = FileName(a);
            f.Keys[name] = [Name(keys[(int)a, 0]), Name(keys[(int)a, 1])];
            f.Pad[name] = [Name(pad[(int)a, 0]), Name(pad[(int)a, 1])];
        }
        return f;
    }

    /// <summary>
    /// Reads what <see cref="ToFile"/> wrote. An action the file leaves out keeps its default; a name that is
    /// no key or button empties its slot; an input a file gives two actions stays with the first.
    /// </summary>
    public static Controls FromFile(ControlsFile? f, Action<string>? log = null)
    {
        var c = new Controls();
        if (f is null) return c;
        foreach (var a in Actions)
        {
            string name = FileName(a);
            if (f.Keys?.TryGetValue(name, out var ks) == true && ks is not null)
                for (int s = 0; s < Slots; s++)
                    c.keys[(int)a, s] = s < ks.Length && Enum.TryParse<KeyboardKey>(ks[s], out var k) && Enum.IsDefined(k) ? Canonical(k) : KeyboardKey.Null;
            if (f.Pad?.TryGetValue(name, out var bs) == true && bs is not null)
                for (int s = 0; s < Slots; s++)
                    c.pad[(int)a, s] = s < bs.Length && Enum.TryParse<GamepadButton>(bs[s], out var b) && Enum.IsDefined(b) ? b : GamepadButton.Unknown;
        }
        c.DropDoubles(log);
        c.Touched();
        return c;
    }

    private void DropDoubles(Action<string>? log)
    {
        var seenKeys = new HashSet<KeyboardKey>();
        var seenButtons = new HashSet<GamepadButton>();
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
            {
                var k = keys[(int)a, s];
                if (k != KeyboardKey.Null && !seenKeys.Add(k))
                {
                    keys[(int)a, s] = KeyboardKey.Null;
                    log?.Invoke($"controls: {k} is bound twice in {DesktopPrefs.FileName}; it stays with the first action");
                }
                var b = pad[(int)a, s];
                if (b != GamepadButton.Unknown && !seenButtons.Add(b))
                {
                    pad[(int)a, s] = GamepadButton.Unknown;
                    log?.Invoke($"controls: {b} is bound twice in {DesktopPrefs.FileName}; it stays with the first action");
                }
            }
    }

    public static string FileName(ControlAction a) => a switch
    {
        ControlAction.Left => "left",
        ControlAction.Right => "right",
        ControlAction.Confirm => "confirm",
        ControlAction.Back => "back",
        ControlAction.Fullscreen => "fullscreen",
        ControlAction.Mute => "mute",
        ControlAction.VolumeDown => "volumeDown",
        _ => "volumeUp",
    };

    private static string Name(KeyboardKey k) => k == KeyboardKey.Null ? "" : k.ToString();
    private static string Name(GamepadButton b) => b == GamepadButton.Unknown ? "" : b.ToString();
}
