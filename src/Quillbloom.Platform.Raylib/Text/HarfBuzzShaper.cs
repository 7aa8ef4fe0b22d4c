/*
 * Turns a range of text into glyph runs in two passes of control. Shape walks the characters, asks
 * the catalogue for a face and style fakes for each, and cuts the range into items wherever the
 * text run or that choice changes. ShapeItem then shapes one item and copies the result into
 * arrays scaled from font units. The items share one HarfBuzz buffer, so calls on an instance must
 * not overlap, and runs are appended in text order.
 */
using System.Text;
using HarfBuzzSharp;
using Quillbloom.Platform.Ui.Text;
using Buffer = HarfBuzzSharp.Buffer;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>Chooses a face for every character from the catalogue and shapes each stretch with HarfBuzz.</summary>
/// <remarks>A glyph run's <see cref="GlyphRun.Font"/> is the <see cref="FaceChoice"/> it was shaped with.</remarks>
internal sealed class HarfBuzzShaper(FontCatalog catalog) : IDisposable
{
    private readonly Buffer _buffer = new();

    public void Shape(TextToShape text, int start, int end, List<GlyphRun> into)
    {
        var hint = text.Language is null ? null : new Language(text.Language);
        var itemStart = start;
        FaceChoice? itemChoice = null;
        var itemRun = -1;
        var p = start;
        while (p < end)
        {
            var rune = RuneAt(text.Text, p, out var length);
            var run = text.RunOf[p];
            var styles = text.StylesAt(p);
            var bold = styles.HasFlag(FontStyles.Bold);
            var italic = styles.HasFlag(FontStyles.Italic);
            FaceChoice? choice;
            // A mark stays with its base, even where no face was found, so that the shaper can
            // position the two together. A shared character stays only if the current face has it,
            // which avoids splitting an item at, say, a space.
            var sticks = UnicodeScripts.IsMark(rune.Value) || UnicodeScripts.IsShared(rune.Value);
            if (p > itemStart && sticks && run == itemRun && (itemChoice is null
                    ? UnicodeScripts.IsMark(rune.Value)
                    : itemChoice.Value.Face.Has(rune.Value)))
            {
                choice = itemChoice;
            }
            else
            {
                choice = catalog.Resolve(rune.Value, bold, italic, text.Language);
            }
            // Choices compare by face and by both fake flags, so a switch to faked bold in the
            // same face also starts a new item.
            if (p > itemStart && (run != itemRun || choice != itemChoice))
            {
                into.Add(ShapeItem(text, itemStart, p, itemChoice, hint));
                itemStart = p;
            }
            itemRun = run;
            itemChoice = choice;
            p += length;
        }
        // The loop emits an item only when the next one begins, so the last is still pending here;
        // an empty range adds nothing.
        if (end > itemStart) into.Add(ShapeItem(text, itemStart, end, itemChoice, hint));
    }

    private GlyphRun ShapeItem(TextToShape text, int start, int end, FaceChoice? choice, Language? hint)
    {
        var sizeScale = text.RunAt(start).SizeScale;
        // No font has these characters: they take no room and draw nothing.
        if (choice is null) return new GlyphRun { Start = start, End = end, Scale = sizeScale };
        var face = choice.Value.Face;
        // The face's visual scale sizes its glyphs, advances and line metrics alike.
        var scale = sizeScale * face.VisualScale;
        _buffer.ClearContents();
        // The whole string is passed with an offset, so cluster values index the full text rather
        // than the item.
        _buffer.AddUtf16(text.Text, start, end - start);
        _buffer.GuessSegmentProperties();
        if ((face.Language ?? hint) is { } language) _buffer.Language = language;
        face.Shaper.Shape(_buffer);

        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        // Converts font units to multiples of the label's size: with 1000 units per em and a scale
        // of 1.2, an advance of 600 becomes 0.72.
        var k = scale / face.UnitsPerEm;
        var glyphs = new ushort[infos.Length];
        var clusters = new int[infos.Length];
        var advances = new float[infos.Length];
        var offsetsX = new float[infos.Length];
        var offsetsY = new float[infos.Length];
        // A face sized to the Latin line takes the Latin line's metrics, and grows a line only where its own ink reaches further.
        var lines = face.LineMetricsFrom;
        var inkTops = lines is null ? [] : new float[infos.Length];
        var inkBottoms = lines is null ? [] : new float[infos.Length];
        for (var g = 0; g < infos.Length; g++)
        {
            glyphs[g] = (ushort)infos[g].Codepoint;
            clusters[g] = (int)infos[g].Cluster;
            advances[g] = positions[g].XAdvance * k;
            offsetsX[g] = positions[g].XOffset * k;
            offsetsY[g] = positions[g].YOffset * k;
            if (lines is not null && face.TryGetInk(infos[g].Codepoint, out var top, out var bottom))
            {
                inkTops[g] = (top + positions[g].YOffset) * k;
                // Negated because font units point up while depth below the baseline is positive;
                // glyphs without ink keep zero in both arrays.
                inkBottoms[g] = -(bottom + positions[g].YOffset) * k;
            }
        }
        // Takes the visual scale back out, since borrowed Latin metrics must follow only the run's
        // own size.
        var runScale = scale / face.VisualScale;
        return new GlyphRun
        {
            Start = start, End = end, Font = choice.Value, Scale = scale,
            Glyphs = glyphs, Clusters = clusters, Advances = advances, OffsetsX = offsetsX, OffsetsY = offsetsY,
            LineAscent = lines is null ? face.Ascent * scale : lines.Ascent * runScale,
            LineDescent = lines is null ? (face.Descent + face.LineGap) * scale : (lines.Descent + lines.LineGap) * runScale,
            InkTops = inkTops, InkBottoms = inkBottoms,
        };
    }

    private static Rune RuneAt(string text, int index, out int length)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out length) == System.Buffers.OperationStatus.Done)
        {
            return rune;
        }
        // An unpaired surrogate counts as one replacement character of length 1, so the caller's
        // loop moves on.
        length = 1;
        return Rune.ReplacementChar;
    }

    public void Dispose() => _buffer.Dispose();
}
