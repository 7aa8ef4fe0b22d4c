using System.Text;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>A label's text after shaping, ready to be broken into lines at any size.</summary>
/// <remarks>
/// Shaping happens once, in em units: without hinting every size is the same layout scaled, so
/// automatic sizing only re-runs the cheap line breaking. Index-based arrays cover the whole plain
/// text; a glyph's advance is stored on the first character of its cluster.
/// </remarks>
internal sealed class ShapedText
{
    private const float Epsilon = 1e-4f;

    private readonly TextToShape _source;
    private readonly float[] _advance;
    private readonly bool[] _breakBefore;
    private readonly bool[] _splitBefore;
    private readonly bool[] _space;
    private readonly List<(int Start, int End)> _paragraphs = [];
    private readonly (float Ascent, float Descent) _emptyLine;

    private ShapedText(TextToShape source, (float, float) emptyLine)
    {
        _source = source;
        _emptyLine = emptyLine;
        var length = source.Text.Length;
        _advance = new float[length];
        _breakBefore = new bool[length];
        _splitBefore = new bool[length];
        _space = new bool[length];
    }

    /// <summary>The plain text without markup.</summary>
    public string Text => _source.Text;

    /// <summary>The text and its markup runs as the shaper saw them.</summary>
    public TextToShape Source => _source;

    /// <summary>The shaped stretches in text order.</summary>
    public List<GlyphRun> Items { get; } = [];

    /// <summary>True when the text has no characters to show.</summary>
    public bool IsEmpty => Text.Length == 0;

    /// <summary>The advance of the characters in [start, end), in em.</summary>
    public float Advance(int start, int end)
    {
        var width = 0f;
        for (var i = Math.Max(0, start); i < Math.Min(end, _advance.Length); i++) width += _advance[i];
        return width;
    }

    /// <summary>Reads the runs' text and shapes it paragraph by paragraph.</summary>
    public static ShapedText Shape(IReadOnlyList<TextRun> runs, FontStyles labelStyles, string? language, ITextShaper shaper)
    {
        var text = new StringBuilder();
        var runOf = new List<int>();
        for (var r = 0; r < runs.Count; r++)
        {
            text.Append(runs[r].Text);
            runOf.AddRange(Enumerable.Repeat(r, runs[r].Text.Length));
        }
        var plain = text.ToString();
        language ??= ContainsKana(plain) ? "ja" : null;
        var shaped = new ShapedText(new TextToShape(plain, runs.ToArray(), runOf.ToArray(), labelStyles, language), shaper.EmptyLine);
        shaped.Build(shaper);
        return shaped;
    }

    private void Build(ITextShaper shaper)
    {
        var text = Text;
        var shapedStart = new bool[text.Length];
        var clusterStart = new bool[text.Length];
        var p = 0;
        while (p <= text.Length)
        {
            var end = p;
            while (end < text.Length && text[end] is not ('\n' or '\r')) end++;
            _paragraphs.Add((p, end));
            LineBreaks.Find(text.AsSpan(p, end - p), _breakBefore.AsSpan(p), clusterStart.AsSpan(p));
            var first = Items.Count;
            shaper.Shape(_source, p, end, Items);
            for (var k = first; k < Items.Count; k++) Take(Items[k], shapedStart);
            if (end >= text.Length) break;
            p = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
        for (var i = 0; i < text.Length; i++)
        {
            _space[i] = LineBreaks.IsSpace(text[i]);
            var insideNoBreak = i > 0 && _source.RunAt(i).NoBreak && _source.RunAt(i - 1).NoBreak;
            var usable = clusterStart[i] && shapedStart[i] && !insideNoBreak;
            _splitBefore[i] = usable;
            _breakBefore[i] &= usable;
        }
    }

    /// <summary>Adds a run's advances to its clusters and marks where its clusters start.</summary>
    private void Take(GlyphRun run, bool[] shapedStart)
    {
        shapedStart[run.Start] = true;
        if (run.Glyphs.Length == 0)
        {
            // No font has these characters: they take no room, and any character may start a line.
            for (var i = run.Start; i < run.End; i++) shapedStart[i] = !char.IsLowSurrogate(Text[i]);
            return;
        }
        for (var g = 0; g < run.Clusters.Length; g++)
        {
            var cluster = run.Clusters[g];
            if (cluster < run.Start || cluster >= run.End) continue;
            _advance[cluster] += run.Advances[g];
            shapedStart[cluster] = true;
        }
    }

    /// <summary>
    /// Breaks the text into lines no wider than <paramref name="width"/> em (when wrapping) and
    /// stacks them with the given line spacing; a line with ink that reaches into
    /// <paramref name="keepClear"/> (em down from the top) below the band's top moves to its bottom,
    /// and the rest follow.
    /// </summary>
    public TextArrangement Arrange(float width, bool wrap, float lineSpacing, TextBand keepClear = default)
    {
        var lines = new List<TextLine>();
        var overflowed = false;
        var widest = 0f;
        var baseline = 0f;
        var previousDescent = 0f;
        foreach (var (start, end) in _paragraphs)
        {
            var lineStart = start;
            do
            {
                var lineEnd = wrap ? FindLineEnd(lineStart, end, width, ref overflowed) : end;
                var visibleEnd = lineEnd;
                while (visibleEnd > lineStart && _space[visibleEnd - 1]) visibleEnd--;
                var lineWidth = Advance(lineStart, visibleEnd);
                var (ascent, descent) = Metrics(lineStart, visibleEnd > lineStart ? visibleEnd : lineEnd, start);
                baseline += lines.Count == 0 ? ascent : (previousDescent + ascent) * lineSpacing;
                if (!keepClear.IsEmpty && visibleEnd > lineStart)
                {
                    // A line that starts above the band (a heading the band's pictures sit under) keeps its place.
                    var top = baseline - ascent;
                    var middle = baseline + (descent - ascent) / 2f;
                    if (middle >= keepClear.Top && top < keepClear.Bottom) baseline = keepClear.Bottom + ascent;
                }
                previousDescent = descent;
                lines.Add(new TextLine(lineStart, visibleEnd, lineEnd, lineWidth, ascent, descent, baseline));
                widest = Math.Max(widest, lineWidth);
                if (wrap && lineWidth > width + Epsilon) overflowed = true;
                lineStart = lineEnd;
            }
            while (lineStart < end);
        }
        return new TextArrangement(lines, widest, baseline + previousDescent, overflowed);
    }

    private int FindLineEnd(int start, int end, float width, ref bool overflowed)
    {
        var pen = 0f;
        var lastBreak = -1;
        for (var p = start; p < end; p++)
        {
            if (p > start && _breakBefore[p]) lastBreak = p;
            pen += _advance[p];
            if (_space[p] || pen <= width + Epsilon) continue;
            if (lastBreak > start) return lastBreak;
            if (p > start && _splitBefore[p])
            {
                overflowed = true;
                return p;
            }
            if (!_splitBefore[p] && p > start)
            {
                // Inside a cluster or a no-break span: cut at its start if that leaves something on the line.
                var cut = p;
                while (cut > start && !_splitBefore[cut]) cut--;
                if (cut > start)
                {
                    overflowed = true;
                    return cut;
                }
            }
            // The first cluster alone is wider than the line, or no cut is allowed yet: keep going.
            overflowed = true;
        }
        return end;
    }

    private (float Ascent, float Descent) Metrics(int start, int end, int paragraphStart)
    {
        var ascent = 0f;
        var descent = 0f;
        var any = false;
        foreach (var item in Items)
        {
            if (item.Glyphs.Length == 0 || !item.Overlaps(start, end)) continue;
            any = true;
            ascent = Math.Max(ascent, item.LineAscent);
            descent = Math.Max(descent, item.LineDescent);
            for (var g = 0; g < item.InkTops.Length; g++)
            {
                if (item.Clusters[g] < start || item.Clusters[g] >= end) continue;
                ascent = Math.Max(ascent, item.InkTops[g]);
                descent = Math.Max(descent, item.InkBottoms[g]);
            }
        }
        if (any) return (ascent, descent);
        var scale = SizeScaleAt(paragraphStart);
        return (_emptyLine.Ascent * scale, _emptyLine.Descent * scale);
    }

    private float SizeScaleAt(int index)
    {
        var runs = _source.Runs;
        if (runs.Count == 0) return 1f;
        var at = index < Text.Length ? index : index - 1;
        return at >= 0 ? _source.RunAt(at).SizeScale : runs[0].SizeScale;
    }

    private static bool ContainsKana(string text)
    {
        foreach (var c in text)
        {
            if (UnicodeScripts.Of(c) == ScriptKind.Kana) return true;
        }
        return false;
    }
}
