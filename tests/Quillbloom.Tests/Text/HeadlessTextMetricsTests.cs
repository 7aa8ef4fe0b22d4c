/*
 * Runs the same markup and style through two text paths and compares them: a UI fixture whose
 * backend text is swapped for a measuring rasterizer over the font metrics, and the real
 * rasterizer that the class fixture shares between the tests. Each test builds its own UI fixture,
 * so only the rasterizer outlives a test. Heights and line tops must agree to half a unit, while
 * widths get four per cent either way because only one side kerns.
 */
using System.Numerics;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Tests.Ui;

namespace Quillbloom.Tests.Text;

/// <summary>
/// Headless labels and fields laid out from the shipped fonts' real metrics, through the same
/// typesetter the window draws with: sizes, wraps and carets agree with the window's.
/// </summary>
public class HeadlessTextMetricsTests(RasterizerFixture window) : IClassFixture<RasterizerFixture>
{
    /// <summary>
    /// Returns a new fixture that the caller must dispose. The measuring rasterizer has to be in
    /// place before any label is measured, or sizes would come from the fixture's default text
    /// backend.
    /// </summary>
    private static UiFixture RealMetrics()
    {
        var f = new UiFixture(1080, 1920);
        f.Host.Backend.Text = new MeasuringTextRasterizer(new FontMetricsShaper(FontCatalog.DefaultDirectory));
        return f;
    }

    /// <summary>
    /// The box width doubles as the wrap width when wrap is on, so the caller must pass the same
    /// width to the rasterizer it compares with.
    /// </summary>
    private static Label MakeLabel(UiFixture f, string markup, float fontSize, float width, bool wrap)
    {
        var label = UiFixture.Box(f.Root, "label", 0, 0, width, 400).AddComponent<Label>();
        label.Text = markup;
        label.FontSize = fontSize;
        label.Wrap = wrap;
        return label;
    }

    [Theory]
    [InlineData("iiiiiiiiii", 40f, 0f)]
    [InlineData("WWWWWWWWWW", 40f, 0f)]
    [InlineData("<b>Save portrait</b>", 48f, 0f)]
    [InlineData("Randomize the whole portrait", 36f, 0f)]
    [InlineData("Click the portrait to make it look, double-click to dress it up", 36f, 420f)]
    [InlineData("<size=150%>Big</size> and small", 30f, 0f)]
    public void A_headless_label_measures_what_the_window_draws(string markup, float fontSize, float wrapWidth)
    {
        using var f = RealMetrics();
        // A wrapWidth of 0 means no wrapping: the label gets a 2000-wide box with Wrap off, and
        // the rasterizer is handed the 0 itself. With 420 both sides wrap at 420.
        var label = MakeLabel(f, markup, fontSize, wrapWidth > 0f ? wrapWidth : 2000f, wrapWidth > 0f);
        var headless = label.PreferredSize;
        var drawn = window.Rasterizer.Measure(label.Markup, label.BuildStyle(), wrapWidth);

        // The window kerns and the headless shaper does not: a few per cent apart at most.
        Assert.InRange(headless.X, drawn.X * 0.96f, drawn.X * 1.04f);
        Assert.Equal(drawn.Y, headless.Y, 0.5f);
    }

    [Fact]
    public void Narrow_and_wide_letters_take_their_own_room()
    {
        using var f = RealMetrics();
        var narrow = MakeLabel(f, "iiiiiiiiii", 40f, 2000f, false).PreferredSize.X;
        var wide = MakeLabel(f, "WWWWWWWWWW", 40f, 2000f, false).PreferredSize.X;
        // Both strings have ten letters, so a backend with one fixed advance per character would
        // measure them equal and fail here.
        Assert.True(wide > 3f * narrow, $"ten W measure {wide}, ten i {narrow}");
    }

    [Fact]
    public void A_wrapped_label_breaks_into_the_lines_the_window_draws()
    {
        using var f = RealMetrics();
        // Wide letters fill a line long before narrow ones: a count of characters cannot get these lines right.
        const string text = "WWW iii WWW iii MMM lll MMM lll";
        var style = new TextStyle { FontSize = 40f, Wrap = true };
        var headless = f.Engine.Text.LineBoxes(text, style, 300f, 600f);
        var drawn = window.Rasterizer.LineBoxes(text, style, 300f, 600f);

        // Guards the comparison below: with a single line, equal counts would say nothing about
        // where the breaks fall.
        Assert.True(drawn.Count >= 3, $"{drawn.Count} lines drawn");
        Assert.Equal(drawn.Count, headless.Count);
        for (var i = 0; i < drawn.Count; i++)
        {
            Assert.Equal(drawn[i].Y, headless[i].Y, 0.5f);
            Assert.InRange(headless[i].Width, drawn[i].Width * 0.96f, drawn[i].Width * 1.04f);
        }
    }

    [Fact]
    public void A_fields_caret_stands_after_each_letter_as_drawn()
    {
        using var f = RealMetrics();
        var field = InputFieldTests.MakeField(f, "iWiW");
        var label = field.TextLabel!;
        var style = label.BuildStyle();
        // Laid out in the label's own rectangle, so alignment and wrapping see the same space as
        // the field's label does.
        var laid = window.Rasterizer.Lay(label.Markup, style, label.Node.Rect.Size.X, label.Node.Rect.Size.Y)!;
        var line = laid.Lines[0];
        var left = label.Node.Rect.GetWorldCorners()[0].X;
        field.Focus();
        var xs = new List<float>();
        // Four letters have five caret places, from 0 before the first letter to 4 after the last.
        for (var caret = 0; caret <= 4; caret++)
        {
            field.CaretPosition = caret;
            // The caret node is read only after a step, which lets the new position reach its
            // rectangle.
            f.Host.Step();
            var corners = label.Node.Find("Caret")!.Rect.GetWorldCorners();
            var x = (corners[0].X + corners[3].X) / 2f;
            xs.Add(x);
            // CaretX counts from the label's left edge, so that edge's world x is added before
            // comparing.
            Assert.InRange(x, left + laid.CaretX(line, caret) - 2f, left + laid.CaretX(line, caret) + 2f);
        }
        // After an i the caret moves a little, after a W a lot.
        Assert.True(xs[2] - xs[1] > 2f * (xs[1] - xs[0]), string.Join(", ", xs));
    }
}
