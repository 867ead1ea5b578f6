namespace Vellora.Desktop;

/// <summary>
/// The texts that tell the player which keys steer, shown with the keys actually bound, and with the pad's
/// buttons when the pad was used last. With the default keys on the keyboard every text is the scene's own.
/// </summary>
public sealed class KeyHints
{
    private readonly Controls controls;
    private readonly Func<string> language;
    private readonly Dictionary<string, string> made = new(StringComparer.Ordinal);
    private int madeFor = -1;

    public KeyHints(Controls controls, Func<string> language)
    {
        this.controls = controls;
        this.language = language;
        controls.Changed += () => made.Clear();
    }

    /// <summary>The pad was used last: hints name its buttons.</summary>
    public bool PadLast { get; set; }

    private string pressButton = "";
    private int pressFor = -1;

    /// <summary>The pad button bound first to pressing ("A"), for the focus ring's badge; "" with none.</summary>
    public string PressButton
    {
        get
        {
            var b = controls.Button(ControlAction.Confirm, 0);
            if (b == Raylib_cs.GamepadButton.Unknown) b = controls.Button(ControlAction.Confirm, 1);
            int key = (int)b * 2 + (language() == "en" ? 1 : 0);
            if (key != pressFor)
            {
                pressFor = key;
                pressButton = b == Raylib_cs.GamepadButton.Unknown ? "" : InputNames.Button(b, language());
            }
            return pressButton;
        }
    }

    public const string TiltHint = "Inclina el móvil hacia un lado. En el ordenador: flechas o teclas A y D.";
    public const string TouchHint = "Mantén el dedo en una mitad de la pantalla. En el ordenador: mantén pulsado el ratón en una mitad de la ventana (o usa las flechas).";
    public const string HowToTilt = "Inclinar: flechas o teclas A y D (en el móvil, inclínalo).";

    /// <summary>The text with the bound keys, or null when the scene's own wording (through the texts table) says it right.</summary>
    public string? Show(string spanish)
    {
        if (spanish is not (TiltHint or TouchHint or HowToTilt)) return null;
        if (!PadLast && controls.IsDefault) return null;
        string lang = language();
        int key = (lang == "en" ? 1 : 0) + (PadLast ? 2 : 0);
        if (key != madeFor)
        {
            made.Clear();
            madeFor = key;
        }
        if (made.TryGetValue(spanish, out var done)) return done;
        return made[spanish] = Make(spanish, lang);
    }

    private string Make(string spanish, string lang)
    {
        bool en = lang == "en";
        string sides = PadLast
            ? (en ? "the left stick, " : "el stick izquierdo, ") + Pair(InputNames.Buttons(controls, ControlAction.Left, lang), InputNames.Buttons(controls, ControlAction.Right, lang), en)
            : Pair(InputNames.Keys(controls, ControlAction.Left, lang), InputNames.Keys(controls, ControlAction.Right, lang), en);
        string where = PadLast ? (en ? "With the gamepad" : "Con el mando") : (en ? "On a computer" : "En el ordenador");
        return spanish switch
        {
            TiltHint => en ? $"Tilt the phone to one side. {where}: {sides}." : $"Inclina el móvil hacia un lado. {where}: {sides}.",
            TouchHint => en
                ? $"Hold a finger on one half of the screen. On a computer: hold the mouse button down on one half of the window (or use {sides})."
                : $"Mantén el dedo en una mitad de la pantalla. En el ordenador: mantén pulsado el ratón en una mitad de la ventana (o usa {sides}).",
            _ => en ? $"Tilt: {sides} (on a phone, tilt it)." : $"Inclinar: {sides} (en el móvil, inclínalo).",
        };
    }

    private static string Pair(string left, string right, bool en) =>
        en ? $"{left} to go left, {right} to go right" : $"{left} a la izquierda, {right} a la derecha";
}
