using System.Globalization;
using System.Numerics;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Platform.Loop;

/// <summary>
/// Text for runs without a window: every character (text element) is half a font size wide and
/// a line is one font size high, markup tags take no room, and nothing is drawn. Enough for
/// layout code to get stable sizes in headless tests.
/// </summary>
public sealed class HeadlessTextRasterizer : ITextRasterizer
{
    public TextBitmap Render(string markup, TextStyle style, float width, float height, float scale) =>
        TextBitmap.Transparent(TextBitmap.PixelSize(width, scale), TextBitmap.PixelSize(height, scale));

    public Vector2 Measure(string markup, TextStyle style, float width)
    {
        var advance = style.FontSize * 0.5f;
        var lineHeight = style.FontSize * style.LineSpacing;
        var lines = 0;
        var widest = 0f;
        foreach (var line in RichText.PlainText(markup).Split('\n'))
        {
            var chars = new StringInfo(line).LengthInTextElements;
            var lineWidth = chars * advance;
            if (style.Wrap && width > 0 && lineWidth > width)
            {
                var perLine = Math.Max(1, (int)(width / advance));
                lines += (chars + perLine - 1) / perLine;
                widest = Math.Max(widest, perLine * advance);
            }
            else
            {
                lines++;
                widest = Math.Max(widest, lineWidth);
            }
        }
        return new Vector2(widest, lines * lineHeight);
    }
}
