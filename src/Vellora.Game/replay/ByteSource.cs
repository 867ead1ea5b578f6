using System.Buffers.Binary;

namespace Vellora.Game;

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
        if (Position + 4 > bytes.Length) throw new EndOfStreamException("the recorded input ends in the middle of a number");
        float f = BitConverter.UInt32BitsToSingle(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(Position, 4)));
        Position += 4;
        return f;
    }
}
