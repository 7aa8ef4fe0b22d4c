using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Lays text out with a shaper and draws nothing: real sizes and line boxes for headless runs.</summary>
public sealed class MeasuringTextRasterizer(ITextShaper shaper) : ITextRasterizer
{
    private readonly Typesetter _typesetter = new(shaper);

    /// <inheritdoc />
    public TextBitmap Render(string markup, TextStyle style, float width, float height, float scale) =>
        TextBitmap.Transparent(TextBitmap.PixelSize(width, scale), TextBitmap.PixelSize(height, scale));

    /// <inheritdoc />
    public Vector2 Measure(string markup, TextStyle style, float width) => _typesetter.Measure(markup, style, width);

    /// <inheritdoc />
    public IReadOnlyList<Rect> LineBoxes(string markup, TextStyle style, float width, float height) =>
        _typesetter.LineBoxes(markup, style, width, height);

    /// <inheritdoc />
    public LaidText? Lay(string markup, TextStyle style, float width, float height) => _typesetter.Lay(markup, style, width, height);
}
