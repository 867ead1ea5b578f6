using System.Globalization;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>Which of the desktop's own settings a row changed.</summary>
internal enum DesktopSetting { Volume, Music, Mute, Fullscreen, FrameCap, Language, Ghost }

/// <summary>
/// The desktop's section of the settings page: sound, window, frame rate, language and the keys. Every change
/// goes to <see cref="DesktopPrefs"/> (desktop.json) and is announced through <see cref="Changed"/>, which
/// applies and saves it; the game's settings store never sees these. Add a row by adding one line to
/// <see cref="Rows"/>.
/// </summary>
internal sealed class DesktopSettings : ISettingsRows
{
    private readonly DesktopPrefs prefs;
    private readonly string[] percents = new string[101];

    public DesktopSettings(DesktopPrefs prefs)
    {
        this.prefs = prefs;
        for (int i = 0; i <= 100; i++) percents[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        Rows =
        [
            new("Volumen", () => Percent(prefs.Volume)) { Decrease = () => Volume(-0.1f), Increase = () => Volume(0.1f) },
            new("Música", () => Percent(prefs.MusicVolume)) { Decrease = () => Music(-0.1f), Increase = () => Music(0.1f) },
            new("Sonido", () => prefs.Muted ? "Silenciado" : "Activado") { Press = () => Set(DesktopSetting.Mute, () => prefs.Muted = !prefs.Muted) },
            new("Pantalla completa", () => prefs.Fullscreen ? "Sí" : "No") { Press = () => Set(DesktopSetting.Fullscreen, () => prefs.Fullscreen = !prefs.Fullscreen) },
            new("Fotogramas", () => FrameCapText(prefs.FrameCap)) { Press = () => Set(DesktopSetting.FrameCap, () => prefs.FrameCap = Next(DesktopPrefs.FrameCaps, prefs.FrameCap)) },
            new("Idioma", () => prefs.Language == "en" ? "English" : "Español") { Press = () => Set(DesktopSetting.Language, () => prefs.Language = Next(DesktopPrefs.Languages, prefs.Language)) },
            // the ghost of the best run, from the next run on
            new("Fantasma", () => prefs.Ghost ? "Sí" : "No") { Press = () => Set(DesktopSetting.Ghost, () => prefs.Ghost = !prefs.Ghost) },
            new("Teclas", () => KeysText) { Lines = 3 },
        ];
    }

    public const string KeysText =
        "Flechas o A D: mover la bola · Esc: pausa y volver · Tab y flechas: elegir · Intro o Espacio: pulsar · F11: pantalla completa · M: silencio · - y +: volumen";

    public string Title => "ESCRITORIO";
    public IReadOnlyList<SettingsRow> Rows { get; }

    /// <summary>Raised after a row changed a preference; the window applies and saves it.</summary>
    public event Action<DesktopSetting>? Changed;

    private string Percent(float v) => percents[Math.Clamp((int)MathF.Round(v * 100), 0, 100)];

    private void Volume(float by) => Set(DesktopSetting.Volume, () =>
    {
        prefs.Volume = Step(prefs.Volume, by);
        prefs.Muted = false;
    });

    private void Music(float by) => Set(DesktopSetting.Music, () => prefs.MusicVolume = Step(prefs.MusicVolume, by));

    private static float Step(float v, float by) => Math.Clamp(MathF.Round((v + by) * 10) / 10, 0, 1);

    private void Set(DesktopSetting which, Action change)
    {
        change();
        Changed?.Invoke(which);
    }

    private static string Next(string[] values, string current) => values[(Array.IndexOf(values, current) + 1) % values.Length];

    private static string FrameCapText(string cap) => cap switch
    {
        "60" => "60 por segundo",
        "120" => "120 por segundo",
        "unlimited" => "Sin límite",
        _ => "Al ritmo de la pantalla",
    };
}
