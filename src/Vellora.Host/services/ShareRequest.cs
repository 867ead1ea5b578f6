namespace Vellora.Host.Services;

public sealed class ShareRequest
{
    public string Text { get; set; } = "";
    public string Url { get; set; } = "";
    /// <summary>Where a popover sheet would point: the last touch, in pixels.</summary>
    public System.Numerics.Vector2 Anchor { get; set; }
}
