/*
 * Turns keys, pad buttons and actions into the words a player reads, through switches that keep no
 * state. Keys and Buttons take both slots of an action from Controls, turn an empty slot into
 * null, name the others through Key and Button, and leave the joining to Either. The texts are for
 * display only: ToFile saves enum names and Controls.FileName, so wording here can change without
 * breaking saved bindings.
 */
using System.Globalization;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>How keys and pad buttons are named to the player, in Spanish or English.</summary>
public static class InputNames
{
    /// <summary>
    /// KpEnter, KpSubtract and KpAdd have no arm because Controls stores keys through Canonical, so
    /// a binding holds Enter, Minus or Equal instead. Left and right Shift share one name, as do
    /// the two Ctrl keys, so two different bindings can read alike.
    /// </summary>
    public static string Key(KeyboardKey k, string language)
    {
        // The match is exact and case-sensitive: "en-US" or "EN" gets Spanish, like any other
        // value.
        bool en = language == "en";
        // The keypad digits' arm subtracts Kp0 and so relies on their values being consecutive:
        // Kp7 gives 7, shown as "Num 7". Keys without an arm show their enum name in both
        // languages, such as "A" or "F11".
        return k switch
        {
            KeyboardKey.Null => "—",
            KeyboardKey.Left => en ? "Left arrow" : "Flecha izquierda",
            KeyboardKey.Right => en ? "Right arrow" : "Flecha derecha",
            KeyboardKey.Up => en ? "Up arrow" : "Flecha arriba",
            KeyboardKey.Down => en ? "Down arrow" : "Flecha abajo",
            KeyboardKey.Escape => "Esc",
            KeyboardKey.Enter => en ? "Enter" : "Intro",
            KeyboardKey.Space => en ? "Space" : "Espacio",
            KeyboardKey.Backspace => en ? "Backspace" : "Retroceso",
            KeyboardKey.Tab => "Tab",
            KeyboardKey.Delete => en ? "Delete" : "Supr",
            KeyboardKey.Insert => en ? "Insert" : "Insert",
            KeyboardKey.Home => en ? "Home" : "Inicio",
            KeyboardKey.End => en ? "End" : "Fin",
            KeyboardKey.PageUp => en ? "Page up" : "Re Pág",
            KeyboardKey.PageDown => en ? "Page down" : "Av Pág",
            KeyboardKey.LeftShift or KeyboardKey.RightShift => en ? "Shift" : "Mayús",
            KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
            KeyboardKey.LeftAlt => "Alt",
            KeyboardKey.RightAlt => "Alt Gr",
            KeyboardKey.CapsLock => en ? "Caps lock" : "Bloq Mayús",
            KeyboardKey.Minus => "-",
            KeyboardKey.Equal => "+",
            KeyboardKey.Comma => ",",
            KeyboardKey.Period => ".",
            KeyboardKey.Slash => "/",
            KeyboardKey.Semicolon => ";",
            KeyboardKey.Apostrophe => "'",
            KeyboardKey.LeftBracket => "[",
            KeyboardKey.RightBracket => "]",
            KeyboardKey.Backslash => "\\",
            KeyboardKey.Grave => "º",
            >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "Num " + ((int)k - (int)KeyboardKey.Kp0).ToString(CultureInfo.InvariantCulture),
            KeyboardKey.KpDecimal => "Num .",
            KeyboardKey.KpDivide => "Num /",
            KeyboardKey.KpMultiply => "Num *",
            _ => k.ToString(),
        };
    }

    /// <summary>
    /// Names go by position, not by what the connected pad has printed on it: RightFaceDown reads
    /// "A" on every pad.
    /// </summary>
    public static string Button(GamepadButton b, string language)
    {
        bool en = language == "en";
        // A button added to the enum still gets a label through the last arm, but an untranslated
        // one.
        return b switch
        {
            GamepadButton.Unknown => "—",
            GamepadButton.RightFaceDown => "A",
            GamepadButton.RightFaceRight => "B",
            GamepadButton.RightFaceLeft => "X",
            GamepadButton.RightFaceUp => "Y",
            GamepadButton.LeftFaceLeft => en ? "D-pad left" : "Cruceta izquierda",
            GamepadButton.LeftFaceRight => en ? "D-pad right" : "Cruceta derecha",
            GamepadButton.LeftFaceUp => en ? "D-pad up" : "Cruceta arriba",
            GamepadButton.LeftFaceDown => en ? "D-pad down" : "Cruceta abajo",
            GamepadButton.LeftTrigger1 => "LB",
            GamepadButton.RightTrigger1 => "RB",
            GamepadButton.LeftTrigger2 => "LT",
            GamepadButton.RightTrigger2 => "RT",
            GamepadButton.MiddleLeft => "Select",
            GamepadButton.Middle => en ? "Guide" : "Guía",
            GamepadButton.MiddleRight => "Start",
            GamepadButton.LeftThumb => "L3",
            GamepadButton.RightThumb => "R3",
            _ => b.ToString(),
        };
    }

    public static string Action(ControlAction a, string language)
    {
        bool en = language == "en";
        // The last arm stands for VolumeUp, as in Controls.FileName, so a new action would be
        // labelled as volume up until it has its own arm.
        return a switch
        {
            ControlAction.Left => en ? "Left" : "Izquierda",
            ControlAction.Right => en ? "Right" : "Derecha",
            ControlAction.Confirm => en ? "Press" : "Pulsar",
            ControlAction.Back => en ? "Back / pause" : "Volver / pausa",
            ControlAction.Fullscreen => en ? "Fullscreen" : "Pantalla completa",
            ControlAction.Mute => en ? "Mute" : "Silencio",
            ControlAction.VolumeDown => en ? "Volume down" : "Bajar volumen",
            _ => en ? "Volume up" : "Subir volumen",
        };
    }

    /// <summary>An action's bound keys as a phrase: "Flecha izquierda o A"; "—" when it has none.</summary>
    public static string Keys(Controls c, ControlAction a, string language) =>
        Either(c.Key(a, 0) is var k0 && k0 != KeyboardKey.Null ? Key(k0, language) : null,
            c.Key(a, 1) is var k1 && k1 != KeyboardKey.Null ? Key(k1, language) : null, language);

    /// <summary>An action's bound pad buttons as a phrase.</summary>
    public static string Buttons(Controls c, ControlAction a, string language) =>
        Either(c.Button(a, 0) is var b0 && b0 != GamepadButton.Unknown ? Button(b0, language) : null,
            c.Button(a, 1) is var b1 && b1 != GamepadButton.Unknown ? Button(b1, language) : null, language);

    /// <summary>
    /// Null marks an empty slot. Callers must not pass the dash that Key and Button return for one,
    /// or Back's default keys, Escape and an empty slot, would read "Esc or —" instead of "Esc".
    /// With only the second slot filled its name stands alone; with both, slot order is kept:
    /// "Enter or Space".
    /// </summary>
    private static string Either(string? first, string? second, string language) =>
        first is null ? second ?? "—" : second is null ? first : first + (language == "en" ? " or " : " o ") + second;
}
