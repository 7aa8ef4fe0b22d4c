using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillbloom.Tests.Window;

/// <summary>The randomize button in the real window: five different faces, and x brings back the one there was.</summary>
public class RandomPortraitWindowTests
{
    // Window pixels at 540 x 960: the randomize tab, the button on its page, and the preview's
    // x, which sinks with its panel to the foot of the window.
    private const string RandomTab = "166 920", RandomButton = "270 675", Cancel = "52 907", Aside = "270 40";

    [WindowFact]
    public void FivePressesShowFiveFacesAndXBringsBackTheFirst()
    {
        // A first start, then the tutorial seen and the face held still so that pictures taken at different times compare.
        using var first = AppRun.Start("frames 2\nquit");
        Assert.Equal(0, first.ExitCode);
        HoldStill(first.DataDir);

        var script = new StringBuilder($"""
            frames 3
            doubletap 270 300
            wait 0.6
            tap {RandomTab}
            wait 0.5
            move {Aside}
            wait 0.2
            shot {"{dir}"}/before.png
            dump {"{dir}"}/before.json

            """);
        for (var i = 0; i < 5; i++)
        {
            script.Append($"""
                tap {RandomButton}
                wait 1.2
                move {Aside}
                wait 0.1
                shot {"{dir}"}/random{i}.png
                dump {"{dir}"}/random{i}.json
                tap {Cancel}
                wait 0.7

                """);
        }
        script.Append($"move {Aside}\nwait 0.2\nshot {{dir}}/after.png\ndump {{dir}}/after.json\nquit\n");
        using var run = AppRun.Start(script.ToString(), first);
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

        var before = run.Shot("before.png");
        var after = run.Shot("after.png");
        Assert.True(Differing(before, after, 0, before.Height) < before.Width * before.Height / 1000,
            $"after x, {Differing(before, after, 0, before.Height)} pixels differ from before the presses");
        Assert.Equal(PortraitNodes(run.Dump("before.json")), PortraitNodes(run.Dump("after.json")));

        var faces = Enumerable.Range(0, 5).Select(i => run.Shot($"random{i}.png")).ToArray();
        // Above the preview's panel the whole portrait shows: each face differs from the one
        // before the presses and from every other.
        var portraitRows = before.Height - 120;
        for (var i = 0; i < faces.Length; i++)
        {
            Assert.True(Differing(before, faces[i], 0, portraitRows) > before.Width * portraitRows / 20, $"face {i} looks like the portrait before");
            for (var j = 0; j < i; j++)
                Assert.True(Differing(faces[j], faces[i], 0, portraitRows) > before.Width * portraitRows / 50, $"faces {j} and {i} look alike");
        }
        for (var i = 0; i < faces.Length; i++)
        {
            using var dump = run.Dump($"random{i}.json");
            var picker = Nodes(dump).First(n => n.GetProperty("name").GetString() == "picker");
            Assert.False(picker.GetProperty("active").GetBoolean(), "the preview shows the colour picker");
            var x = Nodes(dump).First(n => n.GetProperty("name").GetString() == "x");
            var rect = x.GetProperty("rect");
            Assert.True(rect[1].GetSingle() > before.Height - 120, $"the preview's x sits at {rect[1].GetSingle()}, over the portrait");
        }
    }

    [WindowFact]
    public void PressingAgainDuringAPreviewRollsANewOneAndXStillGoesBackToTheStart()
    {
        using var first = AppRun.Start("frames 2\nquit");
        Assert.Equal(0, first.ExitCode);
        HoldStill(first.DataDir);

        // Five presses on the one spot without leaving the preview, then x; again five, then check.
        var script = new StringBuilder($"""
            frames 3
            doubletap 270 300
            wait 0.6
            tap {RandomTab}
            wait 0.5
            move {Aside}
            wait 0.2
            dump {"{dir}"}/before.json

            """);
        foreach (var round in new[] { "a", "b" })
        {
            for (var i = 0; i < 5; i++)
                script.Append($"tap {RandomButton}\nwait 1.2\nmove {Aside}\nwait 0.1\nshot {{dir}}/{round}{i}.png\ndump {{dir}}/{round}{i}.json\n");
            if (round == "a") script.Append($"tap {Cancel}\nwait 0.7\nmove {Aside}\nwait 0.2\ndump {{dir}}/cancelled.json\n");
        }
        script.Append($"tap {Check}\nwait 1.0\ndump {{dir}}/kept.json\nquit\n");
        using var run = AppRun.Start(script.ToString(), first);
        Assert.True(run.ExitCode == 0, run.StandardError);

        // Every press of the same spot rolled a face of its own.
        var faces = Enumerable.Range(0, 5).Select(i => run.Shot($"a{i}.png")).ToArray();
        var rows = faces[0].Height - 120;
        for (var i = 1; i < faces.Length; i++)
            Assert.True(Differing(faces[i - 1], faces[i], 0, rows) > faces[0].Width * rows / 50, $"press {i + 1} left the face of press {i}");
        foreach (var i in Enumerable.Range(0, 5))
        {
            using var d = run.Dump($"a{i}.json");
            Assert.Contains(Nodes(d), n => n.GetProperty("name").GetString() == "check" && n.GetProperty("active").GetBoolean());
        }
        // x after five rolls gives back the portrait of before the first, node for node.
        Assert.Equal(PortraitNodes(run.Dump("before.json")), PortraitNodes(run.Dump("cancelled.json")));
        // Check keeps the last roll: the kept portrait wears what the fifth preview showed.
        Assert.Equal(Worn(run.Dump("b4.json")), Worn(run.Dump("kept.json")));
        Assert.NotEqual(Worn(run.Dump("before.json")), Worn(run.Dump("kept.json")));
    }

    private const string Check = "488 907";

    /// <summary>What the portrait shows, without where: each shown node's path, picture and colour (the view moves as the menu closes).</summary>
    private static List<string> Worn(JsonDocument dump)
    {
        using (dump)
        {
            return Nodes(dump).Where(n => n.GetProperty("scene").GetString() == "portrait" && n.GetProperty("active").GetBoolean())
                .Select(n => string.Join(" ", n.GetProperty("path").GetString(),
                    n.TryGetProperty("sprite", out var s) ? s.GetString() : "", n.TryGetProperty("color", out var c) ? c.GetString() : ""))
                .ToList();
        }
    }

    private static void HoldStill(string dataDir)
    {
        var path = Path.Combine(dataDir, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!;
        settings["entries"]!["motion"] = new JsonObject { ["type"] = "int", ["value"] = 1 };
        settings["entries"]!["intro"] = new JsonObject { ["type"] = "int", ["value"] = 1 };
        File.WriteAllText(path, settings.ToJsonString());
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

    /// <summary>Pixels of rows [<paramref name="top"/>, <paramref name="bottom"/>) that differ by more than a little on some channel.</summary>
    private static int Differing(Shot a, Shot b, int top, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
            for (var x = 0; x < a.Width; x++)
                if (!b.Is(x, y, a.At(x, y), 8)) count++;
        return count;
    }
}
