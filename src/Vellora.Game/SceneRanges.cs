using System.Globalization;

namespace Vellora.Game;

/// <summary>
/// Range checks for the numbers a scene sets (prices, counts, times), one fault line each naming the field,
/// the range and the value found: a price below 0 would hand out coins, a wait of hours would hang a button.
/// </summary>
internal static class SceneRanges
{
    /// <summary>The longest any of the game's scene-set waits and counts may take.</summary>
    public const float MaxSeconds = 60f;

    public static void AtLeast(List<string> faults, string field, int value, int min)
    {
        if (value < min) faults.Add($"{field}: must be {min} or more, got {value.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Seconds from 0 (or, when <paramref name="positive"/>, above 0) up to <see cref="MaxSeconds"/>.</summary>
    public static void Seconds(List<string> faults, string field, float value, bool positive = false)
    {
        bool ok = float.IsFinite(value) && (positive ? value > 0 : value >= 0) && value <= MaxSeconds;
        if (!ok)
        {
            string range = positive ? $"more than 0 and at most {MaxSeconds} seconds" : $"0 to {MaxSeconds} seconds";
            faults.Add($"{field}: must be {range}, got {value.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
