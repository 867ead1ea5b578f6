using System.Text.Json;
using System.Text.Json.Serialization;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// The window's own preferences (desktop.json beside the settings): window size, sound, frame rate, language. Kept apart
/// from the game's settings store so the game's data never holds what only this front end knows.
/// </summary>
public sealed class DesktopPrefs
{
    public const string FileName = "desktop.json";

    // the file stays one flat object (its keys are these properties, in this order); the values that belong
    // together are kept, defaulted and checked together
    private readonly WindowPrefs window = new();
    private readonly SoundPrefs sound = new();
    private readonly AccessPrefs access = new();

    public int WindowWidth { get => window.Width; set => window.Width = value; }
    public int WindowHeight { get => window.Height; set => window.Height = value; }
    public bool Fullscreen { get => window.Fullscreen; set => window.Fullscreen = value; }
    public float Volume { get => sound.Volume; set => sound.Volume = value; }
    /// <summary>The music's own level under the master volume.</summary>
    public float MusicVolume { get => sound.MusicVolume; set => sound.MusicVolume = value; }
    public bool Muted { get => sound.Muted; set => sound.Muted = value; }
    /// <summary>A ghost of the best run races the ball.</summary>
    public bool Ghost { get; set; } = true;
    /// <summary>The leaderboard server's address; none keeps the game offline, with its online parts hidden.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Server { get; set; }
    /// <summary>The name the player's runs are listed under; none: one made from the install's key.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? PlayerName { get; set; }
    /// <summary>"vsync" (the display's own rate), "60", "120" or "unlimited".</summary>
    public string FrameCap { get => window.FrameCap; set => window.FrameCap = value; }
    /// <summary>"es" or "en": the player's choice, or the system's language until they make one. Setting it is a choice.</summary>
    [JsonIgnore]
    public string Language
    {
        get => ChosenLanguage ?? SystemLanguage;
        set => ChosenLanguage = value;
    }

    /// <summary>What the player chose; null (and not written) until they do, so the system's language keeps being followed.</summary>
    [JsonPropertyName("language")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? ChosenLanguage { get; set; }

    /// <summary>What the system asks for, worked out at load.</summary>
    [JsonIgnore]
    public string SystemLanguage { get; set; } = SystemLocale.Fallback;

    /// <summary>No confetti, splash or moving screens; the ball's squash shown at its own size.</summary>
    public bool ReducedMotion { get => access.ReducedMotion; set => access.ReducedMotion = value; }
    /// <summary>Colours told apart without red against green.</summary>
    public bool ColourBlindPalette { get => access.ColourBlindPalette; set => access.ColourBlindPalette = value; }
    /// <summary>Danger drawn in black and yellow, its shapes bolder.</summary>
    public bool HighContrastDanger { get => access.HighContrastDanger; set => access.HighContrastDanger = value; }
    /// <summary>The game's speed in percent: 100, 90, 75 or 60. Below 100 a run is assisted.</summary>
    public int GameSpeed { get => access.GameSpeed; set => access.GameSpeed = value; }
    /// <summary>Text size in percent, 100 to 200.</summary>
    public int TextSize { get => access.TextSize; set => access.TextSize = value; }

    public static readonly int[] GameSpeeds = [100, 90, 75, 60];
    public const int MinTextSize = 100, MaxTextSize = 200, TextSizeStep = 25;

    /// <summary>The game clock's share of real time.</summary>
    [JsonIgnore]
    public float SpeedFactor => GameSpeed / 100f;

    /// <summary>The keys and pad buttons of each action.</summary>
    [JsonIgnore]
    public Controls Controls { get; private set; } = new();

    /// <summary>The bindings as the file has them; left out while they are the defaults.</summary>
    [JsonPropertyName("controls")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ControlsFile? ControlsInFile { get; set; }
    /// <summary>"auto" (chosen for the GL and kept to the display's pace), "high" (the full picture) or "low".</summary>
    public string Quality { get => window.Quality; set => window.Quality = value; }

    public const string AutoQuality = "auto";
    public static readonly string[] Qualities = [AutoQuality, "high", "low"];

    public static readonly string[] FrameCaps = ["vsync", "60", "120", "unlimited"];
    public static readonly string[] Languages = ["es", "en"];

    /// <summary>A handful of numbers; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public static DesktopPrefs Load(string dataDir, Action<string> log)
    {
        var p = Read(dataDir, log);
        p.Controls = Controls.FromFile(p.ControlsInFile, log);
        p.SystemLanguage = SystemLocale.Language(Languages);
        return p;
    }

    private static DesktopPrefs Read(string dataDir, Action<string> log)
    {
        var path = Path.Combine(dataDir, FileName);
        AtomicFile.RemoveLeftovers(path);
        if (!SafeFile.Exists(path)) return new DesktopPrefs();
        try
        {
            var p = JsonSerializer.Deserialize(SafeFile.ReadText(path, MaxFileBytes), DesktopPrefsJson.Default.DesktopPrefs) ?? new DesktopPrefs();
            p.Sanitize();
            return p;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            string why = ex is UnreadableFileException u ? u.Reason : $"is unreadable ({ex.Message})";
            log($"desktop: {path} {why}; using the default window and sound");
            return new DesktopPrefs();
        }
    }

    private void Sanitize()
    {
        window.Sanitize();
        sound.Sanitize();
        access.Sanitize();
        if (ChosenLanguage != null && Array.IndexOf(Languages, ChosenLanguage) < 0) ChosenLanguage = null;
    }

    /// <summary>Writes through a temporary file so a crash never leaves half a file.</summary>
    public void Save(string dataDir, Action<string> log)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            ControlsInFile = Controls.IsDefault ? null : Controls.ToFile();
            var bytes = JsonSerializer.SerializeToUtf8Bytes(this, DesktopPrefsJson.Default.DesktopPrefs);
            AtomicFile.Write(Path.Combine(dataDir, FileName), s => s.Write(bytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"desktop: cannot save {FileName}: {ex.Message}");
        }
    }
}
