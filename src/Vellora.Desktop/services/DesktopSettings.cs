using System.Globalization;
using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The desktop's section of the settings page: sound, window, frame rate, picture quality, language, and two pages of its
/// own, the controls (keyboard and pad bindings) and the options for players who need them. Every change
/// goes to <see cref="DesktopPrefs"/> (desktop.json) and is announced through <see cref="Changed"/>, which
/// applies and saves it; the game's settings store never sees these. Add a row by adding one line to a page.
/// </summary>
internal sealed class DesktopSettings : ISettingsRows
{
    public enum Page { Main, Keyboard, Pad, Access }

    /// <summary>Seconds a binding waits for its key or button.</summary>
    public const double CaptureSeconds = BindingPages.CaptureSeconds;

    private readonly DesktopPrefs prefs;
    private readonly string[] percents = new string[201];
    private readonly SettingsRow[] main, access;
    private readonly BindingPages bindings;
    private Page page;
    private int version;

    public DesktopSettings(DesktopPrefs prefs)
    {
        this.prefs = prefs;
        bindings = new BindingPages(prefs, Open, () => Changed?.Invoke(DesktopSetting.Controls));
        for (int i = 0; i <= 200; i++) percents[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        main =
        [
            new("Volumen", () => Percent(prefs.Volume)) { Decrease = () => Volume(-0.1f), Increase = () => Volume(0.1f) },
            new("Música", () => Percent(prefs.MusicVolume)) { Decrease = () => Music(-0.1f), Increase = () => Music(0.1f) },
            new("Sonido", () => prefs.Muted ? "Silenciado" : "Activado") { Press = () => Set(DesktopSetting.Mute, () => prefs.Muted = !prefs.Muted) },
            new("Pantalla completa", () => prefs.Fullscreen ? "Sí" : "No") { Press = () => Set(DesktopSetting.Fullscreen, () => prefs.Fullscreen = !prefs.Fullscreen) },
            new("Fotogramas", () => FrameCapText(prefs.FrameCap)) { Press = () => Set(DesktopSetting.FrameCap, () => prefs.FrameCap = Next(DesktopPrefs.FrameCaps, prefs.FrameCap)) },
            new("Idioma", () => prefs.Language == "en" ? "English" : "Español") { Press = () => Set(DesktopSetting.Language, () => prefs.Language = Next(DesktopPrefs.Languages, prefs.Language)) },
            // the ghost of the best run, from the next run on
            new("Fantasma", () => prefs.Ghost ? "Sí" : "No") { Press = () => Set(DesktopSetting.Ghost, () => prefs.Ghost = !prefs.Ghost) },
            new("Controles", () => "Cambiar") { Press = () => Open(Page.Keyboard) },
            new("Accesibilidad", () => "Cambiar") { Press = () => Open(Page.Access) },
            // with no device found, pressing asks for one again (a sound server started, headphones plugged in)
            new("Dispositivo de sonido", () => SoundReady() ? "Funciona" : "Ninguno · Reintentar") { Press = () => Changed?.Invoke(DesktopSetting.SoundDevice) },
            // how much the picture costs: Auto picks for this computer's graphics and keeps to the display's pace
            new("Calidad", () => QualityText(prefs.Quality)) { Press = () => Set(DesktopSetting.Quality, () => prefs.Quality = Next(DesktopPrefs.Qualities, prefs.Quality)) },
            // there is no typing here: an address copied anywhere is pasted; pressed with none copied, it is taken out
            new("Servidor", ServerText) { Press = () => Set(DesktopSetting.Server, PasteServer) },
        ];
        access =
        [
            new("Movimiento reducido", () => prefs.ReducedMotion ? "Sí" : "No") { Press = () => Set(DesktopSetting.Motion, () => prefs.ReducedMotion = !prefs.ReducedMotion) },
            new("Colores para daltonismo", () => prefs.ColourBlindPalette ? "Sí" : "No") { Press = () => Set(DesktopSetting.Palette, () => prefs.ColourBlindPalette = !prefs.ColourBlindPalette) },
            new("Peligro muy visible", () => prefs.HighContrastDanger ? "Sí" : "No") { Press = () => Set(DesktopSetting.Danger, () => prefs.HighContrastDanger = !prefs.HighContrastDanger) },
            new("Velocidad del juego", () => Percent(prefs.GameSpeed / 100f)) { Press = () => Set(DesktopSetting.Speed, () => prefs.GameSpeed = Next(DesktopPrefs.GameSpeeds, prefs.GameSpeed)) },
            new("Tamaño del texto", () => Percent(prefs.TextSize / 100f)) { Decrease = () => TextSize(-DesktopPrefs.TextSizeStep), Increase = () => TextSize(DesktopPrefs.TextSizeStep) },
            new("Por debajo del 100 %, la partida es asistida: no cuenta para el récord ni el fantasma.", () => "") { Lines = 2 },
            new("Escritorio", () => "Volver") { Press = () => Open(Page.Main) },
        ];
    }

    /// <summary>What the clipboard holds; the window sets it.</summary>
    public Func<string?> Clipboard { get; set; } = () => null;

    private string? serverShown;
    private string? serverText;

    private string ServerText()
    {
        if (serverText is null || !ReferenceEquals(serverShown, prefs.Server))
        {
            serverShown = prefs.Server;
            serverText = Vellora.Game.Leaderboard.ParseServer(prefs.Server, out _) is { } uri ? uri.Authority : "Pegar dirección";
        }
        return serverText;
    }

    private void PasteServer()
    {
        var pasted = Vellora.Game.Leaderboard.ParseServer(Clipboard(), out _);
        prefs.Server = pasted is null || pasted.ToString() == prefs.Server ? null : pasted.ToString();
    }

    /// <summary>Whether the sound device plays; the window sets it once the device was looked for.</summary>
    public Func<bool> SoundReady { get; set; } = () => true;

    public Page Current => page;
    public int Version => version;

    public string Title => page switch
    {
        Page.Keyboard => "CONTROLES · TECLADO",
        Page.Pad => "CONTROLES · MANDO",
        Page.Access => "ACCESIBILIDAD",
        _ => "ESCRITORIO",
    };

    public IReadOnlyList<SettingsRow> Rows => page switch
    {
        Page.Keyboard => bindings.Keyboard,
        Page.Pad => bindings.Pad,
        Page.Access => access,
        _ => main,
    };

    /// <summary>Raised after a row changed a preference; the window applies and saves it.</summary>
    public event Action<DesktopSetting>? Changed;

    public void Open(Page p)
    {
        page = p;
        bindings.Cancel();
        version++;
    }

    /// <summary>The Spanish name of an action, as the page's rows carry it (the texts table has the English).</summary>
    public static string ActionName(ControlAction a) => InputNames.Action(a, "es");

    /// <summary>Whether a slot is waiting for its key or button: the window hands them here instead of to the screens.</summary>
    public bool Capturing => bindings.Capturing;

    /// <summary>Moves the page's clock on: a capture nobody answered ends, an old message goes.</summary>
    public void Tick(double realTime) => bindings.Tick(realTime);

    /// <summary>
    /// The frame's key and button presses, while a slot waits: the first one answers it, and the screens see none
    /// of them (the key that binds must not also press what the focus is on).
    /// </summary>
    /// <returns>whether the presses were taken</returns>
    public bool Take(IReadOnlyList<KeyboardKey> keys, uint padPressed) => bindings.Take(keys, padPressed);


    private string Percent(float v) => percents[Math.Clamp((int)MathF.Round(v * 100), 0, 200)];

    private void Volume(float by) => Set(DesktopSetting.Volume, () =>
    {
        prefs.Volume = Step(prefs.Volume, by);
        prefs.Muted = false;
    });

    private void Music(float by) => Set(DesktopSetting.Music, () => prefs.MusicVolume = Step(prefs.MusicVolume, by));

    private void TextSize(int by) => Set(DesktopSetting.TextSize,
        () => prefs.TextSize = Math.Clamp(prefs.TextSize + by, DesktopPrefs.MinTextSize, DesktopPrefs.MaxTextSize));

    private static float Step(float v, float by) => Math.Clamp(MathF.Round((v + by) * 10) / 10, 0, 1);

    private void Set(DesktopSetting which, Action change)
    {
        change();
        Changed?.Invoke(which);
    }

    private static T Next<T>(T[] values, T current) => values[(Array.IndexOf(values, current) + 1) % values.Length];

    private static string QualityText(string quality) => quality switch
    {
        "high" => "Alta",
        "low" => "Baja",
        _ => "Automática",
    };

    private static string FrameCapText(string cap) => cap switch
    {
        "60" => "60 por segundo",
        "120" => "120 por segundo",
        "unlimited" => "Sin límite",
        _ => "Al ritmo de la pantalla",
    };
}
