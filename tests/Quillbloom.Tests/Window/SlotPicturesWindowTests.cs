using System.Text.Json;
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Window;

/// <summary>The pictures on the slot buttons in the real window: made by a save, replaced by an update, gone with the slot, mended after a kill.</summary>
public class SlotPicturesWindowTests
{
    // Window pixels at 540 x 960.
    private const string Portrait = "270 300", SaveTab = "270 898", RandomTab = "166 920", NewPortrait = "138 556", NameField = "270 625",
        Ok = "417 722", FirstSlot = "138 633", SecondSlot = "398 633", LoadButton = "122 697", UpdateButton = "270 697", DeleteButton = "417 697",
        RandomButton = "270 675", Check = "488 907";

    private static string Pictures(AppRun run) => Path.Combine(run.DataDir, "slot pictures");

    private static string[] Files(AppRun run) =>
        Directory.Exists(Pictures(run)) ? Directory.GetFiles(Pictures(run)).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray() : [];

    private static RgbaImage Picture(AppRun run, string name) => PngCodec.Decode(File.ReadAllBytes(Path.Combine(Pictures(run), name)));

    private static IEnumerable<JsonElement> Nodes(JsonDocument dump) => dump.RootElement.GetProperty("nodes").EnumerateArray();

    /// <summary>The picture shown on slot <paramref name="slot"/>'s button, or none.</summary>
    private static string? ShownPicture(JsonDocument dump, int slot) =>
        Nodes(dump).Where(n => n.GetProperty("path").GetString()!.EndsWith($"/slot{slot}/picture", StringComparison.Ordinal)
                && n.GetProperty("active").GetBoolean())
            .Select(n => n.TryGetProperty("sprite", out var s) ? s.GetString() : null).FirstOrDefault();

    private static int Differing(RgbaImage a, RgbaImage b)
    {
        var count = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 24) count++;
        return count;
    }

    [WindowFact]
    public void ASaveMakesThePictureAnUpdateReplacesItADeleteRemovesIt()
    {
        using var run = AppRun.StartWith($"""
            frames 3
            doubletap {Portrait}
            wait 0.6
            tap {SaveTab}
            wait 0.5
            tap {NewPortrait}
            wait 0.4
            tap {NameField}
            type First
            tap {Ok}
            wait 0.8
            dump {"{dir}"}/saved.json
            tap {NewPortrait}
            wait 0.4
            tap {NameField}
            type Second
            tap {Ok}
            wait 0.8
            tap {RandomTab}
            wait 0.5
            tap {RandomButton}
            wait 1.2
            tap {Check}
            wait 2.2
            doubletap {Portrait}
            wait 0.6
            tap {SaveTab}
            wait 0.5
            tap {FirstSlot}
            wait 0.4
            tap {UpdateButton}
            wait 0.8
            key Escape
            wait 0.5
            tap {SecondSlot}
            wait 0.4
            tap {DeleteButton}
            wait 0.1
            tap {DeleteButton}
            wait 0.8
            shot {"{dir}"}/list.png
            dump {"{dir}"}/list.json
            quit
            """, s => s.SetInt("motion", 1));
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

        using (var saved = run.Dump("saved.json")) Assert.Equal("slot0", ShownPicture(saved, 0));
        // One picture for the slot left, named by it; the second slot's went with it.
        var files = Files(run);
        var only = Assert.Single(files);
        Assert.Matches(@"^0-[0-9a-f]{12}\.png$", only);
        var picture = Picture(run, only);
        Assert.Equal((160, 160), (picture.Width, picture.Height));
        using (var list = run.Dump("list.json"))
        {
            Assert.Equal("slot0", ShownPicture(list, 0));
            Assert.DoesNotContain(Nodes(list), n => n.GetProperty("path").GetString()!.EndsWith("/slot1", StringComparison.Ordinal));
        }
        // The button shows the picture: its square at the pill's left is not the pill's flat colour.
        var shot = run.Shot("list.png");
        Assert.True(shot.InkIn(26, 608, 50, 50, (35, 35, 35)) > 1500, "the first slot's button shows no picture");

        // The updated picture is the kept random portrait, not the first save's default one: the
        // store's record now names another file than the first save's.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        Assert.True(settings.RootElement.GetProperty("entries").TryGetProperty("0bh", out _));
        using var first = AppRun.StartWith($"frames 3\ndoubletap {Portrait}\nwait 0.6\ntap {SaveTab}\nwait 0.5\ntap {NewPortrait}\nwait 0.4\ntap {NameField}\ntype First\ntap {Ok}\nwait 0.8\nquit\n",
            s => s.SetInt("motion", 1));
        var firstFile = Assert.Single(Files(first));
        Assert.NotEqual(firstFile, only);
        Assert.True(Differing(Picture(first, firstFile), picture) > 160 * 160 / 10, "the update kept the first save's picture");
    }

    [WindowFact]
    public void WhatAKilledSaveLeavesIsClearedAndALostPictureComesBackWhenTheSlotLoads()
    {
        using var made = AppRun.StartWith($"""
            frames 3
            doubletap {Portrait}
            wait 0.6
            tap {SaveTab}
            wait 0.5
            tap {NewPortrait}
            wait 0.4
            tap {NameField}
            type Kept
            tap {Ok}
            wait 0.8
            quit
            """, s => s.SetInt("motion", 1));
        Assert.Equal(0, made.ExitCode);
        var kept = Assert.Single(Files(made));
        var whole = File.ReadAllBytes(Path.Combine(Pictures(made), kept));
        // What a run killed mid-save leaves: half a picture under its temporary name, the picture
        // of a slot whose delete was cut short, one of an older state of the kept slot; and the
        // kept slot's own picture damaged.
        File.WriteAllBytes(Path.Combine(Pictures(made), kept + ".4242.tmp"), whole[..(whole.Length / 2)]);
        File.WriteAllBytes(Path.Combine(Pictures(made), "7-0123456789ab.png"), whole);
        File.WriteAllBytes(Path.Combine(Pictures(made), "0-ba9876543210.png"), whole);
        // And what a drawing of a lost picture in a process of its own leaves when it is stopped.
        var drawn = Path.GetFileNameWithoutExtension(kept) + ".4242.drawn.png";
        File.WriteAllBytes(Path.Combine(Pictures(made), drawn), whole);
        File.WriteAllBytes(Path.Combine(Pictures(made), "." + drawn + ".tmp-4343"), whole[..(whole.Length / 3)]);
        File.WriteAllBytes(Path.Combine(Pictures(made), kept), whole[..100]);

        using var again = AppRun.Start($"""
            frames 3
            doubletap {Portrait}
            wait 0.6
            tap {SaveTab}
            wait 0.5
            dump {"{dir}"}/list.json
            tap {FirstSlot}
            wait 0.4
            tap {LoadButton}
            wait 1
            dump {"{dir}"}/loaded.json
            quit
            """, made);
        Assert.Equal(0, again.ExitCode);
        Assert.Contains(again.LogLines, l => l.StartsWith("load slot 0 bh:", StringComparison.Ordinal));
        using (var list = again.Dump("list.json")) Assert.Null(ShownPicture(list, 0));
        using (var loaded = again.Dump("loaded.json")) Assert.Equal("slot0", ShownPicture(loaded, 0));
        // Only the kept slot's picture is left, whole again.
        Assert.Equal([kept], Files(made));
        Assert.Equal((160, 160), (Picture(made, kept).Width, Picture(made, kept).Height));
    }

    /// <summary>The largest difference of one colour channel between two pictures of one size.</summary>
    private static int LargestDifference(RgbaImage a, RgbaImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var largest = 0;
        for (var i = 0; i < a.Pixels.Length; i++) largest = Math.Max(largest, Math.Abs(a.Pixels[i] - b.Pixels[i]));
        return largest;
    }

    /// <summary>What the live portrait shows: every node of its scene with its place, picture and colours.</summary>
    private static string[] PortraitState(Dump dump) =>
        dump.Nodes.Where(n => n.GetProperty("scene").GetString() == "portrait")
            .Select(n => string.Join(" ", n.GetProperty("path").GetString(), n.GetProperty("active").GetBoolean(), n.GetProperty("rect").ToString(),
                n.TryGetProperty("sprite", out var sprite) ? sprite.ToString() : "-", n.TryGetProperty("drawColor", out var colour) ? colour.ToString() : "-"))
            .ToArray();

    private static string? ShownPicture(Dump dump, int slot) =>
        dump.Nodes.Where(n => n.GetProperty("path").GetString()!.EndsWith($"/slot{slot}/picture", StringComparison.Ordinal) && n.GetProperty("active").GetBoolean())
            .Select(n => n.TryGetProperty("sprite", out var s) ? s.GetString() : null).FirstOrDefault();

    // The portrait, still, looking at the middle of the window, as a picture drawn again shows it.
    private const string Middle = "270 480";

    /// <summary>Two saved portraits, the first the default one and the second a kept random one, each saved while looking at the middle.</summary>
    private static AppRun TwoSaved() => AppRun.StartWith($"""
        frames 3
        tap {Middle}
        wait 4
        doubletap {Middle}
        wait 2
        tap {SaveTab}
        wait 0.5
        tap {NewPortrait}
        wait 0.4
        tap {NameField}
        type One
        tap {Ok}
        wait 0.8
        tap {RandomTab}
        wait 0.5
        tap {RandomButton}
        wait 1.2
        tap {Check}
        wait 2.2
        doubletap {Middle}
        wait 2
        tap {SaveTab}
        wait 0.5
        tap {NewPortrait}
        wait 0.4
        tap {NameField}
        type Two
        tap {Ok}
        wait 0.8
        quit
        """, s => s.SetInt("motion", 1));

    [WindowFact]
    public void MissingAndDamagedPicturesAreDrawnAgainInTheBackgroundWhenTheSaveTabShowsThem()
    {
        using var made = TwoSaved();
        Assert.True(made.ExitCode == 0, made.StandardError);
        var names = Files(made);
        Assert.Equal(2, names.Length);
        var atSave = names.Select(n => Picture(made, n)).ToArray();
        // One picture lost, the other cut short as a full disk or a crash leaves it.
        File.Delete(Path.Combine(Pictures(made), names[0]));
        var second = Path.Combine(Pictures(made), names[1]);
        File.WriteAllBytes(second, File.ReadAllBytes(second)[..200]);

        using var app = new LiveApp("540x960", s => s.SetInt("motion", 1), dataFrom: made.DataDir);
        app.Send("frames 3");
        app.Send($"doubletap {Middle}");
        app.Send("wait 2");
        string[] before;
        using (var dump = app.Dump()) before = PortraitState(dump);
        app.Send($"tap {SaveTab}");
        app.Send("frames 1");

        // Frames go on while the pictures are drawn: looks at the list, frames apart, come before
        // the pictures are back (a frame that waited for a drawing would show it at the first look).
        // The time limit only guards against a hang; the pictures take a second or two.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var looksWithout = 0;
        string?[] shown = [null, null];
        while (shown.Any(s => s == null))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the pictures did not come back within a minute");
            app.Send("frames 2");
            using var dump = app.Dump();
            shown = [ShownPicture(dump, 0), ShownPicture(dump, 1)];
            if (shown.All(s => s == null)) looksWithout++;
            Thread.Sleep(20);
        }
        Assert.Equal("slot0 slot1", string.Join(" ", shown));
        Assert.True(looksWithout > 0, "the first look at the save tab already showed the pictures: the frame waited for them");

        // The live portrait is as it was; the pictures are back under their names, as they were drawn at save time.
        using (var dump = app.Dump()) Assert.Equal(before, PortraitState(dump));
        var shot = app.Shot("tab.png");
        Assert.True(shot.InkIn(26, 608, 50, 50, (35, 35, 35)) > 1500, "the first slot's button shows no picture");
        Assert.True(shot.InkIn(286, 608, 50, 50, (35, 35, 35)) > 1500, "the second slot's button shows no picture");
        var pictures = Path.Combine(app.DataDir, "slot pictures");
        Assert.Equal(names, Directory.GetFiles(pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        for (var i = 0; i < 2; i++)
        {
            var again = PngCodec.Decode(File.ReadAllBytes(Path.Combine(pictures, names[i])));
            Assert.True(LargestDifference(atSave[i], again) <= 2, $"slot {i}'s picture drawn again differs from the one drawn at save time by {LargestDifference(atSave[i], again)} levels");
        }
        Assert.DoesNotContain(File.ReadAllLines(app.PathOf("log.txt")), l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ADrawingThatFailsSaysSoOnceAndLeavesTheNameAlone()
    {
        using var made = AppRun.StartWith($"frames 3\ndoubletap {Portrait}\nwait 0.6\ntap {SaveTab}\nwait 0.5\ntap {NewPortrait}\nwait 0.4\ntap {NameField}\ntype Kept\ntap {Ok}\nwait 0.8\nquit\n",
            s => s.SetInt("motion", 1));
        Assert.Equal(0, made.ExitCode);
        // A folder where the picture belongs: the drawing can be made but never put in its place.
        var name = Assert.Single(Files(made));
        File.Delete(Path.Combine(Pictures(made), name));
        Directory.CreateDirectory(Path.Combine(Pictures(made), name));

        using var app = new LiveApp("540x960", s => s.SetInt("motion", 1), dataFrom: made.DataDir);
        string[] Failures() => File.ReadAllLines(app.PathOf("log.txt")).Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToArray();
        app.Send("frames 3");
        app.Send($"doubletap {Portrait}");
        app.Send("wait 0.6");
        app.Send($"tap {SaveTab}");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Failures().Length == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no failed drawing was reported within a minute");
            app.Send("frames 2");
            Thread.Sleep(20);
        }
        // The menu closed and opened again, the save tab shown again, time for another drawing: none is made.
        app.Send($"doubletap {Portrait}");
        app.Send("wait 0.6");
        app.Send($"doubletap {Portrait}");
        app.Send("wait 0.6");
        app.Send($"tap {SaveTab}");
        for (var i = 0; i < 40; i++)
        {
            app.Send("frames 2");
            Thread.Sleep(50);
        }
        var failure = Assert.Single(Failures());
        Assert.Contains("slot 0", failure);
        using (var dump = app.Dump())
        {
            Assert.Contains(dump.Nodes, n => n.GetProperty("path").GetString()!.EndsWith("/slot0", StringComparison.Ordinal) && n.GetProperty("active").GetBoolean());
            Assert.Null(ShownPicture(dump, 0));
        }
        // Nothing of the drawing is left beside the folder in the way.
        Assert.Equal([name], Directory.GetFileSystemEntries(Path.Combine(app.DataDir, "slot pictures")).Select(Path.GetFileName).OfType<string>().ToArray());
    }
}
