/*
 * Maps wanted function names to their symbol values by parsing just enough of the ELF64 layout.
 * Read loads the whole file, checks its identification bytes and passes it to Find, which walks
 * the section headers to the symbol table and resolves names through the linked string table. No
 * state is kept between calls; GlfwMouseButtons adds the load address to the offsets.
 */
using System.Buffers.Binary;
using System.Text;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Reads the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF shared library: the
/// offsets, from the library's load address, of functions it has but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The offsets of the named symbols that the file defines; null when the file is no such library.</summary>
    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // "\x7FELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
        {
            return null;
        }

        // The length check covers only the 64-byte file header. Offsets read from it may point
        // past the end, where slicing throws and the result becomes null.
        try
        {
            return Find(file, names);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null means no symbol table, as in a stripped library; a wanted name that is not found is
    /// simply missing from the result.
    /// </summary>
    private static Dictionary<string, ulong>? Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = file.Slice(checked((int)sectionsAt + s * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }

            int symbolsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            int symbolsSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            // The section's link field is the index of the string table holding its symbol names.
            int stringSection = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = file.Slice(checked((int)sectionsAt + stringSection * SectionHeaderSize), SectionHeaderSize);
            int stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);

            var found = new Dictionary<string, ulong>();
            // Only whole entries are read: a size of 60 gives entries at 0 and 24, since 48 + 24
            // exceeds 60.
            for (int at = symbolsAt; at + SymbolSize <= symbolsAt + symbolsSize; at += SymbolSize)
            {
                var symbol = file.Slice(at, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Imported symbols carry value 0 and have no offset here.
                if (value == 0)
                {
                    continue;
                }

                var name = file[(stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol))..];
                int end = name.IndexOf((byte)0);
                string text = Encoding.ASCII.GetString(end < 0 ? name : name[..end]);
                if (names.Contains(text))
                {
                    // If a name occurs twice, the later entry wins.
                    found[text] = value;
                }
            }

            return found;
        }

        return null;
    }
}
