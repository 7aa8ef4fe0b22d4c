using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Strings;

namespace Quillbloom.Tests.Text;

/// <summary>Thai wraps between words in the rasteriser's layout, as the shared line breaker finds them.</summary>
public class ThaiWrapTests
{
    private const string Greeting = "สวัสดีครับยินดีต้อนรับสู่แอปพลิเคชัน";

    // สวัสดี | ครับ | ยินดี | ต้อนรับ | สู่ | แอปพลิเคชัน
    private static readonly int[] WordEnds = [0, 6, 10, 15, 22, 25, 36];

    [Theory]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(11f)]
    public void Every_wrapped_line_of_a_Thai_sentence_starts_and_ends_on_a_word(float widthInEm)
    {
        using var catalog = new FontCatalog(FontCatalog.DefaultDirectory);
        var shaped = ShapedText.Shape(RichText.Parse(Greeting), FontStyles.Normal, "th", catalog);
        var arrangement = shaped.Arrange(widthInEm, wrap: true, lineSpacing: 1f);
        var lines = arrangement.Lines;
        // Wide enough for the longest word: no word is cut.
        Assert.False(arrangement.Overflowed);

        Assert.True(lines.Count >= 2, $"{lines.Count} line(s) at {widthInEm} em");
        foreach (var line in lines)
        {
            Assert.Contains(line.Start, WordEnds);
            Assert.Contains(line.End, WordEnds);
        }
    }

    /// <summary>The app's own Thai texts: the menu's, the tutorial's, the export panel's.</summary>
    public static TheoryData<string> ThaiTexts => new(
        StringTable.All.Concat(ExportTexts.All).Select(t => t[Languages.Thai]).Distinct());

    [Theory]
    [MemberData(nameof(ThaiTexts))]
    public void The_apps_Thai_texts_cut_a_word_only_where_it_is_wider_than_the_line(string markup)
    {
        Assert.True(ThaiWords.Shared.Available, ThaiWords.Shared.Failure);
        using var catalog = new FontCatalog(FontCatalog.DefaultDirectory);
        var shaped = ShapedText.Shape(RichText.Parse(markup), FontStyles.Normal, "th", catalog);
        var text = shaped.Text;
        var word = WordBoundaries(text);
        // From narrower than most words to wider than most lines: every width a label might get.
        for (var width = 2f; width <= 30f; width += 0.25f)
        {
            foreach (var line in shaped.Arrange(width, wrap: true, lineSpacing: 1f).Lines)
            {
                var e = line.End;
                if (e <= 0 || e >= text.Length || !IsThai(text[e - 1]) || !IsThai(text[e]) || word[e]) continue;
                var start = e;
                while (start > 0 && !word[start] && IsThai(text[start - 1])) start--;
                var end = e;
                while (end < text.Length && !word[end] && IsThai(text[end])) end++;
                Assert.True(shaped.Advance(start, end) > width,
                    $"\"{text[start..end]}\" ({shaped.Advance(start, end):0.00} em) cut at {width} em: ...{text[start..e]}|{text[e..end]}...");
            }
        }
    }

    /// <summary>Where ICU's dictionary puts a word boundary inside each run of Thai letters.</summary>
    private static bool[] WordBoundaries(string text)
    {
        var word = new bool[text.Length + 1];
        var p = 0;
        while (p < text.Length)
        {
            if (!IsThai(text[p]))
            {
                p++;
                continue;
            }
            var start = p;
            while (p < text.Length && IsThai(text[p])) p++;
            var inRun = new bool[p - start];
            ThaiWords.Shared.Find(text[start..p], inRun);
            for (var i = 1; i < inRun.Length; i++) word[start + i] = inRun[i];
        }
        return word;
    }

    private static bool IsThai(char c) => c is >= '\u0E00' and <= '\u0E7F';
}
