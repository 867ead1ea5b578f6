namespace Vellora.Host.UI;

/// <summary>
/// Settings a front end keeps in its own preferences (sound, window, language) and offers on the game's
/// settings page. The game never reads or stores them.
/// </summary>
public interface ISettingsRows
{
    /// <summary>The section's heading, in Spanish.</summary>
    string Title { get; }
    IReadOnlyList<SettingsRow> Rows { get; }

    /// <summary>Changes when the title or the rows are others (a page of the section opened); the section is laid out again.</summary>
    int Version => 0;
}
