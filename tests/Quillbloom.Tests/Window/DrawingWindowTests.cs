/*
 * Runs the drawing demo with short scripts and checks that pixels, log lines and saved files come
 * out as the scene lays them down. Expected positions are not written by hand: they come from the
 * scene's own cell tables, passed through the same canvas fit as the app and flipped to count from
 * the top. Each test starts its own run, so none depends on another. Most samples are taken well
 * inside a shape, away from blended edges.
 */
using Quillbloom.Platform.Media;
using Quillbloom.Demos;

namespace Quillbloom.Tests.Window;

/// <summary>The drawing demo in a real window: each draw mode lands its pixels where it should.</summary>
public class DrawingWindowTests
{
    private const string Demo = "--demo";
    private static readonly (byte, byte, byte) Red = (255, 0, 0);
    private static readonly (byte, byte, byte) White = (255, 255, 255);
    private static readonly (byte, byte, byte) Green = (0, 204, 0);
    private static readonly (byte, byte, byte) Blue = (0, 51, 255);
    private static readonly (byte, byte, byte) HalvesBlue = (0, 77, 255);
    /// <summary>
    /// The background behind the cells. Finding it inside a cell means nothing was drawn at that
    /// point, and the text test counts ink against it.
    /// </summary>
    private static readonly (byte, byte, byte) Panel = (51, 56, 77);

    /// <summary>A cell's rectangle in window pixels (top-left origin) for a window of the given size.</summary>
    private static (float X, float Y, float W, float H) Cell(string name, int width, int height)
    {
        // Canvas y grows upwards and screenshot y downwards, so the cell's upper edge, YMax,
        // becomes the top. With height 960, scale 0.5 and no offset, a YMax of 1800 gives 960 -
        // 900 = 60.
        var r = DrawingDemoScene.Cells[name];
        var (scale, offset) = QuillbloomApp.Canvas.Fit(width, height);
        return (r.X * scale + offset.X, height - (r.YMax * scale + offset.Y), r.Width * scale, r.Height * scale);
    }

    [WindowFact]
    public void EveryDrawModeLandsOnItsRectangle()
    {
        using var run = AppRun.Start("frames 2\nshot {dir}/a.png\nquit", Demo, "drawing");
        Assert.Equal(0, run.ExitCode);
        var shot = run.Shot("a.png");
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        var solid = Cell("solid", 540, 960);
        Assert.True(shot.Is((int)(solid.X + solid.W / 2), (int)(solid.Y + solid.H / 2), Red));
        Assert.True(shot.Is((int)solid.X - 3, (int)(solid.Y + solid.H / 2), Panel), "nothing red left of the cell");
        // InkIn counts pixels that differ from the given colour, so 0 means the cell is red
        // throughout. The two pixels left out on each side keep blended edges from counting.
        Assert.Equal(0, shot.InkIn((int)solid.X + 2, (int)solid.Y + 2, (int)solid.W - 4, (int)solid.H - 4, Red, 12));

        // A quarter of a radial fill from the top, clockwise: the upper-right quadrant only.
        var radial = Cell("radial", 540, 960);
        // Turns a fraction of the cell into a window pixel; 0.25 and 0.75 hit the centres of the
        // quadrants, far from the fill's edges.
        int qx(float f) => (int)(radial.X + radial.W * f);
        int qy(float f) => (int)(radial.Y + radial.H * f);
        Assert.True(shot.Is(qx(0.75f), qy(0.25f), White), "upper right filled");
        Assert.True(shot.Is(qx(0.25f), qy(0.25f), Panel), "upper left empty");
        Assert.True(shot.Is(qx(0.25f), qy(0.75f), Panel), "lower left empty");
        Assert.True(shot.Is(qx(0.75f), qy(0.75f), Panel), "lower right empty");

        // The sprite's left half is red: mirrored, the left side shows blue.
        var normal = Cell("normal", 540, 960);
        var mirrored = Cell("mirrored", 540, 960);
        // Quarter points keep clear of the seam between the two colours. The normal cell is
        // checked first, so a sprite with its colours swapped can't pass as mirrored.
        Assert.True(shot.Is((int)(normal.X + normal.W * 0.25f), (int)(normal.Y + normal.H / 2), Red));
        Assert.True(shot.Is((int)(normal.X + normal.W * 0.75f), (int)(normal.Y + normal.H / 2), HalvesBlue));
        Assert.True(shot.Is((int)(mirrored.X + mirrored.W * 0.25f), (int)(mirrored.Y + mirrored.H / 2), HalvesBlue));
        Assert.True(shot.Is((int)(mirrored.X + mirrored.W * 0.75f), (int)(mirrored.Y + mirrored.H / 2), Red));

        // The soft mask lets its child show on the mask's opaque left half only.
        var soft = Cell("softmask", 540, 960);
        Assert.True(shot.Is((int)(soft.X + soft.W * 0.25f), (int)(soft.Y + soft.H / 2), ((byte)255, (byte)217, (byte)26)), "masked child on the opaque half");
        Assert.True(shot.Is((int)(soft.X + soft.W * 0.75f), (int)(soft.Y + soft.H / 2), Panel), "nothing on the clear half");

        // Turned 60 degrees about x, the yellow cell is half as tall.
        var tilted = Cell("tilted", 540, 960);
        var yellow = ((byte)255, (byte)217, (byte)26);
        var midX = (int)(tilted.X + tilted.W / 2);
        // The cosine of 60 degrees is 0.5, so the cell shrinks towards its middle and spans 0.25
        // to 0.75 of its height: 0.3 is still yellow and 0.2 shows the panel.
        Assert.True(shot.Is(midX, (int)(tilted.Y + tilted.H * 0.3f), yellow));
        Assert.True(shot.Is(midX, (int)(tilted.Y + tilted.H * 0.2f), Panel));
    }

    [WindowFact]
    public void EachLanguagesTextLeavesInkInsideItsLabelAndNoneOutside()
    {
        // At 1080 x 1920 a canvas unit is one window pixel, so the label rectangles below need no
        // scaling, just the flip of y.
        using var run = AppRun.Start("frames 2\nshot {dir}/t.png\nquit", Demo, "drawing", "--size", "1080x1920");
        var shot = run.Shot("t.png");
        Assert.Equal(1080, shot.Width);
        for (var i = 0; i < DrawingDemoScene.Texts.Count; i++)
        {
            var r = DrawingDemoScene.TextCell(i);
            var top = (int)(1920 - r.YMax);
            var language = DrawingDemoScene.Texts[i].Language;
            Assert.True(shot.InkIn((int)r.X, top, (int)r.Width, (int)r.Height, Panel) > 400, $"{language}: no ink in its label");
            // The strips just outside the label: above it, below it and to its right.
            Assert.Equal(0, shot.InkIn((int)r.X - 20, top - 5, (int)r.Width + 40, 4, Panel));
            // The strips leave one pixel free next to the label, as its edges are cut to whole
            // pixels: the upper one covers top - 5 to top - 2, and this one starts a row below the
            // label's end. Both reach 20 pixels past the sides to catch text that spills
            // diagonally.
            Assert.Equal(0, shot.InkIn((int)r.X - 20, top + (int)r.Height + 1, (int)r.Width + 40, 4, Panel));
            Assert.Equal(0, shot.InkIn((int)r.XMax + 1, top, 18, (int)r.Height, Panel));
        }
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
    }

    [WindowFact]
    public void SlicedCornersKeepTheirSizeWhenStretched()
    {
        // Both sizes have the same proportions, so just the canvas scale changes, to two thirds in
        // the smaller window.
        foreach (var (w, h) in new[] { (540, 960), (360, 640) })
        {
            using var run = AppRun.Start("frames 2\nshot {dir}/s.png\nquit", Demo, "drawing", "--size", $"{w}x{h}");
            var shot = run.Shot("s.png");
            var c = Cell("sliced", w, h);
            // A corner grows with the canvas scale but not with the cell's stretching. Half a
            // corner in lies within it and 2.5 corners along lies on the edge strip: for a corner
            // of 20 pixels, that is 10 and 50. Corners stretched with the sprite would spread
            // their green along the edges.
            var corner = DrawingDemoScene.SliceBorder * QuillbloomApp.Canvas.Fit(w, h).Scale;
            var x0 = (int)c.X;
            var y0 = (int)c.Y;
            Assert.True(shot.Is(x0 + (int)(corner / 2), y0 + (int)(corner / 2), Green), $"corner at {w}x{h}");
            Assert.True(shot.Is(x0 + (int)(corner * 2.5f), y0 + (int)(corner / 2), Blue), $"top edge beyond the corner at {w}x{h}");
            Assert.True(shot.Is(x0 + (int)(corner / 2), y0 + (int)(corner * 2.5f), Blue), $"left edge beyond the corner at {w}x{h}");
            Assert.True(shot.Is((int)(c.X + c.W / 2), (int)(c.Y + c.H / 2), White), $"middle at {w}x{h}");
        }
    }

    [WindowFact]
    public void APostEffectChangesTheFrame()
    {
        // Tab switches the effect on between the two shots, so the same pixel can be read before
        // and after.
        using var run = AppRun.Start("frames 2\nshot {dir}/plain.png\nkey Tab\nframes 2\nshot {dir}/grey.png\nquit", Demo, "drawing");
        var solid = Cell("solid", 540, 960);
        var (x, y) = ((int)(solid.X + solid.W / 2), (int)(solid.Y + solid.H / 2));
        Assert.True(run.Shot("plain.png").Is(x, y, Red));
        var (r, g, b) = run.Shot("grey.png").At(x, y);
        // Nearly equal channels make it grey; the bounds, 61 to 99, rule out a frame that merely
        // went black or white.
        Assert.True(Math.Abs(r - g) <= 2 && Math.Abs(g - b) <= 2 && r is > 60 and < 100, $"grey expected, got {r},{g},{b}");
        Assert.Contains("post effect on", run.LogLines);
    }

    [WindowFact]
    public void ReadingBackARectangleGivesThatRegion()
    {
        // The z key makes the demo read back the solid cell, log its size and write readback.png
        // to the data folder.
        using var run = AppRun.Start("frames 2\nkey z\nframes 2\nquit", Demo, "drawing");
        var line = Assert.Single(run.LogLines, l => l.StartsWith("read back "));
        var solid = Cell("solid", 540, 960);
        Assert.StartsWith($"read back {(int)solid.W}x{(int)solid.H}", line);
        var png = PngCodec.Decode(File.ReadAllBytes(Path.Combine(run.DataDir, "readback.png")));
        Assert.Equal(((int)solid.W, (int)solid.H), (png.Width, png.Height));
        // Four bytes per pixel, red first. Alpha is not checked, and i / 4 turns the byte index
        // into the pixel number for the message.
        for (var i = 0; i < png.Pixels.Length; i += 4)
            Assert.True(png.Pixels[i] > 240 && png.Pixels[i + 1] < 15 && png.Pixels[i + 2] < 15, $"pixel {i / 4} is not red");
    }

    [WindowFact]
    public void ScriptedTapsReachTheTouchPhasesInOrderAndADoubleTapCountsTwo()
    {
        // Scripts count y from the top and touches from the bottom: 960 - 100 = 860 and 960 - 200
        // = 760. The 12 frames separate the single tap from the pair, whose count starts again at
        // 1.
        using var run = AppRun.Start("frames 1\ntap 100 100\nframes 12\ndoubletap 300 200\nquit", Demo, "drawing");
        var touches = run.LogLines.Where(l => l.StartsWith("touch ")).ToArray();
        Assert.Equal(
        [
            "touch Began at 100,860 taps 1", "touch Ended at 100,860 taps 1",
            "touch Began at 300,760 taps 1", "touch Ended at 300,760 taps 1",
            "touch Began at 300,760 taps 2", "touch Ended at 300,760 taps 2",
        ], touches);
    }

    [WindowFact]
    public void AScriptWithABadLineFailsNamingTheLine()
    {
        using var run = AppRun.Start("frames 1\nwait 0.5\njump 1 2\nquit", Demo, "drawing");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("script.txt:3: unknown command 'jump'", run.StandardError);
        Assert.False(File.Exists(run.PathOf("log.txt")), "the window never opened");
    }
}
