using System.Text;
using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>
/// The whole catalogue worn end to end in the real window: every page opened from the category
/// strip, every item on it pressed once (scrolling by dragging to reach the lower rows) and
/// cancelled with Escape, which does what the option panel's x does.
/// </summary>
public class PagesWindowTests
{
    // Window pixels at 540 x 960: the category strip's two rows of six, and the item grid's four
    // columns with its first two rows; a row is 126 pixels further down.
    private static readonly int[] StripX = [52, 139, 226, 313, 400, 488];
    private static readonly int[] StripY = [546, 609];
    private static readonly int[] ItemX = [81, 207, 333, 459];
    private const int FirstRowY = 711, SecondRowY = 837, RowPitch = 126;

    /// <summary>How many items each page shows, in strip order.</summary>
    private static readonly int[] PageSizes = [10, 11, 9, 10, 9, 9, 16, 13, 23, 14, 24, 11];

    /// <summary>How many items of each page have no picture of their own.</summary>
    private static readonly int[] WithoutPicture = [0, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 3];

    private static string Script(IEnumerable<int> pages)
    {
        var s = new StringBuilder();
        s.AppendLine("frames 3");
        s.AppendLine("doubletap 270 300");
        s.AppendLine("wait 0.6");
        s.AppendLine("dump {dir}/start.json");
        foreach (var page in pages)
        {
            s.AppendLine($"tap {StripX[page % 6]} {StripY[page / 6]}");
            s.AppendLine("wait 0.3");
            s.AppendLine($"shot {{dir}}/page{page}.png");
            for (var i = 0; i < PageSizes[page]; i++)
            {
                var row = i / 4;
                // From the third row on, the grid is dragged up a row at a time and the row pressed sits second.
                if (row >= 2 && i % 4 == 0)
                {
                    s.AppendLine($"drag {ItemX[1]} {SecondRowY} {ItemX[1]} {SecondRowY - RowPitch} 0.2");
                    s.AppendLine("wait 0.05");
                }
                s.AppendLine($"tap {ItemX[i % 4]} {(row == 0 ? FirstRowY : SecondRowY)}");
                s.AppendLine("wait 0.35");
                s.AppendLine("key Escape");
                s.AppendLine("wait 0.35");
            }
        }
        s.AppendLine("dump {dir}/end.json");
        s.AppendLine("quit");
        return s.ToString();
    }

    /// <summary>The portrait scene's nodes as a user sees them: which exist, shown or not, their pictures and colours.</summary>
    private static List<string> Portrait(JsonDocument dump) =>
        dump.RootElement.GetProperty("nodes").EnumerateArray()
            .Where(n => n.GetProperty("scene").GetString() == "portrait")
            .Select(n => string.Join(" ", n.GetProperty("path").GetString(), n.GetProperty("active").GetBoolean(),
                // A hidden layer's picture is not seen (a beard taken off keeps the picture it last had).
                n.GetProperty("active").GetBoolean() && n.TryGetProperty("sprite", out var sp) ? sp.ToString() : "-",
                n.TryGetProperty("color", out var c) ? c.GetString() : "-",
                n.TryGetProperty("drawColor", out var d) ? d.GetString() : "-",
                string.Join(",", n.GetProperty("components").EnumerateArray().Select(x => x.GetString()))))
            .ToList();

    [WindowTheory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 6, 7, 8 })]
    [InlineData(new[] { 9, 10, 11 })]
    public void EveryItemWornAndCancelledLeavesThePortraitAsItBegan(int[] pages)
    {
        // Coarse steps: each fade still ends within its wait, in a third of the frames.
        using var run = AppRun.Start(Script(pages), "--fixed-dt", "0.1");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        using var start = run.Dump("start.json");
        using var end = run.Dump("end.json");
        var before = Portrait(start);
        var after = Portrait(end);
        Assert.True(before.SequenceEqual(after),
            "the portrait changed:\n- " + string.Join("\n- ", before.Except(after)) + "\n+ " + string.Join("\n+ ", after.Except(before)));

        // Each press wore its item: one "set face" line for every item with a picture (all but the
        // skin tone, the plain background colour, the tint, the water and the waterfall).
        var worn = run.LogLines.Count(l => l.StartsWith("set face with "));
        Assert.Equal(pages.Sum(p => PageSizes[p] - WithoutPicture[p]), worn);
    }
}
