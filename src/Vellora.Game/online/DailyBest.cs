using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>The best points of the day's run on this install, kept in the game's store with the date it is for.</summary>
public static class DailyBest
{
    public const string FechaKey = "diarioFecha";
    public const string PuntosKey = "diarioPuntos";

    /// <summary>Today's best, or null when the day's run has not been played today.</summary>
    public static int? Read(ISettingsStore store, DateOnly day) =>
        store.HasKey(FechaKey) && store.GetInt(FechaKey) == Number(day) && store.HasKey(PuntosKey) ? store.GetInt(PuntosKey) : null;

    /// <summary>Takes a finished run into account: only a run of today's shaft can be today's best.</summary>
    /// <returns>whether it is the day's new best</returns>
    public static bool Note(RunRecording run, ISettingsStore store, DateOnly today)
    {
        if (DailyRun.DayOf(run.RandomState, run.StartedUtc) != today) return false;
        if (Read(store, today) is { } best && best >= run.Summary.Points) return false;
        store.SetInt(FechaKey, Number(today));
        store.SetInt(PuntosKey, run.Summary.Points);
        return true;
    }

    private static int Number(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;
}
