/*
 * Builds a scene with one or two buttons, calls PauseKey.Press on it and sees which button was
 * clicked. AddButton gives each button a Counter bound to its onClick, and the counts are compared
 * with the value Press returns.
 */
using Vellora.Host.Testing;
using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

public class PauseKeyTests
{
    public sealed class Counter : Component
    {
        public int Clicks;
        public void Press() => Clicks++;
    }

    private static Counter AddButton(Scene s, string name, string tag = "Untagged", bool shown = true)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        var b = o.AddComponent<Button>();
        var c = o.AddComponent<Counter>();
        // GetMethod finds public methods only, so Counter.Press has to stay public or the binding
        // gets null.
        b.onClick = [new Binding(c, typeof(Counter).GetMethod(nameof(Counter.Press))!)];
        if (!shown) o.SetActive(false);
        return c;
    }

    [Theory]
    [InlineData(true, true, true, "tagged")]    // a tagged button wins over the named one
    [InlineData(false, true, true, "named")]    // no tagged button: the one named BotonPausa
    [InlineData(true, false, true, "named")]    // the tagged one is hidden: the named one
    [InlineData(false, true, false, "none")]    // the named one hidden too: nothing
    public void Esc_presses_the_visible_pause_button(bool tagged, bool taggedShown, bool namedShown, string expected)
    {
        // The scene callback fills these in, so they are read only after Load; t stays null when
        // the row has no tagged button.
        Counter? t = null, n = null;
        var d = new HeadlessDriver(new CodeSceneSource(("s", s =>
        {
            if (tagged) t = AddButton(s, "Pausar", PauseKey.Tag, taggedShown);
            n = AddButton(s, PauseKey.Name, shown: namedShown);
        }
        )));
        d.Load(0);
        d.Step();

        bool pressed = PauseKey.Press(d.Scene);

        // Only a count of exactly 1 is accepted, so a button pressed twice does not pass as
        // pressed.
        string got = t?.Clicks == 1 ? "tagged" : n!.Clicks == 1 ? "named" : "none";
        Assert.Equal(expected, got);
        Assert.Equal(expected != "none", pressed);
    }
}
