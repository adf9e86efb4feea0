/*
 * Loads the whole ELF file, checks its identification bytes, then walks the section headers for
 * symbol tables and gathers the values of the requested names. A symbol table names its string
 * section by index, so both are located before the entries are scanned. Section headers and the
 * ranges they give pass through Slice, which throws InvalidDataException for one outside the file.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Reads named entries of a 64-bit little-endian ELF file's symbol table (.symtab): their values, the
/// offsets of functions from the library's load address.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// Names match by exact ordinal comparison. One that is not found is absent from the result,
    /// and when a name occurs twice the later entry wins.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        }

        // The 64-byte minimum checked above covers these fixed header fields: section table
        // offset, entry size and entry count.
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = Slice(span, sectionsAt + (ulong)(i * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }

            ulong symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            // The section's link field: the index of the string table holding this table's names.
            int stringsIndex = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Slice(span, sectionsAt + (ulong)(stringsIndex * sectionSize), 64);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var nameTable = Slice(span, stringsAt, stringsSize);
            var table = Slice(span, symbolsAt, symbolsSize);
            // A partial last entry is ignored: 60 bytes give entries at 0 and 24 only.
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Offset 0 means unnamed; offsets too large for an int turn negative in the cast
                // and are skipped too.
                if (nameAt <= 0 || nameAt >= nameTable.Length)
                {
                    continue;
                }

                var rest = nameTable[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                {
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong at, ulong length)
    {
        // Subtracting avoids the wrap-around that at + length could have: with 100 bytes, at 90
        // and length 20, 20 > 10 throws.
        if (at > (ulong)file.Length || length > (ulong)file.Length - at)
        {
            throw new InvalidDataException("ELF section outside the file");
        }

        return file.Slice((int)at, (int)length);
    }
}
