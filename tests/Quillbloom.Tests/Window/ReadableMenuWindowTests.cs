using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>
/// The menu read off its screenshots, at three themes and three window shapes: every label and
/// icon on a themed surface at text contrast, every item tile of the twelve pages setting its
/// item apart, and the sheet's close button clear of the category buttons.
/// </summary>
public class ReadableMenuWindowTests
{
    private static readonly string[] Pages = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];
    private static readonly string[] TabNames = ["cust", "random", "save", "help", "camera"];

    private const string Items = "menu/panel/content/viewport/items/";

    [WindowTheory]
    [InlineData(35, 35, 35, 540, 960, true)]
    [InlineData(230, 230, 230, 1600, 900, false)]
    [InlineData(170, 230, 40, 900, 600, false)]
    public void ThemedTextIconsAndThumbnailsStandOut(int r, int g, int b, int width, int height, bool everyTile)
    {
        using var app = new LiveApp($"{width}x{height}", s =>
        {
            s.SetInt("themeR", r);
            s.SetInt("themeG", g);
            s.SetInt("themeB", b);
        });
        app.Send("frames 3");
        app.Send($"doubletap {width / 4} {height / 5}");
        app.Send("wait 0.6");
        var away = $"move {width / 4} {height / 5}";
        app.Send(away);
        app.Send("wait 0.2");
        var failures = new List<string>();
        using (var menu = app.Dump())
        {
            var shot = app.Shot("menu.png");
            var close = menu.Rect("menu/panel/close");
            foreach (var page in Pages)
            {
                var button = menu.Rect($"menu/panel/categories/strip/cat_{page}");
                if (Intersect(close, button)) failures.Add($"the close button {close} covers the {page} button {button}");
                Check(failures, shot, button, 4.5, $"the {page} button");
            }
            foreach (var tab in TabNames) Check(failures, shot, menu.Rect($"menu/panel/{tab}"), 4.5, $"the {tab} tab");
        }

        // A dialog's themed buttons: the new portrait card's ok.
        using (var menu = app.Dump()) app.Tap(menu, "menu/panel/save");
        app.Send("wait 0.4");
        using (var saves = app.Dump()) app.Tap(saves, "menu/panel/saves/slots/slotList/newPortrait");
        app.Send("wait 0.5");
        app.Send(away);
        app.Send("wait 0.2");
        using (var card = app.Dump())
        {
            var shot = app.Shot("card.png");
            // The card on show: the ok of a new portrait card whose every parent is shown too.
            var shown = card.Nodes.Where(n => n.GetProperty("active").GetBoolean()).Select(n => n.GetProperty("path").GetString()!).ToHashSet();
            var ok = card.Nodes.First(n => n.GetProperty("active").GetBoolean() && n.GetProperty("path").GetString()!.Contains("newPortraitPanel") &&
                n.GetProperty("name").GetString() == "ok" && Parents(n.GetProperty("path").GetString()!).All(shown.Contains));
            Check(failures, shot, Dump.RectOf(ok), 4.5, "the new portrait card's ok");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        if (!everyTile) return;

        // Every tile of every page, scrolled through with the wheel.
        app.Send("key Escape");
        app.Send("wait 0.5");
        using (var menu = app.Dump()) app.Tap(menu, "menu/panel/cust");
        app.Send("wait 0.4");
        var measured = 0;
        var contrasts = new List<double>();
        foreach (var page in Pages)
        {
            using (var menu = app.Dump()) app.Tap(menu, $"menu/panel/categories/strip/cat_{page}");
            app.Send("wait 0.4");
            var seen = new HashSet<string>();
            float? lastTop = null;
            for (var step = 0; step < 8; step++)
            {
                app.Send(away);
                app.Send("wait 0.15");
                using var dump = app.Dump();
                var shot = app.Shot($"{page}{step}.png");
                var view = dump.Rect("menu/panel/content/viewport");
                var tiles = dump.Nodes.Where(n => n.GetProperty("active").GetBoolean() && IsTile(n.GetProperty("path").GetString()!)).ToList();
                foreach (var tile in tiles)
                {
                    var rect = Dump.RectOf(tile);
                    // Whole tiles only; a cut one comes whole at the next turn of the wheel.
                    if (rect.Y < view.Y || rect.Y + rect.H > view.Y + view.H) continue;
                    var key = $"{tile.GetProperty("path").GetString()}@{(tile.TryGetProperty("sprite", out var sprite) ? sprite.GetString() : "swatch")}";
                    if (!seen.Add(key + rect.X + ":" + (tile.TryGetProperty("color", out var colour) ? colour.GetString() : ""))) continue;
                    var (count, contrast) = TileContrast(shot, rect);
                    measured++;
                    if (count < 20) failures.Add($"{page}: {key} shows almost nothing on its tile ({count} pixels)");
                    else
                    {
                        contrasts.Add(contrast);
                        // Soft make-up (bronzer, blush) is drawn faint on purpose; nothing may sink to the grey-on-grey of old.
                        if (contrast < 1.6) failures.Add($"{page}: {key} stands {contrast:0.00} : 1 from its tile");
                    }
                }
                var top = tiles.Count == 0 ? 0f : tiles.Min(t => Dump.RectOf(t).Y);
                if (lastTop is { } last && Math.Abs(last - top) < 1f) break;
                if (lastTop is { } before && step == 1) Assert.True(top < before, $"{page}: the wheel did not scroll the grid ({before} to {top})");
                lastTop = top;
                app.Send($"wheel {(int)(view.X + view.W / 2)} {(int)(view.Y + view.H / 2)} -2");
                app.Send("frames 2");
            }
        }
        Assert.True(measured >= 150, $"only {measured} tiles measured");
        // Nearly all stand out at the contrast asked of graphics.
        var strong = contrasts.Count(c => c >= 3.0);
        Assert.True(strong >= contrasts.Count * 0.95, $"{strong} of {contrasts.Count} tiles at 3 : 1 or more; weakest {string.Join(", ", contrasts.Order().Take(8).Select(c => c.ToString("0.00")))}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static IEnumerable<string> Parents(string path)
    {
        for (var i = path.IndexOf('/'); i > 0; i = path.IndexOf('/', i + 1)) yield return path[..i];
    }

    private static bool IsTile(string path) =>
        path.StartsWith(Items, StringComparison.Ordinal) && path.IndexOf('/', Items.Length) < 0;

    private static bool Intersect((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// The contrast of what is drawn on a surface: the surface is the commonest colour in the
    /// rectangle; the ink, the pixels that stand off it, taken at their strongest tenth (the
    /// cores of strokes, past their smoothed edges).
    /// </summary>
    private static void Check(List<string> failures, Shot shot, (float X, float Y, float W, float H) rect, double least, string what)
    {
        var inset = Math.Min(rect.W, rect.H) * 0.12f;
        var pixels = Pixels(shot, rect.X + inset, rect.Y + inset, rect.W - 2 * inset, rect.H - 2 * inset).ToList();
        var surface = pixels.GroupBy(p => (p.R >> 3, p.G >> 3, p.B >> 3)).OrderByDescending(q => q.Count()).First().First();
        var ink = Strongest(pixels, surface);
        if (ink < least) failures.Add($"{what}: ink at {ink:0.00} : 1 on {surface}");
    }

    /// <summary>Item pixels against the tile around them: how many stand off it, and how far their strongest tenth does.</summary>
    private static (int Count, double Contrast) TileContrast(Shot shot, (float X, float Y, float W, float H) rect)
    {
        // Just outside the picture's own rectangle, inside the tile.
        var tile = shot.At((int)(rect.X - 2), (int)(rect.Y + rect.H / 2));
        var pixels = Pixels(shot, rect.X, rect.Y, rect.W, rect.H).Where(p => Ratio(p, tile) > 1.25).ToList();
        // Thin strokes (an eyelid's line, freckles) have few full-strength pixels: their cores are a small share.
        return (pixels.Count, pixels.Count == 0 ? 1 : Strongest(pixels, tile, 0.98));
    }

    private static double Strongest(List<(byte R, byte G, byte B)> pixels, (byte R, byte G, byte B) surface, double share = 0.9)
    {
        var ratios = pixels.Select(p => Ratio(p, surface)).Where(v => v > 1.25).OrderBy(v => v).ToList();
        return ratios.Count == 0 ? 1 : ratios[Math.Min(ratios.Count - 1, (int)(ratios.Count * share))];
    }

    private static IEnumerable<(byte R, byte G, byte B)> Pixels(Shot shot, float x, float y, float w, float h)
    {
        for (var py = (int)MathF.Ceiling(y); py < (int)(y + h) && py < shot.Height; py++)
            for (var px = (int)MathF.Ceiling(x); px < (int)(x + w) && px < shot.Width; px++)
                if (px >= 0 && py >= 0) yield return shot.At(px, py);
    }

    /// <summary>The contrast ratio of two colours, from their relative luminance.</summary>
    public static double Ratio((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((byte R, byte G, byte B) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
