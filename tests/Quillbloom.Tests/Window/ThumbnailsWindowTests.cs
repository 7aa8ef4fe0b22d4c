using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Window;

/// <summary>
/// The item buttons draw thumbnails made at the size they are drawn, kept in the data folder's
/// "thumbnails": they must show what the full pictures showed, be made again when their picture
/// changes or their file is damaged, and leave what a worn item draws on the portrait as it was.
/// </summary>
public class ThumbnailsWindowTests
{
    private static readonly string[] Pages = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];
    private const string Items = "menu/panel/content/viewport/items/";
    private const string Viewport = "menu/panel/content/viewport";

    private static void OpenMenu(LiveApp app, int width, int height)
    {
        app.Send("frames 3");
        app.Send($"doubletap {width / 2} {height / 5}");
        app.Send("wait 0.6");
    }

    /// <summary>The window rectangles of the item buttons mostly inside the grid's viewport, cut to it.</summary>
    private static List<(string Path, (float X, float Y, float W, float H) Rect)> Buttons(Dump page)
    {
        var view = page.Rect(Viewport);
        return page.ActiveIn("dress-up")
            .Select(n => (Path: n.GetProperty("path").GetString()!, Rect: Dump.RectOf(n)))
            .Where(b => b.Path.StartsWith(Items, StringComparison.Ordinal) && b.Path.IndexOf('/', Items.Length) < 0)
            .Where(b => b.Rect.Y >= view.Y && b.Rect.Y + 0.8f * b.Rect.H <= view.Y + view.H)
            .Select(b => (b.Path, (b.Rect.X, b.Rect.Y, b.Rect.W, MathF.Min(b.Rect.H, view.Y + view.H - b.Rect.Y))))
            .ToList();
    }

    /// <summary>
    /// How two drawings of a button differ: the mean difference of a channel, the share of
    /// pixels more than 48 levels apart, and how much detail each has (the summed differences of
    /// neighbouring pixels: a blurred picture has less).
    /// </summary>
    private static (double Mean, double Far, double Detail, double ReferenceDetail) Compare(Shot a, Shot b, (float X, float Y, float W, float H) r)
    {
        // The margin inside the outline: the outline itself shows hover and press.
        int x0 = (int)MathF.Ceiling(r.X) + 2, y0 = (int)MathF.Ceiling(r.Y) + 2, x1 = (int)(r.X + r.W) - 2, y1 = (int)(r.Y + r.H) - 2;
        double sum = 0, detailA = 0, detailB = 0;
        var far = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (pa, pb) = (a.At(x, y), b.At(x, y));
                var d = Math.Max(Math.Abs(pa.R - pb.R), Math.Max(Math.Abs(pa.G - pb.G), Math.Abs(pa.B - pb.B)));
                sum += (Math.Abs(pa.R - pb.R) + Math.Abs(pa.G - pb.G) + Math.Abs(pa.B - pb.B)) / 3.0;
                if (d > 48) far++;
                n++;
                if (x + 1 < x1)
                {
                    detailA += Grey(a.At(x + 1, y)) - Grey(pa) is var ga && ga < 0 ? -ga : ga;
                    detailB += Grey(b.At(x + 1, y)) - Grey(pb) is var gb && gb < 0 ? -gb : gb;
                }
            }
        }
        return (sum / n, (double)far / n, detailA, detailB);

        static double Grey((byte R, byte G, byte B) p) => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B;
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void ItemButtonsShowThumbnailsMadeAtTheirDrawnSizeThatLookLikeTheFullPictures(int width, int height)
    {
        using var thumbnails = new LiveApp($"{width}x{height}");
        // The reference drawing draws every picture whole, the item buttons' full pictures too.
        using var whole = new LiveApp($"{width}x{height}", options: ["--plain-drawing"]);
        OpenMenu(thumbnails, width, height);
        OpenMenu(whole, width, height);
        var compared = 0;
        var cell = 0f;
        var problems = new List<string>();
        foreach (var page in Pages)
        {
            foreach (var app in new[] { thumbnails, whole })
            {
                using var menu = app.Dump();
                app.Tap(menu, $"menu/panel/categories/strip/cat_{page}");
                app.Send("wait 0.5");
            }
            using var dump = thumbnails.Dump();
            var a = thumbnails.Shot($"{page}.png");
            var b = whole.Shot($"{page}.png");
            foreach (var (path, rect) in Buttons(dump))
            {
                cell = MathF.Max(cell, rect.W);
                var (mean, far, detail, reference) = Compare(a, b, rect);
                compared++;
                // Shrinking by averaging and the window's sampling of mip levels place an edge up
                // to a pixel apart and soften it differently, and a fine pattern (a background's
                // weave) averages to slightly other tones (a mean of about 5 levels); elsewhere the
                // two agree. A wrong picture or a wrong cut puts whole areas far apart, and a
                // blurred thumbnail (one made for half the size) loses much of the detail.
                if (mean > 8 || far > 0.04 || detail < 0.85 * reference)
                    problems.Add($"{page} {path}: mean difference {mean:0.00}, {far:P1} far apart, detail {detail:0} against {reference:0}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The first two rows of every page.
        Assert.True(compared >= 8 * Pages.Length, $"only {compared} buttons compared");

        // Made at the size they are drawn in window pixels, and only by the run that uses them.
        var files = Directory.GetFiles(Path.Combine(thumbnails.DataDir, "thumbnails"), "*.png");
        Assert.True(files.Length >= 140, $"{files.Length} thumbnails");
        var longest = files.Select(f => PngCodec.ReadSize(File.ReadAllBytes(f))).Max(s => Math.Max(s.Width, s.Height));
        Assert.InRange(longest, (int)cell - 2, (int)MathF.Ceiling(cell) + 1);
        Assert.False(Directory.Exists(Path.Combine(whole.DataDir, "thumbnails")));
    }

    private const string HairPage = """
        frames 3
        doubletap 270 300
        wait 0.6
        tap 139 609
        wait 0.5
        shot {dir}/hair.png
        quit
        """;

    [WindowFact]
    public void AChangedPictureAndADamagedThumbnailAreMadeAgainAndLookAsBefore()
    {
        using var first = AppRun.Start(HairPage);
        Assert.Equal(0, first.ExitCode);
        var folder = Path.Combine(first.DataDir, "thumbnails");
        var hair = Directory.GetFiles(folder, "bh_*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.True(hair.Length >= 10, $"{hair.Length} hair thumbnails");
        var before = hair.ToDictionary(f => f, File.GetLastWriteTimeUtc);

        // One file damaged on disk; another picture of the catalogue changed since it was made.
        var damaged = hair[0];
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..200]);
        var changed = hair[1];
        var name = Path.GetFileName(changed)[3..].Split('.')[0];
        var picture = Path.Combine(AppRun.ProgramFolder, "Assets", "Resources", "bh", name + ".png");
        var was = File.GetLastWriteTimeUtc(picture);
        try
        {
            File.SetLastWriteTimeUtc(picture, was.AddDays(1));
            using var second = AppRun.Start(HairPage, first);
            Assert.Equal(0, second.ExitCode);

            var after = Directory.GetFiles(folder, "bh_*.png").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(hair.Length, after.Length);
            // The damaged one is written again, whole, under its name.
            Assert.Contains(damaged, after);
            Assert.True(PngCodec.Decode(File.ReadAllBytes(damaged)).IsComplete);
            // The changed picture's thumbnail has a new name; the old one is gone.
            Assert.DoesNotContain(changed, after);
            Assert.Single(after, f => Path.GetFileName(f).StartsWith(Path.GetFileName(changed)[..^"0123456789ab.png".Length], StringComparison.Ordinal));
            // The others are read, not made again.
            foreach (var f in hair.Skip(2)) Assert.Equal(before[f], File.GetLastWriteTimeUtc(f));

            // And the page looks as it did.
            var a = first.Shot("hair.png");
            var b = second.Shot("hair.png");
            var worst = 0;
            for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
            Assert.True(worst <= 1, $"the hair page differs by up to {worst} levels after its thumbnails were made again");
        }
        finally
        {
            File.SetLastWriteTimeUtc(picture, was);
        }
    }

    [WindowFact]
    public void AWindowMadeLargerGetsThumbnailsMadeForItsSize()
    {
        const string script = """
            frames 3
            doubletap 270 300
            wait 0.6
            tap 139 609
            wait 0.5
            resize 1080 1920
            wait 1
            quit
            """;
        using var run = AppRun.Start(script);
        Assert.Equal(0, run.ExitCode);
        // The hair page at 540 x 960 draws its pictures in 106 pixels, at 1080 x 1920 in 212.
        var sides = Directory.GetFiles(Path.Combine(run.DataDir, "thumbnails"), "bh_*.png")
            .Select(f => PngCodec.ReadSize(File.ReadAllBytes(f))).Select(s => Math.Max(s.Width, s.Height)).ToArray();
        Assert.Contains(106, sides);
        Assert.Contains(212, sides);
        Assert.Equal(sides.Count(s => s == 106), sides.Count(s => s == 212));
    }

    [WindowFact]
    public void AWornItemDrawsItsFullPictureOnThePortrait()
    {
        // The hair page's first item and the backgrounds page's second (its first picture).
        const string script = """
            frames 3
            doubletap 270 300
            wait 0.6
            shot {dir}/before.png
            tap 139 609
            wait 0.5
            tap 81 711
            wait 0.6
            shot {dir}/hair.png
            key Escape
            wait 0.4
            tap 313 609
            wait 0.5
            tap 207 711
            wait 0.6
            shot {dir}/bg.png
            quit
            """;
        using var thumbnails = AppRun.Start(script);
        using var whole = AppRun.Start(script, "--plain-drawing");
        Assert.Equal(0, thumbnails.ExitCode);
        Assert.Equal(0, whole.ExitCode);
        var untouched = thumbnails.Shot("before.png");
        foreach (var name in new[] { "hair.png", "bg.png" })
        {
            var a = thumbnails.Shot(name);
            var b = whole.Shot(name);
            // The portrait above the sheet: as the reference drawing draws it, within its one level.
            int worst = 0, beyondOne = 0, changed = 0;
            for (var y = 0; y < 480; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q, u) = (a.At(x, y), b.At(x, y), untouched.At(x, y));
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                if (d > 1) beyondOne++;
                if (Math.Abs(p.R - u.R) + Math.Abs(p.G - u.G) + Math.Abs(p.B - u.B) > 30) changed++;
            }
            Assert.True(worst <= 2 && beyondOne <= 30, $"{name}: the portrait differs by up to {worst}, {beyondOne} pixels by more than one level");
            // The press did wear something new.
            Assert.True(changed > 2000, $"{name}: only {changed} pixels of the portrait changed");
        }
    }
}
