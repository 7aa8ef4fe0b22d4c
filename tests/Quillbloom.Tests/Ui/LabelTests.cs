/*
 * Checks Label as a source of drawing data: its version counter, the style it builds, its
 * preferred size and the markup it hands to the rich text parser. Most tests use a bare Label with
 * no node, since properties, style and markup can be read without a scene. The size test needs a
 * fixture, because wrapping depends on the width of the node's rectangle. The version must rise on
 * a visual change and hold still when a value is set again.
 */
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Ui;

public class LabelTests
{
    /// <summary>
    /// Every action has to set something other than the default, or the version would not move and
    /// the case would fail. A new visual property needs an entry here to be covered. The name is
    /// shown when the first check fails.
    /// </summary>
    public static TheoryData<string, Action<Label>> VisualChanges => new()
    {
        { "text", l => l.Text = "other" },
        { "colour", l => l.Color = Color.Red },
        { "tint", l => l.Tint = Color.Black },
        { "font size", l => l.FontSize = 20f },
        { "auto size", l => l.AutoSize = true },
        { "auto size min", l => l.AutoSizeMin = 12f },
        { "auto size max", l => l.AutoSizeMax = 40f },
        { "line spacing", l => l.LineSpacing = 1.5f },
        { "styles", l => l.Styles = FontStyles.Bold | FontStyles.Underline },
        { "alignment", l => l.Alignment = TextAnchor.LowerRight },
        { "wrap", l => l.Wrap = false },
        { "language", l => l.Language = "ja" },
        { "rich text", l => l.RichText = false },
    };

    [Theory]
    [MemberData(nameof(VisualChanges))]
    public void EveryVisualChangeBumpsTheVersionAndSettingTheSameValueDoesNot(string what, Action<Label> change)
    {
        var label = new Label { Text = "text" };
        var before = label.Version;
        change(label);
        Assert.True(label.Version > before, what);
        var after = label.Version;
        // The same action runs twice, so the second call sets equal values and must not bump the
        // version.
        change(label);
        Assert.Equal(after, label.Version);
    }

    [Fact]
    public void TheStyleCarriesEverySettingAndTheStateTint()
    {
        var label = new Label
        {
            FontSize = 44f, AutoSize = true, AutoSizeMin = 18f, AutoSizeMax = 60f, LineSpacing = 1.3f,
            Styles = FontStyles.Italic, Alignment = TextAnchor.MiddleRight, Wrap = false, Language = "zh",
            Color = new Color(0.5f, 1f, 1f, 0.5f), Tint = new Color(1f, 0.5f, 1f, 1f),
        };
        var style = label.BuildStyle();
        Assert.Equal(new TextStyle
        {
            FontSize = 44f, AutoSize = true, AutoSizeMin = 18f, AutoSizeMax = 60f, LineSpacing = 1.3f,
            Styles = FontStyles.Italic, Alignment = TextAnchor.MiddleRight, Wrap = false, Language = "zh",
            Color = new Color(0.5f, 0.5f, 1f, 0.5f),
        }, style);
    }

    /// <summary>
    /// This default lets a caption lie over a button without taking its presses.
    /// </summary>
    [Fact]
    public void ALabelTakesNoPointerHitsUnlessAsked() => Assert.False(new Label().RaycastTarget);

    [Fact]
    public void ThePreferredSizeIsWhatTheRasteriserMeasures()
    {
        using var f = new UiFixture();
        var label = UiFixture.Box(f.Root, "label", 0, 0, 60, 100).AddComponent<Label>();
        label.Text = "<b>abcdef</b>ghij";
        label.FontSize = 20f;
        label.Wrap = false;
        // The headless measurer gives every character the same advance; tags take no room.
        var advance = 20f * NullTextRasterizer.AdvancePerCharacter;
        var line = 20f * NullTextRasterizer.LineHeight;
        // Unwrapped text ignores the 60-unit box: ten visible letters on one line, with the tags
        // left out.
        Assert.Equal(new System.Numerics.Vector2(10 * advance, line), label.PreferredSize);
        label.Wrap = true;
        // With wrapping on, the width is held to 60. The text has no spaces, so its two lines come
        // from a break inside the word.
        Assert.Equal(new System.Numerics.Vector2(60f, 2 * line), label.PreferredSize);
    }

    [Theory]
    [InlineData("<b>bold?</b> <3 <color=#ff0000>x</color>")]
    [InlineData("a<<b>>c")]
    public void WithRichTextOffTagsShowAsTyped(string text)
    {
        var label = new Label { Text = text, RichText = false };
        // Turning rich text off leaves Text alone and changes the markup, so the parser must find
        // one plain run without a colour. Word joiners are stripped before comparing.
        var runs = RichText.Parse(label.Markup);
        Assert.Single(runs);
        Assert.Equal(FontStyles.Normal, runs[0].Styles);
        Assert.Null(runs[0].Color);
        Assert.Equal(text, runs[0].Text.Replace("\u2060", ""));
        Assert.Equal(text, label.Text);
    }
}
