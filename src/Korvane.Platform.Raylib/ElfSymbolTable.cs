/*
 * Loads the whole file into memory, checks its identification bytes, then walks the section
 * headers for symbol tables. Each table links to the section holding its names, and the two
 * together fill a dictionary from name to value. Lookups afterwards use only that dictionary, so
 * the file is not read again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Korvane.Platform.Raylib;

/// <summary>
/// The full symbol table (.symtab) of a 64-bit little-endian ELF file, local symbols included,
/// which the dynamic table leaves out.
/// </summary>
internal sealed class ElfSymbolTable
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;

    private readonly Dictionary<string, ulong> values;

    private ElfSymbolTable(string path, Dictionary<string, ulong> values)
    {
        Path = path;
        this.values = values;
    }

    public string Path { get; }

    /// <summary>Reads the symbols of the file at <paramref name="path"/>; fails naming the file when it has no full table.</summary>
    public static ElfSymbolTable Read(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var file = File.ReadAllBytes(path);
        var data = file.AsSpan();
        // The 64-byte minimum is the size of the ELF header, so the fixed-offset header reads
        // below stay in range.
        if (data.Length < 64 || !data[..4].SequenceEqual("\u007FELF"u8))
        {
            throw new InvalidDataException($"'{path}' is not an ELF file.");
        }

        // Byte 4 is the class (2 means 64-bit) and byte 5 the byte order (1 means little-endian);
        // the entry sizes, field offsets and reads below hold only for that pair.
        if (data[4] != 2 || data[5] != 1)
        {
            throw new InvalidDataException($"'{path}' is not a 64-bit little-endian ELF file.");
        }

        var sectionsOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        var values = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var found = false;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = data.Slice(sectionsOffset + (i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }

            found = true;
            var symbols = Section(data, header);
            // The field at 0x28 is the index of the linked name section: with headers starting at
            // 1000, index 5 gives 1000 + 5 * 64 = 1320.
            var namesHeader = data.Slice(sectionsOffset + ((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * SectionHeaderSize), SectionHeaderSize);
            var names = Section(data, namesHeader);
            // A trailing piece shorter than one entry is ignored: 50 bytes yield two symbols.
            for (var offset = 0; offset + SymbolSize <= symbols.Length; offset += SymbolSize)
            {
                var symbol = symbols.Slice(offset, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                var sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
                // A zero value is skipped even when the symbol has a section, so looking it up
                // fails as if it were absent.
                if (value == 0 || sectionIndex == 0)
                {
                    // Undefined: the symbol lives in another library.
                    continue;
                }

                // The entry's first field is a byte offset into the name section, where each name
                // runs to a zero byte.
                var name = names[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                var end = name.IndexOf((byte)0);
                // Local symbols may repeat a name; the first one met keeps its value.
                values.TryAdd(Encoding.UTF8.GetString(end < 0 ? name : name[..end]), value);
            }
        }

        if (!found)
        {
            throw new InvalidDataException($"'{path}' has no full symbol table; it was stripped.");
        }

        return new ElfSymbolTable(path, values);
    }

    /// <summary>The symbol's address relative to where the file is loaded.</summary>
    public ulong ValueOf(string name) =>
        values.TryGetValue(name, out var value)
            ? value
            : throw new KeyNotFoundException($"'{Path}' has no symbol '{name}'.");

    /// <summary>
    /// An offset or size beyond the int range throws OverflowException, and a range past the end of
    /// the file makes Slice throw.
    /// </summary>
    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> data, ReadOnlySpan<byte> header)
    {
        var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
        var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
        return data.Slice(offset, size);
    }
}
