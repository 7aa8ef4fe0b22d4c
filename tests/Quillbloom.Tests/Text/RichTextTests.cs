/*
 * Checks how RichText turns markup into styled runs. Describe writes the runs as one string, so a
 * single comparison covers their text, order, styles and boundaries. Tags that are unknown or
 * malformed are expected to survive as plain text, and neighbours with equal styles to be joined.
 */
using System.Globalization;
using System.Text;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

public class RichTextTests
{
    /// <summary>Each run as [text] followed by its style: b, i, u, nobr, a size percentage and a colour.</summary>
    private static string Describe(IReadOnlyList<TextRun> runs)
    {
        // Flags are added in a fixed order whatever the nesting, so bold inside italic reads
        // "b,i".
        var text = new StringBuilder();
        foreach (var run in runs)
        {
            var flags = new List<string>();
            if (run.Styles.HasFlag(FontStyles.Bold)) flags.Add("b");
            if (run.Styles.HasFlag(FontStyles.Italic)) flags.Add("i");
            if (run.Styles.HasFlag(FontStyles.Underline)) flags.Add("u");
            if (run.NoBreak) flags.Add("nobr");
            // Normal size is left out, and the invariant culture keeps 12.5% written with a dot on
            // any machine.
            if (run.SizeScale != 1f) flags.Add((run.SizeScale * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%");
            // A run with no colour tag has a null colour and prints nothing, while an explicit
            // white prints as #ffffffff.
            if (run.Color is { } c)
            {
                var (r, g, b, a) = c.ToBytes();
                flags.Add($"#{r:x2}{g:x2}{b:x2}{a:x2}");
            }
            text.Append('[').Append(run.Text).Append(']').Append(string.Join(",", flags));
        }
        return text.ToString();
    }

    /// <summary>
    /// Nested tags of one kind need as many closings: in the doubled bold sample, y is still bold
    /// after the first closing tag. An empty pair leaves no run and does not split the text around
    /// it.
    /// </summary>
    [Theory]
    [InlineData("plain text", "[plain text]")]
    [InlineData("<b>bold</b> text", "[bold]b[ text]")]
    [InlineData("<i>a<b>b</b></i>c", "[a]i[b]b,i[c]")]
    [InlineData("<u>under</u>", "[under]u")]
    [InlineData("<B>upper</B>", "[upper]b")]
    [InlineData("<b><b>x</b>y</b>z", "[xy]b[z]")]
    [InlineData("<nobr>personalizar</nobr>", "[personalizar]nobr")]
    [InlineData("x<b></b>y", "[xy]")]
    [InlineData("<b></b>", "")]
    [InlineData("<b>unclosed", "[unclosed]b")]
    public void Style_tags_turn_styles_on_and_off(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(markup)));

    /// <summary>
    /// An inner size replaces the outer one instead of multiplying it: 50% inside 90% is 50%, not
    /// 45%. Closing it brings the 90% back.
    /// </summary>
    [Theory]
    [InlineData("<size=140%><b>hello</b></size>\nworld", "[hello]b,140%[\nworld]")]
    [InlineData("<size=90%>a<size=50%>b</size>c</size>d", "[a]90%[b]50%[c]90%[d]")]
    [InlineData("<size=12.5%>s</size>", "[s]12.5%")]
    [InlineData("<size=200%>big", "[big]200%")]
    public void Size_percentages_scale_the_label_size(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(markup)));

    /// <summary>
    /// Six digits give full alpha, and with eight the last pair is the alpha.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>red</color> rest", "[red]#ff0000ff[ rest]")]
    [InlineData("<color=#00FF0080>half</color>", "[half]#00ff0080")]
    [InlineData("<color=#111111>a<color=#222222>b</color>c</color>", "[a]#111111ff[b]#222222ff[c]#111111ff")]
    public void Colour_tags_set_the_run_colour(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(markup)));

    [Fact]
    public void Tags_closed_out_of_order_close_their_own_kind()
    {
        // The about text closes bold before size and size before colour.
        var runs = RichText.Parse("<size=160%><b><color=#ffd4d1>hello~! ^_^</b></size></color>\nnext");
        // After the three closings the next line must be plain, so no style may leak past a
        // closing tag that comes out of order.
        Assert.Equal("[hello~! ^_^]b,160%,#ffd4d1ff[\nnext]", Describe(runs));
    }

    /// <summary>
    /// A size needs a positive number and a percent sign, and a colour needs six or eight hex
    /// digits. A closing tag with nothing to close is text too. In "&lt;&lt;b&gt;x&lt;/b&gt;" the
    /// first bracket is text and the second still starts a tag.
    /// </summary>
    [Theory]
    [InlineData("<3 you", "[<3 you]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("</b>stray", "[</b>stray]")]
    [InlineData("<b >x", "[<b >x]")]
    [InlineData("<color=#ff00>x</color>", "[<color=#ff00>x</color>]")]
    [InlineData("<color=red>x", "[<color=red>x]")]
    [InlineData("<color=#gg0000>x", "[<color=#gg0000>x]")]
    [InlineData("<color=# f0000>x", "[<color=# f0000>x]")]
    [InlineData("<size=abc%>x", "[<size=abc%>x]")]
    [InlineData("<size=-10%>x", "[<size=-10%>x]")]
    [InlineData("<size=0%>x", "[<size=0%>x]")]
    [InlineData("<size=40>x", "[<size=40>x]")]
    [InlineData("<b=1>x", "[<b=1>x]")]
    [InlineData("</size=10%>x", "[</size=10%>x]")]
    [InlineData("<blink>x</blink>", "[<blink>x</blink>]")]
    [InlineData("<<b>x</b>", "[<][x]b")]
    [InlineData("x <", "[x <]")]
    [InlineData("<>", "[<>]")]
    public void Unknown_or_malformed_tags_stay_as_text(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(markup)));

    [Fact]
    public void Adjacent_runs_never_share_a_style()
    {
        // Closing a tag and opening the same one again makes no new run: b and c join, and so do d
        // and e.
        var runs = RichText.Parse("a<b>b</b><b>c</b><color=#ffffff>d</color><color=#ffffff>e</color>");
        Assert.Equal("[a][bc]b[de]#ffffffff", Describe(runs));
    }

    [Fact]
    public void Plain_text_drops_the_tags_and_keeps_everything_else()
    {
        // "<3" is not a tag, so it stays while the real tags around it go.
        Assert.Equal("hello!\n<3 x", RichText.PlainText("<size=140%><b>hello!</b></size>\n<3 <u>x</u>"));
    }

    [Fact]
    public void A_colour_tag_keeps_its_alpha()
    {
        var run = Assert.Single(RichText.Parse("<color=#10203040>x</color>"));
        // Compares the Color itself, with four different bytes, so swapped channels would show.
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30, 0x40), run.Color);
    }
}
