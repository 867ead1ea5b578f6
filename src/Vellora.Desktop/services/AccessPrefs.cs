namespace Vellora.Desktop;

/// <summary>desktop.json's options for players who need them: motion, colours, danger, the game's speed, text size.</summary>
internal sealed class AccessPrefs
{
    public bool ReducedMotion { get; set; }
    public bool ColourBlindPalette { get; set; }
    public bool HighContrastDanger { get; set; }
    public int GameSpeed { get; set; } = 100;
    public int TextSize { get; set; } = 100;

    public void Sanitize()
    {
        if (Array.IndexOf(DesktopPrefs.GameSpeeds, GameSpeed) < 0) GameSpeed = 100;
        TextSize = Math.Clamp(TextSize, DesktopPrefs.MinTextSize, DesktopPrefs.MaxTextSize);
    }
}
