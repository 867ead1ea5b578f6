using System.Buffers.Binary;

namespace Vellora.Game;

/// <summary>
/// Bytes appended during a run into a buffer sized up front, so a steady frame writes without allocating;
/// it doubles only when a long run outgrows it.
/// </summary>
public sealed class ByteSink(int capacity)
{
    private byte[] buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public void Clear() => Length = 0;

    public void WriteByte(byte b)
    {
        if (Length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[Length++] = b;
    }

    /// <summary>Seven bits a byte, low first: small numbers take one byte.</summary>
    public void WriteVarUInt(uint v)
    {
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    /// <summary>Small numbers of either sign in one byte.</summary>
    public void WriteVarInt(int v) => WriteVarUInt((uint)((v << 1) ^ (v >> 31)));

    public void WriteFloat(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        for (int i = 0; i < 4; i++) WriteByte((byte)(bits >> (8 * i)));
    }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public byte[] ToArray() => Written.ToArray();
}

/// <summary>Reads what a <see cref="ByteSink"/> wrote; running past the end is a damaged recording.</summary>
public sealed class ByteSource(byte[] bytes)
{
    public int Position { get; private set; }

    public bool AtEnd => Position >= bytes.Length;

    public byte ReadByte()
    {
        if (Position >= bytes.Length) throw new EndOfStreamException("the recorded input ends in the middle of a frame");
        return bytes[Position++];
    }

    public byte PeekByte() => Position < bytes.Length ? bytes[Position] : throw new EndOfStreamException("the recorded input ends early");

    public uint ReadVarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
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
        if (Position + 4 > bytes.Length) throw new EndOfStreamException("the recorded input ends in the middle of a number");
        float f = BitConverter.UInt32BitsToSingle(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(Position, 4)));
        Position += 4;
        return f;
    }
}
