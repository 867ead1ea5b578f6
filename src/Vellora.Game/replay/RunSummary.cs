using System.Globalization;

namespace Vellora.Game;

/// <summary>What a run came to: the history page shows it, a replay must reach it again.</summary>
public readonly record struct RunSummary(
    int Points, int Height, int CoinsEarned, RunEnd Ended, int Pops, int Continues, int Frames, float Seconds, ulong EndHash)
{
    public string HashText => EndHash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Where this (a replay's end) differs from the recorded one, in words: "points 1234, recorded 9999; height …".
    /// The end hash is named only when nothing a player sees differs. Empty when they are the same.
    /// </summary>
    public string DifferencesFrom(RunSummary recorded)
    {
        var parts = new List<string>();
        void Add(string what, string now, string then)
        {
            if (now != then) parts.Add($"{what} {now}, recorded {then}");
        }
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        Add("points", N(Points), N(recorded.Points));
        Add("height", N(Height), N(recorded.Height));
        Add("coins earned", N(CoinsEarned), N(recorded.CoinsEarned));
        Add("ended", Ended.ToString().ToLowerInvariant(), recorded.Ended.ToString().ToLowerInvariant());
        Add("pops", N(Pops), N(recorded.Pops));
        Add("continues", N(Continues), N(recorded.Continues));
        Add("frames", N(Frames), N(recorded.Frames));
        Add("seconds", Seconds.ToString("R", CultureInfo.InvariantCulture), recorded.Seconds.ToString("R", CultureInfo.InvariantCulture));
        if (parts.Count == 0 && EndHash != recorded.EndHash)
            parts.Add($"the same score, but the state it ends in differs (hash {HashText}, recorded {recorded.HashText})");
        return string.Join("; ", parts);
    }
}
