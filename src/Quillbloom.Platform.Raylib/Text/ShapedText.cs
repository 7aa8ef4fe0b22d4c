/*
 * Joins a label's runs into one string, picks a font face for each character, shapes stretches of
 * equal run and face with HarfBuzz, and breaks the result into lines. Shape is the way in: it
 * creates the object and calls Build, which walks the paragraphs, and Itemize and ShapeItem fill
 * the items and per-character arrays. Arrange then reads those arrays without changing them, so it
 * can be called again for each candidate width. All lengths are in em of the label's base size, so
 * a caller divides its width by the font size first and multiplies the results by it afterwards.
 */
using System.Text;
using HarfBuzzSharp;
using Quillbloom.Platform.Ui.Text;
using Buffer = HarfBuzzSharp.Buffer;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>A label's text after font choice and shaping, ready to be broken into lines at any size.</summary>
/// <remarks>
/// Shaping happens once, in em units: without hinting every size is the same layout scaled, so
/// automatic sizing only re-runs the cheap line breaking. Index-based arrays cover the whole plain
/// text; a glyph's advance is stored on the first character of its cluster.
/// </remarks>
internal sealed class ShapedText
{
    /// <summary>
    /// Slack in em for rounding in summed advances, so that a line measured at exactly its own
    /// width does not wrap.
    /// </summary>
    private const float Epsilon = 1e-4f;

    private readonly string _text;
    private readonly TextRun[] _runs;
    /// <summary>
    /// Index into _runs for each UTF-16 unit of the text; runs without text have no entry pointing
    /// at them.
    /// </summary>
    private readonly int[] _runOf;
    private readonly float[] _advance;
    /// <summary>
    /// Places where a line may end normally. After Build these are a subset of _splitBefore.
    /// </summary>
    private readonly bool[] _breakBefore;
    /// <summary>
    /// Places where a cut leaves clusters and no-break spans whole; used mid-word when a line has
    /// no normal break.
    /// </summary>
    private readonly bool[] _splitBefore;
    private readonly bool[] _space;
    private readonly List<(int Start, int End)> _paragraphs = [];
    /// <summary>
    /// Gives the height of lines in which no item has a face, such as blank ones.
    /// </summary>
    private readonly FontFace _primary;

    /// <summary>
    /// Sizes the arrays but leaves them blank; Build has to run before Arrange gives meaningful
    /// lines.
    /// </summary>
    private ShapedText(string text, TextRun[] runs, int[] runOf, FontFace primary)
    {
        _text = text;
        _runs = runs;
        _runOf = runOf;
        _primary = primary;
        _advance = new float[text.Length];
        _breakBefore = new bool[text.Length];
        _splitBefore = new bool[text.Length];
        _space = new bool[text.Length];
    }

    /// <summary>The plain text without markup.</summary>
    public string Text => _text;

    /// <summary>The shaped stretches in text order.</summary>
    public List<ShapedItem> Items { get; } = [];

    /// <summary>True when the text has no characters to show.</summary>
    public bool IsEmpty => _text.Length == 0;

    /// <summary>Chooses faces for the runs' characters and shapes them.</summary>
    public static ShapedText Shape(IReadOnlyList<TextRun> runs, FontStyles labelStyles, string? language, FontCatalog catalog)
    {
        var text = new StringBuilder();
        var runOf = new List<int>();
        for (var r = 0; r < runs.Count; r++)
        {
            text.Append(runs[r].Text);
            // Runs "ab", "" and "c" give 0, 0, 2, so the list stays as long as the joined text.
            runOf.AddRange(Enumerable.Repeat(r, runs[r].Text.Length));
        }
        var plain = text.ToString();
        // A given language wins; otherwise one kana anywhere makes the whole label Japanese, for
        // both the choice of faces and the shaper's hint.
        language ??= ContainsKana(plain) ? "ja" : null;
        var shaped = new ShapedText(plain, runs.ToArray(), runOf.ToArray(), catalog.Primary);
        shaped.Build(labelStyles, language, catalog);
        return shaped;
    }

    private void Build(FontStyles labelStyles, string? language, FontCatalog catalog)
    {
        // Marks where the shaper started a cluster, while clusterStart holds the boundaries found
        // from the text alone. A cut needs both, since a ligature can join characters that the
        // text rules would let apart.
        var hbStart = new bool[_text.Length];
        var clusterStart = new bool[_text.Length];
        var hint = language is null ? null : new Language(language);
        using var buffer = new Buffer();
        var p = 0;
        // The bound is inclusive so that a trailing newline still opens an empty last paragraph:
        // "a\n" gives (0, 1) and (2, 2), and an empty text gives (0, 0).
        while (p <= _text.Length)
        {
            var end = p;
            while (end < _text.Length && _text[end] is not ('\n' or '\r')) end++;
            _paragraphs.Add((p, end));
            var span = _text.AsSpan(p, end - p);
            // The slices start at p because the results are indexed from the paragraph's start.
            LineBreaks.Find(span, _breakBefore.AsSpan(p), clusterStart.AsSpan(p));
            Itemize(p, end, labelStyles, language, catalog, buffer, hint, hbStart);
            if (end >= _text.Length) break;
            // "\r\n" counts as one separator; stepping by one there would add a blank line between
            // the two characters.
            p = end + (_text[end] == '\r' && end + 1 < _text.Length && _text[end + 1] == '\n' ? 2 : 1);
        }
        // Runs after all paragraphs are shaped, because hbStart is complete only then.
        for (var i = 0; i < _text.Length; i++)
        {
            _space[i] = LineBreaks.IsSpace(_text[i]);
            // Both neighbours must be in no-break runs, so a break before the first character of
            // such a span stays possible, while two adjacent no-break runs hold together.
            var insideNoBreak = i > 0 && _runs[_runOf[i]].NoBreak && _runs[_runOf[i - 1]].NoBreak;
            var usable = clusterStart[i] && hbStart[i] && !insideNoBreak;
            _splitBefore[i] = usable;
            _breakBefore[i] &= usable;
        }
    }

    /// <summary>
    /// Walks the paragraph by code point and closes an item whenever the run or the face choice
    /// changes, so each item can be shaped in one call with one font.
    /// </summary>
    private void Itemize(int start, int end, FontStyles labelStyles, string? language, FontCatalog catalog,
        Buffer buffer, Language? hint, bool[] hbStart)
    {
        var itemStart = start;
        FaceChoice? itemChoice = null;
        var itemRun = -1;
        var p = start;
        while (p < end)
        {
            var rune = RuneAt(_text, p, out var length);
            var run = _runOf[p];
            var styles = _runs[run].Styles | labelStyles;
            var bold = styles.HasFlag(FontStyles.Bold);
            var italic = styles.HasFlag(FontStyles.Italic);
            FaceChoice? choice;
            // Marks and characters shared between scripts stay in the current face if it has them,
            // which keeps a mark with its base and avoids needless splits. After characters that
            // no font has, only marks stick; a shared character is looked up afresh so that it can
            // still be drawn.
            var sticks = UnicodeScripts.IsMark(rune.Value) || UnicodeScripts.IsShared(rune.Value);
            if (p > itemStart && sticks && run == itemRun && (itemChoice is null
                    ? UnicodeScripts.IsMark(rune.Value)
                    : itemChoice.Value.Face.Has(rune.Value)))
            {
                choice = itemChoice;
            }
            else
            {
                choice = catalog.Resolve(rune.Value, bold, italic, language);
            }
            if (p > itemStart && (run != itemRun || choice != itemChoice))
            {
                Items.Add(ShapeItem(itemStart, p, itemRun, itemChoice, labelStyles, buffer, hint, hbStart));
                itemStart = p;
            }
            itemRun = run;
            itemChoice = choice;
            p += length;
        }
        // Closes the last item; an empty paragraph adds none.
        if (end > itemStart)
        {
            Items.Add(ShapeItem(itemStart, end, itemRun, itemChoice, labelStyles, buffer, hint, hbStart));
        }
    }

    /// <summary>
    /// Shapes one item, adds its advances to _advance and its cluster starts to hbStart, and
    /// returns the glyphs with their positions in em.
    /// </summary>
    private ShapedItem ShapeItem(int start, int end, int runIndex, FaceChoice? choice, FontStyles labelStyles,
        Buffer buffer, Language? hint, bool[] hbStart)
    {
        var run = _runs[runIndex];
        var underline = (run.Styles | labelStyles).HasFlag(FontStyles.Underline);
        // Shaping restarts at each item, so its first character is a boundary whatever clusters
        // come back.
        hbStart[start] = true;
        if (choice is null)
        {
            // No font has these characters: they take no room and draw nothing.
            for (var i = start; i < end; i++) hbStart[i] = !char.IsLowSurrogate(_text[i]);
            return new ShapedItem { Start = start, End = end, Choice = null, Scale = run.SizeScale, Color = run.Color, Underline = underline };
        }
        var face = choice.Value.Face;
        // The face's visual scale sizes its glyphs, advances and line metrics alike.
        var scale = run.SizeScale * face.VisualScale;
        buffer.ClearContents();
        // Passing the whole text with an offset makes the cluster values index the whole text,
        // which the writes to _advance below rely on.
        buffer.AddUtf16(_text, start, end - start);
        // Clearing the shared buffer also dropped the previous item's script and direction, so
        // they are guessed anew. The language is set after the guess so that it replaces the
        // guessed one; the face's own comes before the label's.
        buffer.GuessSegmentProperties();
        if ((face.Language ?? hint) is { } language) buffer.Language = language;
        face.Shaper.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        // Turns font units into em: with 1000 units per em and a scale of 1.2, an advance of 500
        // becomes 0.6.
        var k = scale / face.UnitsPerEm;
        var glyphs = new ushort[infos.Length];
        var clusters = new int[infos.Length];
        var advances = new float[infos.Length];
        var offsetsX = new float[infos.Length];
        var offsetsY = new float[infos.Length];
        var inkTops = new float[infos.Length];
        var inkBottoms = new float[infos.Length];
        for (var g = 0; g < infos.Length; g++)
        {
            var cluster = (int)infos[g].Cluster;
            // After shaping, Codepoint holds a glyph index, not a character.
            glyphs[g] = (ushort)infos[g].Codepoint;
            clusters[g] = cluster;
            advances[g] = positions[g].XAdvance * k;
            offsetsX[g] = positions[g].XOffset * k;
            offsetsY[g] = positions[g].YOffset * k;
            // Glyphs without ink keep zeros, which cannot raise the maxima taken in Metrics. The
            // bottom changes sign because font units run upwards: -200 at k = 0.001 becomes 0.2.
            if (face.TryGetInk(infos[g].Codepoint, out var top, out var bottom))
            {
                inkTops[g] = (top + positions[g].YOffset) * k;
                inkBottoms[g] = -(bottom + positions[g].YOffset) * k;
            }
            if (cluster >= start && cluster < end)
            {
                // Glyphs of one cluster add up on its first character; an "fi" ligature puts its
                // full advance on the f and leaves the i at zero.
                _advance[cluster] += advances[g];
                hbStart[cluster] = true;
            }
        }
        return new ShapedItem
        {
            Start = start, End = end, Choice = choice, Scale = scale, Color = run.Color, Underline = underline,
            Glyphs = glyphs, Clusters = clusters, Advances = advances, OffsetsX = offsetsX, OffsetsY = offsetsY,
            InkTops = inkTops, InkBottoms = inkBottoms,
        };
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
            // The body runs at least once, so an empty paragraph still yields a line with height.
            do
            {
                var lineEnd = wrap ? FindLineEnd(lineStart, end, width, ref overflowed) : end;
                // Trailing spaces count neither in the width nor in what is drawn, but lineEnd
                // keeps them so that the next line starts after them.
                var visibleEnd = lineEnd;
                while (visibleEnd > lineStart && _space[visibleEnd - 1]) visibleEnd--;
                var lineWidth = 0f;
                for (var i = lineStart; i < visibleEnd; i++) lineWidth += _advance[i];
                var (ascent, descent) = Metrics(lineStart, visibleEnd > lineStart ? visibleEnd : lineEnd, start);
                // The first line's top lies at 0. With ascent 0.9, descent 0.25 and spacing 1.2,
                // the baselines are 0.9 and 0.9 + 1.15 × 1.2 = 2.28.
                baseline += lines.Count == 0 ? ascent : (previousDescent + ascent) * lineSpacing;
                if (!keepClear.IsEmpty && visibleEnd > lineStart)
                {
                    // A line that starts above the band (a heading the band's pictures sit under) keeps its place.
                    var top = baseline - ascent;
                    var middle = baseline + (descent - ascent) / 2f;
                    // With a band from 2 to 4, a line at baseline 2.5 with ascent 0.9 and descent
                    // 0.3 has its middle at 2.2, so its baseline moves to 4.9. Later lines build
                    // on the moved baseline.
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

    /// <summary>
    /// Returns the end of the line that starts at start. The result lies beyond start whenever
    /// start &lt; end, which Arrange's loop needs to finish. It prefers the last normal break, then
    /// a cut at the character that does not fit, then the nearest earlier cut; the last two report
    /// an overflow.
    /// </summary>
    private int FindLineEnd(int start, int end, float width, ref bool overflowed)
    {
        var pen = 0f;
        var lastBreak = -1;
        for (var p = start; p < end; p++)
        {
            if (p > start && _breakBefore[p]) lastBreak = p;
            pen += _advance[p];
            // Spaces may hang past the edge, as Arrange trims them. At width 3 with advances of 1,
            // "ab cd" passes the space and returns 3 at the c.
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

    /// <summary>
    /// Takes the largest ascent and descent among the items on the line; the line gap counts as
    /// part of the descent.
    /// </summary>
    private (float Ascent, float Descent) Metrics(int start, int end, int paragraphStart)
    {
        var ascent = 0f;
        var descent = 0f;
        var any = false;
        foreach (var item in Items)
        {
            if (item.Choice is not { } choice || !item.Overlaps(start, end)) continue;
            any = true;
            var face = choice.Face;
            if (face.LineMetricsFrom is not { } lines)
            {
                ascent = Math.Max(ascent, face.Ascent * item.Scale);
                descent = Math.Max(descent, (face.Descent + face.LineGap) * item.Scale);
                continue;
            }
            // Sized like the Latin line, unless this line's own glyphs reach further.
            var runScale = item.Scale / face.VisualScale;
            ascent = Math.Max(ascent, lines.Ascent * runScale);
            descent = Math.Max(descent, (lines.Descent + lines.LineGap) * runScale);
            for (var g = 0; g < item.Clusters.Length; g++)
            {
                // An item can span several lines, so glyphs outside this one are passed over.
                if (item.Clusters[g] < start || item.Clusters[g] >= end) continue;
                ascent = Math.Max(ascent, item.InkTops[g]);
                descent = Math.Max(descent, item.InkBottoms[g]);
            }
        }
        if (any) return (ascent, descent);
        var scale = SizeScaleAt(paragraphStart);
        return (_primary.Ascent * scale, (_primary.Descent + _primary.LineGap) * scale);
    }

    /// <summary>
    /// The index may equal the text's length after a trailing newline; the character before it then
    /// decides. An empty text uses the first run, and no runs at all give 1.
    /// </summary>
    private float SizeScaleAt(int index)
    {
        if (_runs.Length == 0) return 1f;
        var at = index < _runOf.Length ? index : index - 1;
        return at >= 0 ? _runs[_runOf[at]].SizeScale : _runs[0].SizeScale;
    }

    /// <summary>
    /// A lone surrogate reads as the replacement character with length 1, so Itemize still moves
    /// forward.
    /// </summary>
    private static Rune RuneAt(string text, int index, out int length)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out length) == System.Buffers.OperationStatus.Done)
        {
            return rune;
        }
        length = 1;
        return Rune.ReplacementChar;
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
