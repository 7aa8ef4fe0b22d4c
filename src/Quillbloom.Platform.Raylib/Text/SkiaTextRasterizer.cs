/*
 * Turns label markup into straight-alpha RGBA bitmaps and answers layout questions about the same
 * text. Layout comes from one typesetter over one font catalog, so measuring and drawing agree on
 * where lines fall; a single lock guards both objects and the disposed flag. A render lays the
 * text out, lets Skia paint the glyphs line by line into a pinned byte array, adds the underlines
 * last, and then converts the pixels from premultiplied to straight alpha in place. After disposal
 * the layout calls throw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui.Text;
using SkiaSharp;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>Shapes label text with HarfBuzz and draws the engine's layout of it with Skia, from the shipped fonts with system fallback.</summary>
/// <remarks>Calls are serialised: one instance may be shared, but it renders one label at a time.</remarks>
public sealed class SkiaTextRasterizer : ITextRasterizer, IDisposable
{
    /// <summary>
    /// Horizontal shift per unit of height for faces with no italic of their own. Skia's y axis
    /// points down, so a negative skew leans the tops of the letters to the right.
    /// </summary>
    private const float SyntheticSkew = -0.2f;

    // 255/a in 16.16 fixed point, so that un-premultiplying is a multiply rather than a divide.
    private static readonly uint[] Reciprocals = Enumerable.Range(0, 256).Select(a => a == 0 ? 0u : (uint)((255 << 16) / a)).ToArray();

    private readonly FontCatalog _catalog;
    private readonly Typesetter _typesetter;
    private readonly Lock _lock = new();
    private bool _disposed;

    /// <summary>Uses the fonts in <paramref name="fontDirectory"/>, by default the app's Assets/Fonts folder.</summary>
    public SkiaTextRasterizer(string? fontDirectory = null)
    {
        _catalog = new FontCatalog(fontDirectory ?? FontCatalog.DefaultDirectory);
        _typesetter = new Typesetter(_catalog);
    }

    /// <inheritdoc />
    public TextBitmap Render(string markup, TextStyle style, float width, float height, float scale)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(style);
        var pixelWidth = TextBitmap.PixelSize(width, scale);
        var pixelHeight = TextBitmap.PixelSize(height, scale);
        // A bitmap with no pixels needs neither layout nor the lock.
        if (pixelWidth == 0 || pixelHeight == 0) return TextBitmap.Empty;
        lock (_lock)
        {
            // Checked inside the lock, so that Dispose cannot release the fonts between the check
            // and their use.
            ObjectDisposedException.ThrowIf(_disposed, this);
            // A new array is all zeros, which is transparent: text that lays out to nothing still
            // gives a bitmap of the full requested size.
            var pixels = new byte[pixelWidth * pixelHeight * 4];
            if (_typesetter.Lay(markup, style, width, height) is { Text.Length: > 0 } laid)
                Draw(laid, style, scale, pixelWidth, pixelHeight, pixels);
            return new TextBitmap(pixelWidth, pixelHeight, pixels);
        }
    }

    /// <inheritdoc />
    public Vector2 Measure(string markup, TextStyle style, float width)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _typesetter.Measure(markup, style, width);
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<Scene.Rect> LineBoxes(string markup, TextStyle style, float width, float height)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _typesetter.LineBoxes(markup, style, width, height);
        }
    }

    /// <inheritdoc />
    public LaidText? Lay(string markup, TextStyle style, float width, float height)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _typesetter.Lay(markup, style, width, height);
        }
    }

    private static unsafe void Draw(LaidText laid, TextStyle style, float scale, int pixelWidth, int pixelHeight, byte[] pixels)
    {
        // Skia draws premultiplied pixels straight into the result, which is then made straight-alpha in place.
        var premultiplied = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Skia writes through a raw pointer, so the array must stay pinned until the surface is
        // disposed, which happens at the end of this block. Unpremultiplying waits until after it,
        // when drawing has finished.
        fixed (byte* destination = pixels)
        {
            using var surface = SKSurface.Create(premultiplied, (IntPtr)destination, pixelWidth * 4)
                ?? throw new InvalidOperationException($"cannot create a {pixelWidth}x{pixelHeight} text surface");
            var canvas = surface.Canvas;
            canvas.Scale(scale);
            // Set after the scale, so the rectangle is in label units: the inner area plus padding
            // on both sides. Ink beyond it is cut off.
            canvas.ClipRect(new SKRect(0, 0, laid.InnerWidth + style.Padding.Horizontal, laid.InnerHeight + style.Padding.Vertical));
            DrawLines(canvas, laid, style);
            canvas.Flush();
        }
        Unpremultiply(pixels);
    }

    private static void DrawLines(SKCanvas canvas, LaidText laid, TextStyle style)
    {
        var (shaped, size) = (laid.Shaped, laid.Size);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        var underlines = new List<Underline>();
        foreach (var line in laid.Lines)
        {
            // The pen runs on through the line's items in list order, each one starting where the
            // previous one ended.
            var pen = line.Left;
            var baseline = line.Baseline;
            foreach (var item in shaped.Items)
            {
                // An item may span a line break; it is then visited on each line it touches, and
                // DrawItem picks out that line's glyphs.
                if (!item.Overlaps(line.Start, line.VisibleEnd)) continue;
                var color = ToSkia(shaped.Source.RunAt(item.Start).Color, style.Color);
                var from = pen;
                pen = DrawItem(canvas, paint, item, line, size, pen, baseline, color);
                // An item that did not move the pen has no width to underline.
                if (shaped.Source.StylesAt(item.Start).HasFlag(FontStyles.Underline) && pen > from)
                {
                    var face = (item.Font as FaceChoice?)?.Face;
                    var itemSize = size * item.Scale;
                    var position = baseline + (face?.UnderlinePosition ?? 0.1f) * itemSize;
                    var thickness = (face?.UnderlineThickness ?? 0.05f) * itemSize;
                    AddUnderline(underlines, new Underline(from, pen, position, thickness, color));
                }
            }
        }
        // Drawn after all the glyphs, so underlines lie over descenders, and neighbouring runs
        // have been joined by then.
        foreach (var underline in underlines)
        {
            paint.Color = underline.Color;
            canvas.DrawRect(SKRect.Create(underline.Left, underline.Top, underline.Right - underline.Left, underline.Thickness), paint);
        }
    }

    /// <summary>
    /// Draws the item's glyphs whose cluster lies in the line's visible range and returns the pen
    /// after them. The pen comes back unmoved when no glyph qualifies or the item has no face.
    /// </summary>
    private static float DrawItem(SKCanvas canvas, SKPaint paint, GlyphRun item, LaidLine line, float size,
        float pen, float baseline, SKColor color)
    {
        // Counted first because the glyph and point arrays must match the run's length exactly.
        var count = 0;
        for (var g = 0; g < item.Clusters.Length; g++)
        {
            if (item.Clusters[g] >= line.Start && item.Clusters[g] < line.VisibleEnd) count++;
        }
        if (count == 0 || item.Font is not FaceChoice choice) return pen;

        var glyphs = new ushort[count];
        var points = new SKPoint[count];
        var n = 0;
        for (var g = 0; g < item.Clusters.Length; g++)
        {
            if (item.Clusters[g] < line.Start || item.Clusters[g] >= line.VisibleEnd) continue;
            glyphs[n] = item.Glyphs[g];
            // Offsets and advances are multiplied by the label's size alone, while the font below
            // also takes the item's scale: the scale must already be in the advances. Y offsets
            // point up, hence the subtraction.
            points[n] = new SKPoint(pen + item.OffsetsX[g] * size, baseline - item.OffsetsY[g] * size);
            pen += item.Advances[g] * size;
            n++;
        }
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

    /// <summary>
    /// Only the latest underline is compared, so callers must add runs in drawing order. Runs from
    /// 10 to 30 and 30 to 50 become one from 10 to 50, with the greater thickness; another line's
    /// run differs in top and stays separate.
    /// </summary>
    private static void AddUnderline(List<Underline> underlines, Underline next)
    {
        // Runs that touch and share a colour get one continuous line, with no seam between them.
        if (underlines.Count > 0)
        {
            var last = underlines[^1];
            if (last.Color == next.Color && Math.Abs(last.Right - next.Left) < 1e-3f && Math.Abs(last.Top - next.Top) < 1e-3f)
            {
                underlines[^1] = last with { Right = next.Right, Thickness = Math.Max(last.Thickness, next.Thickness) };
                return;
            }
        }
        underlines.Add(next);
    }

    /// <summary>
    /// A tag's colour replaces the label's, but its alpha is multiplied by the label's, so fading
    /// the label fades tagged text too: 0.5 in a label at 0.5 gives 0.25, byte 64.
    /// </summary>
    private static SKColor ToSkia(Color? tagged, Color label)
    {
        var color = tagged is { } c ? c.WithAlpha(c.A * label.A) : label;
        var (r, g, b, a) = color.ToBytes();
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// Adding 0x8000, half of 1 in 16.16, rounds to nearest. Channel 64 at alpha 128 has reciprocal
    /// 130560 and gives 128. The largest case, 255 at alpha 1, still fits in 32 bits; the cap holds
    /// a channel above its alpha to 255.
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
            // Opaque pixels are the same in both forms, and zero alpha has no reciprocal.
            if (a is 0 or 255) continue;
            var reciprocal = Reciprocals[a];
            var r = Straight(rgba & 0xFF, reciprocal);
            var g = Straight((rgba >> 8) & 0xFF, reciprocal);
            var b = Straight((rgba >> 16) & 0xFF, reciprocal);
            words[p] = r | (g << 8) | (b << 16) | (a << 24);
        }
    }

    public void Dispose()
    {
        // Waits for a running call to finish before the fonts go; a second call does nothing.
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _catalog.Dispose();
        }
    }

    private readonly record struct Underline(float Left, float Right, float Top, float Thickness, SKColor Color);
}
