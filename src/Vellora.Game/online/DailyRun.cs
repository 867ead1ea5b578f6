using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// The day's shaft: one seed per UTC date, the same for every player. A run is the day's when its random numbers
/// start where that date's seed puts them; the game and the server both tell it that way, so nothing else in a
/// recording has to say so.
/// </summary>
public static class DailyRun
{
    public static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    private static int asked;

    /// <summary>The daily button's word that the run it is loading plays the day's shaft; the run's end card takes it.</summary>
    public static void Ask() => Volatile.Write(ref asked, 1);

    /// <summary>Whether the run starting now was asked for by the daily button (once: a restart is an ordinary run).</summary>
    public static bool TakeAsk() => Interlocked.Exchange(ref asked, 0) == 1;

    public static int SeedFor(DateOnly day) => unchecked((int)(((uint)day.DayNumber * 2654435761u) ^ 0x5EEDDA11u));

    public static ulong StateFor(DateOnly day) => new SeededRandom(SeedFor(day)).State;

    /// <summary>The date whose shaft this run played, or null for an ordinary run.</summary>
    /// <remarks>A run started just after midnight may have taken the seed just before it.</remarks>
    public static DateOnly? DayOf(ulong randomState, DateTime startedUtc)
    {
        var day = DateOnly.FromDateTime(startedUtc);
        if (randomState == StateFor(day)) return day;
        var before = day.AddDays(-1);
        return randomState == StateFor(before) ? before : null;
    }
}
