using System.Runtime.InteropServices;
using HarfBuzzSharp;
using SkiaSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>One loaded font: the Skia typeface that draws it and the HarfBuzz font that shapes it.</summary>
/// <remarks>Metrics are in em (font units divided by units per em), so they scale with any size.</remarks>
internal sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    private FontFace(SKTypeface typeface, Blob blob, int index, string? language, bool shipped)
    {
        Typeface = typeface;
        IsShipped = shipped;
        _blob = blob;
        _face = new Face(blob, index);
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        Shaper = new HbFont(_face);
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Shaper.SetFunctionsOpenType();
        Language = language is null ? null : new Language(language);
        IsBold = typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;
        IsItalic = typeface.FontSlant != SKFontStyleSlant.Upright;

        if (Shaper.TryGetHorizontalFontExtents(out var extents) && extents.Ascender - extents.Descender > 0)
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
            LineGap = Math.Max(0, extents.LineGap) / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.9f;
            Descent = 0.25f;
        }
        using var font = new SKFont(typeface, UnitsPerEm);
        var metrics = font.Metrics;
        UnderlinePosition = (metrics.UnderlinePosition ?? 0.1f * UnitsPerEm) / UnitsPerEm;
        UnderlineThickness = Math.Max(metrics.UnderlineThickness ?? 0.05f * UnitsPerEm, 0.03f * UnitsPerEm) / UnitsPerEm;
    }

    /// <summary>The typeface that draws the glyphs.</summary>
    public SKTypeface Typeface { get; }

    /// <summary>The HarfBuzz font, scaled so that positions come out in font units.</summary>
    public HbFont Shaper { get; }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Language the shaper is told for runs in this face, or null to let it guess.</summary>
    public Language? Language { get; }

    /// <summary>True when the face itself is bold, so no emboldening is needed.</summary>
    public bool IsBold { get; }

    /// <summary>True when the face itself slants.</summary>
    public bool IsItalic { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra gap the font asks for between lines, in em.</summary>
    public float LineGap { get; }

    /// <summary>Distance of the underline's top below the baseline, in em.</summary>
    public float UnderlinePosition { get; }

    /// <summary>Thickness of the underline, in em.</summary>
    public float UnderlineThickness { get; }

    /// <summary>True for a face loaded from the app's own font files; false for a system font.</summary>
    public bool IsShipped { get; }

    /// <summary>
    /// Factor on the label's font size for text in this face, so that scripts of different
    /// designs look the same size side by side (1 for the Latin face the others are matched to).
    /// </summary>
    public float VisualScale { get; internal set; } = 1f;

    /// <summary>
    /// The face whose line height this face's lines take (unless its glyphs reach further), so
    /// that a line is as tall in every script; null to use this face's own ascent and descent.
    /// </summary>
    public FontFace? LineMetricsFrom { get; internal set; }

    /// <summary>Top and bottom of a glyph's ink, in font units (y up); false for an empty glyph.</summary>
    public bool TryGetInk(uint glyph, out float top, out float bottom)
    {
        if (Shaper.TryGetGlyphExtents(glyph, out var extents) && extents.Height != 0)
        {
            top = extents.YBearing;
            bottom = extents.YBearing + extents.Height;
            return true;
        }
        top = bottom = 0;
        return false;
    }

    /// <summary>Height of the code point's ink above the baseline, in em; null when the face lacks it.</summary>
    public float? InkTop(int codePoint)
    {
        if (!Shaper.TryGetNominalGlyph(codePoint, out var glyph) || glyph == 0) return null;
        if (!Shaper.TryGetGlyphExtents(glyph, out var extents) || extents.YBearing <= 0) return null;
        return extents.YBearing / (float)UnitsPerEm;
    }

    /// <summary>True when the font maps the code point to a glyph.</summary>
    public bool Has(int codePoint) => Shaper.TryGetNominalGlyph(codePoint, out var glyph) && glyph != 0;

    /// <summary>Loads a font file; null when it is missing or not a font.</summary>
    public static FontFace? FromFile(string path, string? language)
    {
        if (!File.Exists(path)) return null;
        var typeface = SKTypeface.FromFile(path);
        if (typeface is null) return null;
        return new FontFace(typeface, Blob.FromFile(path), 0, language, shipped: true);
    }

    /// <summary>Wraps a typeface found among the system's fonts; null when its data cannot be read.</summary>
    public static unsafe FontFace? FromTypeface(SKTypeface typeface)
    {
        using var stream = typeface.OpenStream(out var index);
        if (stream is null || stream.Length <= 0) return null;
        var length = stream.Length;
        var memory = NativeMemory.Alloc((nuint)length);
        if (stream.Read((IntPtr)memory, length) != length)
        {
            NativeMemory.Free(memory);
            return null;
        }
        // The shaper reads the font data for as long as the face lives, so it gets its own copy.
        var blob = new Blob((IntPtr)memory, length, MemoryMode.ReadOnly, () => NativeMemory.Free(memory));
        return new FontFace(typeface, blob, index, null, shipped: false);
    }

    public void Dispose()
    {
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        // System typefaces belong to the font manager, which shares them across the process.
        if (IsShipped) Typeface.Dispose();
    }
}
