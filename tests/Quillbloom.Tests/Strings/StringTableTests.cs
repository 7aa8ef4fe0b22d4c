/*
 * Checks the text table's lookups by language index, the order of the menu's labels, and the
 * language codes and names. The last test runs the font subsetting script and compares the texts
 * it lists with the table, which ties the shipped glyphs to the strings. It needs python3 and a
 * solution folder above the test output.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Strings;

namespace Quillbloom.Tests.Strings;

public class StringTableTests
{
    /// <summary>
    /// Indexes 7, -1 and int.MaxValue have no language of their own and must fall back to English
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "eye", "remove")]
    [InlineData(1, "眼睛", "删除")]
    [InlineData(5, "ตา", "ลบ")]
    [InlineData(6, "œil", "effacer")]
    [InlineData(7, "eye", "remove")]
    [InlineData(-1, "eye", "remove")]
    [InlineData(int.MaxValue, "eye", "remove")]
    public void AnIndexOutsideOneToSixGivesEnglish(int language, string eye, string remove)
    {
        Assert.Equal(eye, StringTable.Categories[0][language]);
        Assert.Equal(remove, StringTable.Remove[language]);
        // Position 0 of the menu texts is the welcome note, so the first category is at 1.
        Assert.Equal(eye, StringTable.MenuTexts(language)[1]);
    }

    [Fact]
    public void TheMenuHasTwentyTwoTextsByLabelPosition()
    {
        var french = StringTable.MenuTexts(Languages.French);
        Assert.Equal(22, french.Length);
        Assert.StartsWith("<size=140%><b>salut", french[0]);
        // The slices cover the whole array: 1 welcome, 12 categories, 4 entries, 1 about text and
        // 4 more entries make 22.
        Assert.Equal(["œil", "cil", "sourcil", "lèvres", "nez", "corps", "frange", "cheveux", "habits", "scène", "misc", "effets"], french[1..13]);
        Assert.Equal(["aide/sur", "options", "mouvement", "change le thème"], french[13..17]);
        Assert.StartsWith("<size=160%><b><color=#ffd4d1>bonjour", french[17]);
        Assert.Equal(["personnaliser", "randomiser", "enregistrer des portraits", "aide/sur/options"], french[18..]);
        // Two pages share one Chinese label.
        Assert.Equal(StringTable.MenuTexts(Languages.Chinese)[1], StringTable.MenuTexts(Languages.Chinese)[2]);
    }

    [Fact]
    public void TheThaiWelcomeNoteKeepsItsOwnLineBreaks()
    {
        // The product's Thai text carries a hard break inside "ซ้าย"; it is kept as written.
        Assert.Equal("<size=140%><b>สวัสดี!</b></size>\nคลิกที่ด้านบนหรือด้านซ้า\nยเพื่อเริ่มต้นใช้งาน",
            StringTable.Welcome[Languages.Thai]);
    }

    [Fact]
    public void TheLanguagesHaveTheirCodesAndNames()
    {
        Assert.Equal(["en", "zh", "ja", "ru", "es", "th", "fr"], Enumerable.Range(0, Languages.Count).Select(Languages.Code));
        Assert.Equal("ไทย", Languages.NativeName(Languages.Thai));
        // An unknown index gives the English code, so IsKnown is the way to tell it from real
        // English.
        Assert.Equal("en", Languages.Code(9));
        Assert.False(Languages.IsKnown(7));
        Assert.True(Languages.IsKnown(0));
    }

    [Fact]
    public void TheFontSubsetterKeepsEveryTextOfTheTable()
    {
        // Climbs from the test output to the folder with the solution. GetDirectoryName gives null
        // at the root of the drive, which ends the search with an exception.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Quillbloom.sln"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no Quillbloom.sln above the tests");
        // Redirecting the streams requires UseShellExecute to be off, and UTF-8 keeps the Chinese,
        // Thai and other non-ASCII texts intact.
        var info = new ProcessStartInfo("python3", [Path.Combine(root, "tools", "fonts", "subset_fonts.py"), "--list-texts"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the subsetter did not answer");
        Assert.True(process.ExitCode == 0, errors);

        var listed = JsonSerializer.Deserialize<string[]>(output)!.ToHashSet(StringComparer.Ordinal);
        // Exact texts, escapes decoded: a text the subsetter reads wrongly would lose its glyphs.
        var table = StringTable.All.SelectMany(t => t.Texts).Distinct().ToList();
        // Checked in one direction: the script may list texts that the table lacks, but not the
        // reverse.
        Assert.All(table, t => Assert.Contains(t, listed));
    }
}
