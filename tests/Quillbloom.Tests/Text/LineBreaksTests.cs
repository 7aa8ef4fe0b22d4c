/*
 * Checks where a line of text may wrap. Expected strings carry a '|' at each wrap point; the tests
 * strip these marks, and Mark puts them back from what LineBreaks.Find reports. A sample can
 * therefore hold no '|' of its own. Thai is tested twice, with the shared ICU word breaker and
 * with one whose loader throws.
 */
using System.Globalization;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

public class LineBreaksTests
{
    /// <summary>A breaker on a machine without ICU.</summary>
    private static readonly ThaiWords WithoutIcu = new(() => throw new DllNotFoundException("libicuuc"), null);

    /// <summary>The text with a '|' at every place a line may wrap (Thai by ICU's dictionary, or by clusters <paramref name="without"/> it).</summary>
    private static string Mark(string text, bool withoutIcu = false)
    {
        // One flag per UTF-16 unit. A true breaks[i] means a new line may start at i: in "hello
        // world" that is index 6, which gives "hello |world".
        var breaks = new bool[text.Length];
        var clusters = new bool[text.Length];
        LineBreaks.Find(text, breaks, clusters, withoutIcu ? WithoutIcu : ThaiWords.Shared);
        var marked = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (breaks[i]) marked.Append('|');
            marked.Append(text[i]);
        }
        return marked.ToString();
    }

    /// <summary>
    /// Spaces stay on the line they end, even two in a row. A slash allows a wrap between words but
    /// not between the digits of 1/2, and a no-break space allows none.
    /// </summary>
    [Theory]
    [InlineData("hello |world")]
    [InlineData("two  |spaces")]
    [InlineData("no\u00A0break")]
    [InlineData("help/|about/|options")]
    [InlineData("1/2 |done")]
    [InlineData("salut |là-|bas!")]
    [InlineData("¡Hola! |amigo")]
    public void Latin_text_wraps_after_spaces_hyphens_and_slashes(string expected) =>
        Assert.Equal(expected, Mark(expected.Replace("|", "")));

    /// <summary>
    /// A Latin word among ideographs stays whole and keeps the full stop that follows it.
    /// </summary>
    [Theory]
    [InlineData("点|击|上|方")]
    [InlineData("嗨，|你|好!")]
    [InlineData("こ|ん|に|ち|は！")]
    [InlineData("ちょっ|と")]
    [InlineData("「開|始」")]
    [InlineData("メ|ニュー|を")]
    [InlineData("开|发|者|Tamsivelle。")]
    public void Ideographs_wrap_anywhere_but_keep_punctuation_and_small_kana_attached(string expected) =>
        Assert.Equal(expected, Mark(expected.Replace("|", "")));

    /// <summary>
    /// With no dictionary the wraps can fall inside a word: "สวัสดี" splits into three pieces here,
    /// while ICU keeps it whole.
    /// </summary>
    [Theory]
    [InlineData("เพื่อ|เริ่|ม")]
    [InlineData("ส|วัส|ดี |Tamsivelle")]
    [InlineData("อื่น ๆ")]
    [InlineData("แตะ|ส|อง")]
    [InlineData("ตัว|หนา")]
    [InlineData("ครั้ง")]
    [InlineData("เปลี่ย|น")]
    [InlineData("ส|ร|รค์")]
    [InlineData("เป็น|ผ|ม")]
    public void Without_ICU_Thai_wraps_between_clusters_but_keeps_vowels_and_silent_letters_with_their_syllable(string expected) =>
        Assert.Equal(expected, Mark(expected.Replace("|", ""), withoutIcu: true));

    [Theory]
    [InlineData("สวัสดี|ครับ|ยินดี|ต้อนรับ|สู่|แอปพลิเคชัน")]
    [InlineData("สวัสดี |Tamsivelle")]
    [InlineData("แตะ|สอง|ครั้ง|เพื่อ|เปิด|เมนู")]
    [InlineData("เปลี่ยน|ธีม")]
    [InlineData("ช่วย|เหลือ/|เกี่ยว|กับ")]
    [InlineData("อื่น ๆ")]
    public void Thai_wraps_between_the_words_ICU_finds(string expected)
    {
        // Where ICU is missing, this fails with the loader's reason instead of a confusing
        // difference in wrap points.
        Assert.True(ThaiWords.Shared.Available, ThaiWords.Shared.Failure);
        Assert.Equal(expected, Mark(expected.Replace("|", "")));
    }

    [Fact]
    public void Without_ICU_the_breaker_warns_once_and_answers_no_words()
    {
        var warnings = new List<string>();
        var breaker = new ThaiWords(() => throw new DllNotFoundException("libicuuc.so"), warnings.Add);
        var words = new bool[8];
        // Both calls answer false, yet one warning is recorded, so a failed load must not be
        // reported again on later calls. The warning includes the exception's message.
        Assert.False(breaker.Find("สวัสดีครับ", new bool[10]));
        Assert.False(breaker.Find("ครับ", words));
        Assert.False(breaker.Available);
        var warning = Assert.Single(warnings);
        Assert.Contains("libicuuc.so", warning);
    }

    [Theory]
    [InlineData("คิ้ว ร่างกาย เปลี่ยนธีม")]
    [InlineData("แตะสองครั้งเพื่อเปิดเมนู")]
    [InlineData("ใช้งานสร้างสรรค์ของคุณ")]
    [InlineData("e\u0301te\u0301 cafe\u0301")]
    public void No_wrap_point_falls_inside_a_grapheme_cluster(string text)
    {
        var breaks = new bool[text.Length];
        var clusters = new bool[text.Length];
        LineBreaks.Find(text, breaks, clusters);
        for (var i = 0; i < text.Length; i++)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(text[i]);
            // A combining mark belongs to the character before it, so neither a cluster nor a line
            // may start there.
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark)
            {
                Assert.False(clusters[i], $"cluster starts at mark {i} of '{text}'");
                Assert.False(breaks[i], $"wrap before mark {i} of '{text}'");
            }
            // A wrap point must also be the start of a cluster; the reverse need not hold.
            Assert.True(!breaks[i] || clusters[i]);
        }
        // Without this, a breaker that finds no wrap points at all would pass.
        Assert.Contains(breaks, b => b);
    }
}
