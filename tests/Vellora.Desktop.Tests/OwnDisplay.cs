using System.Diagnostics;

namespace Vellora.Desktop.Tests;

/// <summary>
/// An Xvfb for one program run: a window keeps the focus of a display it has to itself, where windows
/// sharing one take it from each other (and a run holds while its window is away).
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process watchdog;

    public OwnDisplay()
    {
        (watchdog, _, int n) = Display.StartServer(500 + Environment.ProcessId % 100 * 4);
        Name = $":{n}";
    }

    /// <summary>As DISPLAY names it: ":512".</summary>
    public string Name { get; }

    public void Dispose() => Display.Stop(watchdog);
}
