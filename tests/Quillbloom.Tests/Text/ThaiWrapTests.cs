using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;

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
}
