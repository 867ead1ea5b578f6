using System.IO.Compression;
using System.Security.Cryptography;
using Vellora.Game;
using Vellora.TestSupport;

namespace Vellora.Server.Tests;

/// <summary>
/// Real recordings (played by the shipped game headless, as the game records every run) and crafted ones made
/// from them.
/// </summary>
public static class Recordings
{
    // where the header keeps the points and the body's length (see the file layout)
    private const int PointsOffset = 4 + 2 + RecordingFile.ContentVersionLength + GameVersion.MaxCodeBytes + 8 + 8;
    private const int HeaderLength = PointsOffset + (4 * 3 + 3 + 4 + 4 + 8) + 1 + 4;

    public static RunRecording Play(int variant, float seconds = 4, ulong? randomState = null) => PlayedRuns.Play(variant, seconds, randomState);

    public static byte[] Bytes(int variant, float seconds = 4) => RecordingFile.Write(Play(variant, seconds));

    /// <summary>The header's points changed and the checksum made to fit, as a cheat would.</summary>
    public static byte[] WithForgedPoints(byte[] file, int points)
    {
        var copy = (byte[])file.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(PointsOffset, 4), points);
        return WithChecksum(copy);
    }

    /// <summary>The same file with its compressed input rewritten (and the lengths and checksum made to fit).</summary>
    public static byte[] WithPayload(byte[] file, Func<byte[], byte[]> change)
    {
        int bodyLength = BitConverter.ToInt32(file, HeaderLength - 4);
        byte[] payload;
        using (var z = new DeflateStream(new MemoryStream(file, HeaderLength, bodyLength), CompressionMode.Decompress))
        using (var ms = new MemoryStream())
        {
            z.CopyTo(ms);
            payload = ms.ToArray();
        }
        var body = Deflate(change(payload));
        var result = new byte[HeaderLength + body.Length + RecordingFile.ChecksumLength];
        file.AsSpan(0, HeaderLength).CopyTo(result);
        BitConverter.TryWriteBytes(result.AsSpan(HeaderLength - 4, 4), body.Length);
        body.CopyTo(result, HeaderLength);
        return WithChecksum(result);
    }

    /// <summary>A body that unpacks to far more than it weighs.</summary>
    public static byte[] Bomb(byte[] file, int unpackedBytes) => WithPayload(file, p => [.. p, .. new byte[unpackedBytes]]);

    /// <summary>The ghost path's sample count set to the largest int, its bytes left as they were.</summary>
    public static byte[] WithHugeGhostCount(byte[] file, RunRecording run)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) run.Path.WriteTo(w);
        int section = (int)ms.Length;
        return WithPayload(file, p =>
        {
            var copy = (byte[])p.Clone();
            BitConverter.TryWriteBytes(copy.AsSpan(copy.Length - section, 4), int.MaxValue);
            return copy;
        });
    }

    /// <summary>The same run with steady frames on past its recorded end, the summary unchanged.</summary>
    public static byte[] WithExtraFrames(RunRecording run, int extra)
    {
        // one frame with no change since the last is a lone flag byte
        var frames = new byte[run.Frames.Length + extra];
        run.Frames.CopyTo(frames, 0);
        return RecordingFile.Write(new RunRecording
        {
            ContentVersion = run.ContentVersion,
            StartedUtc = run.StartedUtc,
            RandomState = run.RandomState,
            Clock = run.Clock,
            Start = run.Start,
            Names = run.Names,
            Frames = frames,
            AdAnswers = run.AdAnswers,
            Path = run.Path,
            Summary = run.Summary,
        });
    }

    private static byte[] WithChecksum(byte[] file)
    {
        int end = file.Length - RecordingFile.ChecksumLength;
        SHA256.HashData(file.AsSpan(0, end))[..RecordingFile.ChecksumLength].CopyTo(file, end);
        return file;
    }

    private static byte[] Deflate(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }
}
