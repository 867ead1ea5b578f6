namespace Vellora.Desktop;

/// <summary>A run without a window: for how long, played by whom, or a recording sent to a server instead.</summary>
internal sealed class HeadlessOptions
{
    public bool On { get; set; }
    public float? Seconds { get; set; }
    public bool Autopilot { get; set; }
    public string? Submit { get; set; }
}
