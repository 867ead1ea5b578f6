/*
 * Builds the rows of both pages once and keeps one capture state shared between them. Pressing a
 * slot's button starts a capture; Take then hands the frame's presses to the two Capture
 * overloads, which bind or unbind through prefs.Controls. A binding or removal ends in Done, which
 * drops the capture, sets the message and calls the changed callback. Tick supplies the clock that
 * all deadlines are measured against, so it has to keep running for a capture to time out. Row
 * texts are getters over current state, so a change needs no new rows.
 */
using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The settings' two pages of bindings, the keyboard's and the pad's: a slot pressed waits for its key or
/// button, which the frame's presses answer; a line under the rows says what happened.
/// </summary>
internal sealed class BindingPages
{
    /// <summary>Seconds a binding waits for its key or button.</summary>
    public const double CaptureSeconds = 5;

    private readonly DesktopPrefs prefs;
    private readonly Action<DesktopSettings.Page> open;
    private readonly Action changed;

    // a slot waiting for its key or button
    private (ControlAction action, int slot, bool pad)? capture;
    private double captureUntil;
    /// <summary>
    /// Time last given to Tick; deadlines are set from this rather than from a clock read on the
    /// spot.
    /// </summary>
    private double now;
    private string status = "";
    private double statusUntil;

    /// <param name="open">turns the settings to another page</param>
    /// <param name="changed">a binding changed: the window applies and saves it</param>
    public BindingPages(DesktopPrefs prefs, Action<DesktopSettings.Page> open, Action changed)
    {
        this.prefs = prefs;
        this.open = open;
        this.changed = changed;
        Keyboard = Rows(pad: false);
        Pad = Rows(pad: true);
    }

    public SettingsRow[] Keyboard { get; }

    public SettingsRow[] Pad { get; }

    /// <summary>The page was left or turned: a waiting slot stops waiting and the line is cleared.</summary>
    public void Cancel()
    {
        // No changed call here: leaving a page alters no binding, so there is nothing to save.
        capture = null;
        status = "";
    }

    private SettingsRow[] Rows(bool pad)
    {
        var rows = new List<SettingsRow>();
        foreach (var a in Controls.Actions)
        {
            var action = a;
            var slots = new SettingsButton[Controls.Slots];
            for (int s = 0; s < Controls.Slots; s++)
            {
                // The for variable is shared by all iterations, so without this copy every
                // button's lambdas would see the final value, Controls.Slots.
                int slot = s;
                // One cache per button, kept alive by the text lambda that captures it.
                var cache = new SlotText();
                slots[s] = new SettingsButton(() => SlotValue(action, slot, pad, cache), () => StartCapture(action, slot, pad));
            }
            rows.Add(new SettingsRow(DesktopSettings.ActionName(action), () => "") { Buttons = slots });
        }
        rows.Add(new SettingsRow(pad ? "Teclado" : "Mando", () => "Ver") { Press = () => open(pad ? DesktopSettings.Page.Keyboard : DesktopSettings.Page.Pad) });
        rows.Add(new SettingsRow("Teclas por defecto", () => "Restablecer") { Press = Reset });
        rows.Add(new SettingsRow("", () => Status(pad)) { Lines = 2 });
        rows.Add(new SettingsRow("Escritorio", () => "Volver") { Press = () => open(DesktopSettings.Page.Main) });
        return rows.ToArray();
    }

    private sealed class SlotText
    {
        /// <summary>
        /// Starts below any value computed from a non-negative code, so the first read fills Text.
        /// </summary>
        public int Shown = -1;
        public string Text = "";
    }

    private string SlotValue(ControlAction a, int slot, bool onPad, SlotText cache)
    {
        // All three parts must match, because the same action and slot number exist on both pages.
        if (capture is { } c && c.action == a && c.slot == slot && c.pad == onPad) return "…";
        var lang = prefs.Language;
        int code = onPad ? (int)prefs.Controls.Button(a, slot) : (int)prefs.Controls.Key(a, slot);
        // Packs code and language into one number, so a change of either renews the text: code 65
        // gives 130 in Spanish and 131 in English.
        int shown = code * 2 + (lang == "en" ? 1 : 0);
        if (cache.Shown != shown)
        {
            cache.Shown = shown;
            cache.Text = onPad ? InputNames.Button((GamepadButton)code, lang) : InputNames.Key((KeyboardKey)code, lang);
        }
        return cache.Text;
    }

    private void StartCapture(ControlAction a, int slot, bool onPad)
    {
        // Overwrites any capture already waiting, so at most one slot waits at a time.
        capture = (a, slot, onPad);
        captureUntil = now + CaptureSeconds;
        var lang = prefs.Language;
        bool en = lang == "en";
        string name = InputNames.Action(a, lang);
        status = onPad
            ? en ? $"Press a pad button for \"{name}\" · Select: remove · wait: cancel" : $"Pulsa un botón del mando para «{name}» · Select: quitar · espera: cancelar"
            : en ? $"Press a key for \"{name}\" · Backspace: remove · wait: cancel" : $"Pulsa una tecla para «{name}» · Retroceso: quitar · espera: cancelar";
        statusUntil = captureUntil;
    }

    public bool Capturing => capture != null;

    public void Tick(double realTime)
    {
        now = realTime;
        // A capture started at 12 s ends on the first tick at or after 17 s, its binding
        // unchanged.
        if (capture != null && now >= captureUntil)
        {
            capture = null;
            status = "";
        }
        // Messages expire only with no capture waiting; the prompt goes together with its capture
        // above.
        if (status.Length > 0 && capture is null && now >= statusUntil) status = "";
    }

    /// <returns>whether the presses were taken: all of them while a slot waits</returns>
    public bool Take(IReadOnlyList<KeyboardKey> keys, uint padPressed)
    {
        if (capture is null) return false;
        // Capture returns true for any key while a slot waits, so only the first key in the list
        // is considered.
        foreach (var k in keys)
            if (Capture(k)) return true;
        // Bit b stands for the button numbered b, so a mask of 32 means button 5; the lowest set
        // bit from 1 up wins.
        for (int b = 1; b < 32; b++)
            if ((padPressed & (1u << b)) != 0 && Capture((GamepadButton)b)) return true;
        // Taken even when nothing was pressed, since the slot is still waiting.
        return true;
    }

    /// <summary>A key went down while a slot waits for one.</summary>
    /// <returns>whether the key was taken</returns>
    public bool Capture(KeyboardKey k)
    {
        if (capture is not { } c) return false;
        // Tested before the page check, so Backspace clears a pad slot too, and can't itself be
        // bound here.
        if (k == KeyboardKey.Backspace)
        {
            if (c.pad) prefs.Controls.UnbindButton(c.action, c.slot);
            else prefs.Controls.UnbindKey(c.action, c.slot);
            Done(Say("Quitado.", "Removed."));
            return true;
        }
        if (c.pad) return true; // the pad's page waits for a button
        // Read before BindKey replaces it, because the message names it as what the other action
        // received.
        var old = prefs.Controls.Key(c.action, c.slot);
        var from = prefs.Controls.BindKey(c.action, c.slot, k);
        // With A in this slot, pressing a B that belonged to another action reports that B was
        // that action's and it now has A. With no previous owner the message is empty and the
        // page's hint returns.
        Done(from is { } f ? Moved(InputNames.Key(Controls.Canonical(k), prefs.Language), f, InputNames.Key(old, prefs.Language)) : "");
        return true;
    }

    /// <summary>A pad button went down while a slot waits for one.</summary>
    public bool Capture(GamepadButton b)
    {
        if (capture is not { } c) return false;
        // A button can't answer a keyboard slot: it is swallowed and the slot goes on waiting.
        if (!c.pad) return true;
        // Reserved for removal, so this button can't be bound from the page.
        if (b == GamepadButton.MiddleLeft)
        {
            prefs.Controls.UnbindButton(c.action, c.slot);
            Done(Say("Quitado.", "Removed."));
            return true;
        }
        var old = prefs.Controls.Button(c.action, c.slot);
        var from = prefs.Controls.BindButton(c.action, c.slot, b);
        Done(from is { } f ? Moved(InputNames.Button(b, prefs.Language), f, InputNames.Button(old, prefs.Language)) : "");
        return true;
    }

    private string Moved(string input, ControlAction from, string gotInstead)
    {
        string other = InputNames.Action(from, prefs.Language);
        return prefs.Language == "en"
            ? $"{input} was for \"{other}\": it now has {gotInstead}"
            : $"{input} era de «{other}»: ahora tiene {gotInstead}";
    }

    private string Say(string es, string en) => prefs.Language == "en" ? en : es;

    private void Done(string message)
    {
        // Cleared before the callback runs, so Capturing is already false for whatever changed
        // does.
        capture = null;
        status = message;
        statusUntil = now + 6;
        changed();
    }

    private void Reset()
    {
        // Otherwise the next press would still be bound, on top of the restored defaults.
        capture = null;
        prefs.Controls.ResetToDefaults();
        status = Say("Teclas y botones como al principio.", "Keys and buttons as they came.");
        statusUntil = now + 6;
        changed();
    }

    /// <summary>
    /// A prompt or message takes precedence; the page's own hint fills the row whenever status is
    /// empty.
    /// </summary>
    private string Status(bool onPad) => status.Length > 0 ? status
        : onPad ? "Pulsa un hueco y luego el botón nuevo. La cruceta y el stick eligen."
        : "Pulsa un hueco y luego la tecla nueva. Tab y flechas eligen.";
}
