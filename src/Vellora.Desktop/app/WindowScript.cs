namespace Vellora.Desktop;

/// <summary>What the command line scripts a window to do by itself: clicks, a screenshot, and when to quit.</summary>
internal sealed class WindowScript
{
    public string? ScreenshotPath { get; set; }
    public float ScreenshotAfter { get; set; } = 1f;
    public float? QuitAfter { get; set; }
    public List<ScriptedClick> Clicks { get; } = new();
}
