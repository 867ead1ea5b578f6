using System.IO.Compression;

namespace Vellora.Game;

/// <summary>
/// One of a recording's streams: bytes in memory (a run just recorded), or a stretch of a file's packed input
/// that is unpacked again each time it is read. A file that unpacks to far more than it weighs is never held
/// unpacked: reading it costs a pass over the packed bytes, and memory the size of the file.
/// </summary>
public sealed class RecordedStream
{
    private readonly byte[]? bytes;
    private readonly byte[]? packed;
    private readonly int offset;

    private RecordedStream(byte[]? bytes, byte[]? packed, int offset, int length)
    {
        this.bytes = bytes;
        this.packed = packed;
        this.offset = offset;
        Length = length;
    }

    public static readonly RecordedStream Empty = Of([]);

    public static RecordedStream Of(byte[] bytes) => new(bytes, null, 0, bytes.Length);

    /// <summary>The bytes [offset, offset + length) of what <paramref name="packed"/> unpacks to.</summary>
    internal static RecordedStream Packed(byte[] packed, int offset, int length) => new(null, packed, offset, length);

    public int Length { get; }

    /// <summary>Reads the stream from its start.</summary>
    public ByteSource Open()
    {
        if (bytes != null) return new ByteSource(bytes);
        var source = new ByteSource(Inflate(packed!), (long)offset + Length);
        source.Skip(offset);
        return source;
    }

    /// <summary>The bytes themselves; a packed stream is unpacked into an array of its length.</summary>
    public byte[] ToArray()
    {
        if (bytes != null) return bytes;
        using var source = Open();
        return source.Take(Length);
    }

    internal static Stream Inflate(byte[] packed) =>
        new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
}
