using System.Buffers.Binary;
using System.Text;

namespace TwinFrames.Engine.Raylib.Platform;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF file: the offsets of functions
/// that a shared library contains but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The offset from the library's load address of each wanted symbol that the file has.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return found;
        if (span[4] != 2 || span[5] != 1) return found;

        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);

        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionOffset + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entrySize < 24) continue;

            var strings = span.Slice((int)(sectionOffset + link * sectionSize), sectionSize);
            var stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var names8 = span.Slice((int)stringsOffset, (int)stringsSize);

            for (var e = offset; e + entrySize <= offset + size; e += entrySize)
            {
                var entry = span.Slice((int)e, (int)entrySize);
                var nameIndex = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                if (value == 0 || nameIndex <= 0 || nameIndex >= names8.Length) continue;
                var rest = names8[nameIndex..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
