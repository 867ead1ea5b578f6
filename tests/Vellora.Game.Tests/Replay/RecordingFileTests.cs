/*
 * Checks that RecordingFile gives back what it wrote and refuses anything else. Sample builds one
 * recording with a distinct value in many fields; the first test writes and reads it and compares
 * field by field. The theory damages the written bytes in one way per row of Tampered and expects
 * ReplayRefusedException with a one-line reason.
 */
using Vellora.Host;

namespace Vellora.Game.Tests.Replay;

/// <summary>A recording is played only as it was written, with the game data it was written for.</summary>
public sealed class RecordingFileTests
{
    private static readonly byte[] Here = ContentVersion.Shipped;

    private static RunRecording Sample(byte[]? content = null) => new()
    {
        ContentVersion = content ?? Here,
        StartedUtc = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc),
        RandomState = 0x1234_5678_9abc_def0UL,
        Clock = new ClockReading(12.5, 13.25, 700, 1f),
        Start = new RunStart(0, false, 0, 2, 0, 40, false, false, false, true, 3.5f, false, 2, [120, 40, 2, null]),
        Names = ["MenuJuego/BotonPausa", "rewardedVideo"],
        Frames = [1, 17, 0, 0, 0, 0x40, 0, 0, 4, 1, 0, 0, 128, 63],
        AdAnswers = [0, 1, 1],
        Path = new GhostPath([150, 152, 160], [800, 830, 861]),
        // five frames of 17 ms, the press before the fourth; the run that leaves ends with one frame more
        Summary = new RunSummary(321, 55, 32, RunEnd.Popped, 1, 0, 4, Seconds(4, FrameCodes.Milliseconds(17)), 0xfeed_beefUL),
    };

    /// <summary>The seconds the run's tracker adds up over its frames, in its own order.</summary>
    private static float Seconds(int frames, float dt)
    {
        // Each float addition rounds, so the sum is built step by step; a single multiplication
        // could differ in the last bits and no longer equal the tracker's total.
        float s = 0;
        for (int i = 0; i < frames; i++) s += dt;
        return s;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var r = Sample();
        var back = RecordingFile.Read(RecordingFile.Write(r), "run", Here);

        Assert.Equal(r.Summary, back.Summary);
        Assert.Equal(r.StartedUtc, back.StartedUtc);
        Assert.Equal((r.RandomState, r.Clock), (back.RandomState, back.Clock));
        // Record equality does not look inside a collection such as Stored, so both sides get an
        // empty one here and the elements are compared on the next line.
        Assert.Equal(r.Start with { Stored = [] }, back.Start with { Stored = [] });
        Assert.Equal(r.Start.Stored, back.Start.Stored);
        Assert.Equal(r.Names, back.Names);
        Assert.Equal(r.Frames, back.Frames);
        Assert.Equal(r.AdAnswers, back.AdAnswers);
        // The right side runs to the count read back, so a lost or added point fails as well as a
        // changed one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => r.Path[i]), Enumerable.Range(0, back.Path.Count).Select(i => back.Path[i]));
    }

    /// <summary>
    /// The first string picks the damage in the switch below and must match a case there, or the
    /// test throws ArgumentException; the second is a part of the expected message.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "other game data", "was recorded with other game data" },
        { "format 7", "is in recording format 7; this build reads format 2" },
        { "cut in the header", "is cut short (40 of " },
        { "cut in the input", "is cut short (" },
        { "last byte gone", "is cut short (" },
        { "a byte of input changed", "has been changed since it was recorded" },
        { "the points changed", "has been changed since it was recorded" },
        { "bytes added", "bytes more than a recording of its size" },
        { "not a recording", "is not a run recording" },
        { "empty", "is not a run recording" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_foreign_or_tampered_recording_is_refused_with_one_line(string how, string says)
    {
        var good = RecordingFile.Write(Sample());
        // The patched cases do not renew the checksum. "format 7" must still be refused for its
        // format, so the format has to be checked before the content, while the two "changed"
        // cases keep format and length intact and can only be caught by the content check.
        byte[] bytes = how switch
        {
            "other game data" => RecordingFile.Write(Sample(content: Enumerable.Repeat((byte)7, 16).ToArray())),
            "format 7" => Patched(good, 4, 7),
            "cut in the header" => good[..40],
            "cut in the input" => good[..(good.Length - 20)],
            "last byte gone" => good[..^1],
            "a byte of input changed" => Patched(good, good.Length - 20, (byte)(good[^20] ^ 0x10)),
            "the points changed" => Patched(good, 30, (byte)(good[30] + 1)),
            "bytes added" => [.. good, 0],
            "not a recording" => "{\"record\": 4821}"u8.ToArray(),
            "empty" => [],
            _ => throw new ArgumentException(how),
        };

        var ex = Assert.Throws<ReplayRefusedException>(() => RecordingFile.Read(bytes, "run-x.vrun", Here));
        // The reason must name the file as the caller gave it, and stay on one line.
        Assert.StartsWith("replay refused: run-x.vrun ", ex.Message);
        Assert.Contains(says, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>
    /// Works on a copy of the same length, so the recording passed in stays intact.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }
}
