/*
 * Saves and loads the desktop preferences in a temporary folder and checks what Load gives back
 * when the file is missing, saved earlier, out of range or not JSON. Load has to return usable
 * values in each of these cases.
 */
using Vellora.Host.Testing;

namespace Vellora.Desktop.Tests;

public class PrefsTests
{
    [Fact]
    public void The_window_preferences_survive_a_restart_and_a_bad_file_falls_back_to_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        var log = new MemoryLog();
        var p = DesktopPrefs.Load(dir, log.Log);
        // The folder is still empty, so these are the defaults.
        Assert.Equal((540, 960, 0.8f, 0.6f, false), (p.WindowWidth, p.WindowHeight, p.Volume, p.MusicVolume, p.Muted));

        p.MusicVolume = 0.25f;
        p.WindowWidth = 1280;
        p.WindowHeight = 720;
        p.Muted = true;
        p.Save(dir, log.Log);
        var again = DesktopPrefs.Load(dir, log.Log);
        Assert.Equal((1280, 720, 0.25f, true), (again.WindowWidth, again.WindowHeight, again.MusicVolume, again.Muted));
        Assert.False(File.Exists(Path.Combine(dir, "settings.json")), "the game's settings store is not touched");

        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), "{\"windowWidth\": 10, \"volume\": 7, \"musicVolume\": -3}");
        var clamped = DesktopPrefs.Load(dir, log.Log);
        // Numbers out of range move to the nearest limit: a width of 10 up to MinWidth, a volume
        // of 7 down to 1 and -3 up to 0.
        Assert.Equal((WindowLimits.MinWidth, 1f, 0f), (clamped.WindowWidth, clamped.Volume, clamped.MusicVolume));

        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), "{ not json");
        var fresh = DesktopPrefs.Load(dir, log.Log);
        // The broken file gives the defaults back, not the 1280 by 720 saved earlier.
        Assert.Equal((540, 960), (fresh.WindowWidth, fresh.WindowHeight));
        Assert.Contains(log.Lines, l => l.Contains("is unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// A frame cap or language that is unknown or null returns to its default, as with 75 and fr,
    /// while the music volume is clamped, so 4 becomes 1 and not 0.6.
    /// </summary>
    [Theory]
    [InlineData("{}", "vsync", "es", 0.6)]
    [InlineData("{\"frameCap\": \"120\", \"language\": \"en\", \"musicVolume\": 0.3}", "120", "en", 0.3)]
    [InlineData("{\"frameCap\": \"75\", \"language\": \"fr\", \"musicVolume\": 4}", "vsync", "es", 1.0)]
    [InlineData("{\"frameCap\": null, \"language\": null, \"musicVolume\": -1}", "vsync", "es", 0.0)]
    public void Frame_rate_language_and_music_come_back_as_one_of_their_values(string file, string cap, string language, double music)
    {
        var dir = Directory.CreateTempSubdirectory("vellora-prefs-").FullName;
        File.WriteAllText(Path.Combine(dir, DesktopPrefs.FileName), file);
        var p = DesktopPrefs.Load(dir, _ => { });
        // The volume is a float, and 0.3f widened to double is not equal to 0.3 until it is
        // rounded.
        Assert.Equal((cap, language, music), (p.FrameCap, p.Language, Math.Round(p.MusicVolume, 3)));
    }
}
