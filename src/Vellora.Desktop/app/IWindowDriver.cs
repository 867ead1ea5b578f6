using Vellora.Host;

namespace Vellora.Desktop;

/// <summary>
/// Drives a window from outside, as the benchmark does: it is told when the first scene is loaded, before each
/// host frame and after each drawn frame, and it says when the window is to close.
/// </summary>
public interface IWindowDriver
{
    void Loaded(GameHost host);

    void BeforeFrame(GameHost host);

    /// <summary>After a frame was drawn; false closes the window.</summary>
    bool AfterDrawnFrame();
}
