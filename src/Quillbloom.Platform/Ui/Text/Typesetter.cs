using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>
/// Lays a label's rich text out in its rectangle: line breaking, automatic sizing, the size that
/// keeps words whole, bands kept clear, padding and alignment. Drawing, line boxes, measuring and
/// a text field's caret all read this one layout.
/// </summary>
/// <remarks>Not thread-safe when the shaper is not; the window serialises its calls.</remarks>
public sealed class Typesetter(ITextShaper shaper)
{
    private const int AutoSizeSteps = 14;
    private const float FitTolerance = 1e-3f;

    /// <summary>The shaper the text is shaped with.</summary>
    public ITextShaper Shaper { get; } = shaper ?? throw new ArgumentNullException(nameof(shaper));

    /// <summary>The size in canvas units the text wants when wrapped at <paramref name="width"/>.</summary>
    /// <remarks>
    /// A width of zero or less, or a style that does not wrap, leaves lines unwrapped. With
    /// automatic sizing the text is measured at the largest size it may take.
    /// </remarks>
    public Vector2 Measure(string markup, TextStyle style, float width)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(style);
        var size = style.AutoSize ? Math.Max(style.AutoSizeMin, style.AutoSizeMax) : style.FontSize;
        if (!(size > 0f) || !float.IsFinite(size)) return Vector2.Zero;
        var shaped = Shape(markup, style);
        if (shaped.IsEmpty) return Vector2.Zero;
        var padding = style.Padding;
        var wrap = style.Wrap && width > 0f && float.IsFinite(width);
        if (wrap) width = Math.Max(width - padding.Horizontal, 1e-3f);
        if (wrap && !style.AutoSize && style.KeepWordsWhole) size = WholeWordSize(shaped, style, width);
        var arrangement = Arrange(shaped, style, size, width, wrap);
        return new Vector2(arrangement.Width * size + padding.Horizontal, arrangement.Height * size + padding.Vertical);
    }

    /// <summary>
    /// Where each line that has ink sits, in canvas units from the top-left corner of the label
    /// rectangle (width x height).
    /// </summary>
    public IReadOnlyList<Rect> LineBoxes(string markup, TextStyle style, float width, float height)
    {
        if (Lay(markup, style, width, height) is not { } laid) return [];
        var boxes = new List<Rect>(laid.Lines.Count);
        foreach (var line in laid.Lines)
        {
            if (line.VisibleEnd > line.Start) boxes.Add(line.Box);
        }
        return boxes;
    }

    /// <summary>
    /// The text shaped, sized and broken into lines for a rectangle of width x height canvas units;
    /// null when the rectangle inside the padding is empty or no size can be drawn. Text without
    /// characters is laid out as one empty line, where a caret would stand.
    /// </summary>
    public LaidText? Lay(string markup, TextStyle style, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(style);
        var padding = style.Padding;
        var innerWidth = width - padding.Horizontal;
        var innerHeight = height - padding.Vertical;
        if (!(innerWidth > 0f) || !(innerHeight > 0f)) return null;
        var shaped = Shape(markup, style);
        var size = ChooseSize(shaped, style, innerWidth, innerHeight);
        if (!(size > 0f) || !float.IsFinite(size)) return null;
        return new LaidText(shaped, Arrange(shaped, style, size, innerWidth, style.Wrap), style, size, innerWidth, innerHeight);
    }

    private ShapedText Shape(string markup, TextStyle style) =>
        ShapedText.Shape(RichText.Parse(markup), style.Styles, style.Language, Shaper);

    /// <summary>The font size to draw at: the style's, or the largest automatic size that fits.</summary>
    private static float ChooseSize(ShapedText shaped, TextStyle style, float width, float height)
    {
        if (!style.AutoSize) return style.KeepWordsWhole && style.Wrap ? WholeWordSize(shaped, style, width) : style.FontSize;
        var low = Math.Min(style.AutoSizeMin, style.AutoSizeMax);
        var high = Math.Max(style.AutoSizeMin, style.AutoSizeMax);
        if (!(high > 0f)) return 0f;
        low = Math.Max(low, high * 1e-3f);
        if (Fits(shaped, style, high, width, height)) return high;
        if (!Fits(shaped, style, low, width, height)) return low;
        for (var step = 0; step < AutoSizeSteps; step++)
        {
            var mid = (low + high) / 2f;
            if (Fits(shaped, style, mid, width, height)) low = mid;
            else high = mid;
        }
        return low;
    }

    /// <summary>The style's font size, or the largest smaller one (down to half) at which no word is cut.</summary>
    private static float WholeWordSize(ShapedText shaped, TextStyle style, float width)
    {
        var high = style.FontSize;
        if (!(high > 0f) || !shaped.Arrange(width / high, true, style.LineSpacing).Overflowed) return high;
        var low = high / 2f;
        if (shaped.Arrange(width / low, true, style.LineSpacing).Overflowed) return low;
        for (var step = 0; step < AutoSizeSteps; step++)
        {
            var mid = (low + high) / 2f;
            if (shaped.Arrange(width / mid, true, style.LineSpacing).Overflowed) high = mid;
            else low = mid;
        }
        return low;
    }

    /// <summary>The text broken into lines at <paramref name="size"/>, the style's clear band taken into em.</summary>
    private static TextArrangement Arrange(ShapedText shaped, TextStyle style, float size, float width, bool wrap) =>
        shaped.Arrange(wrap ? width / size : float.PositiveInfinity, wrap, style.LineSpacing,
            style.KeepClear.IsEmpty ? default : new TextBand(style.KeepClear.Top / size, style.KeepClear.Bottom / size));

    private static bool Fits(ShapedText shaped, TextStyle style, float size, float width, float height)
    {
        if (shaped.IsEmpty) return true;
        var arrangement = Arrange(shaped, style, size, width, style.Wrap);
        return !arrangement.Overflowed
            && arrangement.Width * size <= width * (1 + FitTolerance)
            && arrangement.Height * size <= height * (1 + FitTolerance);
    }
}
