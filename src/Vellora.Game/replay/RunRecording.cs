using Vellora.Host.Services;
using Vellora.Host;
namespace Vellora.Game;

/// <summary>How a recorded run ended.</summary>
public enum RunEnd : byte
{
    /// <summary>The ball was popped and the run left from the game-over panel.</summary>
    Popped = 0,
    /// <summary>Left while the ball was whole (from the pause panel).</summary>
    Left = 1,
    /// <summary>The game was closed during the run.</summary>
    Closed = 2,
}

/// <summary>What a run came to: the history page shows it, a replay must reach it again.</summary>
public readonly record struct RunSummary(
    int Points, int Height, int CoinsEarned, RunEnd Ended, int Pops, int Continues, int Frames, float Seconds, ulong EndHash)
{
    public string HashText => EndHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The shared statics and the stored values a run starts from: together with the seed they decide it.</summary>
public readonly record struct RunStart(
    int Puntos, bool FinPartida, int PuntosRecogidos, int EscudosRecogidos, int ImanesRecogidos, int Monedas,
    bool SumandoEstrella, bool SumandoEscudo, bool SumandoGema, bool EscudoActivado, float Contador, bool VoyALaTienda,
    int ModoControl, int?[] Stored)
{
    /// <summary>The store keys a run reads, in the order of <see cref="Stored"/>.</summary>
    public static readonly string[] StoredKeys =
        [SettingsKeys.Record, SettingsKeys.Monedas, SettingsKeys.EscudosRecogidos, SettingsKeys.ModoControl];

    public static RunStart Capture(ISettingsStore store)
    {
        var stored = new int?[StoredKeys.Length];
        for (int i = 0; i < stored.Length; i++)
            stored[i] = store.HasKey(StoredKeys[i]) ? store.GetInt(StoredKeys[i]) : null;
        return new RunStart(Menu.puntos, Menu.finPartida, Menu.puntosRecogidos, Menu.escudosRecogidos, Menu.imanesRecogidos,
            Menu.monedas, Menu.sumandoEstrella, Menu.sumandoEscudo, Menu.sumandoGema, Menu.escudoActivado, Menu.contador,
            Menu.voyALaTienda, MenuPrincipal.modoControl, stored);
    }

    /// <summary>Puts the statics back as the run found them.</summary>
    public void Apply()
    {
        Menu.puntos = Puntos;
        Menu.finPartida = FinPartida;
        Menu.puntosRecogidos = PuntosRecogidos;
        Menu.escudosRecogidos = EscudosRecogidos;
        Menu.imanesRecogidos = ImanesRecogidos;
        Menu.monedas = Monedas;
        Menu.sumandoEstrella = SumandoEstrella;
        Menu.sumandoEscudo = SumandoEscudo;
        Menu.sumandoGema = SumandoGema;
        Menu.escudoActivado = EscudoActivado;
        Menu.contador = Contador;
        Menu.voyALaTienda = VoyALaTienda;
        MenuPrincipal.modoControl = ModoControl;
    }

    /// <summary>A store in memory holding what the run's store held, so a replay never writes the real one.</summary>
    public ReplaySettingsStore StoreCopy()
    {
        var store = new ReplaySettingsStore();
        for (int i = 0; i < StoredKeys.Length; i++)
            if (Stored[i] is { } v) store.SetInt(StoredKeys[i], v);
        return store;
    }

    /// <summary>The coin balance the run's controller loads when it starts.</summary>
    public int StoredCoins => Stored[1] ?? 0;
}

/// <summary>
/// One run as recorded: what decided it (game data, seed, clock, start state) and, frame by frame, what reached
/// the game from outside (real frame time, tilt, touches, presses, the advertising service's answers).
/// </summary>
public sealed class RunRecording
{
    public required byte[] ContentVersion { get; init; }
    public required DateTime StartedUtc { get; init; }
    public required ulong RandomState { get; init; }
    public required ClockReading Clock { get; init; }
    public required RunStart Start { get; init; }
    /// <summary>Object paths and placement names the streams refer to by index.</summary>
    public required string[] Names { get; init; }
    /// <summary>Frames, presses and delivered video results, in the order they happened.</summary>
    public required byte[] Frames { get; init; }
    /// <summary>Every answer the advertising service gave, in the order the game asked.</summary>
    public required byte[] AdAnswers { get; init; }
    /// <summary>The ball centre every <see cref="GhostPath.Interval"/> seconds of game time, for racing it.</summary>
    public required GhostPath Path { get; init; }
    public required RunSummary Summary { get; init; }
}
