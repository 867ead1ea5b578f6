/*
 * Window sizes, both 9:16; the minimum is half the default.
 */
namespace Vellora.Desktop;

public static class WindowLimits
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;
}
