/*
 * Drives one app through the script channel, opening the option panel of one grid item after
 * another and reading each panel from a node dump. For each page the test collects the tiles
 * wholly in view, taps them one by one with Escape between, then scrolls the grid and looks again.
 * Overlaps and missing captions are gathered as text and asserted at the end, so one run reports
 * many of them, while a wrong opacity caption stops the test at once.
 */
namespace Quillbloom.Tests.Window;

/// <summary>
/// The option panel of every kind of item: each handle its own, never lying over another, and
/// every slider shown with a caption in the stored language.
/// </summary>
public class OptionPanelTidyWindowTests
{
    private static readonly string[] Pages = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];
    private const string Items = "menu/panel/content/viewport/items/";

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not count: x 0 to 10
    /// beside x 10 to 20 gives false.
    /// </summary>
    private static bool Intersect((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [WindowTheory]
    [InlineData(0, "opacity", true)]
    [InlineData(5, "ความทึบ", false)]
    public void NoTwoHandlesOverlapAndEverySliderIsCaptioned(int lang, string opacityCaption, bool everyItem)
    {
        // The language goes into the settings store before the process starts, so the app has it
        // from its first frame.
        using var app = new LiveApp("540x960", s => s.SetInt("Lang", lang));
        app.Send("frames 3");
        app.Send("doubletap 270 200");
        app.Send("wait 0.6");
        var failures = new List<string>();
        var panels = 0;
        var opacitySeen = false;
        // Every item once (the grid turned on with the wheel), or in a second language the eye page's first row, which holds the eyelid.
        foreach (var page in everyItem ? Pages : Pages[..1])
        {
            using (var menu = app.Dump()) app.Tap(menu, $"menu/panel/categories/strip/cat_{page}");
            app.Send("wait 0.4");
            // Outlives the turns of one page, because a scroll can leave tiles in view that were
            // already opened.
            var pressed = new HashSet<string>();
            for (var turn = 0; turn < 8; turn++)
            {
            List<string> tiles;
            (float X, float Y, float W, float H) view;
            using (var grid = app.Dump())
            {
                var seen = view = grid.Rect("menu/panel/content/viewport");
                // Keeps direct children of the grid that lie fully inside the viewport, so the tap
                // at a tile's middle lands on visible grid. The list is built before the dump is
                // disposed, and pressed.Add drops paths met on earlier turns.
                tiles = grid.Nodes.Where(n => n.GetProperty("active").GetBoolean())
                    .Select(n => n.GetProperty("path").GetString()!)
                    .Where(p => p.StartsWith(Items, StringComparison.Ordinal) && p.IndexOf('/', Items.Length) < 0)
                    .Where(p => { var r = grid.Rect(p); return r.Y >= seen.Y && r.Y + r.H <= seen.Y + seen.H; })
                    .Distinct().Where(pressed.Add).ToList();
            }
            // A turn with nothing new means the scrolling has reached the end; an empty first turn
            // still gets a scroll.
            if (tiles.Count == 0 && turn > 0) break;
            foreach (var tile in tiles)
            {
                using (var grid = app.Dump()) app.Tap(grid, tile);
                app.Send("wait 0.5");
                using (var panel = app.Dump())
                {
                    panels++;
                    // On show: active and not faded out (the picker and the sliders fade in turn).
                    var shown = panel.ActiveIn("master").Where(n => n.GetProperty("alpha").GetSingle() > 0.5f).ToList();
                    var handles = shown.Where(n => n.GetProperty("name").GetString() is "Handle" or "ring")
                        .Select(n => (Path: n.GetProperty("path").GetString()!, Rect: Dump.RectOf(n))).ToList();
                    // Starting j below i compares each pair once: three handles give (1,0), (2,0)
                    // and (2,1).
                    for (var i = 0; i < handles.Count; i++)
                        for (var j = 0; j < i; j++)
                            if (Intersect(handles[i].Rect, handles[j].Rect))
                                failures.Add($"{page} {tile}: {handles[i].Path} {handles[i].Rect} lies over {handles[j].Path} {handles[j].Rect}");
                    // A slider of the two-slider group or the opacity slider carries a caption with text.
                    foreach (var slider in shown.Where(n => n.GetProperty("path").GetString() is { } p &&
                        (p.StartsWith("master/panel/sliders/", StringComparison.Ordinal) && p.Count(c => c == '/') == 3 || p == "master/panel/options/opacity")))
                    {
                        var path = slider.GetProperty("path").GetString()!;
                        // JsonElement is a struct, so finding no match yields a default value
                        // whose ValueKind is Undefined, not null.
                        var caption = shown.FirstOrDefault(n => n.GetProperty("path").GetString() is { } p && p.StartsWith(path + "/", StringComparison.Ordinal)
                            && n.TryGetProperty("text", out var t) && t.GetString()!.Length > 0);
                        if (caption.ValueKind == System.Text.Json.JsonValueKind.Undefined) failures.Add($"{page} {tile}: {path} has no caption");
                        if (path.EndsWith("opacity", StringComparison.Ordinal) && caption.ValueKind != System.Text.Json.JsonValueKind.Undefined)
                        {
                            opacitySeen = true;
                            Assert.Equal(opacityCaption, caption.GetProperty("text").GetString());
                        }
                    }
                }
                // Leaves the panel so that the next tile can be tapped in the grid.
                app.Send("key Escape");
                app.Send("wait 0.4");
            }
            if (!everyItem) break;
            app.Send($"wheel {(int)(view.X + view.W / 2)} {(int)(view.Y + view.H / 2)} -2");
            app.Send("frames 2");
            }
        }
        // The floor keeps a run that met too few tiles from passing with an empty failure list.
        Assert.True(panels >= (everyItem ? 150 : 4), $"only {panels} panels opened");
        Assert.True(opacitySeen, "no panel showed the opacity slider");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }
}
