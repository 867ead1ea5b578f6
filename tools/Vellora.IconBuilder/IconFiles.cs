/*
 * Encodes square pictures as PNG and packs them into Windows and macOS icon containers, all in
 * memory. Png sends its header, pixels and end mark through Chunk, which adds each part's length
 * and checksum. Ico and Icns draw nothing: they ask the caller's function for PNG bytes at each
 * listed size and wrap them unchanged. Byte order differs between formats: PNG and .icns numbers
 * are big-endian, while .ico numbers are little-endian, as BinaryWriter writes them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vellora.IconBuilder;

/// <summary>The icon file formats the three platforms ask for, each holding PNG pictures.</summary>
public static class IconFiles
{
    /// <summary>Sizes of the Windows .ico (256 is the largest the format names).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>macOS .icns entry types and the pixel size each holds.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Sizes of the PNGs for the Linux icon theme.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Takes four bytes a pixel, top row first and without padding: 1,024 bytes for size 16. A
    /// shorter array makes the row write throw.
    /// </summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // Header bytes 10 to 12 stay zero, which means standard compression, standard filtering
        // and no interlacing.
        Chunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, since closing it writes the last
            // compressed data and the checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < size; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * size * 4, size * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static byte[] Ico(Func<int, byte[]> pngOfSize)
    {
        var images = IcoSizes.Select(pngOfSize).ToArray();
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Length);
        // Pictures follow the 6-byte header and one 16-byte entry each, so with seven sizes the
        // first starts at byte 118.
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            byte side = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 means 256
            w.Write(side);
            w.Write(side);
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var img in images) w.Write(img);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Calls pngOfSize once per entry, 11 times for 7 different sizes, so a caller with slow
    /// drawing gains from a cache.
    /// </summary>
    public static byte[] Icns(Func<int, byte[]> pngOfSize)
    {
        using var body = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (type, size) in IcnsEntries)
        {
            var png = pngOfSize(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // An entry's length counts its own 8 bytes of type and length: a 100-byte PNG is
            // stored as 108.
            BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
            body.Write(len);
            body.Write(png);
        }
        using var ms = new MemoryStream();
        ms.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
        ms.Write(len);
        body.WriteTo(ms);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. The first call's result feeds the
        // second, as if both arrays were one; an empty chunk such as IEND is summed over its type
        // alone.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out the CRC-32 step for one byte value, lowest bit first. For 128, seven
            // shifts leave 1, and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running value without the final inversion, so calls can be chained; Chunk
    /// supplies the starting value and inverts at the end.
    /// </summary>
    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
