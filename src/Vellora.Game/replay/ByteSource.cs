namespace Vellora.Game;

/// <summary>
/// Reads what a <see cref="ByteSink"/> wrote, from bytes in memory or a byte at a time from a stream through a
/// small buffer (the packed input of a file, unpacked as it is read); running past the end is a damaged recording.
/// </summary>
public sealed class ByteSource : IDisposable
{
    private readonly Stream? stream;
    private readonly byte[] buffer;
    private int at, filled;
    private long left;

    public ByteSource(byte[] bytes)
    {
        buffer = bytes;
        filled = bytes.Length;
        left = bytes.Length;
    }

    /// <param name="length">the bytes to read from the stream, which must hold at least that many</param>
    public ByteSource(Stream stream, long length)
    {
        this.stream = stream;
        buffer = new byte[4096];
        left = length;
    }

    public bool AtEnd => left == 0;

    /// <summary>Bytes not read yet.</summary>
    public long Left => left;

    public byte ReadByte()
    {
        if (left == 0) throw new EndOfStreamException("the recorded input ends in the middle of a frame");
        if (at == filled) Fill();
        left--;
        return buffer[at++];
    }

    public byte PeekByte()
    {
        if (left == 0) throw new EndOfStreamException("the recorded input ends early");
        if (at == filled) Fill();
        return buffer[at];
    }

    /// <summary>Passes over n bytes, which must be there.</summary>
    public void Skip(long n)
    {
        if (n < 0 || n > left) throw new EndOfStreamException("the recorded input ends early");
        while (n > 0)
        {
            if (at == filled) Fill();
            int step = (int)Math.Min(n, filled - at);
            at += step;
            left -= step;
            n -= step;
        }
    }

    /// <summary>The next n bytes, copied; n must be small (the caller has bounded it).</summary>
    public byte[] Take(int n)
    {
        if (n < 0 || n > left) throw new EndOfStreamException("the recorded input ends early");
        var copy = new byte[n];
        for (int i = 0; i < n; i++) copy[i] = ReadByte();
        return copy;
    }

    public uint ReadVarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            // the fifth byte carries the top four bits only
            if (shift == 28 && b > 0x0F) break;
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number in the recorded input is malformed");
    }

    public int ReadVarInt()
    {
        uint z = ReadVarUInt();
        return (int)(z >> 1) ^ -(int)(z & 1);
    }

    public float ReadFloat()
    {
        if (left < 4) throw new EndOfStreamException("the recorded input ends in the middle of a number");
        return BitConverter.UInt32BitsToSingle(ReadUInt32());
    }

    public uint ReadUInt32() => ReadByte() | (uint)ReadByte() << 8 | (uint)ReadByte() << 16 | (uint)ReadByte() << 24;

    public ulong ReadUInt64() => ReadUInt32() | (ulong)ReadUInt32() << 32;

    private void Fill()
    {
        // only a stream runs dry inside its length: the array's length is its own
        int n = stream!.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
        if (n <= 0) throw new InvalidDataException($"the input ends {left} bytes before its length");
        at = 0;
        filled = n;
    }

    public void Dispose() => stream?.Dispose();
}
