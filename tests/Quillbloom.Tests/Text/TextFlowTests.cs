using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

/// <summary>Lines that flow under a band laid over the text, insets from the rectangle's sides, and words kept whole.</summary>
public class TextFlowTests : IClassFixture<RasterizerFixture>
{
    private const string Heading = "<size=150%>Heading</size>\n\nfirst line under the row\nsecond line\nthird line";
    private readonly SkiaTextRasterizer _text;

    public TextFlowTests(RasterizerFixture fixture) => _text = fixture.Rasterizer;

    private static TextStyle Style => new() { FontSize = 30f, Color = Color.White, Alignment = TextAnchor.UpperCenter };

    /// <summary>Rows of the bitmap that carry ink, as a set.</summary>
    private static HashSet<int> InkRows(TextBitmap bitmap)
    {
        var rows = new HashSet<int>();
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
                if (bitmap.Pixels[(y * bitmap.Width + x) * 4 + 3] > 24) { rows.Add(y); break; }
        return rows;
    }

    [Theory]
    [InlineData(60f, 200f)]   // the band covers the blank line and the first line of the body
    [InlineData(40f, 320f)]   // a taller band than the blank lines leave: two body lines move
    public void Lines_that_reach_into_the_band_move_below_it_and_the_heading_stays(float top, float bottom)
    {
        var plain = _text.LineBoxes(Heading, Style, 600f, 800f);
        var flowed = _text.LineBoxes(Heading, Style with { KeepClear = new TextBand(top, bottom) }, 600f, 800f);
        Assert.Equal(plain.Count, flowed.Count);
        Assert.Equal(4, flowed.Count);
        // The heading starts above the band and keeps its place, though it reaches into it.
        Assert.Equal(plain[0], flowed[0]);
        foreach (var line in flowed.Skip(1))
            Assert.True(line.Y >= bottom - 0.01f || line.Y + line.Height <= top, $"{line} runs through the band {top}..{bottom}");
        Assert.True(flowed[1].Y >= bottom - 0.01f, "the first body line flows under the band");
        // The lines after it keep their own spacing.
        Assert.Equal(plain[2].Y - plain[1].Y, flowed[2].Y - flowed[1].Y, 2);

        // What is drawn follows the same layout: no ink in the band below the heading.
        var bitmap = _text.Render(Heading, Style with { KeepClear = new TextBand(top, bottom) }, 600f, 800f, 1f);
        var headingBottom = (int)MathF.Ceiling(flowed[0].Y + flowed[0].Height);
        Assert.DoesNotContain(InkRows(bitmap), y => y > headingBottom && y < bottom - 1);
    }

    [Fact]
    public void Automatic_sizing_counts_the_band_so_the_flowed_text_still_fits()
    {
        var style = Style with { AutoSize = true, AutoSizeMin = 8f, AutoSizeMax = 60f };
        const float width = 600f, height = 420f;
        var plain = _text.LineBoxes(Heading, style, width, height);
        var flowed = _text.LineBoxes(Heading, style with { KeepClear = new TextBand(40f, 260f) }, width, height);
        // The text drawn smaller than without the band, and its last line inside the rectangle.
        Assert.True(flowed[0].Height < plain[0].Height, $"{flowed[0].Height} vs {plain[0].Height}");
        Assert.InRange(flowed[^1].Y + flowed[^1].Height, 260f, height + 0.5f);
    }

    [Fact]
    public void Padding_keeps_every_line_and_all_ink_off_the_sides()
    {
        var insets = new TextInsets(40f, 10f, 30f, 50f);
        var style = Style with { Alignment = TextAnchor.LowerLeft, Padding = insets };
        const string text = "a line of text that is long enough to wrap at this width more than once";
        const float width = 400f, height = 300f;
        var boxes = _text.LineBoxes(text, style, width, height);
        Assert.True(boxes.Count >= 2, $"{boxes.Count} lines");
        Assert.All(boxes, b => Assert.True(b.X >= insets.Left - 0.01f && b.X + b.Width <= width - insets.Right + 0.01f, $"{b}"));
        // Hung from the bottom inset.
        Assert.Equal(height - insets.Bottom, boxes[^1].Y + boxes[^1].Height, 1);

        var ink = new Ink(_text.Render(text, style, width, height, 1f));
        var (left, _, right, bottom) = ink.Bounds!.Value;
        Assert.True(left >= insets.Left - 3 && right <= width - insets.Right + 3 && bottom <= height - insets.Bottom + 4,
            $"ink {ink.Bounds} outside the insets");

        // The size it asks for holds the insets too.
        var bare = _text.Measure(text, Style, width);
        var padded = _text.Measure(text, Style with { Padding = insets }, width);
        Assert.True(padded.Y >= bare.Y + insets.Vertical - 0.01f, $"{padded} vs {bare}");
    }

    [Theory]
    [InlineData("рандомизации", "ru")]
    [InlineData("personnaliser", "fr")]
    public void A_word_wider_than_its_box_draws_smaller_rather_than_split(string word, string language)
    {
        var style = Style with { FontSize = 40f, Language = language };
        var wide = _text.Measure(word, style with { Wrap = false }, 0f);
        var width = wide.X * 0.93f;
        // Without the setting the word is cut in two; with it, it stays one line inside the box.
        Assert.Equal(2, _text.LineBoxes(word, style, width, 200f).Count);
        var whole = _text.LineBoxes(word, style with { KeepWordsWhole = true }, width, 200f);
        Assert.Single(whole);
        Assert.InRange(whole[0].Width, width * 0.9f, width + 0.01f);
        Assert.True(_text.Measure(word, style with { KeepWordsWhole = true }, width).X <= width + 0.01f);
        // A word that fits keeps the font size it was given.
        Assert.Equal(_text.LineBoxes(word, style, wide.X * 1.1f, 200f)[0].Height,
            _text.LineBoxes(word, style with { KeepWordsWhole = true }, wide.X * 1.1f, 200f)[0].Height, 3);
    }
}
