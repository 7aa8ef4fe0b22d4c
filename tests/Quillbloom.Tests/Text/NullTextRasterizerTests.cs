/*
 * Pins the sizes NullTextRasterizer reports at font size 20, 10 units per character outside tags
 * and 24 per line, and its blank bitmaps.
 */
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

public class NullTextRasterizerTests
{
    private readonly NullTextRasterizer _text = new();
    private static readonly TextStyle Style = new() { FontSize = 20f };

    [Fact]
    public void Measures_a_fixed_advance_per_character_and_wraps_at_the_width()
    {
        Assert.Equal(new System.Numerics.Vector2(50f, 24f), _text.Measure("<b>hello</b>", Style, 0f));
        // The 28 characters take 280 units, which fill three lines of 100; wrapping whole words
        // would need four.
        var wrapped = _text.Measure("click the top or left things", Style, 100f);
        Assert.Equal(100f, wrapped.X);
        Assert.Equal(3 * 24f, wrapped.Y);
        Assert.Equal(2 * 24f, _text.Measure("one\ntwo", Style, 0f).Y);
    }

    [Fact]
    public void Renders_a_transparent_bitmap_of_the_label_size()
    {
        var bitmap = _text.Render("hello", Style, 100.5f, 20f, 2f);
        // The label size times the scale: 100.5 × 2 is 201 and 20 × 2 is 40.
        Assert.Equal((201, 40), (bitmap.Width, bitmap.Height));
        Assert.All(bitmap.Pixels, b => Assert.Equal(0, b));
    }
}
