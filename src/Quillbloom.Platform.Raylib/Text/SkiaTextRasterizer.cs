/*
 * Turns label markup into a straight-alpha RGBA bitmap, a measured size or a list of line boxes.
 * Render and LineBoxes both go through Lay, which parses, shapes once, chooses a font size and
 * arranges the lines, so the boxes match what is drawn. Measure has no height to fit, so it picks
 * its size itself and then shares the same Arrange. Layout works in label units, and Draw applies
 * the pixel scale on the canvas. The font catalog is shared by all calls and used under the lock,
 * where the disposed flag is also checked.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui.Text;
using SkiaSharp;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>Shapes label text with HarfBuzz and draws it with Skia, from the shipped fonts with system fallback.</summary>
/// <remarks>Calls are serialised: one instance may be shared, but it renders one label at a time.</remarks>
public sealed class SkiaTextRasterizer : ITextRasterizer, IDisposable
{
    /// <summary>
    /// Negative because canvas y runs downwards: a point 10 above the baseline shifts by -0.2 × -10
    /// = 2 to the right.
    /// </summary>
    private const float SyntheticSkew = -0.2f;
    /// <summary>
    /// Each step halves the search range, so 14 steps narrow it to 1/16384; a range of 32 ends
    /// about 0.002 wide.
    /// </summary>
    private const int AutoSizeSteps = 14;
    /// <summary>
    /// Relative slack for rounding: a height of 200 accepts text up to 200.2.
    /// </summary>
    private const float FitTolerance = 1e-3f;

    // 255/a in 16.16 fixed point, so that un-premultiplying is a multiply rather than a divide.
    private static readonly uint[] Reciprocals = Enumerable.Range(0, 256).Select(a => a == 0 ? 0u : (uint)((255 << 16) / a)).ToArray();

    /// <summary>
    /// Owned by this instance and released in Dispose.
    /// </summary>
    private readonly FontCatalog _catalog;
    private readonly Lock _lock = new();
    private bool _disposed;

    /// <summary>Uses the fonts in <paramref name="fontDirectory"/>, by default the app's Assets/Fonts folder.</summary>
    public SkiaTextRasterizer(string? fontDirectory = null) =>
        _catalog = new FontCatalog(fontDirectory ?? FontCatalog.DefaultDirectory);

    /// <inheritdoc />
    public TextBitmap Render(string markup, TextStyle style, float width, float height, float scale)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(style);
        var pixelWidth = TextBitmap.PixelSize(width, scale);
        var pixelHeight = TextBitmap.PixelSize(height, scale);
        // An empty rectangle returns before the lock is taken and before any fonts are touched.
        if (pixelWidth == 0 || pixelHeight == 0) return TextBitmap.Empty;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Four bytes per pixel, all zero and so transparent; they stay that way when there is
            // nothing to lay out.
            var pixels = new byte[pixelWidth * pixelHeight * 4];
            if (Lay(markup, style, width, height) is { } laid)
                Draw(laid, style, scale, pixelWidth, pixelHeight, pixels);
            return new TextBitmap(pixelWidth, pixelHeight, pixels);
        }
    }

    /// <inheritdoc />
    public Vector2 Measure(string markup, TextStyle style, float width)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(style);
        // No height is given to fit into, so automatic sizing is measured at its upper limit. The
        // larger of the two is taken in case they are swapped.
        var size = style.AutoSize ? Math.Max(style.AutoSizeMin, style.AutoSizeMax) : style.FontSize;
        // The negated comparison also rejects NaN.
        if (!(size > 0f) || !float.IsFinite(size)) return Vector2.Zero;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var shaped = ShapedText.Shape(RichText.Parse(markup), style.Styles, style.Language, _catalog);
            if (shaped.IsEmpty) return Vector2.Zero;
            var padding = style.Padding;
            // A zero, negative or infinite width means no limit, so the text stays unwrapped.
            var wrap = style.Wrap && width > 0f && float.IsFinite(width);
            // The floor keeps the width positive when the padding uses it all up.
            if (wrap) width = Math.Max(width - padding.Horizontal, 1e-3f);
            if (wrap && !style.AutoSize && style.KeepWordsWhole) size = WholeWordSize(shaped, style, width);
            var arrangement = Arrange(shaped, style, size, width, wrap);
            // The arrangement is in em, so it is multiplied by the size before the padding, which
            // is in label units, is added.
            return new Vector2(arrangement.Width * size + padding.Horizontal, arrangement.Height * size + padding.Vertical);
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<Scene.Rect> LineBoxes(string markup, TextStyle style, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(style);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (Lay(markup, style, width, height) is not { } laid) return [];
            var (arrangement, size) = (laid.Arrangement, laid.Size);
            // Negative padding is clamped here just as Draw clamps its translation; change both
            // together or the boxes drift from the drawn text.
            var left = Math.Max(0f, laid.Padding.Left);
            var top = Math.Max(0f, laid.Padding.Top) + laid.BlockTop(style);
            var boxes = new List<Scene.Rect>(arrangement.Lines.Count);
            foreach (var line in arrangement.Lines)
            {
                // Blank lines take up height but get no box, so the list can be shorter than the
                // number of lines.
                if (line.VisibleEnd <= line.Start) continue;
                boxes.Add(new Scene.Rect(left + laid.LineLeft(line, style), top + (line.Baseline - line.Ascent) * size,
                    line.Width * size, (line.Ascent + line.Descent) * size));
            }
            return boxes;
        }
    }

    /// <summary>Text shaped, sized and broken into lines for a rectangle, inside its padding.</summary>
    private sealed record Laid(ShapedText Shaped, TextArrangement Arrangement, float Size, TextInsets Padding, float Width, float Height)
    {
        /// <summary>Where the block's top sits below the padding's top edge.</summary>
        public float BlockTop(TextStyle style) => (Height - Arrangement.Height * Size) * style.Alignment.Vertical();

        /// <summary>Where a line starts right of the padding's left edge.</summary>
        public float LineLeft(TextLine line, TextStyle style) => (Width - line.Width * Size) * style.Alignment.Horizontal();
    }

    /// <summary>The layout <see cref="Render"/> draws and <see cref="LineBoxes"/> reports; null when nothing shows. Called under the lock.</summary>
    private Laid? Lay(string markup, TextStyle style, float width, float height)
    {
        var padding = style.Padding;
        var innerWidth = width - padding.Horizontal;
        var innerHeight = height - padding.Vertical;
        // Written as negations so that NaN also counts as no room.
        if (!(innerWidth > 0f) || !(innerHeight > 0f)) return null;
        // Shaping does not depend on the font size, so this one result serves each size tried
        // below.
        var shaped = ShapedText.Shape(RichText.Parse(markup), style.Styles, style.Language, _catalog);
        if (shaped.IsEmpty) return null;
        var size = ChooseSize(shaped, style, innerWidth, innerHeight);
        // ChooseSize can return 0, and the style's own size may be unusable; dividing by it in
        // Arrange would give meaningless widths.
        if (!(size > 0f) || !float.IsFinite(size)) return null;
        return new Laid(shaped, Arrange(shaped, style, size, innerWidth, style.Wrap), size, padding, innerWidth, innerHeight);
    }

    /// <summary>The font size to draw at: the style's, or the largest automatic size that fits.</summary>
    private static float ChooseSize(ShapedText shaped, TextStyle style, float width, float height)
    {
        // A fixed size shrinks only when wrapping, because an unwrapped line has no words cut.
        if (!style.AutoSize) return style.KeepWordsWhole && style.Wrap ? WholeWordSize(shaped, style, width) : style.FontSize;
        var low = Math.Min(style.AutoSizeMin, style.AutoSizeMax);
        var high = Math.Max(style.AutoSizeMin, style.AutoSizeMax);
        if (!(high > 0f)) return 0f;
        // Keeps the lower limit above zero, since the width is divided by the size.
        low = Math.Max(low, high * 1e-3f);
        if (Fits(shaped, style, high, width, height)) return high;
        // If even the smallest size does not fit, it is used anyway and the text runs over.
        if (!Fits(shaped, style, low, width, height)) return low;
        // Throughout the search low fits and high does not, so the low returned is a size that
        // passed the test. From 10 and 42 the first try is 26; if that fits, the next is 34.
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
        // A wrapped arrangement reports overflow when a word has to be cut. The clear band is left
        // out of these trials because it moves lines down without changing where they break.
        if (!(high > 0f) || !shaped.Arrange(width / high, true, style.LineSpacing).Overflowed) return high;
        var low = high / 2f;
        // Half size is the floor, even if a word is still cut there.
        if (shaped.Arrange(width / low, true, style.LineSpacing).Overflowed) return low;
        // Low cuts no word and high cuts one, so returning low keeps words whole.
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

    /// <summary>
    /// Unwrapped text does not report overflow, so the width comparison is what limits it; wrapped
    /// text is also rejected for cut words.
    /// </summary>
    private static bool Fits(ShapedText shaped, TextStyle style, float size, float width, float height)
    {
        var arrangement = Arrange(shaped, style, size, width, style.Wrap);
        return !arrangement.Overflowed
            && arrangement.Width * size <= width * (1 + FitTolerance)
            && arrangement.Height * size <= height * (1 + FitTolerance);
    }

    private static unsafe void Draw(Laid laid, TextStyle style, float scale, int pixelWidth, int pixelHeight, byte[] pixels)
    {
        // Skia draws premultiplied pixels straight into the result, which is then made straight-alpha in place.
        var premultiplied = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Skia writes through this pointer, so the array must stay pinned until the surface is
        // disposed at the end of the block.
        fixed (byte* destination = pixels)
        {
            using var surface = SKSurface.Create(premultiplied, (IntPtr)destination, pixelWidth * 4)
                ?? throw new InvalidOperationException($"cannot create a {pixelWidth}x{pixelHeight} text surface");
            var canvas = surface.Canvas;
            // Scaling comes first so that all later coordinates are in label units. The clip is
            // set before the translation, so it covers the whole rectangle including the padding.
            canvas.Scale(scale);
            canvas.ClipRect(new SKRect(0, 0, laid.Width + laid.Padding.Horizontal, laid.Height + laid.Padding.Vertical));
            canvas.Translate(Math.Max(0f, laid.Padding.Left), Math.Max(0f, laid.Padding.Top));
            DrawLines(canvas, laid, style);
            canvas.Flush();
        }
        // Has to wait until drawing is finished, because Skia blends on the assumption that the
        // pixels are premultiplied.
        Unpremultiply(pixels);
    }

    private static void DrawLines(SKCanvas canvas, Laid laid, TextStyle style)
    {
        var (shaped, arrangement, size) = (laid.Shaped, laid.Arrangement, laid.Size);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        var top = laid.BlockTop(style);
        // Collected first and drawn after all the glyphs, so that neighbouring pieces can be
        // merged.
        var underlines = new List<Underline>();
        foreach (var line in arrangement.Lines)
        {
            var pen = laid.LineLeft(line, style);
            var baseline = top + line.Baseline * size;
            foreach (var item in shaped.Items)
            {
                // Testing against the visible end leaves trailing spaces without an underline.
                if (!item.Overlaps(line.Start, line.VisibleEnd)) continue;
                var color = ToSkia(item.Color, style.Color);
                var from = pen;
                pen = DrawItem(canvas, paint, item, line, size, pen, baseline, color);
                // Items that did not move the pen, such as characters no font has, get no
                // underline.
                if (item.Underline && pen > from)
                {
                    var face = item.Choice?.Face;
                    var itemSize = size * item.Scale;
                    var position = baseline + (face?.UnderlinePosition ?? 0.1f) * itemSize;
                    var thickness = (face?.UnderlineThickness ?? 0.05f) * itemSize;
                    AddUnderline(underlines, new Underline(from, pen, position, thickness, color));
                }
            }
        }
        foreach (var underline in underlines)
        {
            paint.Color = underline.Color;
            canvas.DrawRect(SKRect.Create(underline.Left, underline.Top, underline.Right - underline.Left, underline.Thickness), paint);
        }
    }

    /// <summary>
    /// Draws the item's glyphs that fall on this line and returns the pen position after them,
    /// where the next item starts. The glyphs are counted first because the text blob takes arrays
    /// of the exact length.
    /// </summary>
    private static float DrawItem(SKCanvas canvas, SKPaint paint, ShapedItem item, TextLine line, float size,
        float pen, float baseline, SKColor color)
    {
        var count = 0;
        for (var g = 0; g < item.Clusters.Length; g++)
        {
            if (item.Clusters[g] >= line.Start && item.Clusters[g] < line.VisibleEnd) count++;
        }
        if (count == 0 || item.Choice is not { } choice) return pen;

        var glyphs = new ushort[count];
        var points = new SKPoint[count];
        var n = 0;
        for (var g = 0; g < item.Clusters.Length; g++)
        {
            if (item.Clusters[g] < line.Start || item.Clusters[g] >= line.VisibleEnd) continue;
            glyphs[n] = item.Glyphs[g];
            // Offsets run upwards and canvas y downwards, hence the subtraction. Offsets and
            // advances already contain the item's scale, so they are multiplied by the size alone.
            points[n] = new SKPoint(pen + item.OffsetsX[g] * size, baseline - item.OffsetsY[g] * size);
            pen += item.Advances[g] * size;
            n++;
        }
        // The font does need the item's scale: size 20 at scale 1.1 draws at 22. Hinting is off
        // and positions are subpixel, so that the glyphs keep the proportions they were shaped
        // with at any size.
        using var font = new SKFont(choice.Face.Typeface, size * item.Scale)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Subpixel = true,
            LinearMetrics = true,
            Embolden = choice.FakeBold,
            SkewX = choice.FakeItalic ? SyntheticSkew : 0f,
        };
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(glyphs, font, points);
        using var blob = builder.Build();
        if (blob is null) return pen;
        paint.Color = color;
        canvas.DrawText(blob, 0, 0, paint);
        return pen;
    }

    private static void AddUnderline(List<Underline> underlines, Underline next)
    {
        // Runs that touch and share a colour get one continuous line, with no seam between them.
        if (underlines.Count > 0)
        {
            var last = underlines[^1];
            // Pieces of different faces or sizes can sit at different heights and then stay
            // separate; merged ones keep the greater thickness.
            if (last.Color == next.Color && Math.Abs(last.Right - next.Left) < 1e-3f && Math.Abs(last.Top - next.Top) < 1e-3f)
            {
                underlines[^1] = last with { Right = next.Right, Thickness = Math.Max(last.Thickness, next.Thickness) };
                return;
            }
        }
        underlines.Add(next);
    }

    /// <summary>
    /// A tagged colour's alpha is multiplied by the label's, so fading the label fades tagged text
    /// too: 0.5 and 0.5 give 0.25.
    /// </summary>
    private static SKColor ToSkia(Color? tagged, Color label)
    {
        var color = tagged is { } c ? c.WithAlpha(c.A * label.A) : label;
        var (r, g, b, a) = color.ToBytes();
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// Adding 0x8000 rounds to nearest. For alpha 128 the reciprocal is 130560, so 64 becomes 128.
    /// The largest case, 255 at alpha 1, still fits in 32 bits, and the cap holds back results
    /// above 255.
    /// </summary>
    private static uint Straight(uint premultiplied, uint reciprocal) =>
        Math.Min(255u, (premultiplied * reciprocal + 0x8000u) >> 16);

    private static void Unpremultiply(byte[] pixels)
    {
        // Pixels read as little-endian words: red in the low byte, alpha in the high one.
        var words = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (var p = 0; p < words.Length; p++)
        {
            var rgba = words[p];
            var a = rgba >> 24;
            // Opaque pixels are the same in both forms, and fully transparent ones have no colour
            // to recover.
            if (a is 0 or 255) continue;
            var reciprocal = Reciprocals[a];
            var r = Straight(rgba & 0xFF, reciprocal);
            var g = Straight((rgba >> 8) & 0xFF, reciprocal);
            var b = Straight((rgba >> 16) & 0xFF, reciprocal);
            words[p] = r | (g << 8) | (b << 16) | (a << 24);
        }
    }

    /// <summary>
    /// Taking the lock lets a running call finish before the fonts go. A second call does nothing,
    /// and later calls that reach the lock throw.
    /// </summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _catalog.Dispose();
        }
    }

    /// <summary>
    /// One underline piece in label units, measured from the padding's top left corner; Top is its
    /// upper edge.
    /// </summary>
    private readonly record struct Underline(float Left, float Right, float Top, float Thickness, SKColor Color);
}
