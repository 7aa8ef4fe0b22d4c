/*
 * Parses a font file's bytes once, in the constructor, into a character-to-glyph map and a list of
 * advances. The table directory is read first, since every other table is found through its
 * offset, and then units per em, since the line metrics are divided by it. Callers turn a code
 * point into a glyph with Glyph and pass that to Advance; sizes come out in em, so they scale with
 * any font size.
 */
using System.Buffers.Binary;

namespace Quillbloom.Tests.Text;

/// <summary>
/// The few tables of a TrueType or OpenType font that give text its size: units per em (head),
/// the line's ascent, descent and gap (hhea), each glyph's advance (hmtx) and the character map (cmap).
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, ushort> _glyphs = [];
    /// <summary>
    /// Raw font units; Advance divides by UnitsPerEm. May be shorter than the font's glyph count.
    /// </summary>
    private readonly ushort[] _advances;

    private FontMetrics(byte[] data)
    {
        var tables = new Dictionary<string, int>();
        var count = U16(data, 4);
        for (var t = 0; t < count; t++)
        {
            // Directory records are 16 bytes each after a 12-byte header: the tag comes first, the
            // table's offset 8 bytes in. Record 2 starts at 44.
            var record = 12 + t * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, record, 4)] = (int)U32(data, record + 8);
        }
        int Table(string tag) => tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"no {tag} table");

        UnitsPerEm = U16(data, Table("head") + 18);
        var hhea = Table("hhea");
        Ascent = (short)U16(data, hhea + 4) / (float)UnitsPerEm;
        // The font stores descent as a negative number below the baseline; here it is positive, so
        // -300 at 1000 units per em gives 0.3.
        Descent = -(short)U16(data, hhea + 6) / (float)UnitsPerEm;
        // A negative gap counts as none.
        LineGap = Math.Max((short)0, (short)U16(data, hhea + 8)) / (float)UnitsPerEm;
        var metrics = U16(data, hhea + 34);
        var hmtx = Table("hmtx");
        _advances = new ushort[metrics];
        // Each entry is 4 bytes, of which only the first two, the advance, are needed.
        for (var g = 0; g < metrics; g++) _advances[g] = U16(data, hmtx + g * 4);
        ReadCharacterMap(data, Table("cmap"));
    }

    public int UnitsPerEm { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    public static FontMetrics Read(string path) => new(File.ReadAllBytes(path));

    /// <summary>The glyph that draws a code point, or 0 when the font lacks it.</summary>
    public ushort Glyph(int codePoint) => _glyphs.GetValueOrDefault(codePoint);

    /// <summary>A glyph's advance in em; glyphs past the last metric share its advance.</summary>
    public float Advance(ushort glyph) => _advances[Math.Min(glyph, _advances.Length - 1)] / (float)UnitsPerEm;

    /// <summary>
    /// Keeps the first Unicode subtable of each format and prefers format 12, which reaches code
    /// points above 0xFFFF that format 4 cannot hold.
    /// </summary>
    private void ReadCharacterMap(byte[] data, int cmap)
    {
        int? format4 = null, format12 = null;
        var count = U16(data, cmap + 2);
        for (var t = 0; t < count; t++)
        {
            var record = cmap + 4 + t * 8;
            var (platform, encoding) = (U16(data, record), U16(data, record + 2));
            var subtable = cmap + (int)U32(data, record + 4);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            switch (U16(data, subtable))
            {
                case 4: format4 ??= subtable; break;
                case 12: format12 ??= subtable; break;
            }
        }
        if (format12 is { } full) ReadGroups(data, full);
        else if (format4 is { } basic) ReadSegments(data, basic);
        else throw new InvalidDataException("no Unicode character map");
    }

    /// <summary>
    /// A group maps consecutive characters to consecutive glyphs: 65 to 67 starting at glyph 10
    /// gives 10, 11 and 12.
    /// </summary>
    private void ReadGroups(byte[] data, int at)
    {
        var groups = U32(data, at + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = at + 16 + g * 12;
            var (first, last, glyph) = (U32(data, group), U32(data, group + 4), U32(data, group + 8));
            for (var c = first; c <= last; c++) _glyphs[(int)c] = (ushort)(glyph + c - first);
        }
    }

    private void ReadSegments(byte[] data, int at)
    {
        var segments = U16(data, at + 6) / 2;
        var ends = at + 14;
        // The extra 2 skips a padding field between the end and start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            var (first, last) = (U16(data, starts + s * 2), U16(data, ends + s * 2));
            var delta = (short)U16(data, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            var range = U16(data, rangeAt);
            // The counter is 16 bits wide, so stopping at 0xFFFF also keeps it from wrapping to 0
            // and looping forever.
            for (var c = first; c <= last && c != 0xFFFF; c++)
            {
                // Without a range offset the glyph is the character plus delta: 65 with -29 gives
                // 36. Otherwise the offset counts from its own position in the table.
                var glyph = range == 0 ? (ushort)(c + delta) : U16(data, rangeAt + range + (c - first) * 2);
                if (range != 0 && glyph != 0) glyph = (ushort)(glyph + delta);
                if (glyph != 0) _glyphs[c] = glyph;
            }
        }
    }

    /// <summary>
    /// Font files are big-endian; reading past the end throws.
    /// </summary>
    private static ushort U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
}
