using Vellora.Desktop;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>Plays the game window on its own: what to do once the first scene is loaded, before each host frame and after each drawn frame.</summary>
internal sealed class BenchWindowDriver : IWindowDriver
{
    public Action<GameHost>? OnLoaded { get; init; }
    public Action<GameHost>? OnBeforeFrame { get; init; }
    /// <summary>After each drawn frame; false closes the window.</summary>
    public Func<bool>? OnDrawnFrame { get; init; }

    public void Loaded(GameHost host) => OnLoaded?.Invoke(host);
    public void BeforeFrame(GameHost host) => OnBeforeFrame?.Invoke(host);
    public bool AfterDrawnFrame() => OnDrawnFrame?.Invoke() ?? true;
}
