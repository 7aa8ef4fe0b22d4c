using Quillbloom.Platform.Ui.Text;
using SkiaSharp;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>The shipped fonts and the order in which each script tries them.</summary>
/// <remarks>
/// Faces load on first use. A character that no shipped face has goes to the system's fonts.
/// A style the chosen family lacks (an italic Thai face, or a bold Han character outside the
/// bold subset) is made from the nearest face by emboldening or slanting it.
/// Each shipped face is scaled to look the size of the Latin face (see <see cref="VisualScaleOf"/>).
/// The catalogue shapes text with its faces, through HarfBuzz, for the engine's typesetter.
/// </remarks>
internal sealed class FontCatalog : ITextShaper, IDisposable
{
    private enum Family { Latin, Thai, Chinese, Japanese }

    private static readonly (Family Family, bool Bold, bool Italic, string File, string? Language)[] Files =
    [
        (Family.Latin, false, false, "NotoSans-Regular.ttf", null),
        (Family.Latin, true, false, "NotoSans-Bold.ttf", null),
        (Family.Latin, false, true, "NotoSans-Italic.ttf", null),
        (Family.Latin, true, true, "NotoSans-BoldItalic.ttf", null),
        (Family.Thai, false, false, "NotoSansThai-Regular.ttf", "th"),
        (Family.Thai, true, false, "NotoSansThai-Bold.ttf", "th"),
        (Family.Chinese, false, false, "NotoSansSC-Regular.otf", "zh-Hans"),
        (Family.Chinese, true, false, "NotoSansSC-Bold.otf", "zh-Hans"),
        (Family.Japanese, false, false, "NotoSansJP-Regular.otf", "ja"),
        (Family.Japanese, true, false, "NotoSansJP-Bold.otf", "ja"),
    ];

    private static readonly Family[] LatinChain = [Family.Latin];
    private static readonly Family[] ThaiChain = [Family.Thai, Family.Latin];
    private static readonly Family[] ChineseFirst = [Family.Chinese, Family.Japanese, Family.Latin];
    private static readonly Family[] JapaneseFirst = [Family.Japanese, Family.Chinese, Family.Latin];
    private static readonly Family[] NoChain = [];

    private readonly string _directory;
    private readonly Dictionary<(Family, bool, bool), FontFace?> _shipped = [];
    private readonly Dictionary<SKTypeface, FontFace?> _systemFaces = new(ReferenceEqualityComparer.Instance);
    private readonly SystemFonts _system = new();
    private FontFace? _fallbackPrimary;
    private HarfBuzzShaper? _shaper;

    public FontCatalog(string directory) => _directory = directory;

    /// <inheritdoc />
    public (float Ascent, float Descent) EmptyLine => (Primary.Ascent, Primary.Descent + Primary.LineGap);

    /// <inheritdoc />
    public void Shape(TextToShape text, int start, int end, List<GlyphRun> into) =>
        (_shaper ??= new HarfBuzzShaper(this)).Shape(text, start, end, into);

    /// <summary>The folder the app ships its fonts in.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>The face whose metrics size empty lines: the shipped Latin face, else the system default.</summary>
    public FontFace Primary => Shipped(Family.Latin, false, false) ?? (_fallbackPrimary ??= FontFace.FromTypeface(SKTypeface.Default)
        ?? throw new InvalidOperationException("no font is available"));

    /// <summary>
    /// The face to draw a character with in the wanted style, and whether it must be emboldened
    /// or slanted; null when neither the shipped nor the system fonts have it.
    /// </summary>
    public FaceChoice? Resolve(int codePoint, bool bold, bool italic, string? language)
    {
        var script = UnicodeScripts.Of(codePoint);
        foreach (var family in Chain(script, language))
        {
            foreach (var (b, i) in Candidates(bold, italic))
            {
                var face = Shipped(family, b, i);
                if (face is not null && face.Has(codePoint)) return Choose(face, bold, italic);
            }
        }
        var typeface = _system.Find(codePoint, bold, italic, language ?? DefaultLanguage(script));
        if (typeface is null) return null;
        if (!_systemFaces.TryGetValue(typeface, out var system))
        {
            system = FontFace.FromTypeface(typeface);
            _systemFaces[typeface] = system;
        }
        return system is not null && system.Has(codePoint) ? Choose(system, bold, italic) : null;
    }

    private static FaceChoice Choose(FontFace face, bool bold, bool italic) =>
        new(face, bold && !face.IsBold, italic && !face.IsItalic);

    private static IEnumerable<(bool Bold, bool Italic)> Candidates(bool bold, bool italic)
    {
        yield return (bold, italic);
        if (italic) yield return (bold, false);
        if (bold) yield return (false, italic);
        if (bold && italic) yield return (false, false);
    }

    private static Family[] Chain(ScriptKind script, string? language) => script switch
    {
        ScriptKind.Thai => ThaiChain,
        ScriptKind.Kana => JapaneseFirst,
        ScriptKind.Han or ScriptKind.CjkSymbols => PrefersJapanese(language) ? JapaneseFirst : ChineseFirst,
        ScriptKind.Hangul => NoChain,
        _ => LatinChain,
    };

    private static bool PrefersJapanese(string? language) =>
        language is not null && language.StartsWith("ja", StringComparison.OrdinalIgnoreCase);

    private static string? DefaultLanguage(ScriptKind script) => script switch
    {
        ScriptKind.Thai => "th",
        ScriptKind.Kana => "ja",
        ScriptKind.Han or ScriptKind.CjkSymbols => "zh",
        ScriptKind.Hangul => "ko",
        _ => null,
    };

    private FontFace? Shipped(Family family, bool bold, bool italic)
    {
        var key = (family, bold, italic);
        if (_shipped.TryGetValue(key, out var face)) return face;
        foreach (var entry in Files)
        {
            if (entry.Family == family && entry.Bold == bold && entry.Italic == italic)
            {
                face = FontFace.FromFile(Path.Combine(_directory, entry.File), entry.Language);
                if (face is not null && family != Family.Latin && Shipped(Family.Latin, false, false) is { } latin)
                {
                    face.VisualScale = VisualScaleOf(family, face, latin);
                    face.LineMetricsFrom = latin;
                }
                break;
            }
        }
        _shipped[key] = face;
        return face;
    }

    /// <summary>
    /// The factor that makes a face look as large as the Latin face at the same font size. Thai
    /// has no capitals or ascenders: its consonants, which sit at about the Latin x-height in
    /// these designs, read small beside Latin words, so they are matched to the height halfway
    /// between the Latin x-height and cap height. The Chinese and Japanese faces carry Latin
    /// letters drawn to suit their ideographs, so their capitals are matched to the Latin face's.
    /// </summary>
    private static float VisualScaleOf(Family family, FontFace face, FontFace latin)
    {
        var (measured, target) = family switch
        {
            Family.Thai => (face.InkTop('\u0E01'), (latin.InkTop('x') + latin.InkTop('H')) / 2f),
            Family.Chinese or Family.Japanese => (face.InkTop('H'), latin.InkTop('H')),
            _ => (null, null),
        };
        if (measured is not > 0f || target is not > 0f) return 1f;
        // A broken metric must not blow a script up or shrink it away.
        return Math.Clamp(target.Value / measured.Value, 0.8f, 1.3f);
    }

    public void Dispose()
    {
        _shaper?.Dispose();
        _shaper = null;
        foreach (var face in _shipped.Values) face?.Dispose();
        foreach (var face in _systemFaces.Values) face?.Dispose();
        _fallbackPrimary?.Dispose();
        _shipped.Clear();
        _systemFaces.Clear();
    }
}
