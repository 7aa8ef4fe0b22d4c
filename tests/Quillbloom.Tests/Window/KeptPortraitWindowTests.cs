using System.Text;
using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>A kept portrait in the real window: saved, replaced by a kept random portrait, loaded back, it looks exactly as before.</summary>
public class KeptPortraitWindowTests
{
    // Window pixels at 540 x 960: the portrait, the save and randomize tabs, the new-portrait
    // button, its name field and OK, the first slot, its load button, randomize and check.
    private const string Portrait = "270 300", SaveTab = "270 898", RandomTab = "166 920", NewPortrait = "138 556",
        NameField = "270 625", Ok = "417 722", FirstSlot = "138 633", LoadButton = "122 697", RandomButton = "270 675", Check = "488 907";

    [WindowFact]
    public void ThePortraitSavedThenReplacedAndLoadedLooksPixelForPixelAsBefore()
    {
        var script = new StringBuilder("frames 3\n");
        // The face turns towards every tap and eases most of the way there: a few visits to the
        // menu from one point leave it looking at that point, as every later visit will.
        for (var i = 0; i < 5; i++) script.Append($"doubletap {Portrait}\nwait 0.6\nkey Escape\nwait 2.2\n");
        script.Append($"""
            shot {"{dir}"}/before.png
            dump {"{dir}"}/before.json
            doubletap {Portrait}
            wait 0.6
            tap {SaveTab}
            wait 0.5
            tap {NewPortrait}
            wait 0.4
            tap {NameField}
            type Same
            tap {Ok}
            wait 0.6
            tap {RandomTab}
            wait 0.5
            tap {RandomButton}
            wait 1.2
            tap {Check}
            wait 2.2
            shot {"{dir}"}/random.png
            doubletap {Portrait}
            wait 0.6
            tap {SaveTab}
            wait 0.5
            tap {FirstSlot}
            wait 0.4
            tap {LoadButton}
            wait 1
            shot {"{dir}"}/loaded.png
            dump {"{dir}"}/loaded.json
            key Escape
            wait 2.2
            shot {"{dir}"}/after.png
            dump {"{dir}"}/after.json
            quit

            """);
        using var run = AppRun.StartWith(script.ToString(), s => s.SetInt("motion", 1));
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        Assert.Contains(run.LogLines, l => l.StartsWith("load slot 0 bh:", StringComparison.Ordinal));

        var before = run.Shot("before.png");
        var random = run.Shot("random.png");
        var after = run.Shot("after.png");
        // The undo and redo controls over the portrait show how many steps there are, which the
        // random portrait and the load each add to: the portrait is compared around them.
        var controls = Controls(run.Dump("before.json"));
        Assert.True(Differing(before, random, controls) > before.Width * before.Height / 20, "the kept random portrait looks like the saved one");
        Assert.True(Differing(before, after, controls) == 0, $"{Differing(before, after, controls)} pixels differ between the saved portrait and the loaded one");
        Assert.Equal(PortraitNodes(run.Dump("before.json")), PortraitNodes(run.Dump("after.json")));

        // The load closed the slot's panel and left the menu open over the loaded portrait.
        using var loaded = run.Dump("loaded.json");
        var panel = Nodes(loaded).First(n => n.GetProperty("name").GetString() == "savedPortraitPanel(Clone)" || n.GetProperty("name").GetString() == "savedPortraitPanel");
        Assert.False(panel.TryGetProperty("interactable", out var takes) && takes.GetBoolean());
        Assert.Contains(Nodes(loaded), n => n.GetProperty("tag").GetString() == "Respawn");
    }

    private static IEnumerable<JsonElement> Nodes(JsonDocument dump) => dump.RootElement.GetProperty("nodes").EnumerateArray();

    /// <summary>The portrait scene's nodes as the dump has them: path, active, rectangle, picture and colour.</summary>
    private static List<string> PortraitNodes(JsonDocument dump)
    {
        using (dump)
        {
            return Nodes(dump).Where(n => n.GetProperty("scene").GetString() == "portrait")
                .Select(n => string.Join(" ", n.GetProperty("path").GetString(), n.GetProperty("active").GetBoolean(), n.GetProperty("rect").GetRawText(),
                    n.TryGetProperty("sprite", out var s) ? s.GetString() : "", n.TryGetProperty("color", out var c) ? c.GetString() : ""))
                .ToList();
        }
    }

    /// <summary>Pixels that differ on any channel, outside <paramref name="skip"/>.</summary>
    private static int Differing(Shot a, Shot b, (int X0, int Y0, int X1, int Y1) skip)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if ((x < skip.X0 || x >= skip.X1 || y < skip.Y0 || y >= skip.Y1) && !b.Is(x, y, a.At(x, y), 0)) count++;
        return count;
    }

    /// <summary>The window rectangle of the live portrait's undo and redo controls, with a pixel of margin for their soft edges.</summary>
    private static (int, int, int, int) Controls(JsonDocument dump)
    {
        using (dump)
        {
            var rects = Nodes(dump).Where(n => n.GetProperty("scene").GetString() == "history" && n.GetProperty("name").GetString() is "undo" or "redo")
                .Select(n => n.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToList();
            Assert.Equal(2, rects.Count);
            return ((int)rects.Min(r => r[0]) - 2, (int)rects.Min(r => r[1]) - 2, (int)rects.Max(r => r[0] + r[2]) + 2, (int)rects.Max(r => r[1] + r[3]) + 2);
        }
    }
}
