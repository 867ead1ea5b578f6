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
