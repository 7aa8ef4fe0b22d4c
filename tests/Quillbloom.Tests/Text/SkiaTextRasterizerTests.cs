/*
 * Checks the text rasterizer from the outside: markup and a style go in, and the assertions look
 * at the measured size, the bitmap's dimensions or the pixels that carry ink. Label sizes, font
 * sizes and margins are in label units, while ink bounds are in bitmap pixels, so expected ink
 * positions are multiplied by the scale before they are compared. Drawn text goes through a helper
 * that wraps the bitmap in an Ink, and text that should leave ink has its bounds unwrapped, so a
 * blank result fails there. Ink limits are tolerances in pixels, since overhang and soft edges
 * shift the outermost pixels slightly.
 */
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

public class SkiaTextRasterizerTests : IClassFixture<RasterizerFixture>
{
    /// <summary>
    /// Bitmap pixels per label unit: a label 400 units wide becomes 800 pixel columns, so limits on
    /// ink must be multiplied by this.
    /// </summary>
    private const float Scale = 2f;
    private readonly SkiaTextRasterizer _text;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case but creates the fixture once,
    /// so the cases share one rasterizer and must not depend on the order they run in.
    /// </summary>
    public SkiaTextRasterizerTests(RasterizerFixture fixture) => _text = fixture.Rasterizer;

    /// <summary>
    /// Base style that tests adjust using with expressions; a null language means the text carries
    /// no script hint.
    /// </summary>
    private static TextStyle Style(string? language = null) => new() { FontSize = 32f, Color = Color.White, Language = language };

    private Ink Render(string markup, TextStyle style, float width, float height, float scale = Scale) =>
        new(_text.Render(markup, style, width, height, scale));

    [Theory]
    [MemberData(nameof(UiStrings.Names), MemberType = typeof(UiStrings))]
    public void Each_language_draws_its_texts_inside_the_measured_box(string language)
    {
        // The language arrives by name, and the lookup uses Single, so a name that is absent or
        // occurs twice throws before anything is drawn.
        var strings = UiStrings.Get(language);
        // Lines come from the texts' own line breaks, so the box is the same at any label width.
        var style = Style(strings.Hint) with { Alignment = TextAnchor.MiddleCenter, Wrap = false };
        foreach (var markup in strings.Labels.Append(strings.Welcome).Append(strings.About).Append(strings.Remove))
        {
            const float margin = 40f;
            // With wrapping off, the zero width passed here puts no limit on the lines, and the
            // result is the natural size of the text.
            var size = _text.Measure(markup, style, 0f);
            Assert.True(size.X > 0 && size.Y > 0, $"'{markup}' measured {size}");

            // The label is the measured box plus a margin on each side, so centred text starts 40
            // units in, which is pixel 80, and ink that strays past the box lands in the margin
            // where it can be seen instead of being clipped.
            var ink = Render(markup, style, size.X + 2 * margin, size.Y + 2 * margin);
            var bounds = ink.Bounds;
            Assert.True(bounds is not null, $"'{markup}' left no ink");
            // Glyphs may overhang their advance box a little; nothing may reach the margin.
            var slack = 6f * Scale;
            var (left, top, right, bottom) = bounds.Value;
            // The slack is 12 pixels, so ink may begin at pixel 68 at the earliest. For a box 100
            // units wide the right limit is (40 + 100) * 2 + 12 = 292 in a bitmap of 360 columns.
            Assert.InRange(left, margin * Scale - slack, ink.Width);
            Assert.InRange(right, 0, (margin + size.X) * Scale + slack);
            Assert.InRange(top, margin * Scale - slack, ink.Height);
            Assert.InRange(bottom, 0, (margin + size.Y) * Scale + slack);
        }
    }

    [Theory]
    [MemberData(nameof(UiStrings.Names), MemberType = typeof(UiStrings))]
    public void Every_character_of_the_ui_texts_comes_from_a_shipped_font(string language)
    {
        var strings = UiStrings.Get(language);
        // This test asks a catalog of its own, which it disposes, because the check is about which
        // font is chosen and needs no drawing.
        using var catalog = new FontCatalog(FontCatalog.DefaultDirectory);
        var texts = strings.Labels.Append(strings.Welcome).Append(strings.About).Append(strings.Remove);
        // Tags are stripped first so that only visible text is checked, and runes are used instead
        // of chars so that a surrogate pair counts as one code point.
        foreach (var rune in texts.SelectMany(t => RichText.PlainText(t).EnumerateRunes()))
        {
            if (rune.Value is '\n' or ' ') continue;
            foreach (var bold in new[] { false, true })
            {
                // Both weights are resolved because a character may exist in the regular face and
                // be absent from the bold one. Comparing with true also fails the case where no
                // face is found at all.
                var choice = catalog.Resolve(rune.Value, bold, false, strings.Hint);
                Assert.True(choice?.Face.IsShipped == true, $"U+{rune.Value:X4} '{rune}' (bold {bold}) is not in the shipped fonts");
            }
        }
    }

    [Fact]
    public void The_fonts_and_their_licence_ship_beside_the_app()
    {
        var folder = FontCatalog.DefaultDirectory;
        foreach (var file in new[]
                 {
                     "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf",
                     "NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf", "NotoSansSC-Regular.otf", "NotoSansSC-Bold.otf",
                     "NotoSansJP-Regular.otf", "NotoSansJP-Bold.otf",
                 })
        {
            // Length throws for an absent file, and a file of 10,000 bytes or fewer fails the
            // comparison, so an empty placeholder does not pass either.
            Assert.True(new FileInfo(Path.Combine(folder, file)).Length > 10_000, $"{file} is missing from {folder}");
        }
        var licence = File.ReadAllText(Path.Combine(folder, "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        Assert.Contains("Google", licence);
    }

    [Fact]
    public void The_bitmap_covers_the_label_rectangle_at_the_window_scale()
    {
        // Partial pixels round up: 100.5 * 1.5 = 150.75 gives 151 columns and 20.2 * 1.5 = 30.3
        // gives 31 rows. At four bytes a pixel that is 18,724 bytes.
        var bitmap = _text.Render("hello", Style(), 100.5f, 20.2f, 1.5f);
        Assert.Equal((151, 31), (bitmap.Width, bitmap.Height));
        Assert.Equal(151 * 31 * 4, bitmap.Pixels.Length);
        // A label without width yields the shared Empty instance, which is why the check is for
        // identity and not just for size.
        Assert.Same(TextBitmap.Empty, _text.Render("hello", Style(), 0f, 20f, 2f));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperCenter, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.LowerLeft, TextAnchor.LowerCenter, TextAnchor.LowerRight)]
    public void Horizontal_alignment_moves_the_ink(TextAnchor left, TextAnchor centre, TextAnchor right)
    {
        const float width = 400f, height = 80f;
        var l = Render("options", Style() with { Alignment = left }, width, height).Bounds!.Value;
        var c = Render("options", Style() with { Alignment = centre }, width, height).Bounds!.Value;
        var r = Render("options", Style() with { Alignment = right }, width, height).Bounds!.Value;
        // Ink bounds are inclusive, so the last column is pixels - 1, here 799, and the gap on the
        // right is measured from there.
        var pixels = (int)(width * Scale);

        Assert.InRange(l.Left, 0, 8);
        Assert.InRange(pixels - 1 - r.Right, 0, 8);
        // Centred ink is judged by comparing its left and right gaps, which needs no knowledge of
        // how wide the word is.
        Assert.InRange(Math.Abs(c.Left - (pixels - 1 - c.Right)), 0, 8);
        // Alignment may only move the word; its ink width has to stay the same to within two
        // pixels of rounding.
        Assert.InRange(Math.Abs((l.Right - l.Left) - (r.Right - r.Left)), 0, 2);
    }

    [Fact]
    public void Vertical_alignment_moves_the_ink()
    {
        const float width = 300f, height = 200f;
        var top = Render("Hey", Style() with { Alignment = TextAnchor.UpperLeft }, width, height).Bounds!.Value;
        var middle = Render("Hey", Style() with { Alignment = TextAnchor.MiddleLeft }, width, height).Bounds!.Value;
        var bottom = Render("Hey", Style() with { Alignment = TextAnchor.LowerLeft }, width, height).Bounds!.Value;
        var pixels = (int)(height * Scale);

        // The limits are looser than in the horizontal test because a line box has room above and
        // below its letters that holds no ink.
        Assert.InRange(top.Top, 0, 40);
        Assert.InRange(pixels - 1 - bottom.Bottom, 0, 40);
        // Compares the centre of the ink with row 200 of 400; 20 pixels allow for the letters not
        // being centred within their own line box.
        Assert.InRange(Math.Abs((middle.Top + middle.Bottom) / 2.0 - pixels / 2.0), 0, 20);
    }

    /// <summary>
    /// The Chinese, Japanese and Thai samples contain no spaces, so they only pass if line breaks
    /// are found inside unbroken runs of characters.
    /// </summary>
    [Theory]
    [InlineData("click the top or left things to get started", null)]
    [InlineData("нажмите на верхнюю или левую часть, чтобы начать", null)]
    [InlineData("点击上方或者左边的选项就可以开始了", "zh")]
    [InlineData("上または左のものをクリックして開始する", "ja")]
    [InlineData("แตะสองครั้งเพื่อเปิดเมนูใช้งานสร้างสรรค์ของคุณ", "th")]
    public void Wrapping_keeps_a_long_text_inside_a_narrow_label_over_several_lines(string text, string? language)
    {
        const float width = 180f, height = 400f;
        var style = Style(language);
        var ink = Render(text, style, width, height);
        var (left, _, right, bottom) = ink.Bounds!.Value;

        // Bands stands for the number of drawn lines here, counted from the pixels and not taken
        // from the layout.
        Assert.True(ink.Bands >= 3, $"{ink.Bands} lines");
        Assert.InRange(left, 0, 10);
        Assert.True(right < width * Scale - 2, "a line ran into the right edge");
        Assert.True(bottom < height * Scale - 4, "the text ran off the bottom");
        // Measuring at the same width must agree with the drawing: the widest line is at most 180
        // units, plus half a unit of tolerance.
        Assert.InRange(_text.Measure(text, style, width).X, 1f, width + 0.5f);
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_start_new_lines_and_the_rest_is_clipped()
    {
        var style = Style() with { Wrap = false };
        var ink = Render("click the top or left things to get started\nsecond", style, 180f, 200f);
        Assert.Equal(2, ink.Bands);
        // The first line is wider than the label, so its ink has to run up to the last few of the
        // 360 columns. Ink that stopped earlier would mean the line had been wrapped or shrunk.
        Assert.InRange(ink.Bounds!.Value.Right, (int)(180f * Scale) - 4, (int)(180f * Scale) - 1);
    }

    [Fact]
    public void Auto_size_shrinks_a_long_text_until_it_fits()
    {
        const float width = 240f, height = 90f;
        var text = UiStrings.Get("English").Welcome;
        var fixedStyle = Style() with { FontSize = 60f };
        var autoStyle = fixedStyle with { AutoSize = true, AutoSizeMin = 8f, AutoSizeMax = 60f };

        // Guards the premise: if the text already fitted at 60, the checks below would pass
        // without any shrinking.
        Assert.True(_text.Measure(text, fixedStyle, width).Y > height, "the text should overflow at the largest size");
        var ink = Render(text, autoStyle, width, height);
        var (_, top, right, bottom) = ink.Bounds!.Value;
        Assert.True(bottom < height * Scale - 1 && top > 0 && right < width * Scale - 1, "auto-sized text touches the edge");
        // Best fit: it uses most of the height rather than collapsing to the minimum.
        Assert.True(bottom - top > height * Scale * 0.5, $"ink spans only {bottom - top} px");
    }

    [Fact]
    public void Auto_size_grows_a_short_text_to_the_maximum()
    {
        // The style's own font size stays at 32, so matching the reference at 48 shows that the
        // maximum sets the upper limit and not FontSize.
        var auto = Style() with { AutoSize = true, AutoSizeMin = 8f, AutoSizeMax = 48f };
        var fixedMax = Style() with { FontSize = 48f };
        var grown = Render("nose", auto, 400f, 200f).Bounds!.Value;
        var reference = Render("nose", fixedMax, 400f, 200f).Bounds!.Value;
        Assert.Equal(reference, grown);
    }

    [Fact]
    public void A_no_break_span_stays_on_one_line()
    {
        var style = Style() with { FontSize = 40f };
        // The same word is measured three ways: cut at 120 units, protected by the tag at 120
        // units, and with ample room as the reference for one line's height.
        var broken = _text.Measure("personalizar", style, 120f);
        var kept = _text.Measure("<nobr>personalizar</nobr>", style, 120f);
        var oneLine = _text.Measure("personalizar", style, 1000f);
        Assert.True(broken.Y > oneLine.Y * 1.5f, "a word wider than the label is cut over lines");
        Assert.Equal(oneLine.Y, kept.Y, 3);
        // The protected word overflows the width it was given, so the tag neither cuts the word
        // nor shrinks it to fit.
        Assert.True(kept.X > 120f);
    }

    [Theory]
    [InlineData("English", "options")]
    [InlineData("Thai", "การตั้งค่า")]
    [InlineData("Chinese", "帮助关于")]
    [InlineData("Japanese", "視覚効果")]
    [InlineData("Chinese", "爱国梦")]
    public void Bold_makes_more_ink_than_regular(string language, string text)
    {
        var style = Style(UiStrings.Get(language).Hint);
        var regular = Render(text, style, 400f, 80f).Total;
        var bold = Render($"<b>{text}</b>", style, 400f, 80f).Total;
        // Both renders differ only in the bold tag, and the 10 percent margin keeps small
        // rasterizing differences from passing as bold.
        Assert.True(bold > regular * 1.1, $"bold {bold} vs regular {regular}");
    }

    [Theory]
    [InlineData("llll", null)]
    [InlineData("ททท", "th")]
    [InlineData("工工", "zh")]
    public void Italic_leans_the_ink_to_the_right_at_the_top(string text, string? language)
    {
        var style = Style(language) with { FontSize = 60f };
        // The upright render is the baseline, which cancels any lean in the letter shapes
        // themselves; italic must add more than three pixels to it.
        Assert.True(Lean(Render($"<i>{text}</i>", style, 400f, 100f)) > Lean(Render(text, style, 400f, 100f)) + 3);
    }

    /// <summary>
    /// Gives the horizontal centre of the ink's upper half minus that of its lower half, in pixels,
    /// so a lean to the right is positive. With ink from row 20 to 60, the halves meet at row 40
    /// and the lower range ends at 61 to take in the last row.
    /// </summary>
    private static double Lean(Ink ink)
    {
        var (_, top, _, bottom) = ink.Bounds!.Value;
        var middle = (top + bottom) / 2;
        return ink.CentroidX(top, middle) - ink.CentroidX(middle, bottom + 1);
    }

    [Fact]
    public void Underline_draws_one_stroke_under_the_run()
    {
        var plain = Render("underline me", Style(), 400f, 80f);
        var underlined = Render("<u>underline me</u>", Style(), 400f, 80f);
        var (left, _, right, _) = underlined.Bounds!.Value;
        // The span is pulled in two pixels at each end to skip soft edges. The plain text is
        // tested over the same columns as a control, so that letters alone cannot be taken for a
        // stroke.
        Assert.True(underlined.HasHorizontalStroke(left + 2, right - 2, 0.97));
        Assert.False(plain.HasHorizontalStroke(left + 2, right - 2, 0.97));
    }

    [Fact]
    public void A_colour_tag_colours_only_its_run()
    {
        var ink = Render("white <color=#ff0000>red</color>", Style(), 400f, 80f);
        var (left, top, right, bottom) = ink.Bounds!.Value;
        int reds = 0, whites = 0, others = 0;
        for (var y = top; y <= bottom; y++)
        for (var x = left; x <= right; x++)
        {
            var (r, g, b, a) = ink.Pixel(x, y);
            // Fainter edge pixels are skipped; those left must be clearly red or clearly white,
            // and any blend of the two is counted under others.
            if (a < 128) continue;
            var isRed = r > 200 && g < 40 && b < 40;
            var isWhite = r > 200 && g > 200 && b > 200;
            if (isRed) reds++;
            else if (isWhite) whites++;
            else others++;
            // Red sits right of the white word, never inside it.
            if (isRed) Assert.True(x > left + (right - left) / 2);
        }
        Assert.True(reds > 50 && whites > 50, $"{reds} red and {whites} white pixels");
        Assert.Equal(0, others);
    }

    [Fact]
    public void Pixels_have_straight_alpha_and_a_colour_tag_keeps_its_own_alpha()
    {
        // The tag's last two digits are its alpha, hexadecimal 80, which is 128 of 255.
        var ink = Render("<color=#00ff0080>half</color>", Style(), 300f, 80f);
        var (left, top, right, bottom) = ink.Bounds!.Value;
        byte maxAlpha = 0;
        for (var y = top; y <= bottom; y++)
        for (var x = left; x <= right; x++)
        {
            var (r, g, b, a) = ink.Pixel(x, y);
            if (a == 0) continue;
            maxAlpha = Math.Max(maxAlpha, a);
            // Green must read 255 even where alpha is 128; premultiplied pixels would show about
            // 128. Very faint pixels are left out because rounding at low alpha distorts the
            // colour.
            if (a > 16) Assert.Equal((0, 255, 0), (r, g, b));
        }
        // The strongest pixel must come close to 128, which shows that the tag's alpha is neither
        // ignored nor applied twice.
        Assert.InRange(maxAlpha, 120, 136);
    }

    [Fact]
    public void A_size_tag_scales_its_run()
    {
        var normal = Render("H", Style(), 300f, 200f).Bounds!.Value;
        var doubled = Render("<size=200%>H</size>", Style(), 300f, 200f).Bounds!.Value;
        // Bounds are inclusive, hence the + 1 to turn a difference of rows into a height.
        var ratio = (doubled.Bottom - doubled.Top + 1) / (double)(normal.Bottom - normal.Top + 1);
        Assert.InRange(ratio, 1.9, 2.1);
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_lines()
    {
        var single = _text.Measure("one\ntwo\nthree", Style(), 400f);
        var doubled = _text.Measure("one\ntwo\nthree", Style() with { LineSpacing = 2f }, 400f);
        var line = _text.Measure("one", Style(), 400f).Y;
        // Spacing applies between lines and not after the last one, so three lines at spacing 2
        // take 1 + 2 * 2 = 5 line heights, not 6.
        Assert.Equal(3 * line, single.Y, 2);
        Assert.Equal(5 * line, doubled.Y, 2);
    }

    /// <summary>
    /// The samples are an emoji, a rare ideograph outside the basic plane, a private-use code point
    /// and a lone surrogate, which is not valid Unicode text.
    /// </summary>
    [Theory]
    [InlineData("a 😀 b")]
    [InlineData("a 𠀀 b")]
    [InlineData("a \uDB80\uDC00 b")]
    [InlineData("a \uD800 b")]
    public void Characters_missing_from_the_shipped_fonts_do_not_stop_the_rest(string text)
    {
        var ink = Render(text, Style(), 400f, 80f);
        var (left, _, right, _) = ink.Bounds!.Value;
        Assert.InRange(left, 0, 10);
        // Ink more than 20 pixels beyond its left edge shows that drawing went on after the first
        // letter.
        Assert.True(right > left + 20, "the letters after the missing character were drawn");
    }

    [Fact]
    public void Empty_text_and_text_of_only_tags_draw_nothing()
    {
        foreach (var markup in new[] { "", "<b></b>", "\n\n" })
        {
            // A label with an area but nothing to draw still gets a full-size transparent bitmap,
            // unlike a label of zero width.
            var bitmap = _text.Render(markup, Style(), 100f, 40f, 2f);
            Assert.Equal((200, 80), (bitmap.Width, bitmap.Height));
            Assert.Null(new Ink(bitmap).Bounds);
        }
        Assert.Equal(System.Numerics.Vector2.Zero, _text.Measure("", Style(), 100f));
    }
}
