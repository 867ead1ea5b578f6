/*
 * Exercises the classes behind controls and accessibility directly, with made-up key lists, pad
 * frames and colours in place of real devices. The tests cover menu navigation, pads coming and
 * going, hint texts, the shipped gamepad mappings and the colour-blind palette. Each builds the
 * objects it needs, except that the palette test switches the static Appearance.ColourBlind and
 * must put it back.
 */
using Raylib_cs;
using HColor = Vellora.Host.Rendering.Color;

namespace Vellora.Desktop.Tests;

public class BindingsInUseTests
{
    [Fact]
    public void The_screens_press_and_back_out_with_the_bound_keys_and_buttons()
    {
        var c = new Controls();
        // The number is the slot being overwritten; a binding in the action's other slot stays, as
        // Space does here.
        c.BindKey(ControlAction.Confirm, 0, KeyboardKey.J);
        c.BindKey(ControlAction.Back, 1, KeyboardKey.Q);
        c.BindButton(ControlAction.Back, 0, GamepadButton.RightFaceUp);
        var keys = new NavKeys { Controls = c };
        var got = new List<NavAction>();
        // Order matters in the expected text: the six keys give five actions, Enter none, and the
        // pad's three follow.
        keys.Map([KeyboardKey.Enter, KeyboardKey.J, KeyboardKey.Space, KeyboardKey.Q, KeyboardKey.Escape, KeyboardKey.Left], false,
            new PadFrame(A: true, B: true, Start: true, Buttons: PadFrame.Bit(GamepadButton.RightFaceUp)), 1 / 60f, got);
        // Enter is no longer bound; J and Space press; Q and Esc back out; the arrows still move the focus;
        // A presses, B is unbound now (Y took its slot), Start pauses, Y backs out or pauses as Esc does
        Assert.Equal("Press Press Escape Escape Left Press Escape Pause", string.Join(' ', got));
    }

    /// <summary>
    /// Commas separate frames, and the digits in a frame are the pads plugged in during it, so
    /// "0,01,1" is pad 0, then both, then pad 1 alone. The other columns hold the active pad and
    /// the reported change after each frame, with -1 for no pad.
    /// </summary>
    [Theory]
    [InlineData("", "", "None")]
    [InlineData("0", "0", "Plugged")]
    [InlineData("0,0", "0 0", "Plugged None")]
    [InlineData("0,", "0 -1", "Plugged Unplugged")]
    [InlineData("0,01,1", "0 0 1", "Plugged None None")] // the first pulled out while a second stays: it takes over
    [InlineData("2,,3", "2 -1 3", "Plugged Unplugged Plugged")]
    public void Pads_are_noticed_as_they_come_and_go(string frames, string active, string changes)
    {
        var watch = new PadWatch();
        var seen = new List<string>();
        var actives = new List<int>();
        foreach (var frame in frames.Split(','))
        {
            seen.Add(watch.Update(i => frame.Contains((char)('0' + i)), i => $"pad {i}").ToString());
            actives.Add(watch.Active);
        }
        Assert.Equal(changes, string.Join(' ', seen));
        // Splitting an empty string still gives one frame, without pads, so the empty column
        // stands for a single -1.
        Assert.Equal(active.Length > 0 ? active : "-1", string.Join(' ', actives));
    }

    [Fact]
    public void Hints_name_the_bound_keys_or_the_pad_and_stay_the_scene_s_own_with_the_defaults()
    {
        var c = new Controls();
        string lang = "es";
        // The language is read through the lambda, so assigning lang below changes the hints
        // without a new KeyHints.
        var hints = new KeyHints(c, () => lang);
        // Null means there is no replacement, so the scene's own text stays.
        Assert.Null(hints.Show(KeyHints.HowToTilt));
        Assert.Null(hints.Show("JUGAR"));

        // Only the second slot of Left changes, so the hint names the arrow and J, while the right
        // side still says D.
        c.BindKey(ControlAction.Left, 1, KeyboardKey.J);
        Assert.Equal("Inclinar: Flecha izquierda o J a la izquierda, Flecha derecha o D a la derecha (en el móvil, inclínalo).", hints.Show(KeyHints.HowToTilt));
        lang = "en";
        Assert.Equal("Tilt: Left arrow or J to go left, Right arrow or D to go right (on a phone, tilt it).", hints.Show(KeyHints.HowToTilt));

        // With J gone again, the pad being used last is all that can make a hint differ from the
        // scene's.
        c.ResetToDefaults();
        hints.PadLast = true;
        Assert.Equal("Tilt the phone to one side. With the gamepad: the left stick, D-pad left to go left, D-pad right to go right.", hints.Show(KeyHints.TiltHint));
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("Windows")]
    [InlineData("Mac OS X")]
    public void The_shipped_controller_mappings_have_lines_for_each_system(string platform)
    {
        var text = File.ReadAllText(GamepadMappings.PathIn(Path.Combine(AppContext.BaseDirectory, "content")));
        var (mappings, count) = GamepadMappings.ForPlatform(text, platform);
        // Needed beside the check on each line, which would pass on an empty list.
        Assert.True(count > 200, $"{count} mappings for {platform}");
        var lines = mappings.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(count, lines.Length);
        // A line is 32 lowercase hex digits or "xinput", a name that is not empty, and later the
        // platform field for this very system.
        Assert.All(lines, l => Assert.Matches("^([0-9a-f]{32}|xinput),[^,]+,.*platform:" + platform + ",", l));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "gamepads", "LICENSE.txt")));
    }

    /// <summary>
    /// The first three numbers are the colour given, the last three the palette colour it should
    /// turn into, before scaling to the input's brightness.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.84f, 0.37f, 0f)]      // red becomes vermillion
    [InlineData(0f, 1f, 0f, 0f, 0.62f, 0.45f)]      // green becomes bluish green, darker than the vermillion's orange side
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)] // greys stay
    public void The_colour_blind_palette_moves_hues_onto_the_safe_set(float r, float g, float b, float er, float eg, float eb)
    {
        try
        {
            Appearance.ColourBlind = true;
            var m = Appearance.Map(new HColor(r, g, b, 0.5f));
            // Scales the expected colour so its largest channel equals the input's: for red, 1 /
            // 0.84 is about 1.19, which gives about (1, 0.44, 0). Greys keep a factor of 1.
            float k = MathF.Max(er, MathF.Max(eg, eb)) is var top && top > 0 && (r != g || g != b) ? MathF.Max(r, MathF.Max(g, b)) / top : 1;
            Assert.Equal((er * k, eg * k, eb * k, 0.5f), (MathF.Round(m.R, 2), MathF.Round(m.G, 2), MathF.Round(m.B, 2), m.A), new ApproxTuple());
        }
        finally
        {
            // The switch is static, so leaving it on would recolour whatever other tests map
            // later.
            Appearance.ColourBlind = false;
        }
    }

    private sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        /// <summary>
        /// Colour channels may differ by less than 0.02, which absorbs the rounding; alpha must
        /// match exactly, since the palette may not touch it.
        /// </summary>
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.02f && MathF.Abs(a.Item2 - b.Item2) < 0.02f && MathF.Abs(a.Item3 - b.Item3) < 0.02f && a.Item4 == b.Item4;
        /// <summary>
        /// Tuples that count as equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float, float) t) => 0;
    }
}
