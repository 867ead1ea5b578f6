/*
 * Drives the key and gamepad binding pages through RealGame, pressing rows by object path and
 * reading labels back as the player sees them. The pages share one set of row objects, so a path
 * changes meaning with the page: Fila5 is the language on the desktop page and mute here.
 * RealGame.Frame offers the frame's keys and pad buttons to DesktopSettings first, and what a
 * waiting slot takes never reaches the menu navigation. Changes are then checked on the page and
 * in the preferences.
 */
using System.Text.Json;
using Raylib_cs;

namespace Vellora.Desktop.Tests;

/// <summary>The controls page of AJUSTES on the real menu scene: binding, moving, removing, resetting, and what is saved.</summary>
[Collection(RealGameCollection.Name)]
public sealed class ControlsPageTests
{
    private const string Section = "Canvas/Configuracion/SeccionEscritorio";

    private static RealGame OpenControls(string language = "es")
    {
        var g = new RealGame(language);
        g.Press("Canvas/MenuPrincipal/BotonConfiguracion");
        g.Press($"{Section}/Fila7/Valor"); // Controles
        g.Frame();
        return g;
    }

    [Fact]
    public void A_slot_takes_the_next_key_moves_it_from_another_action_and_is_saved()
    {
        using var g = OpenControls();
        Assert.Equal("CONTROLES · TECLADO", g.Reads($"{Section}/Titulo"));
        Assert.Equal(("Izquierda", "Flecha izquierda", "A"),
            (g.Reads($"{Section}/Fila0/Nombre"), g.Reads($"{Section}/Fila0/Valor0/Texto"), g.Reads($"{Section}/Fila0/Valor1/Texto")));

        g.Press($"{Section}/Fila0/Valor0");
        Assert.Equal("…", g.Reads($"{Section}/Fila0/Valor0/Texto"));
        // the key that binds presses nothing on the page
        g.Frame(KeyboardKey.M);
        g.Frame();
        Assert.Equal("M", g.Reads($"{Section}/Fila0/Valor0/Texto"));
        // M was mute's key, so the two trade: left gets M and mute gets the left arrow, which
        // keeps mute from ending up without a key.
        Assert.Equal("Flecha izquierda", g.Reads($"{Section}/Fila5/Valor0/Texto")); // Silencio got the old key
        Assert.Contains("«Silencio»", g.Reads($"{Section}/Fila10/Nombre"), StringComparison.Ordinal);

        // Backspace while a slot waits takes its key away
        g.Press($"{Section}/Fila0/Valor1");
        g.Frame(KeyboardKey.Backspace);
        g.Frame();
        Assert.Equal("—", g.Reads($"{Section}/Fila0/Valor1/Texto"));

        // Loaded anew from the file, not read from g.Prefs, so this also proves that the Changed
        // handler saved. An emptied slot comes back as KeyboardKey.Null.
        var saved = DesktopPrefs.Load(g.DataDir, _ => { }).Controls;
        Assert.Equal((KeyboardKey.M, KeyboardKey.Null, KeyboardKey.Left), (saved.Key(ControlAction.Left, 0), saved.Key(ControlAction.Left, 1), saved.Key(ControlAction.Mute, 0)));

        g.Press($"{Section}/Fila9/Valor"); // Restablecer
        g.Frame();
        Assert.Equal(("Flecha izquierda", "A"), (g.Reads($"{Section}/Fila0/Valor0/Texto"), g.Reads($"{Section}/Fila0/Valor1/Texto")));
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(g.DataDir, DesktopPrefs.FileName)));
        Assert.False(json.RootElement.TryGetProperty("controls", out _), "the defaults are not written out");
    }

    [Fact]
    public void The_pad_page_binds_buttons_and_a_slot_left_waiting_gives_up()
    {
        using var g = OpenControls("en");
        g.Press($"{Section}/Fila8/Valor"); // Mando
        g.Frame();
        Assert.Equal(("CONTROLS · GAMEPAD", "Press", "A"), (g.Reads($"{Section}/Titulo"), g.Reads($"{Section}/Fila2/Nombre"), g.Reads($"{Section}/Fila2/Valor0/Texto")));

        g.Press($"{Section}/Fila5/Valor1"); // Mute, second slot
        g.Frame([], new PadFrame(Buttons: PadFrame.Bit(GamepadButton.RightFaceUp)));
        g.Frame();
        Assert.Equal("Y", g.Reads($"{Section}/Fila5/Valor1/Texto"));
        Assert.Equal(GamepadButton.RightFaceUp, g.Prefs.Controls.Button(ControlAction.Mute, 1));

        // nobody answers: after the wait the slot shows its button again and nothing changed
        g.Press($"{Section}/Fila2/Valor0");
        // Frame ticks the section with the clock's real time; the extra 0.2 s is twelve frames
        // past the limit.
        g.Run((float)DesktopSettings.CaptureSeconds + 0.2f);
        Assert.Equal("A", g.Reads($"{Section}/Fila2/Valor0/Texto"));

        g.Press($"{Section}/Fila11/Valor"); // Back
        g.Frame();
        // Title holds the Spanish source text even with English chosen; Reads is what translates.
        Assert.Equal("ESCRITORIO", g.Section.Title);
    }
}
