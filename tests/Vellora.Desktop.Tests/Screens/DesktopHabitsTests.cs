/*
 * Checks how the desktop shell behaves around the game: pausing when the window loses focus,
 * keeping the focus ring through a switch to fullscreen, saving settings and changing the
 * language. Each test builds its own RealGame, which runs the shipped scenes at a fixed 1/60 s a
 * frame and writes preferences to a temporary folder. FocusPause and PointerMotion are not part of
 * RealGame, so the tests call them by hand in place of the window loop, before the frame they
 * decide about. The language tests compare what labels hold with what the text table shows for
 * them.
 */
using System.Text.Json;
using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop.Tests;

[Collection(RealGameCollection.Name)]
public class DesktopHabitsTests
{
    [Theory]
    [InlineData("running", true)]
    [InlineData("paused", true)]
    [InlineData("menu", false)]
    public void Losing_focus_pauses_a_run_through_its_pause_button_and_holds_it(string where, bool isRun)
    {
        using var g = new RealGame();
        if (where != "menu")
        {
            g.StartRun(where == "paused" ? "pause" : "running");
        }
        var focusPause = new FocusPause();
        var gameTime = g.Host.Clock.GameTime;

        // No frame runs between this call and the checks on a run, so the panel and the stopped
        // clock must be there as soon as Update returns. In the paused case it must hold without
        // pressing the pause button again, as a second press would resume the run.
        bool hold = focusPause.Update(windowAway: true, g.Scene, g.Host.Clock);

        Assert.Equal(isRun, hold);
        if (isRun)
        {
            Assert.True(g.Shown("MenuPausa"), "the pause panel is up when the player returns");
            Assert.Equal(0, g.Host.Clock.TimeScale);
            // away for a while: still held, and a paused run is not resumed by a second loss
            Assert.True(focusPause.Update(true, g.Scene, g.Host.Clock));
            // The window's return ends the hold but not the pause: frames may run again, with the
            // panel up until the player resumes.
            Assert.False(focusPause.Update(false, g.Scene, g.Host.Clock));
            Assert.True(g.Shown("MenuPausa"));
        }
        else
        {
            Assert.Equal(1, g.Host.Clock.TimeScale);
            Assert.True(g.Shown("Canvas/MenuPrincipal"));
            g.Run(0.5f);
            Assert.True(g.Host.Clock.GameTime > gameTime, "the menu goes on");
        }
    }

    [Fact]
    public void Losing_focus_during_the_continue_offer_holds_its_countdown()
    {
        using var g = new RealGame();
        g.StartRun("continue offer");
        var focusPause = new FocusPause();
        // The loop below makes 600 turns, ten seconds at 1/60 s, and runs a frame only when Update
        // does not ask for a hold. If the hold lapsed for long, the countdown would move and its
        // text would no longer match this one.
        string before = g.Reads("MenuReward/Tarjeta/TextoCuentaAtras");

        // the window is away for ten seconds: the loop holds the run's frames
        for (int i = 0; i < 600; i++)
            if (!focusPause.Update(true, g.Scene, g.Host.Clock)) g.Frame();
        Assert.False(focusPause.Update(false, g.Scene, g.Host.Clock));

        Assert.Equal(before, g.Reads("MenuReward/Tarjeta/TextoCuentaAtras"));
        Assert.True(g.Shown("MenuReward"));
    }

    [Theory]
    [InlineData(0)] // the pointer's new place in the window comes with the window's
    [InlineData(1)] // it comes a frame later
    public void Going_fullscreen_by_key_keeps_the_focus_ring_until_the_mouse_itself_moves(int reportLate)
    {
        using var g = new RealGame();
        var motion = new PointerMotion();
        // Stands for one turn of the window loop: pointer movement is judged first, and it hides
        // the ring before the keys of the same frame are handled.
        void Frame(Vector2 window, int w, int h, Vector2 mouse, params KeyboardKey[] keys)
        {
            if (motion.Moved(window, w, h, mouse)) g.Focus.PointerUsed();
            g.Frame(keys);
        }
        // a 540 × 960 window at (370, 32) with the pointer resting over it at (700, 50) on the desktop
        var small = new Vector2(370, 32);
        Frame(small, 540, 960, new Vector2(330, 18));
        Frame(small, 540, 960, new Vector2(330, 18), KeyboardKey.Down);
        Assert.True(g.Focus.RingVisible);

        // F11: the window fills the 1280 × 1024 screen; the pointer has not moved, but now sits elsewhere in it
        for (int i = 0; i < reportLate; i++) Frame(Vector2.Zero, 1280, 1024, new Vector2(330, 18));
        // On the desktop the pointer is where it was: 370 + 330 = 700 and 32 + 18 = 50. When its
        // place comes late, the frame before pairs the new window with the old (330, 18), which
        // adds up to a different desktop point, and neither that nor the correction may count as
        // movement.
        for (int i = 0; i < 5; i++) Frame(Vector2.Zero, 1280, 1024, new Vector2(700, 50));
        Assert.True(g.Focus.RingVisible, "the ring hid though only the window changed");
        // The Down press above showed the ring without moving the focus, so it is still on the
        // first button.
        Assert.Equal("BotonJugar", g.Focused);

        Frame(Vector2.Zero, 1280, 1024, new Vector2(640, 400));
        Assert.False(g.Focus.RingVisible, "moving the mouse hides the ring");
    }

    [Fact]
    public void The_settings_section_changes_desktop_json_only()
    {
        using var g = new RealGame();
        g.Press("Canvas/MenuPrincipal/BotonConfiguracion");
        Assert.Equal("ESCRITORIO", g.Reads("Canvas/Configuracion/SeccionEscritorio/Titulo"));

        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila0/Menos"); // volume 80 → 70 %
        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila1/Mas");   // music 60 → 70 %
        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila2/Valor"); // mute
        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila4/Valor"); // frame rate: 60
        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila5/Valor"); // English
        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila10/Valor"); // quality: auto → high
        g.Press("Canvas/Configuracion/BotonVolver");

        Assert.Equal("70 %", g.Reads("Canvas/Configuracion/SeccionEscritorio/Fila0/Valor"));
        Assert.Equal("Muted", g.Reads("Canvas/Configuracion/SeccionEscritorio/Fila2/Valor/Texto"));
        Assert.Equal(("Quality", "High"), (g.Reads("Canvas/Configuracion/SeccionEscritorio/Fila10/Nombre"), g.Reads("Canvas/Configuracion/SeccionEscritorio/Fila10/Valor/Texto")));
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(g.DataDir, DesktopPrefs.FileName)));
        var r = json.RootElement;
        // Rounded because the stepped volumes may not be exactly 0.7.
        Assert.Equal((0.7, 0.7, true, "60", "en", "high"),
            (Math.Round(r.GetProperty("volume").GetDouble(), 3), Math.Round(r.GetProperty("musicVolume").GetDouble(), 3),
             r.GetProperty("muted").GetBoolean(), r.GetProperty("frameCap").GetString(), r.GetProperty("language").GetString(),
             r.GetProperty("quality").GetString()));
        // VOLVER flushes the game's store, which holds nothing of the desktop's
        Assert.Equal(1, g.Store.FlushCount);
        Assert.Empty(g.Store.Flushed);
        Assert.False(File.Exists(Path.Combine(g.DataDir, "settings.json")));
    }

    [Fact]
    public void Switching_the_language_changes_every_word_on_the_page_at_once()
    {
        using var g = new RealGame();
        // The record gives the menu a label made of digits alone, and the scene is loaded again to
        // show it.
        g.Store.SetInt("record", 321);
        g.Host.LoadSceneNow(0);
        g.Frame();
        var spanish = g.VisibleLabels();
        var logBefore = g.Log.Lines.Count;

        g.Press("Canvas/MenuPrincipal/BotonConfiguracion");
        g.Press("Canvas/Configuracion/SeccionEscritorio/Fila5/Valor");
        g.Press("Canvas/Configuracion/BotonVolver");
        var english = g.VisibleLabels();

        // Zip pairs by position and drops what is left over, so the paths have to match before the
        // texts are compared.
        Assert.Equal(spanish.Select(l => l.path), english.Select(l => l.path));
        foreach (var ((path, es), (_, en)) in spanish.Zip(english))
        {
            // Text with letters must change, apart from the game's name, and the rest must stay:
            // JUGAR may not read the same, but 321 must.
            bool word = es.Any(char.IsLetter) && es != "Vellora";
            Assert.True(word ? es != en : es == en, $"{path}: \"{es}\" / \"{en}\"");
        }
        Assert.Equal("BEST", g.Reads("Canvas/MenuPrincipal/TextoRecord"));
        Assert.Equal("321", g.Reads("Canvas/MenuPrincipal/TextoNumeroRecord"));
        // the labels keep their own texts: the game and its log never see the language
        Assert.Equal("JUGAR", g.Find("Canvas/MenuPrincipal/BotonJugar/Texto").GetComponent<Label>()!.Text);
        Assert.DoesNotContain(g.Log.Lines.Skip(logBefore), l => l.Contains("PLAY", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_text_the_player_reads_has_its_English()
    {
        using var g = new RealGame();
        var missing = new List<string>();
        // Hidden labels count too: unlike VisibleLabels, this walk does not ask whether an object
        // is shown. Texts of several lines are looked up line by line.
        foreach (int scene in new[] { 0, 1 })
        {
            g.Host.LoadSceneNow(scene);
            g.Frame();
            foreach (var c in g.Scene.ComponentsInOrder)
                if (c is Label l && l.Text.Any(char.IsLetter))
                    foreach (var line in l.Text.Split('\n'))
                        if (!g.Texts.Knows(line)) missing.Add($"{l.SceneObject.Path}: {line}");
        }
        // every page of the desktop's section; the key names and messages are made in the player's language
        foreach (var page in Enum.GetValues<DesktopSettings.Page>())
        {
            g.Section.Open(page);
            g.Frame();
            foreach (var text in new[] { g.Section.Title }.Concat(g.Section.Rows.SelectMany(r => new[] { r.Name, r.Value() })))
                if (!g.Texts.Knows(text) && text.Any(char.IsLetter)) missing.Add($"settings {page}: {text}");
        }
        Assert.True(missing.Count == 0, "texts with no English in content/texts.json:\n" + string.Join("\n", missing));
    }
}
