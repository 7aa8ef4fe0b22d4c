using System.Globalization;
using System.Numerics;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>A rasteriser for headless runs: rough sizes from a fixed advance, transparent bitmaps.</summary>
/// <remarks>
/// Its measure is a rough count of characters; its layout (line boxes, a field's caret) runs the
/// typesetter with the same fixed advance. Headless runs that need real sizes use a
/// <see cref="MeasuringTextRasterizer"/> over font metrics instead.
/// </remarks>
public sealed class NullTextRasterizer : ITextRasterizer
{
    /// <summary>Advance of every character as a fraction of the font size.</summary>
    public const float AdvancePerCharacter = 0.5f;

    /// <summary>Natural line height as a fraction of the font size.</summary>
    public const float LineHeight = 1.2f;

    private const float Ascent = 0.95f;

    private readonly Typesetter _typesetter = new(new FixedAdvanceShaper(AdvancePerCharacter, Ascent, LineHeight - Ascent));

    /// <inheritdoc />
    public TextBitmap Render(string markup, TextStyle style, float width, float height, float scale) =>
        TextBitmap.Transparent(TextBitmap.PixelSize(width, scale), TextBitmap.PixelSize(height, scale));

    /// <inheritdoc />
    public Vector2 Measure(string markup, TextStyle style, float width)
    {
        var size = style.AutoSize ? style.AutoSizeMax : style.FontSize;
        if (size <= 0f) return Vector2.Zero;
        var padding = style.Padding;
        if (width > 0f) width = Math.Max(width - padding.Horizontal, 1e-3f);
        var advance = size * AdvancePerCharacter;
        var widest = 0f;
        var lines = 0;
        foreach (var paragraph in RichText.PlainText(markup).Split('\n'))
        {
            var length = new StringInfo(paragraph.TrimEnd('\r')).LengthInTextElements * advance;
            var wraps = style.Wrap && width > 0f && length > width;
            lines += wraps ? (int)Math.Ceiling(length / width) : 1;
            widest = Math.Max(widest, wraps ? width : length);
        }
        return new Vector2(widest + padding.Horizontal, lines * size * LineHeight * style.LineSpacing + padding.Vertical);
    }

    /// <inheritdoc />
    public IReadOnlyList<Scene.Rect> LineBoxes(string markup, TextStyle style, float width, float height) =>
        _typesetter.LineBoxes(markup, style, width, height);

    /// <inheritdoc />
    public LaidText? Lay(string markup, TextStyle style, float width, float height) => _typesetter.Lay(markup, style, width, height);
}
