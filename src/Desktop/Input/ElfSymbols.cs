using System.Buffers.Binary;

namespace Lobcar.Desktop.Input;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF file's full symbol table
/// (.symtab), which also lists the functions a shared library keeps to itself. Only the section
/// table and the two tables are read, with plain loops: this runs while the window opens.
/// </summary>
internal static class ElfSymbols
{
    private const int SHT_SYMTAB = 2;
    private const int HEADER_SIZE = 64;
    private const int SECTION_HEADER_SIZE = 64;
    private const int SYMBOL_SIZE = 24;
    /// <summary>Larger tables than this are not a library of ours.</summary>
    private const long MAX_TABLE_BYTES = 64L << 20;

    /// <summary>
    /// The value (address relative to the library's load base) of each of <paramref name="names"/>,
    /// 0 for a name the file does not define; null when the file cannot be read, is no 64-bit
    /// little-endian ELF or has no full symbol table (a stripped library).
    /// </summary>
    public static ulong[]? Find(string path, string[] names)
    {
        try
        {
            using var file = File.OpenHandle(path);
            long length = RandomAccess.GetLength(file);
            var header = new byte[HEADER_SIZE];
            if (length < HEADER_SIZE || RandomAccess.Read(file, header, 0) != HEADER_SIZE || !IsElf64LittleEndian(header))
                return null;
            long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
            int sections = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (entrySize != SECTION_HEADER_SIZE || sectionTable < 0 || sectionTable + (long)sections * SECTION_HEADER_SIZE > length)
                return null;
            var table = new byte[sections * SECTION_HEADER_SIZE];
            if (RandomAccess.Read(file, table, sectionTable) != table.Length)
                return null;
            for (int i = 0; i < sections; i++)
            {
                var section = table.AsSpan(i * SECTION_HEADER_SIZE, SECTION_HEADER_SIZE);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SHT_SYMTAB)
                    continue;
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                if (link >= sections)
                    return null;
                var symbols = ReadSection(file, length, section);
                var strings = ReadSection(file, length, table.AsSpan(link * SECTION_HEADER_SIZE, SECTION_HEADER_SIZE));
                return symbols == null || strings == null ? null : Lookup(symbols, strings, names);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static bool IsElf64LittleEndian(ReadOnlySpan<byte> header) =>
        header.Length >= HEADER_SIZE && header[0] == 0x7F && header[1] == (byte)'E' && header[2] == (byte)'L' && header[3] == (byte)'F'
        && header[4] == 2 && header[5] == 1;

    private static byte[]? ReadSection(Microsoft.Win32.SafeHandles.SafeFileHandle file, long length, ReadOnlySpan<byte> section)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        if (offset < 0 || size <= 0 || size > MAX_TABLE_BYTES || offset + size > length)
            return null;
        var bytes = new byte[size];
        return RandomAccess.Read(file, bytes, offset) == bytes.Length ? bytes : null;
    }

    internal static ulong[] Lookup(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, string[] names)
    {
        var found = new ulong[names.Length];
        for (int at = 0; at + SYMBOL_SIZE <= symbols.Length; at += SYMBOL_SIZE)
        {
            var symbol = symbols.Slice(at, SYMBOL_SIZE);
            ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (sectionIndex == 0 || value == 0 || nameAt == 0 || nameAt >= strings.Length)
                continue; // undefined, or no name
            for (int n = 0; n < names.Length; n++)
            {
                if (found[n] == 0 && NameIs(strings, (int)nameAt, names[n]))
                    found[n] = value;
            }
        }
        return found;
    }

    /// <summary>Whether the zero-ended name at <paramref name="at"/> is <paramref name="name"/> (ASCII).</summary>
    private static bool NameIs(ReadOnlySpan<byte> strings, int at, string name)
    {
        if (at + name.Length >= strings.Length)
            return false;
        for (int i = 0; i < name.Length; i++)
        {
            if (strings[at + i] != name[i])
                return false;
        }
        return strings[at + name.Length] == 0;
    }
}
