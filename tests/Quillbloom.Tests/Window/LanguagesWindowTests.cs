/*
 * Runs the app from scripts that tap, wait, take shots and write dumps, then checks each dump's
 * node tree against the pixels of the shot taken just before it. The theory stores a language
 * index, opens the menu and the help page, and compares label texts with StringTable before
 * looking for ink in their boxes. It then hands the help page to AboutRowStandsClearOfTheText,
 * which works on the reported text lines instead of pixels. The first-run test walks the tutorial
 * in French and ends by reading the stored language.
 */
using System.Text.Json;
using Quillbloom.Strings;

namespace Quillbloom.Tests.Window;

/// <summary>The seven languages and the first-run tutorial in the real window.</summary>
public class LanguagesWindowTests
{
    private static IEnumerable<JsonElement> Nodes(JsonDocument dump) => dump.RootElement.GetProperty("nodes").EnumerateArray();

    /// <summary>
    /// The first match in dump order wins, and no match throws, which fails the test. Suffixes are
    /// best begun with a slash, so that "/pointer" can't match a node whose longer name merely ends
    /// that way.
    /// </summary>
    private static JsonElement ByPath(JsonDocument dump, string suffix) =>
        Nodes(dump).First(n => n.GetProperty("path").GetString()!.EndsWith(suffix, StringComparison.Ordinal));

    private static (int X, int Y, int W, int H) Rect(JsonElement node)
    {
        var r = node.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Whole pixels inside the rectangle.
        var x = (int)MathF.Ceiling(r[0]);
        var y = (int)MathF.Ceiling(r[1]);
        // The size comes from the rounded edges, not from the rounded width, so that no partly
        // covered pixel is included. A rect of x 10.4 and width 30.2 ends at 40.6, giving x 11 and
        // width 40 - 11 = 29.
        return (x, y, (int)MathF.Floor(r[0] + r[2]) - x, (int)MathF.Floor(r[1] + r[3]) - y);
    }

    /// <summary>
    /// All three channels must pass, so a strongly coloured plate doesn't count as text: (255, 200,
    /// 40) fails on blue.
    /// </summary>
    private static bool Light((byte R, byte G, byte B) p) => p.R > 150 && p.G > 150 && p.B > 150;

    /// <summary>Light text pixels in a rectangle of the shot.</summary>
    private static int TextInk(Shot shot, int x0, int y0, int w, int h)
    {
        var count = 0;
        // The loops are clipped to the shot, so a box partly off screen counts only its visible
        // part and one wholly outside gives 0 instead of a bad pixel read.
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(shot.Width, x0 + w); x++)
                if (Light(shot.At(x, y))) count++;
        return count;
    }

    /// <summary>Each language at the default window and at the canvas's own size (twice as large).</summary>
    public static TheoryData<int, int> LanguagesAndScales
    {
        get
        {
            var data = new TheoryData<int, int>();
            // Rows follow Languages.Count, so an added language is tested without a change here,
            // provided the string tables have an entry at its index.
            for (var l = 0; l < Languages.Count; l++)
            {
                data.Add(l, 1);
                data.Add(l, 2);
            }
            return data;
        }
    }

    [WindowTheory]
    [MemberData(nameof(LanguagesAndScales))]
    public void EveryMenuLabelShowsInsideItsBoxInEachLanguage(int language, int scale)
    {
        {
            // The category strip, then the help tab's page with its about row.
            using var run = AppRun.StartWith($$"""
                frames 3
                doubletap {{270 * scale}} {{300 * scale}}
                wait 0.8
                shot {dir}/menu.png
                dump {dir}/menu.json
                tap {{374 * scale}} {{920 * scale}}
                wait 0.5
                shot {dir}/help.png
                dump {dir}/help.json
                quit
                """, settings => settings.SetInt("Lang", language), "--size", $"{540 * scale}x{960 * scale}");
            // Checked before any output is read, so that a script that failed shows as an exit
            // code and not as a missing dump or shot.
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

            using var menu = run.Dump("menu.json");
            var menuShot = run.Shot("menu.png");
            // The index i ties three things together: the icon name in the node path, the label
            // found there and the row of StringTable.Categories it is compared with. PageIcons and
            // Categories must therefore keep the same order.
            var labels = Enumerable.Range(0, 12).Select(i => ByPath(menu, "/strip/cat_" + Quillbloom.Scenes.MenuScene.PageIcons[i] + "/Label")).ToList();
            using var help = run.Dump("help.json");
            var helpShot = run.Shot("help.png");
            // The order matters: below, index 0 is compared with HelpAbout and index 1 with
            // Options.
            var helpLabels = new[] { "/aboutButton/Label", "/optionsButton/Label" }.Select(p => ByPath(help, p)).ToList();

            var checks = labels.Select((l, i) => (Shot: menuShot, Label: l, Text: StringTable.Categories[i][language]))
                .Concat(helpLabels.Select((l, i) => (Shot: helpShot, Label: l, Text: i == 0 ? StringTable.HelpAbout[language] : StringTable.Options[language])));
            foreach (var (shot, label, text) in checks)
            {
                // The dump shows that the right string was chosen; the ink count further down
                // shows that it was really drawn.
                Assert.Equal(text, label.GetProperty("text").GetString());
                var (x, y, w, h) = Rect(label);
                Assert.True(TextInk(shot, x, y, w, h) > 15, $"'{text}' left no ink in its box");
                // Text that did not fit would run to the box's sides and be cut there. Only the
                // middle rows are looked at: above and below them the button's rounded corners
                // (and the category icon) may show.
                var band = Math.Min(h / 2, 24);
                // Each side is a column one pixel wide. The right one is at x + w - 1 because x +
                // w is already outside the box.
                var edges = TextInk(shot, x, y + (h - band) / 2, 1, band) + TextInk(shot, x + w - 1, y + (h - band) / 2, 1, band);
                Assert.True(edges == 0, $"'{text}' reaches the edge of its box ({edges} pixels)");
            }
            AboutRowStandsClearOfTheText(help, helpShot, language);
        }
    }

    private static (float X, float Y, float W, float H) Box(JsonElement array)
    {
        // Fractions are kept here, unlike in Rect, because these boxes are compared with each
        // other and not used to index pixels.
        var v = array.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Boxes that touch, or cross by no more than half a unit, don't count as overlapping. If a
    /// ends at 10, b starting at 9.6 is clear of it and b starting at 9.4 overlaps.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;

    /// <summary>
    /// The half unit works outwards here: a line from 99.6 to 200.4 still counts as inside a box
    /// from 100 to 200.
    /// </summary>
    private static bool Inside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.W <= outer.X + outer.W + 0.5f && inner.Y + inner.H <= outer.Y + outer.H + 0.5f;

    /// <summary>
    /// A node without "lines" gives an empty list. Assert.All passes on an empty list, so callers
    /// first assert that there are lines.
    /// </summary>
    private static List<(float X, float Y, float W, float H)> Lines(JsonElement label) =>
        label.TryGetProperty("lines", out var lines) ? lines.EnumerateArray().Select(Box).ToList() : [];

    /// <summary>
    /// The help page's about row: every caption's lines stay in its box, whole words and all, and no
    /// line of the about text under the greeting runs through an icon or a caption, however many
    /// lines the captions take in this language.
    /// </summary>
    private static void AboutRowStandsClearOfTheText(JsonDocument help, Shot shot, int language)
    {
        var about = ByPath(help, "menu/panel/about");
        var aboutBox = Box(about.GetProperty("rect"));
        var text = Lines(about);
        Assert.True(text.Count >= 4, $"the about text reports {text.Count} lines");
        Assert.All(text, line => Assert.True(Inside(line, aboutBox), $"about line {line} outside {aboutBox}"));

        // The four icons share one path, so they can be told apart only by their order in the
        // dump. The exact comparison leaves out their children.
        var icons = Nodes(help).Where(n => n.GetProperty("path").GetString() == "menu/panel/about/icon(Clone)").ToList();
        Assert.Equal(4, icons.Count);
        // The trailing slash selects what lies under the icons and not the icons themselves.
        // Captions and icons are then paired by index, which relies on both lists following the
        // same order.
        var captions = Nodes(help).Where(n => n.GetProperty("path").GetString()!.StartsWith("menu/panel/about/icon(Clone)/", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, captions.Count);
        var row = new List<(float X, float Y, float W, float H)>();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(StringTable.AboutRowCaptions[i][language], captions[i].GetProperty("text").GetString());
            var box = Box(captions[i].GetProperty("rect"));
            var lines = Lines(captions[i]);
            Assert.NotEmpty(lines);
            Assert.All(lines, line => Assert.True(Inside(line, box), $"caption {i} line {line} outside its box {box}"));
            var (x, y, w, h) = Rect(captions[i]);
            Assert.True(TextInk(shot, x, y, w, h) > 15, $"caption {i} left no ink in its box");
            // The caption's lines go into the row, not its whole box, so about text may cross the
            // empty part of a box but not its words.
            row.AddRange(lines);
            row.Add(Box(icons[i].GetProperty("rect")));
        }
        // The greeting comes first and the row hangs under it; every other line keeps clear of the row.
        foreach (var line in text.Skip(1))
        {
            foreach (var thing in row) Assert.False(Overlap(line, thing), $"about line {line} runs through {thing}");
        }
    }

    [WindowFact]
    public void AFirstStartInFrenchWalksThroughTheTutorialToTheMenu()
    {
        // Each tap moves the tutorial on one step, and the wait after it lets the step settle
        // before its shot and dump. The last tap dismisses the goodbye, and only a dump follows
        // it.
        using var run = AppRun.StartFirstRun("""
            frames 3
            wait 1.5
            shot {dir}/1.png
            dump {dir}/1.json
            tap 270 600
            wait 1.2
            shot {dir}/2.png
            dump {dir}/2.json
            tap 270 600
            wait 1.3
            shot {dir}/3.png
            dump {dir}/3.json
            tap 270 600
            wait 1.2
            shot {dir}/4.png
            dump {dir}/4.json
            tap 270 600
            wait 1.6
            shot {dir}/5.png
            dump {dir}/5.json
            doubletap 270 600
            wait 1.2
            shot {dir}/6.png
            dump {dir}/6.json
            tap 330 90
            wait 0.8
            dump {dir}/7.json
            quit
            """, "--locale", "fr-FR");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

        // Entry step - 1 belongs to the files numbered step. Null marks a step without words,
        // where the pointer must show and the bubble must be hidden. The texts are compared
        // exactly, spacing and punctuation included.
        string?[] said = ["bonjour~", "Appuyez sur pour rechercher", null, "Appuyez deux fois sur pour ouvrir le menu!", null, "c'est tout; s'amuser! :D"];
        for (var step = 1; step <= 6; step++)
        {
            using var dump = run.Dump(step + ".json");
            var shot = run.Shot(step + ".png");
            // Both nodes are looked up at every step, even when hidden, so they must stay in the
            // dump as inactive nodes until the goodbye is dismissed.
            var bubble = ByPath(dump, "/speechBbl");
            var pointer = ByPath(dump, "/pointer");
            if (said[step - 1] is { } text)
            {
                Assert.Equal(text, ByPath(dump, "/speechBbl/speech").GetProperty("text").GetString());
                Assert.True(bubble.GetProperty("active").GetBoolean(), $"step {step}: no bubble");
                // Dark words on the white bubble.
                var (x, y, w, h) = Rect(ByPath(dump, "/speechBbl/speech"));
                Assert.True(shot.InkIn(x, y, w, h, (255, 255, 255), 60) > 40, $"step {step}: the bubble shows no text");
            }
            else
            {
                Assert.True(pointer.GetProperty("active").GetBoolean(), $"step {step}: no pointer");
                Assert.False(bubble.GetProperty("active").GetBoolean(), $"step {step}: the bubble still shows");
            }
            // The goodbye shows over the opened menu.
            Assert.Equal(step == 6, Nodes(dump).Any(n => n.GetProperty("tag").GetString() == "Respawn"));
        }
        using (var last = run.Dump("7.json"))
        {
            // Here the bubble must be gone from the tree, not merely inactive as in the wordless
            // steps, while the node tagged "Respawn", which stands for the menu, remains.
            Assert.DoesNotContain(Nodes(last), n => n.GetProperty("name").GetString() == "speechBbl");
            Assert.Contains(Nodes(last), n => n.GetProperty("tag").GetString() == "Respawn");
        }
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        // Nothing in the script picks a language, so the stored index 6 must come from the fr-FR
        // locale given at the start.
        Assert.Equal(6, settings.RootElement.GetProperty("entries").GetProperty("Lang").GetProperty("value").GetInt32());
    }
}
