using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vellora.Host;

namespace Vellora.Game;

/// <summary>
/// The file of one run: a short header the history page reads (the build it needs, its place in the order of
/// runs, when, points, height, coins, how it ended), then the compressed input, then a checksum over everything
/// before it. The checksum finds damage; it proves nothing about who wrote the file (see <see cref="RunLibrary"/>).
/// </summary>
public static class RecordingFile
{
    /// <summary>Bumped whenever the layout below or the meaning of a recorded value changes.</summary>
    public const ushort FormatVersion = 2;
    public const string Extension = ".vrun";
    public const int ChecksumLength = 16;
    /// <summary>
    /// Stored without a length prefix, so it is part of the fixed header size.
    /// </summary>
    public const int ContentVersionLength = 16;

    /// <summary>Larger than many hours of play record; a larger file is not one of ours.</summary>
    public const long MaxFileBytes = 4L << 20;
    /// <summary>What the input may unpack to: a day of steady frames, and no more whatever the file.</summary>
    public const int MaxPayloadBytes = 8 << 20;

    private static readonly byte[] Magic = "VRUN"u8.ToArray();

    private const byte AssistedFlag = 1;

    // magic, format, game data, code version, sequence, started, the summary, flags, the body's length
    private const int HeaderLength = 4 + 2 + ContentVersionLength + GameVersion.MaxCodeBytes + 8 + 8 + Summary + 1 + 4;
    // the first format: no code version, sequence or flags
    private const int HeaderLength1 = 4 + 2 + ContentVersionLength + 8 + Summary + 4;
    private const int Summary = 4 * 3 + 3 + 4 + 4 + 8;

    public static byte[] Write(RunRecording r)
    {
        if (r.ContentVersion.Length != ContentVersionLength) throw new ArgumentException("the content version must be 16 bytes");
        var body = Compress(Payload(r));
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(r.ContentVersion);
            var code = new byte[GameVersion.MaxCodeBytes];
            Encoding.UTF8.GetBytes(r.GameVersion, code);
            w.Write(code);
            w.Write(r.Sequence);
            w.Write(new DateTimeOffset(r.StartedUtc).ToUnixTimeMilliseconds());
            var s = r.Summary;
            w.Write(s.Points);
            w.Write(s.Height);
            w.Write(s.CoinsEarned);
            w.Write((byte)s.Ended);
            w.Write((byte)Math.Min(s.Pops, 255));
            w.Write((byte)Math.Min(s.Continues, 255));
            w.Write(s.Frames);
            w.Write(s.Seconds);
            w.Write(s.EndHash);
            w.Write(r.Assisted ? AssistedFlag : (byte)0);
            w.Write(body.Length);
            w.Write(body);
        }
        var checksum = Checksum(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(checksum);
        return ms.ToArray();
    }

    /// <summary>Reads a whole recording, refusing any that is not whole, was changed, or needs another build.</summary>
    /// <param name="name">how the line names the file</param>
    /// <param name="contentVersion">this build's game data, with its code version checked too; null reads a
    /// recording of any build (the leaderboard server, which keeps each build it accepts)</param>
    /// <exception cref="ReplayRefusedException">with the one line that says why</exception>
    public static RunRecording Read(byte[] bytes, string name, byte[]? contentVersion)
    {
        var (header, bodyStart, bodyLength) = ReadHeader(bytes, name);
        if (header.Format != FormatVersion)
            throw new ReplayRefusedException(
                $"replay refused: {name} was recorded by an older version of the game (recording format {header.Format.ToString(CultureInfo.InvariantCulture)}); this build plays format {FormatVersion.ToString(CultureInfo.InvariantCulture)}");
        if (contentVersion != null && header.GameVersion != GameVersion.Code)
            throw new ReplayRefusedException(
                $"replay refused: {name} was recorded by version {GameVersion.Short(header.GameVersion)} of the game; this is {GameVersion.Short(GameVersion.Code)}, which may play it differently");
        if (contentVersion != null && !header.ContentVersion.AsSpan().SequenceEqual(contentVersion))
            throw new ReplayRefusedException(
                $"replay refused: {name} was recorded with other game data ({Hex(header.ContentVersion)}; this build has {Hex(contentVersion)}), so it would not play the same");
        try
        {
            var recording = ParsePayload(bytes, bodyStart, bodyLength, header);
            RecordingCheck.FramesOf(recording);
            return recording;
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayRefusedException($"replay refused: {name} is damaged inside ({ex.Message})");
        }
        catch (EndOfStreamException ex)
        {
            throw new ReplayRefusedException($"replay refused: {name} is damaged inside ({ex.Message})");
        }
    }

    /// <summary>The header and the summary, after checking the file is whole and unchanged; the first format's too.</summary>
    public static RecordingHeader ReadHeaderOnly(byte[] bytes, string name) => ReadHeader(bytes, name).header;

    private static (RecordingHeader header, int bodyStart, int bodyLength) ReadHeader(byte[] bytes, string name)
    {
        if (bytes.Length < 6 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            throw new ReplayRefusedException($"replay refused: {name} is not a run recording");
        ushort format = BitConverter.ToUInt16(bytes, 4);
        if (format is not (1 or FormatVersion))
            throw new ReplayRefusedException(
                $"replay refused: {name} is in recording format {format.ToString(CultureInfo.InvariantCulture)}; this build reads format {FormatVersion.ToString(CultureInfo.InvariantCulture)}");
        int headerLength = format == 1 ? HeaderLength1 : HeaderLength;
        if (bytes.Length < headerLength + ChecksumLength)
            throw Truncated(name, bytes.Length, headerLength + ChecksumLength);
        var r = new FieldReader(new ByteSource(bytes[6..headerLength]));
        var content = r.Take(ContentVersionLength, "the game data's version");
        string code = "";
        long sequence = 0;
        if (format != 1)
        {
            var codeBytes = r.Take(GameVersion.MaxCodeBytes, "the code's version");
            int end = codeBytes.IndexOf((byte)0);
            code = Encoding.UTF8.GetString(end >= 0 ? codeBytes.AsSpan(0, end) : codeBytes);
            sequence = r.I64("the sequence");
        }
        long started = r.I64("the start time");
        int points = r.I32("the points"), height = r.I32("the height"), coins = r.I32("the coins");
        byte ended = r.U8("the end"), pops = r.U8("the pops"), continues = r.U8("the continues");
        int frames = r.I32("the frames");
        float seconds = BitConverter.Int32BitsToSingle(r.I32("the seconds"));
        ulong hash = r.U64("the end hash");
        byte flags = format == 1 ? (byte)0 : r.U8("the flags");
        int bodyLength = r.I32("the input's length");
        long expected = (long)headerLength + Math.Max(0, bodyLength) + ChecksumLength;
        if (bodyLength < 0 || bytes.Length < expected) throw Truncated(name, bytes.Length, expected);
        if (bytes.Length > expected)
            throw new ReplayRefusedException($"replay refused: {name} has {(bytes.Length - expected).ToString(CultureInfo.InvariantCulture)} bytes more than a recording of its size");
        var sum = Checksum(bytes.AsSpan(0, (int)expected - ChecksumLength));
        if (!sum.AsSpan().SequenceEqual(bytes.AsSpan((int)expected - ChecksumLength)))
            throw new ReplayRefusedException($"replay refused: {name} has been changed since it was recorded (its checksum does not match)");
        string? impossible =
            ended > (byte)RunEnd.Closed ? $"it ended in way {ended.ToString(CultureInfo.InvariantCulture)}"
            : frames < 0 ? "a negative number of frames"
            : !float.IsFinite(seconds) || seconds < 0 || seconds > RecordingCheck.MaxSeconds ? "its length in seconds"
            : started < MinStart || started > MaxStart ? "its start time"
            : sequence < 0 ? "its place in the order of runs"
            : (flags & ~AssistedFlag) != 0 ? "flags this build does not know"
            : null;
        if (impossible != null)
            throw new ReplayRefusedException($"replay refused: {name} is damaged inside (its summary is impossible: {impossible})");
        var summary = new RunSummary(points, height, coins, (RunEnd)ended, pops, continues, frames, seconds, hash);
        var header = new RecordingHeader(content, DateTimeOffset.FromUnixTimeMilliseconds(started).UtcDateTime, summary)
        {
            Format = format,
            GameVersion = code,
            Sequence = sequence,
            Assisted = (flags & AssistedFlag) != 0,
            StartState = format == 1 ? null : StartStateOf(bytes.AsSpan(headerLength, bodyLength)),
        };
        return (header, headerLength, bodyLength);
    }

    /// <summary>
    /// The input's first eight bytes, unpacked without the rest: the history marks a daily run by them without
    /// reading the whole run. Null for an input that does not unpack that far (the whole read refuses it).
    /// </summary>
    private static ulong? StartStateOf(ReadOnlySpan<byte> body)
    {
        // enough input for the first bytes of any deflate stream we write, and never the whole of a large one
        var packed = body[..Math.Min(body.Length, 4096)].ToArray();
        Span<byte> state = stackalloc byte[8];
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            z.ReadExactly(state);
            return BitConverter.ToUInt64(state);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
        {
            return null;
        }
    }

    private static readonly long MinStart = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxStart = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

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

    /// <summary>
    /// Reads the input as it is unpacked, holding only the start state and the names: the frames, the
    /// advertising answers and the ghost path are passed over (the ghost path checked on the way) and left packed,
    /// to be unpacked again by whoever reads them.
    /// </summary>
    private static RunRecording ParsePayload(byte[] file, int bodyStart, int bodyLength, RecordingHeader header)
    {
        // a copy of its own: what the caller does with the file's bytes afterwards cannot reach the recording
        var body = file.AsSpan(bodyStart, bodyLength).ToArray();
        long unpacked = UnpackedLength(body);
        using var source = new ByteSource(RecordedStream.Inflate(body), unpacked);
        var r = new FieldReader(source);
        int Here() => (int)(unpacked - r.Left);
        RecordedStream Stretch(int length) => RecordedStream.Packed(body, Here(), length);
        ulong random = r.U64("the random numbers' state");
        var clock = new ClockReading(r.F64("the game time"), r.F64("the real time"), r.I64("the frame count"), r.F32("the time scale"));
        int puntos = r.I32("the points at the start");
        bool fin = r.Bool("the game-over flag");
        int recogidos = r.I32("the pickups"), escudos = r.I32("the shields"), imanes = r.I32("the magnets"), monedas = r.I32("the coins at the start");
        bool estrella = r.Bool("a flag"), escudo = r.Bool("a flag"), gema = r.Bool("a flag"), activado = r.Bool("the shield flag");
        float contador = r.F32("the counter");
        bool tienda = r.Bool("the shop flag");
        int modo = r.I32("the control mode");
        int storedCount = r.U8("the stored values");
        if (storedCount != RunStart.StoredKeys.Length) throw new InvalidDataException("it stores other keys than this build reads");
        var stored = new int?[storedCount];
        for (int i = 0; i < storedCount; i++)
        {
            bool has = r.Bool("a stored value's flag");
            int v = r.I32("a stored value");
            stored[i] = has ? v : null;
        }
        // a name takes at least its length byte
        int nameCount = r.Count("its name table", RecordingCheck.MaxNames, 1);
        var names = new string[nameCount];
        long nameBytes = 0;
        for (int i = 0; i < nameCount; i++)
        {
            long before = r.Left;
            names[i] = r.String("a name", RecordingCheck.MaxNameBytes);
            nameBytes += before - r.Left;
            if (nameBytes > RecordingCheck.MaxNameTableBytes) throw new InvalidDataException($"its names take more than the {RecordingCheck.MaxNameTableBytes >> 10} KB any run records");
        }
        var frames = Stretch(r.Count("the frames' length", MaxPayloadBytes, 1));
        r.Skip(frames.Length, "the frames");
        var ads = Stretch(r.Count("the advertising answers' length", MaxPayloadBytes, 1));
        r.Skip(ads.Length, "the advertising answers");
        var (samples, ghostLength) = GhostPath.Check(r);
        // the check has just read the samples: they end here
        var ghost = RecordedStream.Packed(body, Here() - ghostLength, ghostLength);
        if (r.Left != 0) throw new InvalidDataException($"it has {r.Left.ToString(CultureInfo.InvariantCulture)} bytes after its input");
        return new RunRecording
        {
            ContentVersion = header.ContentVersion,
            GameVersion = header.GameVersion,
            Sequence = header.Sequence,
            Assisted = header.Assisted,
            StartedUtc = header.StartedUtc,
            RandomState = random,
            Clock = clock,
            Start = new RunStart(puntos, fin, recogidos, escudos, imanes, monedas, estrella, escudo, gema, activado, contador, tienda, modo, stored),
            Names = names,
            FrameStream = frames,
            AnswerStream = ads,
            PathReader = () =>
            {
                using var samplesSource = ghost.Open();
                return GhostPath.Read(samplesSource, samples, ghostLength);
            },
            Summary = header.Summary,
        };
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // Disposing the deflate stream writes its last block; taking the array earlier would give
        // an incomplete body. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// What the input unpacks to, counted through a small buffer, so a bomb is refused before anything of its
    /// size is held: <see cref="MaxPayloadBytes"/> at most.
    /// </summary>
    private static long UnpackedLength(byte[] packed)
    {
        try
        {
            long unpacked = 0;
            var scratch = new byte[16 * 1024];
            using var z = RecordedStream.Inflate(packed);
            int n;
            while ((n = z.Read(scratch)) > 0)
            {
                unpacked += n;
                if (unpacked > MaxPayloadBytes) throw new InvalidDataException($"it unpacks to more than the {MaxPayloadBytes >> 20} MB any run records");
            }
            return unpacked;
        }
        catch (InvalidDataException) { throw; }
        catch (IOException ex)
        {
            throw new InvalidDataException($"its input does not unpack: {ex.Message}");
        }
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
