using System.Buffers.Binary;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Looks over a font file's table directory before raylib reads it. raylib's font reader trusts the
/// offsets it finds in the file without knowing where the file ends, so a damaged or cut-off font
/// would make it read past the end and take the game down; here such a file is turned away with a
/// reason instead.
/// </summary>
internal static class FontFileCheck
{
    private const int HEADER_BYTES = 12;
    private const int TABLE_RECORD_BYTES = 16;

    /// <summary>The tables every font needs, with the fewest bytes the reader takes from each.</summary>
    private static readonly (string Tag, int MinLength)[] _required =
    {
        ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 0), ("maxp", 6),
    };

    /// <summary>Why <paramref name="data"/> is not a font the game can load, or null when its tables are all there and inside the file.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HEADER_BYTES)
            return data.Length == 0 ? "it is empty" : $"it holds only {data.Length} bytes";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        bool outlines = version is 0x00010000 or 0x74727565; // TrueType outlines ('true' on older Macs)
        bool compact = version == 0x4F54544F; // 'OTTO': OpenType with compact outlines
        if (!outlines && !compact)
            return version == 0x74746366 ? "it is a font collection, not a single font" : "it does not start as a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        long directoryEnd = HEADER_BYTES + (long)tables * TABLE_RECORD_BYTES;
        if (directoryEnd > data.Length)
            return $"its list of {tables} tables runs past the end of the file (cut off?)";
        var found = new Dictionary<string, uint>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(HEADER_BYTES + i * TABLE_RECORD_BYTES, TABLE_RECORD_BYTES);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
                return $"its table '{tag}' runs past the end of the file (cut off?)";
            found.TryAdd(tag, length);
        }
        foreach (var (tag, minLength) in _required)
        {
            if (!found.TryGetValue(tag, out uint length))
                return $"it has no '{tag}' table";
            if (length < minLength)
                return $"its table '{tag}' is too short";
        }
        if (outlines && !(found.ContainsKey("glyf") && found.ContainsKey("loca")))
            return "it has no glyph outlines ('glyf' and 'loca' tables)";
        if (compact && !found.ContainsKey("CFF "))
            return "it has no glyph outlines ('CFF ' table)";
        return null;
    }
}
