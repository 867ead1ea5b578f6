/*
 * Collects the values of requested function symbols by loading an ELF file whole and walking its
 * section headers. Read takes each symbol table it meets, finds the string table linked to it and
 * matches names there, while Slice checks each table range against the file's length.
 * MouseButtonEvents compares two of these values with exported addresses, then uses them to locate
 * a function that is not exported.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vellora.Desktop;

/// <summary>Reads the values of named functions from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;
    private const int FuncType = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The 64-byte minimum also covers the fixed-offset header reads that follow.
        if (bytes.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (ulong)(i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var str = Slice(span, shoff + link * (ulong)shentsize, 64);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            var strings = Slice(span, strOff, strSize);
            // An entry size of zero would keep the loop below from advancing.
            if (entsize < 24) continue;
            // A partial last entry is ignored: size 50 with entries of 24 reads offsets 0 and 24,
            // then stops.
            for (ulong s = 0; s + entsize <= size; s += entsize)
            {
                var sym = Slice(span, off + s, 24);
                if ((sym[4] & 0xf) != FuncType) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                // A name not found is simply absent, so callers must check; a repeated name keeps
                // its last value.
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> all, ulong offset, ulong length)
    {
        // Subtracting avoids the wraparound offset + length could have: with 100 bytes, offset 90
        // and length 20, 20 > 10 throws.
        if (offset > (ulong)all.Length || length > (ulong)all.Length - offset)
            throw new InvalidDataException("the ELF file's tables run past its end");
        return all.Slice((int)offset, (int)length);
    }
}
