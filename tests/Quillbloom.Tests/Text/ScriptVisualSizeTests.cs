using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

/// <summary>Labels in different scripts at one font size look the same size.</summary>
public class ScriptVisualSizeTests : IClassFixture<RasterizerFixture>
{
    private const float FontSize = 40f;
    private const float Scale = 2f;
    private readonly SkiaTextRasterizer _text;

    public ScriptVisualSizeTests(RasterizerFixture fixture) => _text = fixture.Rasterizer;

    private Ink Render(string text, string? language) =>
        new(_text.Render(text, new TextStyle { FontSize = FontSize, Color = Color.White, Language = language, Alignment = TextAnchor.MiddleLeft },
            800f, 200f, Scale));

    private int InkHeight(string text, string? language)
    {
        var (_, top, _, bottom) = Render(text, language).Bounds!.Value;
        return bottom - top + 1;
    }

    /// <summary>
    /// Letters without marks, ascenders or descenders, and the band their height must fall in,
    /// as a multiple of the Latin x-height at the same font size. Thai consonants have no
    /// capitals or ascenders to make a word look big, so they must stand clearly above the
    /// Latin x-height (they were drawn at it and looked a size smaller than the other scripts).
    /// </summary>
    public static TheoryData<string, string?, double, double> Bodies => new()
    {
        { "HEIN", null, 1.2, 1.4 },
        { "กนมว", "th", 1.07, 1.3 },
        { "ดอบา", "th", 1.07, 1.3 },
        { "国中日田", "zh-Hans", 1.4, 1.8 },
        { "国中日田", "ja", 1.4, 1.8 },
        { "あいうえ", "ja", 1.3, 1.7 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_script_draws_its_letters_at_a_size_matched_to_the_latin_letters(string text, string? language, double min, double max)
    {
        double xHeight = InkHeight("xnmu", null);
        var ratio = InkHeight(text, language) / xHeight;
        Assert.InRange(ratio, min, max);
    }

    [Fact]
    public void A_thai_word_in_a_latin_label_sits_on_the_latin_baseline_and_leaves_the_latin_letters_alone()
    {
        var alone = Render("xnmu", null).Bounds!.Value;
        // Left aligned: the Latin letters come first, in the same columns as alone.
        var mixed = Render("xnmu กนมว", "th");
        var latin = Columns(mixed, alone.Left, alone.Right);
        Assert.Equal(alone.Bottom - alone.Top, latin.Bottom - latin.Top);
        var thai = Columns(mixed, alone.Right + 12, mixed.Width - 1);
        Assert.InRange(thai.Bottom, latin.Bottom - 2, latin.Bottom + 2);
        Assert.True(thai.Top < latin.Top - 2, $"Thai ink top {thai.Top}, Latin x-height top {latin.Top}");
    }

    [Fact]
    public void A_thai_line_is_as_tall_as_a_latin_line_unless_its_marks_reach_further()
    {
        var style = new TextStyle { FontSize = FontSize, Color = Color.White, Language = "th", Wrap = false };
        var latin = _text.Measure("xnmu", style with { Language = null }, 0f).Y;
        // The Thai face's own ascent and descent make room for marks stacked two high; a line
        // without them must not be taller, or an auto-sized Thai label shrinks below the others.
        Assert.InRange(_text.Measure("กนมวดอบา", style, 0f).Y, latin * 0.98f, latin * 1.02f);
        // Marks above and below still get their room: the ink of a line with stacked marks stays in its box.
        const string marks = "ปู่ที่นี้ญู่";
        var size = _text.Measure(marks, style, 0f);
        const float margin = 20f;
        var ink = new Ink(_text.Render(marks, style with { Alignment = TextAnchor.MiddleCenter }, size.X + 2 * margin, size.Y + 2 * margin, Scale));
        var (_, top, _, bottom) = ink.Bounds!.Value;
        Assert.InRange(top, margin * Scale - 2, ink.Height);
        Assert.InRange(bottom, 0, (margin + size.Y) * Scale + 2);
        Assert.True(size.Y >= latin, "a line with marks is at least a Latin line's height");
    }

    /// <summary>Top and bottom of the ink between two columns.</summary>
    private static (int Top, int Bottom) Columns(Ink ink, int left, int right)
    {
        int top = int.MaxValue, bottom = -1;
        for (var y = 0; y < ink.Height; y++)
        for (var x = left; x <= right; x++)
        {
            if (ink.Alpha(x, y) < 24) continue;
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }
        return (top, bottom);
    }
}
