namespace Vellora.Host.UI;

/// <summary>
/// One line of a settings section: a name and a value, changed by pressing the value or by − and +; a row with
/// neither is text only. Texts are Spanish and shown through <see cref="UiTexts"/>.
/// </summary>
public sealed class SettingsRow
{
    public SettingsRow(string name, Func<string> value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }
    /// <summary>Read every frame: return the same string while the value stays the same.</summary>
    public Func<string> Value { get; }
    public Action? Press { get; init; }
    public Action? Decrease { get; init; }
    public Action? Increase { get; init; }
    /// <summary>Lines of height the row takes (a text-only row may run over several).</summary>
    public int Lines { get; init; } = 1;
    /// <summary>Several value buttons side by side in place of one (a key binding's two slots); each is pressed on its own.</summary>
    public IReadOnlyList<SettingsButton>? Buttons { get; init; }
}
