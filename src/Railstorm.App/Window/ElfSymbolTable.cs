/*
 * Finds function addresses in an ELF file by walking its section headers to each symbol table, and
 * from there to the linked string table that holds the names. TryRead loads the whole file and
 * passes the bytes to TryParse, which keeps the wanted names in a dictionary. TryGetFunction then
 * answers from that dictionary without going back to the file. WindowEvents adds the library's
 * load bias to these values to get pointers it can call.
 */
using System.Buffers.Binary;
using System.Text;

namespace Railstorm.App.Window;

/// <summary>
/// The function symbols of a 64-bit little-endian ELF file's full symbol table (.symtab), local ones included, by name.
/// Only what finding a library's internal functions needs; anything unexpected reads as "not found".
/// </summary>
internal sealed class ElfSymbolTable
{
    private const int SectionTypeSymbolTable = 2;
    private const int SymbolTypeFunction = 2;

    private readonly Dictionary<string, ulong> _functions;

    private ElfSymbolTable(Dictionary<string, ulong> functions) => _functions = functions;

    public int Count => _functions.Count;

    /// <summary>The function's address relative to the file's load base (its st_value), if the table has it.</summary>
    public bool TryGetFunction(string name, out ulong value) => _functions.TryGetValue(name, out value);

    /// <summary>Reads the functions named in <paramref name="wanted"/>; null when the file is not a readable ELF64 file with a symbol table.</summary>
    public static ElfSymbolTable? TryRead(string path, IReadOnlyCollection<string> wanted)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return TryParse(file, wanted);
    }

    public static ElfSymbolTable? TryParse(ReadOnlySpan<byte> file, IReadOnlyCollection<string> wanted)
    {
        // e_ident: magic, 64-bit class, little-endian data.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return null;
        if (file[4] != 2 || file[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // The last header field read below is 8 bytes at 0x38, so it ends at byte 64; a smaller
        // header size would put those reads out of range.
        if (sectionSize < 64 || sectionsAt == 0 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)file.Length) return null;

        var names = new HashSet<string>(wanted, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = file.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionTypeSymbolTable) continue;
            ulong symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // The link is the index of the section holding this table's names. An entry needs 24
            // bytes, and one malformed table rejects the whole file.
            if (entrySize < 24 || link >= sectionCount || symbolsAt + symbolsSize > (ulong)file.Length) return null;

            var strings = file.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)file.Length) return null;
            var table = file.Slice((int)stringsAt, (int)stringsSize);

            // A partial entry at the end is left out: 100 bytes of 24-byte entries give four, at
            // offsets 0, 24, 48 and 72.
            for (ulong at = symbolsAt; at + entrySize <= symbolsAt + symbolsSize; at += entrySize)
            {
                var symbol = file.Slice((int)at, (int)entrySize);
                // The low four bits are the type and the high four the binding, so 0x12 (global)
                // and 0x02 (local) both pass as functions.
                if ((symbol[4] & 0xf) != SymbolTypeFunction) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols, such as imports, carry value 0 and have no address in this
                // file.
                if (value == 0) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= table.Length) continue;
                var rest = table[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                // -1 means the name has no terminator before the table ends, 0 that it is empty.
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                // When a name occurs more than once, the last entry wins.
                if (names.Contains(name)) found[name] = value;
            }
        }
        // Without a match the table is empty, not null, so callers must check each lookup.
        return new ElfSymbolTable(found);
    }
}
