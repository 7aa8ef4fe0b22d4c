using SkiaSharp;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>Finds a system font for a character that no shipped font has.</summary>
/// <remarks>
/// The font manager's own character match is asked first. Skia builds without fontconfig answer
/// it with nothing, so the installed families are then searched directly, sans-serif faces first.
/// Answers, including "none", are cached per character and style. The typefaces belong to the
/// font manager, which shares them across the process, so they are not disposed here.
/// </remarks>
internal sealed class SystemFonts
{
    private SKFontManager? _given;
    private readonly Dictionary<(int CodePoint, bool Bold, bool Italic), SKTypeface?> _matches = [];
    private readonly Dictionary<(bool Bold, bool Italic), List<SKTypeface>> _families = [];

    public SystemFonts(SKFontManager? manager = null) => _given = manager;

    // Asking for the default manager loads Skia's native library: an idle portrait shows no text,
    // so that waits until a label first needs a font the app does not ship.
    private SKFontManager Manager => _given ??= SKFontManager.Default;

    /// <summary>A typeface with a glyph for the code point, or null when the system has none.</summary>
    public SKTypeface? Find(int codePoint, bool bold, bool italic, string? language)
    {
        var key = (codePoint, bold, italic);
        if (_matches.TryGetValue(key, out var cached)) return cached;
        using var style = Style(bold, italic);
        var match = Manager.MatchCharacter(null, style, language is null ? null : [language], codePoint);
        if (match is null || !match.ContainsGlyph(codePoint))
        {
            match = Families(bold, italic).FirstOrDefault(t => t.ContainsGlyph(codePoint));
        }
        _matches[key] = match;
        return match;
    }

    private List<SKTypeface> Families(bool bold, bool italic)
    {
        if (_families.TryGetValue((bold, italic), out var list)) return list;
        using var style = Style(bold, italic);
        list = [];
        foreach (var name in Manager.FontFamilies.OrderBy(Preference).ThenBy(n => n, StringComparer.Ordinal))
        {
            var typeface = Manager.MatchFamily(name, style);
            if (typeface is not null) list.Add(typeface);
        }
        _families[(bold, italic)] = list;
        return list;
    }

    private static int Preference(string family)
    {
        var sans = family.Contains("Sans", StringComparison.OrdinalIgnoreCase);
        var odd = family.Contains("Mono", StringComparison.OrdinalIgnoreCase)
            || family.Contains("Serif", StringComparison.OrdinalIgnoreCase)
            || family.Contains("Math", StringComparison.OrdinalIgnoreCase);
        return odd ? 2 : sans ? 0 : 1;
    }

    private static SKFontStyle Style(bool bold, bool italic) => new(
        bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
        SKFontStyleWidth.Normal,
        italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
}
