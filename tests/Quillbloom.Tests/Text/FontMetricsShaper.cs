/*
 * Splits a stretch of text into glyph runs, measuring with FontMetrics instead of a real shaping
 * engine. Shape walks the text from start to end and closes a run when the style run changes or a
 * character needs another face. FaceFor picks the face by script and weight, and RuneAt decodes
 * the characters for both.
 */
using System.Text;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

/// <summary>
/// Shapes headless text from the shipped fonts' own advances and line metrics: every character
/// takes its glyph's advance in the first face of its script that has it, with no kerning or
/// ligatures. Close to the window's sizes for Latin text, and nothing like a fixed advance.
/// </summary>
internal sealed class FontMetricsShaper : ITextShaper
{
    private readonly FontMetrics _latin;
    private readonly FontMetrics _latinBold;
    /// <summary>
    /// Index 0 is the regular face, 1 the bold; the same holds for the Han pair.
    /// </summary>
    private readonly FontMetrics[] _thai;
    private readonly FontMetrics[] _han;

    public FontMetricsShaper(string fontDirectory)
    {
        FontMetrics Font(string file) => FontMetrics.Read(Path.Combine(fontDirectory, file));
        _latin = Font("NotoSans-Regular.ttf");
        _latinBold = Font("NotoSans-Bold.ttf");
        _thai = [Font("NotoSansThai-Regular.ttf"), Font("NotoSansThai-Bold.ttf")];
        _han = [Font("NotoSansSC-Regular.otf"), Font("NotoSansSC-Bold.otf")];
    }

    /// <summary>
    /// The line gap is counted into the descent, here and in every run.
    /// </summary>
    public (float Ascent, float Descent) EmptyLine => (_latin.Ascent, _latin.Descent + _latin.LineGap);

    public void Shape(TextToShape text, int start, int end, List<GlyphRun> into)
    {
        var p = start;
        while (p < end)
        {
            var run = text.RunOf[p];
            var bold = text.StylesAt(p).HasFlag(FontStyles.Bold);
            var face = FaceFor(RuneAt(text.Text, p), bold);
            var q = p;
            var clusters = new List<int>();
            var advances = new List<float>();
            var glyphs = new List<ushort>();
            while (q < end && text.RunOf[q] == run)
            {
                var rune = RuneAt(text.Text, q);
                var glyph = face.Glyph(rune.Value);
                // A character the face lacks ends the run only if another face should take it.
                // Marks stay with their base, and a character no face has stays in a Latin run as
                // glyph 0 with no width.
                if (glyph == 0 && !UnicodeScripts.IsMark(rune.Value) && FaceFor(rune, bold) != face) break;
                clusters.Add(q);
                glyphs.Add(glyph);
                advances.Add(glyph == 0 ? 0f : face.Advance(glyph) * text.Runs[run].SizeScale);
                // Clusters are UTF-16 indexes, so a surrogate pair moves the next one on by 2.
                q += rune.Utf16SequenceLength;
            }
            // Keeps the outer loop advancing even if a run took nothing.
            if (q == p) q += RuneAt(text.Text, p).Utf16SequenceLength;
            var scale = text.Runs[run].SizeScale;
            into.Add(new GlyphRun
            {
                Start = p, End = q, Scale = scale, Font = face,
                Glyphs = glyphs.ToArray(), Clusters = clusters.ToArray(), Advances = advances.ToArray(),
                OffsetsX = new float[glyphs.Count], OffsetsY = new float[glyphs.Count],
                LineAscent = _latin.Ascent * scale, LineDescent = (_latin.Descent + _latin.LineGap) * scale,
            });
            p = q;
        }
    }

    /// <summary>
    /// Tries the script's own face, then Latin in the same weight, which is also the answer when
    /// neither has the glyph.
    /// </summary>
    private FontMetrics FaceFor(Rune rune, bool bold)
    {
        var latin = bold ? _latinBold : _latin;
        var chain = UnicodeScripts.Of(rune.Value) switch
        {
            ScriptKind.Thai => new[] { _thai[bold ? 1 : 0], latin },
            ScriptKind.Han or ScriptKind.Kana or ScriptKind.CjkSymbols => [_han[bold ? 1 : 0], latin],
            _ => [latin],
        };
        return chain.FirstOrDefault(f => f.Glyph(rune.Value) != 0) ?? latin;
    }

    /// <summary>
    /// A lone surrogate becomes the replacement character, one unit long, so the walk still moves
    /// on.
    /// </summary>
    private static Rune RuneAt(string text, int index) =>
        Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out _) == System.Buffers.OperationStatus.Done ? rune : Rune.ReplacementChar;
}
