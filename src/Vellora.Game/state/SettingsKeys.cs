namespace Vellora.Game;

/// <summary>
/// The settings store's keys. The store holds these four integers for the game, and the day's best
/// (<see cref="DailyBest"/>), which no run reads.
/// </summary>
public static class SettingsKeys
{
    public const string Record = "record";
    public const string Monedas = "monedas";
    public const string EscudosRecogidos = "escudosrecogidos";
    public const string ModoControl = "modoControl";

    /// <summary>"modoControl" when the device has never stored one: tilt.</summary>
    public const int ModoControlPorDefecto = 1;
}
