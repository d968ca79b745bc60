/*
 * Loads a font file into memory and answers whether a code point can be drawn. The constructor
 * fills the table directory first, because the later steps find their data through Table; it then
 * reads the metrics, the character map and, last, picks an outline test for glyf or CFF data.
 * CanDraw goes from code point to glyph through GlyphOf, then to HasOutline. Offsets are absolute
 * positions in the one byte array, and numbers are big-endian. Unsupported structures raise
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Lobcar.Engine.Tests.Fonts;

/// <summary>
/// Just enough of a TrueType or CFF-flavoured OpenType file to say which characters it can draw:
/// the cmap (formats 4 and 12), the vertical metrics raylib sizes by, and whether a glyph has an
/// outline (glyf through loca, CFF through its CharStrings).
/// </summary>
internal sealed class SfntFont
{
    /// <summary>
    /// Kept for the object's whole life, because the outline test reads from it on demand.
    /// </summary>
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables = [];
    /// <summary>
    /// Can hold glyph 0, the "missing" glyph; GlyphOf turns that into null.
    /// </summary>
    private readonly Dictionary<int, int> _cmap = [];
    private readonly Func<int, bool> _hasOutline;

    public SfntFont(string path)
    {
        Path = path;
        _data = File.ReadAllBytes(path);
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x4F54544F) // 1.0 (glyf) or "OTTO" (CFF)
        {
            throw new InvalidDataException($"{path}: not a TrueType or OpenType font (a collection cannot be loaded)");
        }

        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header: tag at 0, offset at 8, length at 12.
            // The third record (i = 2) starts at 12 + 32 = 44.
            int record = 12 + (16 * i);
            string tag = System.Text.Encoding.ASCII.GetString(_data, record, 4);
            _tables[tag] = ((int)U32(record + 8), (int)U32(record + 12));
        }

        UnitsPerEm = U16(Table("head") + 18);
        int hhea = Table("hhea");
        // Read as signed numbers: a descent of -200 read unsigned would come out as 65336 and
        // spoil the size scale.
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        GlyphCount = U16(Table("maxp") + 4);
        ReadCmap();
        // The tables present decide the outline kind, not the version tag. A font with neither
        // table fails here, when ReadCff asks for "CFF ".
        _hasOutline = _tables.ContainsKey("glyf") ? ReadGlyf() : ReadCff();
    }

    public string Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender and descender in font units (descent is negative).</summary>
    public int Ascent { get; }

    public int Descent { get; }

    public int GlyphCount { get; }

    /// <summary>The glyph the cmap gives the code point, or null when it has none.</summary>
    public int? GlyphOf(int codePoint) => _cmap.TryGetValue(codePoint, out int glyph) && glyph != 0 ? glyph : null;

    /// <summary>
    /// The range test comes first, so the outline readers are not asked for an entry outside the
    /// glyph count.
    /// </summary>
    public bool HasOutline(int glyph) => glyph >= 0 && glyph < GlyphCount && _hasOutline(glyph);

    /// <summary>True when drawing the character puts ink on screen; a space only needs its cmap entry.</summary>
    public bool CanDraw(int codePoint) =>
        GlyphOf(codePoint) is int glyph && (IsSpace(codePoint) || HasOutline(glyph));

    /// <summary>
    /// The limit matters because the cast keeps only 16 bits: U+10020 would turn into U+0020 and
    /// pass as a space.
    /// </summary>
    private static bool IsSpace(int codePoint) => codePoint <= 0xFFFF && char.IsWhiteSpace((char)codePoint);

    private int Table(string tag) =>
        _tables.TryGetValue(tag, out var table) ? table.Offset : throw new InvalidDataException($"{Path}: no '{tag}' table");

    private void ReadCmap()
    {
        int cmap = Table("cmap");
        int best = -1, bestRank = 0;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(record), encoding = U16(record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int subtable = cmap + (int)U32(record + 4);
            int format = U16(subtable);
            // Prefer full Unicode (format 12) over the basic plane (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the first of two equal subtables wins and rank 0 is not picked.
            if (rank > bestRank)
            {
                best = subtable;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException($"{Path}: no Unicode cmap subtable");
        }

        if (U16(best) == 12)
        {
            for (int i = 0, n = (int)U32(best + 12); i < n; i++)
            {
                // Groups of 12 bytes follow a 16-byte header and map a run of code points to
                // consecutive glyphs. A group from 0x41 to 0x43 starting at glyph 36 gives 0x43
                // glyph 38.
                int group = best + 16 + (12 * i);
                int first = (int)U32(group), last = (int)U32(group + 4), glyph = (int)U32(group + 8);
                for (int cp = first; cp <= last; cp++)
                {
                    _cmap[cp] = glyph + (cp - first);
                }
            }

            return;
        }

        int segments = U16(best + 6) / 2;
        // Four parallel arrays with one 16-bit entry per segment; the extra 2 skips a padding word
        // after the ends. With three segments they start 14, 22, 28 and 34 bytes into the
        // subtable.
        int ends = best + 14, starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments), rangeOffsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + (2 * s)), start = U16(starts + (2 * s));
            int delta = S16(deltas + (2 * s)), rangeOffset = U16(rangeOffsets + (2 * s));
            // 0xFFFF is left out because the format closes its segment list with it; it is not a
            // character.
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65536, as the format defines: code point 65 with delta -29
                    // gives 36, and a negative sum lands at the top of the range.
                    glyph = (cp + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from the position of its own array entry, hence that
                    // address in the sum. A stored 0 means no glyph and must stay 0, so the delta
                    // is added only to other values.
                    glyph = U16(rangeOffsets + (2 * s) + rangeOffset + (2 * (cp - start)));
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                _cmap[cp] = glyph;
            }
        }
    }

    private Func<int, bool> ReadGlyf()
    {
        bool longOffsets = S16(Table("head") + 50) == 1;
        int loca = Table("loca");
        // The short form stores half the byte offset, so a stored 50 means byte 100. The table has
        // one entry more than there are glyphs, which gives the last glyph an end too.
        int At(int glyph) => longOffsets ? (int)U32(loca + (4 * glyph)) : 2 * U16(loca + (2 * glyph));
        // An empty glyph has no bytes in glyf.
        return glyph => At(glyph + 1) > At(glyph);
    }

    private Func<int, bool> ReadCff()
    {
        int cff = Table("CFF ");
        // Byte 2 of the CFF header is the header's own size, so the name INDEX starts there and
        // the Top DICT INDEX right after it.
        int names = cff + _data[cff + 2];
        int topDicts = SkipIndex(names);
        var (topStart, topEnd) = IndexEntry(topDicts, 0);
        // Operator 17 is CharStrings; its operand counts from the start of the CFF table.
        int charStrings = cff + TopDictOperand(topStart, topEnd, 17);
        return glyph =>
        {
            var (start, end) = IndexEntry(charStrings, glyph);
            return FirstOperator(start, end) != 14; // a glyph that only ends (endchar) is empty
        };
    }

    // A CFF INDEX: count, offset size, count + 1 offsets, data. Returns where the next structure starts.
    private int SkipIndex(int index)
    {
        int count = U16(index);
        // An empty INDEX is its two count bytes alone, with no offset size to read.
        if (count == 0)
        {
            return index + 2;
        }

        int offSize = _data[index + 2];
        // Stored offsets start at 1, hence the -1. One item of 10 bytes with 1-byte offsets ends
        // at offset 11, so the next structure is at 2 + 1 + 2 - 1 + 11 = 15 bytes on.
        return index + 2 + 1 + ((count + 1) * offSize) - 1 + Offset(index, count, offSize);
    }

    /// <summary>
    /// The end is exclusive and comes from the following offset, which exists for the last item
    /// too.
    /// </summary>
    private (int Start, int End) IndexEntry(int index, int item)
    {
        int count = U16(index);
        if (item >= count)
        {
            throw new InvalidDataException($"{Path}: CFF index item {item} of {count}");
        }

        int offSize = _data[index + 2];
        int dataStart = index + 2 + 1 + ((count + 1) * offSize) - 1;
        return (dataStart + Offset(index, item, offSize), dataStart + Offset(index, item + 1, offSize));
    }

    private int Offset(int index, int item, int offSize)
    {
        int at = index + 3 + (item * offSize), value = 0;
        for (int i = 0; i < offSize; i++)
        {
            // Builds a big-endian number of offSize bytes: 01 then 2C gives 256 + 44 = 300.
            value = (value << 8) | _data[at + i];
        }

        return value;
    }

    private int TopDictOperand(int start, int end, int wanted)
    {
        // Operands come before their operator, so this holds the last one read, which is enough
        // for an operator with a single operand.
        int last = 0;
        for (int at = start; at < end;)
        {
            int b = _data[at];
            if (b <= 21)
            {
                // Byte 12 opens a two-byte operator. Adding 1200 keeps 12 30, as 1230, apart from
                // the one-byte operators, which end at 21.
                int op = b == 12 ? 1200 + _data[at + 1] : b;
                at += b == 12 ? 2 : 1;
                if (op == wanted)
                {
                    return last;
                }

                continue;
            }

            (last, at) = b switch
            {
                28 => ((int)S16(at + 1), at + 3),
                29 => ((int)U32(at + 1), at + 5),
                30 => (0, SkipReal(at + 1)),
                >= 32 and <= 246 => (b - 139, at + 1),
                >= 247 and <= 250 => (((b - 247) * 256) + _data[at + 1] + 108, at + 2),
                >= 251 and <= 254 => ((-(b - 251) * 256) - _data[at + 1] - 108, at + 2),
                _ => throw new InvalidDataException($"{Path}: bad CFF DICT byte {b}"),
            };
        }

        throw new InvalidDataException($"{Path}: CFF Top DICT has no operator {wanted}");
    }

    /// <summary>
    /// Real numbers are packed two digits to a byte and end at the first half-byte F, in either
    /// half. For 1A 5F the loop passes 1A and stops at 5F, and the result is the byte after it.
    /// </summary>
    private int SkipReal(int at)
    {
        while ((_data[at] & 0x0F) != 0x0F && (_data[at] & 0xF0) != 0xF0)
        {
            at++;
        }

        return at + 1;
    }

    // The first operator of a Type 2 charstring, after its operands.
    private int FirstOperator(int start, int end)
    {
        // Steps over operands by their length only. The encoding differs from the DICT one: 255 is
        // a number here, with four bytes after it, and must be tested before the 247 and above
        // case.
        for (int at = start; at < end;)
        {
            int b = _data[at];
            if (b == 28)
            {
                at += 3;
            }
            else if (b == 255)
            {
                at += 5;
            }
            else if (b >= 247)
            {
                at += 2;
            }
            else if (b >= 32)
            {
                at += 1;
            }
            else
            {
                return b == 12 ? 1200 + _data[at + 1] : b;
            }
        }

        // No operator at all, as in an empty charstring; the caller compares with 14 only.
        return -1;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
