/*
 * Turns a run recording into bytes and back, refusing bytes that fail its checks with a
 * ReplayRefusedException carrying a one-line reason. Write packs the input through Payload and
 * Compress, puts a fixed-size header before it and seals both with Checksum. Read goes the other
 * way: ReadHeader validates the outside, then Decompress and ParsePayload rebuild the run. Fields
 * carry no tags, so Payload and ParsePayload, like Write and ReadHeader, must handle the same
 * fields in the same order and widths. The class keeps no state between calls.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>A recording that cannot be played as it is; <see cref="Exception.Message"/> is the one line to show.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// The file of one run: a short header the history page reads (when, points, height, coins, how it ended),
/// then the compressed input, then a checksum over everything before it.
/// </summary>
public static class RecordingFile
{
    /// <summary>Bumped whenever the layout below or the meaning of a recorded value changes.</summary>
    public const ushort FormatVersion = 1;
    public const string Extension = ".vrun";
    public const int ChecksumLength = 16;
    /// <summary>
    /// Stored without a length prefix, so it is part of the fixed header size.
    /// </summary>
    public const int ContentVersionLength = 16;

    private static readonly byte[] Magic = "VRUN"u8.ToArray();

    // magic, format, content version, started, the summary, the body's length
    private const int HeaderLength = 4 + 2 + ContentVersionLength + 8 + (4 * 3 + 3 + 4 + 4 + 8) + 4;

    public static byte[] Write(RunRecording r)
    {
        // A different length would shift every later header field, since ReadHeader takes exactly
        // this many bytes.
        if (r.ContentVersion.Length != ContentVersionLength) throw new ArgumentException("the content version must be 16 bytes");
        // Packed first because the header has to state the compressed length before the body
        // follows.
        var body = Compress(Payload(r));
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(r.ContentVersion);
            // Whole milliseconds since the Unix epoch: finer ticks of the start time are lost in a
            // round trip.
            w.Write(new DateTimeOffset(r.StartedUtc).ToUnixTimeMilliseconds());
            var s = r.Summary;
            w.Write(s.Points);
            w.Write(s.Height);
            w.Write(s.CoinsEarned);
            w.Write((byte)s.Ended);
            // Kept in one byte, so the count saturates instead of wrapping: 300 pops are stored as
            // 255, where a bare cast would give 44.
            w.Write((byte)Math.Min(s.Pops, 255));
            w.Write((byte)Math.Min(s.Continues, 255));
            w.Write(s.Frames);
            w.Write(s.Seconds);
            w.Write(s.EndHash);
            w.Write(body.Length);
            w.Write(body);
        }
        // Runs after the writer is disposed, so all its output is in the stream. GetBuffer may
        // return an array longer than what was written, hence the cut to Length.
        var checksum = Checksum(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(checksum);
        return ms.ToArray();
    }

    /// <summary>Reads a whole recording, refusing any that is not whole, was changed, or was made with other game data.</summary>
    /// <param name="name">how the line names the file</param>
    /// <param name="contentVersion">this build's game data; null reads a recording of any game data (the history page)</param>
    /// <exception cref="ReplayRefusedException">with the one line that says why</exception>
    public static RunRecording Read(byte[] bytes, string name, byte[]? contentVersion)
    {
        var (header, bodyStart, bodyLength) = ReadHeader(bytes, name);
        // Compared once the checksum has passed but before unpacking, so a damaged file is
        // reported as damaged, not as one from other game data.
        if (contentVersion != null && !header.ContentVersion.AsSpan().SequenceEqual(contentVersion))
            throw new ReplayRefusedException(
                $"replay refused: {name} was recorded with other game data ({Hex(header.ContentVersion)}; this build has {Hex(contentVersion)}), so it would not play the same");
        byte[] payload;
        try
        {
            payload = Decompress(bytes.AsSpan(bodyStart, bodyLength));
            return ParsePayload(payload, header);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or ArgumentException or IOException)
        {
            // Unpacking and parsing signal bad data through several exception types; they become
            // one refusal here, so callers need to handle only that for damaged content.
            throw new ReplayRefusedException($"replay refused: {name} is damaged inside ({ex.Message})");
        }
    }

    /// <summary>The header and the summary, after checking the file is whole and unchanged.</summary>
    public static RecordingHeader ReadHeaderOnly(byte[] bytes, string name) => ReadHeader(bytes, name).header;

    /// <summary>
    /// The checks run from cheap to costly: magic, format, minimum size, exact size, checksum, then
    /// the values' ranges. The body is located by offset and length, not unpacked.
    /// </summary>
    private static (RecordingHeader header, int bodyStart, int bodyLength) ReadHeader(byte[] bytes, string name)
    {
        // Six bytes cover the magic and the format number read next.
        if (bytes.Length < 6 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            throw new ReplayRefusedException($"replay refused: {name} is not a run recording");
        ushort format = BitConverter.ToUInt16(bytes, 4);
        // Tested before the header's size, because another format may have a header of another
        // length and would otherwise be reported as cut short.
        if (format != FormatVersion)
            throw new ReplayRefusedException(
                $"replay refused: {name} is in recording format {format.ToString(CultureInfo.InvariantCulture)}; this build reads format {FormatVersion.ToString(CultureInfo.InvariantCulture)}");
        if (bytes.Length < HeaderLength + ChecksumLength)
            throw Truncated(name, bytes.Length, HeaderLength + ChecksumLength);
        // Starts past the magic and format and ends with the body's length, so these reads must
        // consume exactly the rest of the header.
        using var r = new BinaryReader(new MemoryStream(bytes, 6, HeaderLength - 6));
        var content = r.ReadBytes(ContentVersionLength);
        long started = r.ReadInt64();
        int points = r.ReadInt32(), height = r.ReadInt32(), coins = r.ReadInt32();
        byte ended = r.ReadByte(), pops = r.ReadByte(), continues = r.ReadByte();
        int frames = r.ReadInt32();
        float seconds = r.ReadSingle();
        ulong hash = r.ReadUInt64();
        int bodyLength = r.ReadInt32();
        // With a 65-byte header, a 100-byte body makes 65 + 100 + 16 = 181 bytes. The sum is a
        // long so that a huge recorded length cannot overflow, and a negative one counts as 0 to
        // keep the size in the message sensible.
        long expected = (long)HeaderLength + Math.Max(0, bodyLength) + ChecksumLength;
        if (bodyLength < 0 || bytes.Length < expected) throw Truncated(name, bytes.Length, expected);
        if (bytes.Length > expected)
            throw new ReplayRefusedException($"replay refused: {name} has {(bytes.Length - expected).ToString(CultureInfo.InvariantCulture)} bytes more than a recording of its size");
        // The file is exactly the expected size by now, so the sum covers header and body and the
        // rest of the array is the stored checksum.
        var sum = Checksum(bytes.AsSpan(0, (int)expected - ChecksumLength));
        if (!sum.AsSpan().SequenceEqual(bytes.AsSpan((int)expected - ChecksumLength)))
            throw new ReplayRefusedException($"replay refused: {name} has been changed since it was recorded (its checksum does not match)");
        // Closed is the highest end code accepted; a NaN or infinite duration is refused too.
        if (ended > (byte)RunEnd.Closed || frames < 0 || !float.IsFinite(seconds))
            throw new ReplayRefusedException($"replay refused: {name} is damaged inside (its summary is impossible)");
        var summary = new RunSummary(points, height, coins, (RunEnd)ended, pops, continues, frames, seconds, hash);
        var header = new RecordingHeader(content, DateTimeOffset.FromUnixTimeMilliseconds(started).UtcDateTime, summary);
        return (header, HeaderLength, bodyLength);
    }

    private static ReplayRefusedException Truncated(string name, long have, long want) =>
        new($"replay refused: {name} is cut short ({have.ToString(CultureInfo.InvariantCulture)} of {want.ToString(CultureInfo.InvariantCulture)} bytes)");

    private static byte[] Payload(RunRecording r)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.RandomState);
            w.Write(r.Clock.GameTime);
            w.Write(r.Clock.RealTime);
            w.Write(r.Clock.FrameCount);
            w.Write(r.Clock.TimeScale);
            var s = r.Start;
            w.Write(s.Puntos);
            w.Write(s.FinPartida);
            w.Write(s.PuntosRecogidos);
            w.Write(s.EscudosRecogidos);
            w.Write(s.ImanesRecogidos);
            w.Write(s.Monedas);
            w.Write(s.SumandoEstrella);
            w.Write(s.SumandoEscudo);
            w.Write(s.SumandoGema);
            w.Write(s.EscudoActivado);
            w.Write(s.Contador);
            w.Write(s.VoyALaTienda);
            w.Write(s.ModoControl);
            // The count lets ParsePayload detect a different set of stored keys; the keys
            // themselves are not written, so values are matched by position.
            w.Write((byte)s.Stored.Length);
            foreach (var v in s.Stored)
            {
                w.Write(v.HasValue);
                // Null still writes a 0 after its false flag, keeping each entry at five bytes and
                // telling a missing value apart from a stored 0.
                w.Write(v ?? 0);
            }
            w.Write(r.Names.Length);
            foreach (var n in r.Names) w.Write(n);
            w.Write(r.Frames.Length);
            w.Write(r.Frames);
            w.Write(r.AdAnswers.Length);
            w.Write(r.AdAnswers);
            // Written last and without a length here, so the path's own reader must stop exactly
            // at its end.
            r.Path.WriteTo(w);
        }
        return ms.ToArray();
    }

    private static RunRecording ParsePayload(byte[] payload, RecordingHeader header)
    {
        using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
        ulong random = r.ReadUInt64();
        // Arguments are evaluated left to right, so these reads follow the order in which Payload
        // wrote the clock.
        var clock = new ClockReading(r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle());
        int puntos = r.ReadInt32();
        bool fin = r.ReadBoolean();
        int recogidos = r.ReadInt32(), escudos = r.ReadInt32(), imanes = r.ReadInt32(), monedas = r.ReadInt32();
        bool estrella = r.ReadBoolean(), escudo = r.ReadBoolean(), gema = r.ReadBoolean(), activado = r.ReadBoolean();
        float contador = r.ReadSingle();
        bool tienda = r.ReadBoolean();
        int modo = r.ReadInt32();
        int storedCount = r.ReadByte();
        if (storedCount != RunStart.StoredKeys.Length) throw new InvalidDataException("it stores other keys than this build reads");
        var stored = new int?[storedCount];
        for (int i = 0; i < storedCount; i++)
        {
            bool has = r.ReadBoolean();
            int v = r.ReadInt32();
            stored[i] = has ? v : null;
        }
        int nameCount = r.ReadInt32();
        // Checked before the array is allocated, so a nonsense count cannot reserve a huge table.
        if (nameCount < 0 || nameCount > 10_000) throw new InvalidDataException("its name table is impossible");
        var names = new string[nameCount];
        for (int i = 0; i < nameCount; i++) names[i] = r.ReadString();
        var frames = ReadBlock(r);
        var ads = ReadBlock(r);
        var path = GhostPath.ReadFrom(r);
        // Leftover bytes mean the reader and the layout disagree, even if each field looked
        // readable.
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("it has bytes after its input");
        return new RunRecording
        {
            ContentVersion = header.ContentVersion,
            StartedUtc = header.StartedUtc,
            RandomState = random,
            Clock = clock,
            Start = new RunStart(puntos, fin, recogidos, escudos, imanes, monedas, estrella, escudo, gema, activado, contador, tienda, modo, stored),
            Names = names,
            Frames = frames,
            AdAnswers = ads,
            Path = path,
            Summary = header.Summary,
        };
    }

    private static byte[] ReadBlock(BinaryReader r)
    {
        int n = r.ReadInt32();
        // ReadBytes returns a shorter array at the end of the stream rather than throwing, so the
        // length is compared with the bytes left first.
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException("a block runs past the end");
        return r.ReadBytes(n);
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // Disposing the deflate stream writes its last block; taking the array earlier would give
        // an incomplete body. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static byte[] Decompress(ReadOnlySpan<byte> data)
    {
        using var input = new MemoryStream(data.ToArray());
        using var z = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        // a real run is a few KB; a bomb of a file must not fill memory
        var buffer = new byte[16 * 1024];
        int n;
        // A read may fill only part of the buffer; only 0 marks the end.
        while ((n = z.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, n);
            // Tested after each chunk, so the output exceeds 64 MiB by at most one 16 KiB buffer
            // before it is refused.
            if (output.Length > 64L << 20) throw new InvalidDataException("it unpacks to more than any run records");
        }
        return output.ToArray();
    }

    /// <summary>
    /// Keeps the first 16 of SHA-256's 32 bytes.
    /// </summary>
    private static byte[] Checksum(ReadOnlySpan<byte> data) => SHA256.HashData(data)[..ChecksumLength];

    /// <summary>
    /// Shortens to the first four bytes for messages: AB 01 02 03 04 gives "ab010203". Fewer bytes
    /// are shown whole.
    /// </summary>
    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes[..Math.Min(4, bytes.Length)]);
}

/// <summary>What the history page needs of a recording without unpacking its input.</summary>
public readonly record struct RecordingHeader(byte[] ContentVersion, DateTime StartedUtc, RunSummary Summary);
