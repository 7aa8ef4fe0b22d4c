using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Text shaped, sized and broken into lines for one label rectangle.</summary>
/// <remarks>
/// Character indices are into the plain text (markup read); positions are canvas units from the
/// top-left corner of the label rectangle, y down.
/// </remarks>
public sealed class LaidText
{
    private readonly TextStyle _style;

    internal LaidText(ShapedText shaped, TextArrangement arrangement, TextStyle style, float size, float innerWidth, float innerHeight)
    {
        Shaped = shaped;
        Arrangement = arrangement;
        _style = style;
        Size = size;
        InnerWidth = innerWidth;
        InnerHeight = innerHeight;
        var padding = style.Padding;
        var left = Math.Max(0f, padding.Left);
        var top = Math.Max(0f, padding.Top) + BlockTop;
        var lines = new LaidLine[arrangement.Lines.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = arrangement.Lines[i];
            lines[i] = new LaidLine(line.Start, line.VisibleEnd, line.End, left + LineLeft(line),
                top + (line.Baseline - line.Ascent) * size, line.Width * size, (line.Ascent + line.Descent) * size,
                top + line.Baseline * size);
        }
        Lines = lines;
    }

    internal ShapedText Shaped { get; }

    internal TextArrangement Arrangement { get; }

    /// <summary>The plain text without markup.</summary>
    public string Text => Shaped.Text;

    /// <summary>The font size the text is drawn at, in canvas units.</summary>
    public float Size { get; }

    /// <summary>The rectangle's width and height inside its padding.</summary>
    public float InnerWidth { get; }
    public float InnerHeight { get; }

    /// <summary>The lines, top first; an empty text has one empty line.</summary>
    public IReadOnlyList<LaidLine> Lines { get; }

    /// <summary>Where the block's top sits below the padding's top edge.</summary>
    internal float BlockTop => (InnerHeight - Arrangement.Height * Size) * _style.Alignment.Vertical();

    /// <summary>Where a line starts right of the padding's left edge.</summary>
    internal float LineLeft(TextLine line) => (InnerWidth - line.Width * Size) * _style.Alignment.Horizontal();

    /// <summary>Where a caret before character <paramref name="index"/> of <paramref name="line"/> stands across the rectangle.</summary>
    public float CaretX(LaidLine line, int index) =>
        line.Left + Shaped.Advance(line.Start, Math.Clamp(index, line.Start, line.End)) * Size;
}

/// <summary>One line as laid out, in canvas units from the label rectangle's top-left corner, y down.</summary>
/// <param name="Start">Index of the first character.</param>
/// <param name="VisibleEnd">Index after the last character that is not a trailing space.</param>
/// <param name="End">Index where the next line starts, or where the paragraph ends.</param>
/// <param name="Left">Where the line's first character starts.</param>
/// <param name="Top">The top of the line (its tallest ascent).</param>
/// <param name="Width">Width of its visible characters.</param>
/// <param name="Height">From its top to its deepest descent, line gap included.</param>
/// <param name="Baseline">Where its baseline runs.</param>
public readonly record struct LaidLine(int Start, int VisibleEnd, int End, float Left, float Top, float Width, float Height, float Baseline)
{
    /// <summary>The line's box: from its left to the end of its visible characters, top to bottom.</summary>
    public Rect Box => new(Left, Top, Width, Height);
}
