using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Vellora.Game;
using Vellora.Host.Input;

namespace Vellora.TestSupport;

/// <summary>
/// Recording files made from a real one the way someone with a hex editor and the layout would: cut at each
/// boundary, counts set to their limits and past the data, bombs, more frames than the run had, headers
/// edited and their checksum made again. Written from the file layout, not from the reader's code.
/// </summary>
public static class CraftedRecordings
{
    // magic 4, format 2, game data 16, code version 64, sequence 8, start 8, points 4, height 4, coins 4, end 1,
    // pops 1, continues 1, frames 4, seconds 4, end hash 8, flags 1, the input's length 4; then the input, then
    // 16 bytes of checksum
    public const int Code = 22, Points = 102, Ended = 114, Frames = 117, Seconds = 121, Flags = 133, BodyLength = 134, HeaderLength = 138, ChecksumLength = 16;

    /// <summary>Where the unpacked input's sections start.</summary>
    public readonly record struct Sections(int Names, int FramesBlock, int AdsBlock, int Ghost, int End);

    /// <param name="Twin">the same run to the game recorded compactly, where it plays differently from the
    /// run crafted from: the base its memory is measured against</param>
    public sealed record Crafted(string Name, byte[] Bytes, string Says, byte[]? Twin = null);

    public static IReadOnlyList<Crafted> From(byte[] good)
    {
        var payload = Payload(good);
        var at = SectionsOf(payload);
        int frames = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(Frames));
        var list = new List<Crafted>
        {
            new("empty", [], "is not a run recording"),
            new("not a recording", "{\"record\": 4821}"u8.ToArray(), "is not a run recording"),
            new("format 7", Patch(good, 4, [7, 0]), "is in recording format 7"),
            new("cut in the magic", good[..3], "is not a run recording"),
            new("cut in the header", good[..40], "is cut short"),
            new("cut at the header's end", good[..HeaderLength], "is cut short"),
            new("cut in the input", good[..(HeaderLength + (good.Length - HeaderLength - ChecksumLength) / 2)], "is cut short"),
            new("cut before the checksum", good[..^ChecksumLength], "is cut short"),
            new("last byte gone", good[..^1], "is cut short"),
            new("a byte added", [.. good, 0], "bytes more than a recording of its size"),
            new("a byte of input changed", Patch(good, good.Length - 20, [(byte)(good[^20] ^ 0x10)]), "has been changed since it was recorded"),
            new("input length 2^31-1, resealed", Reseal(I32(good, BodyLength, int.MaxValue)), "is cut short"),
            new("input length -1, resealed", Reseal(I32(good, BodyLength, -1)), "is cut short"),
            new("frames 2^31-1 in the header, resealed", Reseal(I32(good, Frames, int.MaxValue)), "is damaged inside"),
            new("frames -1 in the header, resealed", Reseal(I32(good, Frames, -1)), "is damaged inside"),
            new("one frame fewer in the header, resealed", Reseal(I32(good, Frames, frames - 1)), "is damaged inside"),
            new("seconds NaN, resealed", Reseal(I32(good, Seconds, BitConverter.SingleToInt32Bits(float.NaN))), "is damaged inside"),
            new("seconds a year, resealed", Reseal(I32(good, Seconds, BitConverter.SingleToInt32Bits(3.15e7f))), "is damaged inside"),
            new("ended in way 9, resealed", Reseal(Patch(good, Ended, [9])), "is damaged inside"),
            new("points 9999, resealed", ForgedPoints(good, 9999), "points"),
            new("another build's code version, resealed", Reseal(Patch(good, Code, "0.9.0+0000000000"u8.ToArray())), "was recorded by version 0.9.0+0000000"),
            new("an unknown flag, resealed", Reseal(Patch(good, Flags, [0x80])), "is damaged inside"),
            new("format 1, resealed", Reseal(Patch(good, 4, [1, 0])), "replay refused"),
            new("an input that does not unpack, resealed", Reseal(Patch(good, HeaderLength, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF])), "is damaged inside"),
            new("a bomb: 64 MB of zeros", Bomb(good, 64 << 20), "is damaged inside"),
            new("3 million steady frames more", Repack(good, p => Splice(p, at.AdsBlock, [.. new byte[3_000_000]], lengthAt: at.FramesBlock)), "is damaged inside"),
            new("name count 2^31-1", Repack(good, p => I32(p, at.Names, int.MaxValue)), "is damaged inside"),
            new("name count past the data", Repack(good, p => I32(p, at.Names, 100_000)), "is damaged inside"),
            new("frames' length past the data", Repack(good, p => I32(p, at.FramesBlock, p.Length)), "is damaged inside"),
            new("advertising answers' length 2^31-1", Repack(good, p => I32(p, at.AdsBlock, int.MaxValue)), "is damaged inside"),
            new("ghost path of 2^31-1 points", HugeGhostCount(good), "is damaged inside"),
            new("ghost path at its limit with no bytes", Repack(good, p => [.. p[..at.Ghost], .. Le(144_002), .. Le(0)]), "is damaged inside"),
            new("ghost path's length past the data", Repack(good, p => I32(p, at.Ghost + 4, int.MaxValue)), "is damaged inside"),
            new("an unknown record in the frames", Repack(good, p => Patch(p, at.FramesBlock + 4, [0x77])), "is damaged inside"),
            new("cut after the start state", Repack(good, p => p[..at.Names]), "is damaged inside"),
            new("cut after the names", Repack(good, p => p[..at.FramesBlock]), "is damaged inside"),
            new("cut after the frames", Repack(good, p => p[..at.AdsBlock]), "is damaged inside"),
            new("cut after the answers", Repack(good, p => p[..at.Ghost]), "is damaged inside"),
            new("cut in the ghost path", Repack(good, p => p[..(at.Ghost + 6)]), "is damaged inside"),
            new("a byte after the ghost path", Repack(good, p => [.. p, 0]), "is damaged inside"),
            // found by the fuzzer: a state the random numbers cannot start from
            new("random state zero", Repack(good, p => Patch(p, 0, new byte[8])), "its random numbers' state is zero"),
            new("clock at NaN", Repack(good, p => Patch(p, 8, BitConverter.GetBytes(double.NaN))), "is damaged inside"),
            // nothing in it is out of bounds: it is read and played, and must never be held unpacked
            new("8 MB of frames that add up, 64 touches each", Touching(good, at, frames: 12_500, dt: 1f / 240), "did not end as recorded",
                Twin: Touching(good, at, frames: 12_500, dt: 1f / 240, again: false)),
        };
        return list;
    }

    /// <summary>
    /// The run's frames replaced by that many frames of dt each, every one with 64 fingers down (about 640 bytes
    /// a frame that compress to almost nothing), no advertising answers, and a header whose frames and seconds
    /// are what they add up to, for a run ended by closing the game. With <paramref name="again"/> false the
    /// touches are sent once and the frames after are steady: the same run to the game, in a few KB unpacked.
    /// </summary>
    public static byte[] Touching(byte[] good, Sections at, int frames, float dt, bool again = true)
    {
        // flags: a raw frame time, touches, the screen's size; later frames the touches only
        var touches = new List<byte> { 64 };
        for (byte finger = 0; finger < 64; finger++)
            touches.AddRange([finger, (byte)TouchPhase.Stationary, .. BitConverter.GetBytes(100f + finger), .. BitConverter.GetBytes(400f)]);
        var stream = new List<byte>(frames * (touches.Count + 1) + 16) { 2 | 8 | 16 };
        stream.AddRange(BitConverter.GetBytes(dt));
        stream.AddRange(touches);
        stream.AddRange([0x80, 0x0A, 0xD0, 0x05]);
        float seconds = dt;
        for (int i = 1; i < frames; i++)
        {
            stream.Add(again ? (byte)8 : (byte)0);
            if (again) stream.AddRange(touches);
            seconds += dt;
        }
        var file = Repack(good, p => [.. p[..at.FramesBlock], .. Le(stream.Count), .. stream, .. Le(0), .. p[at.Ghost..]]);
        file = I32(file, Frames, frames);
        file = I32(file, Seconds, BitConverter.SingleToInt32Bits(seconds));
        return Reseal(Patch(file, Ended, [(byte)RunEnd.Closed]));
    }

    /// <summary>The header's points changed and the checksum made to fit, as a cheat would.</summary>
    public static byte[] ForgedPoints(byte[] file, int points) => Reseal(I32(file, Points, points));

    /// <summary>An input that unpacks to far more than it weighs.</summary>
    public static byte[] Bomb(byte[] file, int zeros) => Repack(file, p => [.. p, .. new byte[zeros]]);

    /// <summary>The ghost path's sample count set to the largest int, its bytes left as they were.</summary>
    public static byte[] HugeGhostCount(byte[] file) => Repack(file, p => I32(p, SectionsOf(p).Ghost, int.MaxValue));

    /// <summary>The same run with <paramref name="extra"/> steady frames (a lone flag byte each) on past its end, the summary unchanged.</summary>
    public static RunRecording WithSteadyFrames(RunRecording run, int extra) => new()
    {
        ContentVersion = run.ContentVersion,
        GameVersion = run.GameVersion,
        Sequence = run.Sequence,
        StartedUtc = run.StartedUtc,
        RandomState = run.RandomState,
        Clock = run.Clock,
        Start = run.Start,
        Names = run.Names,
        Frames = [.. run.Frames, .. new byte[extra]],
        AdAnswers = run.AdAnswers,
        Path = run.Path,
        Summary = run.Summary,
        Assisted = run.Assisted,
    };

    public static byte[] Payload(byte[] file)
    {
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(BodyLength));
        using var z = new DeflateStream(new MemoryStream(file, HeaderLength, length), CompressionMode.Decompress);
        using var o = new MemoryStream();
        z.CopyTo(o);
        return o.ToArray();
    }

    public static Sections SectionsOf(byte[] p)
    {
        // random 8, clock 28, statics 4+1+16+4+4+1+4, stored 1 + 4×5
        int at = 91;
        int names = at;
        int count = BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(at));
        at += 4;
        for (int i = 0; i < count; i++)
        {
            int len = 0, shift = 0;
            byte b;
            do { b = p[at++]; len |= (b & 0x7F) << shift; shift += 7; } while (b >= 0x80);
            at += len;
        }
        int framesBlock = at;
        at += 4 + BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(at));
        int ads = at;
        at += 4 + BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(at));
        return new Sections(names, framesBlock, ads, at, p.Length);
    }

    /// <summary>The file with its input unpacked, changed, packed again, and the checksum made again.</summary>
    public static byte[] Repack(byte[] file, Func<byte[], byte[]> change)
    {
        var payload = change(Payload(file));
        using var ms = new MemoryStream();
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(payload);
        var body = ms.ToArray();
        var head = I32(file[..HeaderLength], BodyLength, body.Length);
        return Reseal([.. head, .. body, .. new byte[ChecksumLength]]);
    }

    /// <summary>The checksum over everything before it, made again.</summary>
    public static byte[] Reseal(byte[] file)
    {
        var copy = (byte[])file.Clone();
        SHA256.HashData(copy.AsSpan(0, copy.Length - ChecksumLength))[..ChecksumLength].CopyTo(copy, copy.Length - ChecksumLength);
        return copy;
    }

    public static byte[] I32(byte[] bytes, int at, int value) => Patch(bytes, at, Le(value));

    public static byte[] Patch(byte[] bytes, int at, byte[] with)
    {
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, at);
        return copy;
    }

    private static byte[] Le(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }

    /// <summary>Inserts bytes at a place and adds their count to the 32-bit length at another.</summary>
    private static byte[] Splice(byte[] p, int at, byte[] insert, int lengthAt)
    {
        var grown = I32(p, lengthAt, BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(lengthAt)) + insert.Length);
        return [.. grown[..at], .. insert, .. grown[at..]];
    }
}
