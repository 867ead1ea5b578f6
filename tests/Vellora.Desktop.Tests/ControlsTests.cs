/*
 * Checks that key and pad bindings can be moved, cleared, reset, saved and read back. The theory
 * plays a short script of steps on the Controls of freshly loaded preferences, compares the
 * outcome with a compact expected string, then saves, loads again and compares once more. Check
 * reads that string and Describe flattens the bindings to text, so two Controls can be compared
 * whole. The other tests load a damaged preferences file, and ask a bare Controls which action a
 * key belongs to.
 */
using Raylib_cs;

namespace Vellora.Desktop.Tests;

public class ControlsTests
{
    /// <summary>
    /// Steps: "key ACTION SLOT KEY", "pad ACTION SLOT BUTTON", "unkey ACTION SLOT", "unpad ACTION SLOT", "reset".
    /// Expected: each named action's two keys (or buttons, after a '|'), "-" for an empty slot.
    /// </summary>
    [Theory]
    [InlineData("", "", "Left=Left,A Right=Right,D Confirm=Enter,Space Back=Escape,- Mute=M,- | Confirm=RightFaceDown,- Back=RightFaceRight,MiddleRight")]
    [InlineData("key Left 0 J", "", "Left=J,A Right=Right,D")]
    [InlineData("key Mute 1 N", "", "Mute=M,N")]
    [InlineData("unkey Left 1; unkey Back 0", "", "Left=Left,- Back=-,-")]
    // M belongs to mute: it moves to Left, and mute gets the arrow Left gave up
    [InlineData("key Left 0 M", "Mute", "Left=M,A Mute=Left,-")]
    // a key already in the action's other slot just moves over
    [InlineData("key Left 1 Left", "", "Left=-,Left")]
    [InlineData("key Confirm 0 KpEnter", "", "Confirm=Enter,Space")]
    [InlineData("key VolumeUp 1 KpAdd", "", "VolumeUp=-,Equal")]
    [InlineData("pad Mute 0 RightFaceRight", "Back", "| Mute=RightFaceRight,- Back=-,MiddleRight")]
    [InlineData("pad Fullscreen 1 LeftTrigger1; unpad Confirm 0", "", "| Fullscreen=-,LeftTrigger1 Confirm=-,-")]
    [InlineData("key Left 0 J; key Right 1 K; pad Confirm 0 RightFaceUp; reset", "", "Left=Left,A Right=Right,D | Confirm=RightFaceDown,-")]
    public void Rebinding_moves_keys_and_buttons_and_survives_a_restart(string steps, string takenFrom, string expected)
    {
        // The folder starts empty, so Load has no saved bindings to read and the steps begin from
        // the defaults, which the first row spells out.
        var dir = Directory.CreateTempSubdirectory("vellora-controls-").FullName;
        var prefs = DesktopPrefs.Load(dir, _ => { });
        var c = prefs.Controls;
        var from = new List<string>();
        foreach (var step in steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            // Parsed only when a step calls it: "reset" is a single word, so reading w[1] up front
            // would throw.
            ControlAction A() => Enum.Parse<ControlAction>(w[1]);
            // Binding returns the action that lost the key or button, or null: "key Left 0 M"
            // gives Mute. Unbinding and resetting return nothing, so Do turns them into null.
            ControlAction? got = w[0] switch
            {
                "key" => c.BindKey(A(), int.Parse(w[2]), Enum.Parse<KeyboardKey>(w[3])),
                "pad" => c.BindButton(A(), int.Parse(w[2]), Enum.Parse<GamepadButton>(w[3])),
                "unkey" => Do(() => c.UnbindKey(A(), int.Parse(w[2]))),
                "unpad" => Do(() => c.UnbindButton(A(), int.Parse(w[2]))),
                _ => Do(c.ResetToDefaults),
            };
            if (got is { } g) from.Add(g.ToString());
        }
        Assert.Equal(takenFrom, string.Join(' ', from));
        Check(c, expected);

        prefs.Save(dir, _ => { });
        var again = DesktopPrefs.Load(dir, _ => { });
        Check(again.Controls, expected);
        // Check looks only at the actions a row names; this also catches a save that changes one
        // the row leaves out.
        Assert.Equal(Describe(c), Describe(again.Controls));
        // Bindings equal to the defaults must leave no "controls" entry in the file, and changed
        // ones must, so the reset row has to save without it.
        Assert.Equal(c.IsDefault, !File.ReadAllText(Path.Combine(dir, DesktopPrefs.FileName)).Contains("\"controls\"", StringComparison.Ordinal));
    }

    private static ControlAction? Do(Action a)
    {
        a();
        return null;
    }

    private static void Check(Controls c, string expected)
    {
        bool pad = false;
        foreach (var part in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "|") { pad = true; continue; }
            // "Left=J,A" gives the name Left and the slots J and A. Both slots must be written, as
            // the loop below reads two.
            var (name, slots) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..].Split(','));
            var a = Enum.Parse<ControlAction>(name);
            for (int s = 0; s < 2; s++)
            {
                string got = pad
                    ? c.Button(a, s) == GamepadButton.Unknown ? "-" : c.Button(a, s).ToString()
                    : c.Key(a, s) == KeyboardKey.Null ? "-" : c.Key(a, s).ToString();
                Assert.True(slots[s] == got, $"{(pad ? "pad" : "key")} {a} slot {s}: expected {slots[s]}, got {got}");
            }
        }
    }

    private static string Describe(Controls c) =>
        string.Join(' ', Controls.Actions.Select(a => $"{a}={c.Key(a, 0)},{c.Key(a, 1)}/{c.Button(a, 0)},{c.Button(a, 1)}"));

    [Fact]
    public void A_hand_edited_file_keeps_what_it_can()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-controls-").FullName;
        // An unknown name empties its slot, a key already taken by left is dropped from mute, null
        // keeps right's defaults, and the third pad entry is ignored.
        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName),
            "{\"controls\": {\"keys\": {\"left\": [\"J\", \"Nonsense\"], \"mute\": [\"J\"], \"right\": null}, \"pad\": {\"back\": [\"RightFaceUp\", \"\", \"LeftThumb\"]}}}");
        var lines = new List<string>();
        var c = DesktopPrefs.Load(dir, lines.Add).Controls;
        Check(c, "Left=J,- Mute=-,- Right=Right,D Confirm=Enter,Space | Back=RightFaceUp,- Confirm=RightFaceDown,-");
        Assert.Contains(lines, l => l.Contains("J is bound twice", StringComparison.Ordinal));
    }

    [Fact]
    public void Held_and_pressed_keys_follow_the_bindings_and_the_keypad_twins()
    {
        var c = new Controls();
        c.BindKey(ControlAction.Left, 0, KeyboardKey.J);
        Assert.True(c.KeyHeld(ControlAction.Left, k => k == KeyboardKey.J));
        Assert.False(c.KeyHeld(ControlAction.Left, k => k == KeyboardKey.Left));
        // The test reports only the keypad key as down, so this passes only if the keypad twin is
        // asked about too.
        Assert.True(c.KeyHeld(ControlAction.VolumeDown, k => k == KeyboardKey.KpSubtract));
        Assert.True(c.KeyPressed(ControlAction.Confirm, [KeyboardKey.KpEnter]));
        Assert.Equal(ControlAction.Left, c.ActionOfKey(KeyboardKey.J));
        // J overwrote the arrow in slot 0 and belonged to no other action, so the arrow was handed
        // to nobody.
        Assert.Null(c.ActionOfKey(KeyboardKey.Left));
    }
}
