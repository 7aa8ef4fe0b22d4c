using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>Undo in the real window: three kept changes taken back with Ctrl+Z, one at a time, and the controls that follow.</summary>
public class UndoWindowTests
{
    // Window pixels at 540 x 960: category buttons, the first row of items, the option panel's
    // hue bar and check button, and a point on the portrait away from every control.
    private const string Lips = "313 545", Bangs = "52 610", Clothes = "226 610";
    private const int ItemRow = 710, Hue = 647;
    private const string Check = "488 597", OnPortrait = "270 300", Aside = "270 200";

    /// <summary>Opens the menu, presses item <paramref name="x"/> of page <paramref name="page"/>, maybe moves the hue, and keeps it.</summary>
    private static string Keep(string page, int x, int? hue) => $"""
        doubletap {OnPortrait}
        wait 1.2
        tap {page}
        wait 0.5
        tap {x} {ItemRow}
        wait 0.8
        {(hue is { } h ? $"tap {h} {Hue}" : "frames 1")}
        wait 0.3
        tap {Check}
        wait 1.2

        """;

    private static string Look(string name) => $"move {Aside}\nwait 0.3\nshot {{dir}}/{name}.png\ndump {{dir}}/{name}.json\n";

    [WindowFact]
    public void ThreeKeptChangesComeOffOneAtATimeWithCtrlZ()
    {
        // The face looks where the menu's double taps land, and settles on the same pose from the
        // second look on: two visits that change nothing pose it for the first picture too.
        var visit = $"doubletap {OnPortrait}\nwait 1.2\nkey escape\nwait 1.2\n";
        var script = "frames 3\n" + visit + visit + Look("before0")
            + Keep(Lips, 207, 150) + Look("before1")
            + Keep(Bangs, 333, 400) + Look("before2")
            + Keep(Clothes, 459, null) + Look("kept")
            + "key ctrl+z\nwait 0.3\n" + Look("undo1")
            + "key ctrl+z\nwait 0.3\n" + Look("undo2")
            + "key ctrl+z\nwait 0.3\n" + Look("undo3")
            + "key ctrl+z\nwait 0.3\n" + Look("nothing")
            + "key ctrl+shift+z\nwait 0.3\n" + Look("redo1")
            + "quit\n";
        using var run = AppRun.StartWith(script, s => s.SetInt("motion", 1));
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:", StringComparison.Ordinal));

        // Each change showed.
        foreach (var (a, b) in new[] { ("before0", "before1"), ("before1", "before2"), ("before2", "kept") })
            Assert.True(Differing(run, a, b) > 200, $"{b} looks like {a}: {Differing(run, a, b)} pixels differ");
        // Each undo shows the portrait of before the change it takes back; a fourth has nothing left.
        foreach (var (undone, before) in new[] { ("undo1", "before2"), ("undo2", "before1"), ("undo3", "before0"), ("nothing", "before0"), ("redo1", "before1") })
            Assert.True(Differing(run, undone, before) == 0, $"{undone} differs from {before} in {Differing(run, undone, before)} pixels");

        // The controls follow: undo only while there is something to undo, redo only after an undo.
        foreach (var (name, undo, redo) in new[]
        {
            ("before0", false, false), ("kept", true, false), ("undo1", true, true), ("undo3", false, true), ("redo1", true, true),
        })
        {
            using var dump = run.Dump(name + ".json");
            Assert.Equal((undo, redo), (Control(dump, "undo"), Control(dump, "redo")));
        }
    }

    /// <summary>Whether the live portrait's control <paramref name="name"/> is shown and takes presses.</summary>
    private static bool Control(JsonDocument dump, string name)
    {
        var node = Nodes(dump).Single(n => n.GetProperty("scene").GetString() == "history" && n.GetProperty("name").GetString() == name);
        Assert.True(node.GetProperty("active").GetBoolean(), $"the portrait's {name} control is hidden while the menu is closed");
        return node.GetProperty("interactable").GetBoolean();
    }

    private static IEnumerable<JsonElement> Nodes(JsonDocument dump) => dump.RootElement.GetProperty("nodes").EnumerateArray();

    /// <summary>Pixels that differ by more than a little, outside the live portrait's controls (which show their own states).</summary>
    private static int Differing(AppRun run, string a, string b)
    {
        var (x0, y0, x1, y1) = ControlsArea(run, a);
        var one = run.Shot(a + ".png");
        var two = run.Shot(b + ".png");
        var count = 0;
        for (var y = 0; y < one.Height; y++)
            for (var x = 0; x < one.Width; x++)
                if ((x < x0 || x >= x1 || y < y0 || y >= y1) && !two.Is(x, y, one.At(x, y), 6)) count++;
        return count;
    }

    private static (int, int, int, int) ControlsArea(AppRun run, string name)
    {
        using var dump = run.Dump(name + ".json");
        var rects = Nodes(dump)
            .Where(n => n.GetProperty("scene").GetString() == "history" && n.GetProperty("name").GetString() is "undo" or "redo")
            .Select(n => n.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToList();
        Assert.Equal(2, rects.Count);
        // A pixel of margin: the controls' soft edges.
        return ((int)rects.Min(r => r[0]) - 2, (int)rects.Min(r => r[1]) - 2, (int)rects.Max(r => r[0] + r[2]) + 2, (int)rects.Max(r => r[1] + r[3]) + 2);
    }
}
