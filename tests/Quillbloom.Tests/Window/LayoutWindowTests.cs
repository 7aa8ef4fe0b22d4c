using System.Text.Json;
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Window;

/// <summary>
/// The editor at every window shape, in the real window: beside the portrait on wide windows,
/// over it on tall ones with the portrait framed so the part a page edits shows above the sheet;
/// text legible everywhere; taps, crops and resizes landing where the user sees things.
/// </summary>
public class LayoutWindowTests
{
    private static readonly string[] Pages = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];

    /// <summary>The least height, in window pixels, of a line of text.</summary>
    private const float TextFloor = 11f;

    private const string Head = "Player/bust/head", Body = "Player/bust/body", Clothes = "Player/bust/body/outfit/clothes";
    private const string Whites = Head + "/w_hites";

    /// <summary>The portrait layers each page edits, in page order; "Player" is the whole picture.</summary>
    private static readonly string[][] Edited =
    [
        [Whites, Whites + "/iris"], [Whites + "/lashes"], [Whites + "/brow"], [Head + "/mouth/lips"], [Head + "/nose"],
        [Head, Head + "/ear1", Head + "/ear2"], [Head + "/bangs"], ["Player/bust/hair", Head + "/bangs"], [Head],
        ["Player"], [Head, Head + "/ear1", Head + "/ear2"], ["Player"],
    ];

    /// <summary>Pages whose layers include the shoulders: the top of the body shows above the sheet as well.</summary>
    private static readonly int[] ShoulderPages = [5, 7, 8, 10];

    private static bool Intersect((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>The part of a rectangle inside the window.</summary>
    private static (float X, float Y, float W, float H) InWindow((float X, float Y, float W, float H) r, (int W, int H) screen)
    {
        var x0 = Math.Max(0f, r.X);
        var y0 = Math.Max(0f, r.Y);
        var x1 = Math.Min(screen.W, r.X + r.W);
        var y1 = Math.Min(screen.H, r.Y + r.H);
        return (x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>Every line of text the menu and the option panel show, as (path, height in pixels).</summary>
    private static IEnumerable<(string Path, float Height)> Lines(Dump dump) =>
        dump.ActiveIn("dress-up").Concat(dump.ActiveIn("master"))
            .Where(n => n.TryGetProperty("lines", out _))
            .SelectMany(n => n.GetProperty("lines").EnumerateArray().Select(l => (n.GetProperty("path").GetString()!, l[3].GetSingle())));

    private static void AssertTextLegible(Dump dump, string where)
    {
        var small = Lines(dump).Where(l => l.Height < TextFloor).ToList();
        Assert.True(small.Count == 0, $"{where}: lines below {TextFloor} px: {string.Join(", ", small.Take(5))}");
    }

    [WindowTheory]
    [InlineData(1600, 900, true)]
    [InlineData(1280, 720, true)]
    [InlineData(900, 600, true)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(411, 960, false)]
    public void EveryPageShowsWhatItEditsAndTextStaysLegible(int width, int height, bool wide)
    {
        using var app = new LiveApp($"{width}x{height}");
        app.Send("frames 3");
        app.Send($"doubletap {width / 2} {height / 5}");
        app.Send("wait 0.6");
        using (var menu = app.Dump())
        {
            Assert.Equal((width, height), menu.Screen);
            var sheet = menu.Rect("menu/panel");
            if (wide)
            {
                // Docked at the right edge, full height, and the portrait framed whole beside it.
                var dock = menu.Rect("dock");
                Assert.Equal(width, dock.X + dock.W, 0);
                Assert.True(dock.Y <= 0 && dock.Y + dock.H >= height, $"the dock spans {dock}");
                // The sheet's soft edge reaches a few units past its canvas's sides, by design.
                Assert.True(sheet.X >= dock.X - 4, $"the sheet {sheet} leaves the dock {dock}");
            }
            else
            {
                // A sheet over the lower window, reaching its bottom edge.
                Assert.True(sheet.Y + sheet.H >= height, $"the sheet {sheet} stops above the window's bottom");
            }
        }

        for (var page = 0; page < Pages.Length; page++)
        {
            using (var before = app.Dump()) app.Tap(before, $"menu/panel/categories/strip/cat_{Pages[page]}");
            app.Send("wait 0.6");
            using var dump = app.Dump();
            var screen = dump.Screen;
            if (wide)
            {
                var portrait = new[] { dump.Rect(Head), dump.Rect(Clothes) }.Select(r => InWindow(r, screen)).ToArray();
                var over = dump.ActiveIn("dress-up").Concat(dump.ActiveIn("master"))
                    .Select(n => (Path: n.GetProperty("path").GetString(), Rect: InWindow(Dump.RectOf(n), screen)))
                    .Where(n => n.Rect.W > 0 && n.Rect.H > 0 && portrait.Any(p => Intersect(p, n.Rect)))
                    .Select(n => n.Path).ToList();
                Assert.True(over.Count == 0, $"{Pages[page]}: over the face or clothes: {string.Join(", ", over.Take(5))}");
            }
            else
            {
                var sheetTop = dump.Rect("menu/panel").Y;
                foreach (var path in Edited[page])
                {
                    foreach (var layer in dump.All(path))
                    {
                        var r = Dump.RectOf(layer);
                        Assert.True(r.Y >= -1 && r.Y + r.H <= sheetTop + 1, $"{Pages[page]}: {path} {r} is not above the sheet at {sheetTop}");
                    }
                }
                if (ShoulderPages.Contains(page))
                {
                    var body = dump.Rect(Body);
                    Assert.True(body.Y + body.H * 0.3f <= sheetTop, $"{Pages[page]}: the shoulders {body} are under the sheet at {sheetTop}");
                }
            }
            AssertTextLegible(dump, Pages[page]);
        }

        // The other tabs' texts (the about text shrinks furthest).
        foreach (var tab in new[] { "help", "save", "random" })
        {
            using (var before = app.Dump()) app.Tap(before, $"menu/panel/{tab}");
            app.Send("wait 0.6");
            using var dump = app.Dump();
            AssertTextLegible(dump, tab);
            if (!wide && tab == "random")
            {
                // The random preview shows the whole face above the sheet.
                var sheetTop = dump.Rect("menu/panel").Y;
                var face = dump.Rect(Head);
                Assert.True(face.Y >= 0 && face.Y + face.H <= sheetTop + 1, $"random: the face {face} is not above the sheet at {sheetTop}");
            }
        }
    }

    /// <summary>Mean horizontal offset of the irises from their eye whites, in window pixels: grows as the face looks right.</summary>
    private static float IrisOffset(Dump dump)
    {
        var whites = dump.All(Whites).Select(Dump.RectOf).ToArray();
        var irises = dump.All(Whites + "/iris").Select(Dump.RectOf).ToArray();
        Assert.Equal(2, whites.Length);
        return (irises[0].X + irises[0].W / 2 - whites[0].X - whites[0].W / 2 + irises[1].X + irises[1].W / 2 - whites[1].X - whites[1].W / 2) / 2;
    }

    [WindowTheory]
    [InlineData(1600, 900)]
    [InlineData(540, 960)]
    public void AfterTheMenuReframedThePortraitATapOnTheFaceMakesItLookThere(int width, int height)
    {
        // Still unless tapped, so only the taps turn the face.
        using var app = new LiveApp($"{width}x{height}", s => s.SetInt("motion", 1));
        app.Send("frames 3");
        app.Send($"doubletap {width / 2} {height / 5}");
        app.Send("wait 0.6");
        using (var menu = app.Dump()) app.Tap(menu, "menu/panel/categories/strip/cat_lips");
        app.Send("wait 0.6");
        app.Send("key Escape");
        app.Send("wait 1");
        using var rest = app.Dump();
        Assert.DoesNotContain(rest.Nodes, n => n.GetProperty("scene").GetString() == "dress-up");
        var head = rest.Rect(Head);
        var y = (int)(head.Y + head.H * 0.45f);
        float LookAt(int x)
        {
            app.Send($"tap {x} {y}");
            app.Send("wait 1.05");
            using var dump = app.Dump();
            return IrisOffset(dump);
        }
        var left = LookAt((int)head.X);
        var right = LookAt((int)(head.X + head.W));
        var middle = LookAt((int)(head.X + head.W / 2));
        Assert.True(right - left > 1f, $"looking left {left}, right {right}");
        // A tap between the eyes looks straight ahead: halfway between the two.
        Assert.InRange(middle, (left + right) / 2 - 0.5f, (left + right) / 2 + 0.5f);
    }

    [WindowFact]
    public void OnAWideWindowTheViewfinderIsThePortraitsAreaAndACropSavesThePixelsUnderIt()
    {
        using var app = new LiveApp("1600x900");
        app.Send("frames 3");
        app.Send("doubletap 500 300");
        app.Send("wait 0.6");
        using (var menu = app.Dump()) app.Tap(menu, "menu/panel/camera");
        app.Send("wait 0.4");
        using (var tab = app.Dump()) app.Tap(tab, "menu/panel/camera/openCamera");
        app.Send("wait 0.6");
        using (var finder = app.Dump())
        {
            var area = finder.Rect("menu/viewfinder");
            var dock = finder.Rect("dock");
            Assert.Equal(0, area.X, 0);
            Assert.Equal(dock.X, area.X + area.W, 0);
            Assert.Equal((0f, 900f), (area.Y, area.H));
            app.Tap(finder, "master/panel/crop");
        }
        app.Send("wait 0.4");
        app.Send("drag 760 700 300 120 0.4");
        app.Send("wait 0.5");
        using (var cropped = app.Dump())
        {
            var crop = cropped.Rect("menu/viewfinder/crop");
            Assert.Equal((300f, 120f, 460f, 580f), (MathF.Round(crop.X), MathF.Round(crop.Y), MathF.Round(crop.W), MathF.Round(crop.H)));
            app.Tap(cropped, "master/panel/check");
        }
        var shot = app.Shot("shutter.png");
        app.Send("wait 0.6");

        var photos = Directory.Exists(app.GalleryDir) ? Directory.GetFiles(app.GalleryDir, "*.png") : [];
        Assert.Single(photos);
        var photo = PngCodec.Decode(File.ReadAllBytes(photos[0]));
        Assert.Equal((460, 580), (photo.Width, photo.Height));
        var bad = 0;
        for (var y = 0; y < photo.Height; y++)
        {
            for (var x = 0; x < photo.Width; x++)
            {
                var i = (y * photo.Width + x) * 4;
                var p = photo.Pixels;
                if (!shot.Is(300 + x, 120 + y, (p[i], p[i + 1], p[i + 2]), 3)) bad++;
            }
        }
        Assert.Equal(0, bad);
    }

    [WindowFact]
    public void ResizingWithTheOptionPanelOpenLaysItOutForTheNewShapeAtOnce()
    {
        using var app = new LiveApp("1600x900");
        app.Send("frames 3");
        app.Send("doubletap 500 300");
        app.Send("wait 0.6");
        using (var menu = app.Dump()) app.Tap(menu, "menu/panel/categories/strip/cat_clothes");
        app.Send("wait 0.6");
        using (var page = app.Dump()) app.Tap(page, "menu/panel/content/viewport/items/" + FirstItem(page));
        app.Send("wait 0.6");
        using (var wide = app.Dump())
        {
            var panel = wide.Rect("master/panel");
            Assert.True(panel.X > 800, $"the option panel {panel} is not docked");
        }

        app.Send("resize 540 960");
        using (var tall = app.Dump())
        {
            Assert.Equal((540, 960), tall.Screen);
            var panel = tall.Rect("master/panel");
            Assert.True(panel.X <= 0 && panel.X + panel.W >= 540 && panel.Y + panel.H >= 960, $"the option panel {panel} is not a sheet over the window's foot");
            // The bust, being edited, sits above it.
            var head = tall.Rect(Head);
            Assert.True(head.Y >= 0 && head.Y + head.H <= panel.Y, $"the head {head} is not above the panel at {panel.Y}");
        }

        // Back on the page, then wide again: the menu docks at once.
        app.Send("key Escape");
        app.Send("wait 0.6");
        app.Send("resize 900 600");
        using var back = app.Dump();
        var dock = back.Rect("dock");
        Assert.Equal(900, dock.X + dock.W, 0);
        Assert.Equal(600, dock.H, 0);
    }

    private static string FirstItem(Dump page) =>
        page.ActiveIn("dress-up").Select(n => n.GetProperty("path").GetString()!)
            .First(p => p.StartsWith("menu/panel/content/viewport/items/", StringComparison.Ordinal) && p.Count(c => c == '/') == 5)
            .Split('/')[^1];
}
