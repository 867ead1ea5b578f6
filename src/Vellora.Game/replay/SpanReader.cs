using System.Buffers.Binary;
using System.Text;

namespace Vellora.Game;

/// <summary>
/// Reads a recording's fixed-layout parts from bytes in memory. Every length is checked against what is left
/// before anything is taken or allocated; a fault is an <see cref="InvalidDataException"/> naming what was read.
/// </summary>
internal ref struct SpanReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> data = data;

    public int Position { get; private set; }

    public readonly int Left => data.Length - Position;

    public ReadOnlySpan<byte> Take(int n, string what)
    {
        if (n < 0 || n > Left) throw new InvalidDataException($"{what} runs past the end ({n} bytes wanted, {Left} left)");
        var s = data.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte U8(string what) => Take(1, what)[0];

    public bool Bool(string what) => U8(what) switch
    {
        0 => false,
        1 => true,
        var b => throw new InvalidDataException($"{what} is {b}, neither yes nor no"),
    };

    public int I32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    public long I64(string what) => BinaryPrimitives.ReadInt64LittleEndian(Take(8, what));

    public ulong U64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

    public float F32(string what)
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
        return float.IsFinite(f) ? f : throw new InvalidDataException($"{what} is not a finite number");
    }

    public double F64(string what)
    {
        double d = BinaryPrimitives.ReadDoubleLittleEndian(Take(8, what));
        return double.IsFinite(d) ? d : throw new InvalidDataException($"{what} is not a finite number");
    }

    /// <summary>A count written as a 32-bit number, at most <paramref name="max"/> and at most the bytes left
    /// divided by the fewest bytes one item takes.</summary>
    public int Count(string what, int max, int bytesEach)
    {
        int n = I32(what);
        if (n < 0 || n > max) throw new InvalidDataException($"{what} is {n}; a recording holds 0 to {max}");
        if ((long)n * bytesEach > Left) throw new InvalidDataException($"{what} is {n}, more than the {Left} bytes left can hold");
        return n;
    }

    /// <summary>A string as <see cref="BinaryWriter"/> writes one: its UTF-8 length in 7-bit groups, then the bytes.</summary>
    public string String(string what, int maxBytes)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException($"{what} has a malformed length");
            byte b = U8(what);
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0 || length > maxBytes) throw new InvalidDataException($"{what} is {length} bytes long; a name takes at most {maxBytes}");
        try
        {
            return StrictUtf8.GetString(Take(length, what));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"{what} is not text");
        }
    }
}
