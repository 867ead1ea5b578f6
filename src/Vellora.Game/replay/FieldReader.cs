using System.Text;

namespace Vellora.Game;

/// <summary>
/// Reads a recording's fixed-layout parts, in memory or as they are unpacked. Every length is checked against
/// what is left before anything is taken or allocated; a fault is an <see cref="InvalidDataException"/> naming
/// what was read.
/// </summary>
internal sealed class FieldReader(ByteSource source)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public long Left => source.Left;

    public ByteSource Source => source;

    private void Need(long n, string what)
    {
        if (n < 0 || n > Left) throw new InvalidDataException($"{what} runs past the end ({n} bytes wanted, {Left} left)");
    }

    /// <summary>The next n bytes; n small, or bounded by the caller.</summary>
    public byte[] Take(int n, string what)
    {
        Need(n, what);
        return source.Take(n);
    }

    public void Skip(int n, string what)
    {
        Need(n, what);
        source.Skip(n);
    }

    public byte U8(string what)
    {
        Need(1, what);
        return source.ReadByte();
    }

    public bool Bool(string what) => U8(what) switch
    {
        0 => false,
        1 => true,
        var b => throw new InvalidDataException($"{what} is {b}, neither yes nor no"),
    };

    public int I32(string what)
    {
        Need(4, what);
        return (int)source.ReadUInt32();
    }

    public long I64(string what) => (long)U64(what);

    public ulong U64(string what)
    {
        Need(8, what);
        return source.ReadUInt64();
    }

    public float F32(string what)
    {
        float f = BitConverter.Int32BitsToSingle(I32(what));
        return float.IsFinite(f) ? f : throw new InvalidDataException($"{what} is not a finite number");
    }

    public double F64(string what)
    {
        double d = BitConverter.Int64BitsToDouble(I64(what));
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
