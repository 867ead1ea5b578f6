namespace Vellora.Host.UI;

/// <summary>
/// The UI's reference canvas: 1080 × 1920 portrait, origin top-left, y down, in reference pixels.
/// The front end letterboxes it into the window.
/// </summary>
public static class ReferenceCanvas
{
    public const float Width = 1080;
    public const float Height = 1920;
}
