namespace Vellora.Desktop;

/// <summary>The bindings as desktop.json holds them: action name to its two keys, and to its two pad buttons.</summary>
public sealed class ControlsFile
{
    public Dictionary<string, string[]> Keys { get; set; } = new();
    public Dictionary<string, string[]> Pad { get; set; } = new();
}
