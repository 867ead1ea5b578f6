namespace Vellora.Host.UI;

/// <summary>One of a settings row's side-by-side value buttons: its text, read every frame, and what pressing it does.</summary>
public sealed class SettingsButton(Func<string> value, Action press)
{
    public Func<string> Value { get; } = value;
    public Action Press { get; } = press;
}
