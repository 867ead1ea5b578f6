using System.Globalization;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// Checks a recording as a whole before a frame of it is played: every stream reads to its end, every index
/// points into its table, and what the header says of the run (its frames and seconds) is what the input holds.
/// What the input then plays to is for the replay to find out.
/// </summary>
public static class RecordingCheck
{
    /// <summary>Longer than anyone plays one run; the replay stops here whatever a file claims.</summary>
    public const float MaxSeconds = 4 * 3600;
    /// <summary>Frames a second of real time may hold: far beyond any display, a bound on a replay's work.</summary>
    public const int MaxFramesPerSecond = 4000;
    public const int MaxNames = 4096;
    public const int MaxNameBytes = 512;
    /// <summary>All the names together: the paths of a few dozen buttons take a few KB.</summary>
    public const int MaxNameTableBytes = 64 * 1024;

    /// <summary>The frames a replay of this recording plays.</summary>
    /// <exception cref="InvalidDataException">the recording holds what the game never writes</exception>
    public static int FramesOf(RunRecording r)
    {
        if (r.CheckedFrames is { } known) return known;
        if (r.Names.Length > MaxNames) throw new InvalidDataException($"its name table holds {r.Names.Length} names");
        CheckClock(r.Clock);
        // the random numbers never reach this state, and cannot start from it
        if (r.RandomState == 0) throw new InvalidDataException("its random numbers' state is zero");
        int videos;
        using (var answers = r.AnswerStream.Open()) videos = CheckAnswers(answers, r.Names.Length);
        var s = r.Summary;
        // the last frame of a run that left its scene is the one that left, and is not the run's own
        int expected = s.Ended == RunEnd.Closed ? s.Frames : s.Frames + 1;
        using var decoder = new FrameDecoder(r.FrameStream.Open(), r.Names.Length, videos);
        int records = 0;
        float seconds = 0;
        while (decoder.Next())
        {
            if (records == expected)
                throw new InvalidDataException($"its input goes on past the {Count(s.Frames)} frames the run had");
            if (records < s.Frames) seconds += MathF.Min(decoder.Dt, Clock.MaxRealDelta);
            records++;
            if (seconds > MaxSeconds) throw new InvalidDataException($"its input runs past {Count((int)MaxSeconds)} s");
        }
        if (records < expected)
            throw new InvalidDataException($"its input ends after {Count(records)} frames of the {Count(expected)} the run had");
        if (seconds != s.Seconds)
            throw new InvalidDataException($"its input lasts {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s, and the run {s.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        if (records > MaxFramesPerSecond * (seconds + 1))
            throw new InvalidDataException($"it has {Count(records)} frames in {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        r.CheckedFrames = records;
        return records;
    }

    private static void CheckClock(ClockReading c)
    {
        if (!double.IsFinite(c.GameTime) || !double.IsFinite(c.RealTime) || c.GameTime < 0 || c.RealTime < 0 || c.FrameCount < 0
            || !float.IsFinite(c.TimeScale) || c.TimeScale < 0 || c.TimeScale > 100)
            throw new InvalidDataException("its clock at the start is impossible");
    }

    /// <summary>Checks the advertising answers; the number of videos shown with a completion to hand back.</summary>
    private static int CheckAnswers(ByteSource source, int names)
    {
        int videos = 0;
        try
        {
            while (!source.AtEnd)
            {
                var q = (AdQuestion)source.ReadByte();
                uint name = source.ReadVarUInt();
                byte value = source.ReadByte();
                if (name >= (uint)names) throw new InvalidDataException($"an advertising answer names {name}, and the recording has {names}");
                int most = q switch
                {
                    AdQuestion.Ready or AdQuestion.Show => 1,
                    AdQuestion.Content => (int)AdContentKind.Other,
                    _ => throw new InvalidDataException($"an advertising question {(int)q}"),
                };
                if (value > most) throw new InvalidDataException($"an advertising answer {value} to {q}");
                if (q == AdQuestion.Show && value == 1) videos++;
            }
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException(ex.Message);
        }
        return videos;
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
