/*
 * Shapes a paragraph without a font: each stretch of one markup run becomes one GlyphRun, holding
 * one scaled, fixed-width glyph per grapheme cluster.
 */
using System.Globalization;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Gives every grapheme cluster the same advance and every line the same height; no font is read.</summary>
internal sealed class FixedAdvanceShaper(float advance, float ascent, float descent) : ITextShaper
{
    /// <summary>
    /// Left unscaled, because ShapedText.Metrics multiplies it by the run's SizeScale.
    /// </summary>
    public (float Ascent, float Descent) EmptyLine => (ascent, descent);

    public void Shape(TextToShape text, int start, int end, List<GlyphRun> into)
    {
        var p = start;
        while (p < end)
        {
            var run = text.RunOf[p];
            var runEnd = p;
            while (runEnd < end && text.RunOf[runEnd] == run) runEnd++;
            var clusters = new List<int>();
            var q = p;
            while (q < runEnd)
            {
                clusters.Add(q);
                // The span stops at runEnd, so a cluster never crosses markup runs; "e" plus
                // U+0301 in one run advances q by 2.
                q += Math.Max(1, StringInfo.GetNextTextElementLength(text.Text.AsSpan(q, runEnd - q)));
            }
            var scale = text.Runs[run].SizeScale;
            // Glyph ids stay 0, but their count matters: ShapedText gives a run with no glyphs no
            // width.
            into.Add(new GlyphRun
            {
                Start = p, End = runEnd, Scale = scale,
                Glyphs = new ushort[clusters.Count], Clusters = clusters.ToArray(),
                Advances = Enumerable.Repeat(advance * scale, clusters.Count).ToArray(),
                OffsetsX = new float[clusters.Count], OffsetsY = new float[clusters.Count],
                LineAscent = ascent * scale, LineDescent = descent * scale,
            });
            p = runEnd;
        }
    }
}
