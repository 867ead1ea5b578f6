
/*
 * Covers what DesktopPrefs keeps between runs and how it recovers from bad values, mostly by
 * writing a file, loading it, saving it and loading it again in a fresh temporary folder.
 * SystemLocale is tested apart from it, with the locale variables or the Windows language id
 * passed in. The last tests go through the rows of DesktopSettings, which change the same
 * DesktopPrefs object they were built on, so a Save afterwards must store what the row did.
 */
namespace Vellora.Desktop.Tests;

public class PrefsTests
{
    [Fact]
    public void The_window_preferences_survive_a_restart_and_a_bad_file_falls_back_to_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        var log = new MemoryLog();
        var p = DesktopPrefs.Load(dir, log.Log);
        // An empty folder gives the defaults. The tests further down that expect 540 by 960 rely
        // on these same numbers.
        Assert.Equal((540, 960, 0.8f, 0.6f, false), (p.WindowWidth, p.WindowHeight, p.Volume, p.MusicVolume, p.Muted));

        p.MusicVolume = 0.25f;
        p.WindowWidth = 1280;
        p.WindowHeight = 720;
        p.Muted = true;
        p.Save(dir, log.Log);
        var again = DesktopPrefs.Load(dir, log.Log);
        Assert.Equal((1280, 720, 0.25f, true), (again.WindowWidth, again.WindowHeight, again.MusicVolume, again.Muted));
        Assert.False(File.Exists(Path.Combine(dir, "settings.json")), "the game's settings store is not touched");

        // Valid JSON with numbers out of range is pulled to the nearest limit, not thrown away: 10
        // becomes the minimum width, 7 becomes full volume and -3 becomes silence.
        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), "{\"windowWidth\": 10, \"volume\": 7, \"musicVolume\": -3}");
        var clamped = DesktopPrefs.Load(dir, log.Log);
        Assert.Equal((WindowLimits.MinWidth, 1f, 0f), (clamped.WindowWidth, clamped.Volume, clamped.MusicVolume));

        // Text that does not parse is different: the whole file is given up for the defaults, and
        // the log says so.
        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), "{ not json");
        var fresh = DesktopPrefs.Load(dir, log.Log);
        Assert.Equal((540, 960), (fresh.WindowWidth, fresh.WindowHeight));
        Assert.Contains(log.Lines, l => l.Contains("is unreadable", StringComparison.Ordinal));
    }

    /// <summary>Files as an earlier build wrote them: every key is read as it stands and written back the same.</summary>
    [Theory]
    [InlineData("desktop-every-key.json")]
    [InlineData("desktop-defaults.json")]
    public void A_kept_file_reads_the_same_and_is_written_back_with_the_same_keys(string fixture)
    {
        // Line endings and trailing white space are evened out on both sides. Key names, their
        // order, number format and indentation still have to match exactly.
        var kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture)).ReplaceLineEndings("\n").TrimEnd();
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), kept);
        var log = new MemoryLog();
        var p = DesktopPrefs.Load(dir, log.Log);
        if (fixture == "desktop-every-key.json")
        {
            Assert.Equal((1280, 720, true, "120", "low"), (p.WindowWidth, p.WindowHeight, p.Fullscreen, p.FrameCap, p.Quality));
            Assert.Equal((0.5f, 0.3f, true, false), (p.Volume, p.MusicVolume, p.Muted, p.Ghost));
            Assert.Equal((true, true, true, 75, 150), (p.ReducedMotion, p.ColourBlindPalette, p.HighContrastDanger, p.GameSpeed, p.TextSize));
            Assert.Equal(("https://boards.example:8443/", "Ana", "en"), (p.Server, p.PlayerName, p.ChosenLanguage));
            Assert.Equal(Raylib_cs.KeyboardKey.J, p.Controls.Key(ControlAction.Left, 1));
        }
        // With the file gone, Save has to write every key from memory and cannot pass by leaving
        // the old text in place.
        File.Delete(Path.Combine(dir, DesktopPrefs.FileName));
        p.Save(dir, log.Log);
        Assert.Equal(kept, File.ReadAllText(Path.Combine(dir, DesktopPrefs.FileName)).ReplaceLineEndings("\n").TrimEnd());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A text value outside its known set falls back to the default, while a number is clamped. In
    /// the third row "75", "fr" and "ultra" become vsync, no choice and auto, but a volume of 4
    /// becomes 1.0.
    /// </summary>
    [Theory]
    [InlineData("{}", "vsync", null, 0.6, "auto")]
    [InlineData("{\"frameCap\": \"120\", \"language\": \"en\", \"musicVolume\": 0.3, \"quality\": \"low\"}", "120", "en", 0.3, "low")]
    [InlineData("{\"frameCap\": \"75\", \"language\": \"fr\", \"musicVolume\": 4, \"quality\": \"ultra\"}", "vsync", null, 1.0, "auto")]
    [InlineData("{\"frameCap\": null, \"language\": null, \"musicVolume\": -1, \"quality\": null}", "vsync", null, 0.0, "auto")]
    public void Frame_rate_language_music_and_quality_come_back_as_one_of_their_values(string file, string cap, string? chosen, double music, string quality)
    {
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), file);
        var p = DesktopPrefs.Load(dir, _ => { });
        // The volume is a float, and 0.3f widened to double is about 0.3000000119, so it is
        // rounded before the exact comparison.
        Assert.Equal((cap, chosen, music, quality), (p.FrameCap, p.ChosenLanguage, Math.Round(p.MusicVolume, 3), p.Quality));
        Assert.Equal(chosen ?? p.SystemLanguage, p.Language);
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, and that before LANG. LANGUAGE is a list tried in order, so
    /// "de:es:en" gives es, and one with no supported entry falls through to the locale. A C locale
    /// switches LANGUAGE off: "es" with LC_ALL=C gives en. Unsupported languages end as en.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "en_US.UTF-8", "en")]
    [InlineData(null, null, null, "es_ES.UTF-8", "es")]
    [InlineData(null, null, null, "de_DE.UTF-8", "en")]
    [InlineData(null, null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "es_MX.utf8", "en_US.UTF-8", "es")]
    [InlineData(null, "en_GB", "es_ES", "es_ES", "en")]
    [InlineData(null, "POSIX", null, "es_ES", "en")]
    [InlineData("de:es:en", null, null, "en_US.UTF-8", "es")]
    [InlineData("fr_FR", null, null, "es_ES@euro", "es")]
    [InlineData("es", "C", null, null, "en")]
    [InlineData("es", null, null, null, "es")]
    public void The_system_language_comes_from_the_locale_variables_in_their_order(string? language, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var vars = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // Variables come through a lookup function, so the test does not touch the environment
        // that other tests share.
        Assert.Equal(expected, SystemLocale.FromEnvironment(n => vars.GetValueOrDefault(n), DesktopPrefs.Languages));
    }

    /// <summary>
    /// The low ten bits of a Windows language id are the primary language and the rest the region.
    /// 0x2c0a has 0x0a there, Spanish, and 0x0809 has 0x09, English.
    /// </summary>
    [Theory]
    [InlineData(0x2c0a, "es")] // es-AR
    [InlineData(0x0809, "en")] // en-GB
    [InlineData(0x0411, "en")] // ja-JP
    public void On_windows_the_interface_language_picks_it(int langId, string expected) =>
        Assert.Equal(expected, SystemLocale.FromWindowsLanguage((ushort)langId, DesktopPrefs.Languages));

    [Fact]
    public void The_system_language_is_followed_until_the_player_chooses_and_then_the_choice_stays()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        var p = DesktopPrefs.Load(dir, _ => { });
        // Set by hand so the result does not depend on the machine's locale. It is set again after
        // the reload because the system's language is not a saved preference.
        p.SystemLanguage = "en";
        p.Save(dir, _ => { });
        // While the system is being followed the key must be absent. Writing "en" here would turn
        // a detected language into a choice at the next start.
        Assert.DoesNotContain("language", File.ReadAllText(Path.Combine(dir, DesktopPrefs.FileName)), StringComparison.Ordinal);

        var section = new DesktopSettings(p);
        // Rows are looked up by their Spanish name even though the language in use is English, so
        // Name acts as a fixed key.
        var row = section.Rows.Single(r => r.Name == "Idioma");
        Assert.Equal("English", row.Value());
        row.Press!();
        p.Save(dir, _ => { });
        var again = DesktopPrefs.Load(dir, _ => { });
        again.SystemLanguage = "en";
        Assert.Equal(("es", "es"), (again.ChosenLanguage, again.Language));
    }

    /// <summary>No typing on the page: a copied address is pasted, kept in desktop.json, and pressed with nothing usable copied, taken out.</summary>
    [Fact]
    public void The_server_row_pastes_an_address_and_takes_it_out_again()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        var p = DesktopPrefs.Load(dir, _ => { });
        // The row reads the clipboard through a closure over this variable, so assigning it later
        // changes what the next press pastes.
        string? clipboard = "  http://127.0.0.1:5080 ";
        var section = new DesktopSettings(p) { Clipboard = () => clipboard };
        var row = section.Rows.Single(r => r.Name == "Servidor");
        Assert.Equal("Pegar dirección", row.Value());

        row.Press!();
        p.Save(dir, _ => { });
        // The address is stored trimmed and with a closing slash, while the row shows just host
        // and port.
        Assert.Equal("http://127.0.0.1:5080/", DesktopPrefs.Load(dir, _ => { }).Server);
        Assert.Equal("127.0.0.1:5080", row.Value());

        // This is a well-formed address but not a web one, so it counts as nothing usable and the
        // press clears the server.
        clipboard = "file:///etc/passwd";
        row.Press!();
        Assert.Null(p.Server);
        Assert.Equal("Pegar dirección", row.Value());
    }
}
