using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>Operations on the shared statics that several rooms use.</summary>
public static class GameState
{
    /// <summary>
    /// Coins and shields are balances the player keeps for good: past the 32-bit limits they stay at the limit
    /// instead of wrapping round to a huge negative balance that would then be saved.
    /// </summary>
    public static int AddClamped(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <inheritdoc cref="AddClamped"/>
    public static int SubtractClamped(int value, int amount) => (int)Math.Clamp((long)value - amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// The balance once a tenth of these points is added, rounded with halves to the even neighbour and held at
    /// the 32-bit limits. Worked out exactly: in floats a balance past 16,777,216 loses whole coins.
    /// </summary>
    public static int MonedasTrasPremio(int monedas, int puntos) =>
        (int)Math.Clamp(Math.Round(monedas + puntos / 10m, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    /// <summary>
    /// Stores this run's score as the record when it beats the stored one (strictly), and flushes at once.
    /// A tie or a lower score writes nothing, so a run of 0 points never creates the key; nor does an assisted run.
    /// </summary>
    public static void UpdateRecord(ISettingsStore store, bool asistida = false)
    {
        if (asistida) return;
        int stored = store.GetInt(SettingsKeys.Record, 0);
        if (stored < Menu.puntos)
        {
            store.SetInt(SettingsKeys.Record, Menu.puntos);
            store.Flush();
        }
    }

    /// <summary>
    /// What leaving a run clears, right after the scene switch is requested. A running shield, the stock, the
    /// coins and the ad timer carry over on purpose.
    /// </summary>
    public static void ClearRun(Clock clock)
    {
        Menu.puntos = 0;
        Menu.puntosRecogidos = 0;
        Menu.sumandoEstrella = false;
        // The gem and shield locks are cleared by sequences that end with the scene; a run left while one is
        // pending (left from the pause, where game time stands still) would leave that pickup kind ignoring
        // the ball for the rest of the process.
        Menu.sumandoGema = false;
        Menu.sumandoEscudo = false;
        Menu.finPartida = false;
        clock.TimeScale = 1f;
    }

    /// <summary>Every static back to its process-start value (tests start each case from a fresh process's state).</summary>
    public static void ResetStatics()
    {
        Menu.puntos = 0;
        Menu.finPartida = false;
        Menu.puntosRecogidos = 0;
        Menu.escudosRecogidos = 0;
        Menu.imanesRecogidos = 0;
        Menu.monedas = 0;
        Menu.sumandoEstrella = false;
        Menu.sumandoEscudo = false;
        Menu.sumandoGema = false;
        Menu.escudoActivado = false;
        Menu.contador = 0;
        Menu.voyALaTienda = false;
        MenuPrincipal.modoControl = 0;
        DailyRun.TakeAsk();
    }
}
