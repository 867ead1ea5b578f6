using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Fuzz;

/// <summary>
/// One input, two ways in. A first byte that is even: the rest is a whole recording file, its checksum made
/// again so the fuzzer reaches past it. Odd: the rest is a header and the unpacked input, which the harness
/// packs, whose frames and seconds it writes into the header from what the input holds, and seals, so
/// mutations of the frames reach the replay. A recording the reader takes is replayed for a few seconds.
/// Only a refusal may come out; anything else is a crash for the fuzzer to keep.
/// </summary>
public static class Harness
{
    private const int HeaderLength = 138, BodyLength = 134, Frames = 117, Seconds = 121, Ended = 114, ChecksumLength = 16;
    /// <summary>Frames of a replay played per input: enough to reach presses, videos and the ghost, not to slow the fuzzer.</summary>
    private const int ReplayFrames = 240;

    private static ISceneSource? scenes;
    private static GameConfig? config;

    public static string Check(byte[] input)
    {
        if (input.Length < 1) return "empty";
        byte[] file = (input[0] & 1) == 0 ? Seal(input[1..]) : Pack(input.AsSpan(1));
        RunRecording recording;
        try
        {
            recording = RecordingFile.Read(file, "fuzz.vrun", null);
        }
        catch (ReplayRefusedException ex)
        {
            return ex.Message;
        }
        scenes ??= new SceneFileSource(Path.Combine(GameComponents.ContentRoot, "scenes"), GameComponents.CreateRegistry());
        config ??= GameConfig.Load(Path.Combine(GameComponents.ContentRoot, "config.json"));
        try
        {
            using var player = new ReplayPlayer(recording, scenes, config: config);
            for (int i = 0; i < ReplayFrames && player.Step(); i++) { }
            return $"replayed {player.Frame} of {player.TotalFrames} frames";
        }
        catch (ReplayRefusedException ex)
        {
            return ex.Message;
        }
    }

    private static byte[] Seal(byte[] file)
    {
        if (file.Length < ChecksumLength) return file;
        var copy = (byte[])file.Clone();
        SHA256.HashData(copy.AsSpan(0, copy.Length - ChecksumLength))[..ChecksumLength].CopyTo(copy, copy.Length - ChecksumLength);
        return copy;
    }

    private static byte[] Pack(ReadOnlySpan<byte> parts)
    {
        if (parts.Length < HeaderLength) return parts.ToArray();
        var header = parts[..HeaderLength].ToArray();
        var payload = parts[HeaderLength..];
        FixSummary(header, payload);
        using var ms = new MemoryStream();
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(payload);
        var body = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(BodyLength), body.Length);
        return Seal([.. header, .. body, .. new byte[ChecksumLength]]);
    }

    /// <summary>Frames and seconds as the frame stream holds them, where it can be found and read.</summary>
    private static void FixSummary(byte[] header, ReadOnlySpan<byte> payload)
    {
        try
        {
            var sections = Sections(payload);
            if (sections is not { } s) return;
            var frames = payload.Slice(s.frames, s.length).ToArray();
            var decoder = new FrameDecoder(frames, int.MaxValue, int.MaxValue);
            int records = 0;
            var dts = new List<float>();
            while (decoder.Next() && records < 1_000_000) { records++; dts.Add(decoder.Dt); }
            bool closed = header[Ended] == (byte)RunEnd.Closed;
            int counted = closed ? records : Math.Max(0, records - 1);
            float seconds = 0;
            for (int i = 0; i < counted; i++) seconds += MathF.Min(dts[i], Clock.MaxRealDelta);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(Frames), counted);
            BinaryPrimitives.WriteSingleLittleEndian(header.AsSpan(Seconds), seconds);
        }
        catch (InvalidDataException) { }
    }

    /// <summary>Where the frame stream lies in an unpacked input, if its name table can be walked.</summary>
    private static (int frames, int length)? Sections(ReadOnlySpan<byte> p)
    {
        int at = 91;
        if (p.Length < at + 4) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(p[at..]);
        at += 4;
        if (count < 0 || count > 4096) return null;
        for (int i = 0; i < count; i++)
        {
            int len = 0, shift = 0;
            byte b;
            do
            {
                if (at >= p.Length || shift > 28) return null;
                b = p[at++];
                len |= (b & 0x7F) << shift;
                shift += 7;
            } while (b >= 0x80);
            if (len < 0 || (long)at + len > p.Length) return null;
            at += len;
        }
        if (at + 4 > p.Length) return null;
        int frames = BinaryPrimitives.ReadInt32LittleEndian(p[at..]);
        if (frames < 0 || at + 4L + frames > p.Length) return null;
        return (at + 4, frames);
    }

    /// <summary>Each recording in a folder as two inputs: the file as it is, and its header with its unpacked input.</summary>
    public static int MakeSeeds(string from, string to)
    {
        Directory.CreateDirectory(to);
        int n = 0;
        foreach (var f in Directory.GetFiles(from, "*.vrun"))
        {
            var bytes = File.ReadAllBytes(f);
            if (bytes.Length < HeaderLength + ChecksumLength) continue;
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(BodyLength));
            using var z = new DeflateStream(new MemoryStream(bytes, HeaderLength, length), CompressionMode.Decompress);
            using var payload = new MemoryStream();
            z.CopyTo(payload);
            string stem = Path.Combine(to, Path.GetFileNameWithoutExtension(f));
            File.WriteAllBytes(stem + ".file", [0, .. bytes]);
            File.WriteAllBytes(stem + ".parts", [1, .. bytes[..HeaderLength], .. payload.ToArray()]);
            n++;
        }
        Console.WriteLine($"fuzz: {n * 2} seeds from {n} recordings in {to}");
        return n > 0 ? 0 : 1;
    }
}
