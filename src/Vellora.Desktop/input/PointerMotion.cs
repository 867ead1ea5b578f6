using System.Numerics;

namespace Vellora.Desktop;

/// <summary>
/// Whether the player moved the mouse this frame. The pointer is followed where it is on the desktop, not in
/// the window: a window that changes (fullscreen by a key, a resize) moves the pointer within it while the
/// mouse stays put, and that must not hide the keyboard's focus ring.
/// </summary>
internal sealed class PointerMotion
{
    // the window's new place and the pointer's new report can reach the program a frame apart
    private const int SettleFrames = 2;

    private Vector2? lastDesktop;
    private (Vector2 position, int width, int height) lastWindow;
    private int settling;

    /// <param name="windowPosition">the window's content on the desktop</param>
    /// <param name="mouse">the pointer in the window</param>
    public bool Moved(Vector2 windowPosition, int windowWidth, int windowHeight, Vector2 mouse)
    {
        var window = (windowPosition, windowWidth, windowHeight);
        if (lastDesktop != null && window != lastWindow) settling = SettleFrames;
        lastWindow = window;
        var desktop = windowPosition + mouse;
        bool moved = lastDesktop is { } before && before != desktop && settling == 0;
        if (settling > 0) settling--;
        lastDesktop = desktop;
        return moved;
    }
}
