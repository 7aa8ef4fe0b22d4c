/*
 * Checks the effect shaders by measuring colours in screenshots from a single run of the effects
 * demo. EffectsDemoRun holds that run and xUnit shares it among the tests of the class, so they
 * only read its captures and leave disposal to the fixture. Cell and RectOf find the area to look
 * at; Mean, Share and Differences reduce it to a number, which each test compares with a
 * threshold. Thresholds are loose because the effects are judged by their overall look and not
 * pixel by pixel.
 */
using System.Text.Json;
using Quillbloom.Demos;

namespace Quillbloom.Tests.Window;

/// <summary>
/// One run of the effects demo, shared by the tests below: two plain frames a few frames apart,
/// then the glitch and the sepia tint switched on with Tab.
/// </summary>
public sealed class EffectsDemoRun : IDisposable
{
    /// <summary>
    /// The app starts when a test first reads Run, not when the fixture is built. If the start
    /// throws, Lazy keeps the exception and each later test gets the same one. The order of the
    /// steps gives the shots their meaning: no effect before the first Tab, the glitch after it,
    /// the sepia tint after the second.
    /// </summary>
    private readonly Lazy<AppRun> _run = new(() => AppRun.Start(string.Join('\n',
        "frames 6",
        "shot {dir}/plain.png",
        "dump {dir}/plain.json",
        "frames 3",
        "shot {dir}/plain2.png",
        "key Tab",
        "frames 3",
        "shot {dir}/glitch.png",
        "key Tab",
        "frames 3",
        "shot {dir}/sepia.png",
        "quit"), "--demo", "effects"));

    public AppRun Run => _run.Value;

    public void Dispose()
    {
        // Reading Value unchecked would start the app just to close it when no test had used it.
        if (_run.IsValueCreated) _run.Value.Dispose();
    }
}

/// <summary>The effect shaders in a real window: each one compiles and changes the picture as its name promises.</summary>
public class EffectsWindowTests(EffectsDemoRun demo) : IClassFixture<EffectsDemoRun>
{
    /// <summary>
    /// Has to match the size the demo's window opens with, as the run passes no --size.
    /// </summary>
    private const int Width = 540, Height = 960;

    /// <summary>A quarter of the demo below its title bar, in window pixels from the top left.</summary>
    private static (int X, int Y, int W, int H) Cell(string name)
    {
        var r = EffectsDemoScene.Cells[name];
        var (scale, offset) = QuillbloomApp.Canvas.Fit(Width, Height);
        // The title bar is cut off the upper end, so its text and colour don't enter the averages.
        // The result then runs from this lowered top down to r.Y, flipped to count from the
        // window's top.
        var top = r.YMax - EffectsDemoScene.TitleHeight;
        return ((int)(r.X * scale + offset.X), (int)(Height - (top * scale + offset.Y)), (int)(r.Width * scale), (int)((top - r.Y) * scale));
    }

    /// <summary>The window rectangle of the node named <paramref name="name"/> in a dump.</summary>
    private static (float X, float Y, float W, float H) RectOf(JsonDocument dump, string name)
    {
        // Looks up by name, not by full path, so the first node in the dump wins if a name occurs
        // twice.
        var node = dump.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("name").GetString() == name);
        var r = node.GetProperty("rect");
        return (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
    }

    private static (double R, double G, double B) Mean(Shot shot, (int X, int Y, int W, int H) area)
    {
        double r = 0, g = 0, b = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
            for (var x = area.X; x < area.X + area.W; x++)
            {
                var p = shot.At(x, y);
                r += p.R; g += p.G; b += p.B;
            }
        // The area must not be empty: 0 / 0 would give NaN, which fails every comparison.
        var n = (double)area.W * area.H;
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The part of the area's pixels that pass the test, from 0 to 1.
    /// </summary>
    private static double Share(Shot shot, (int X, int Y, int W, int H) area, Func<(byte R, byte G, byte B), bool> test)
    {
        var count = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
            for (var x = area.X; x < area.X + area.W; x++)
                if (test(shot.At(x, y))) count++;
        return count / ((double)area.W * area.H);
    }

    /// <summary>
    /// Changes of up to 6 don't count, so slight noise isn't taken for movement.
    /// </summary>
    private static int Differences(Shot a, Shot b, (int X, int Y, int W, int H) area)
    {
        var count = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
            for (var x = area.X; x < area.X + area.W; x++)
                if (!a.Is(x, y, b.At(x, y), 6)) count++;
        return count;
    }

    [WindowFact]
    public void EveryEffectShaderCompiles()
    {
        var run = demo.Run;
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.Contains("did not compile"));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("Shader '"));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
    }

    [WindowFact]
    public void WaterAndWaterfallAreBlueAndMoveByThemselves()
    {
        var plain = demo.Run.Shot("plain.png");
        var later = demo.Run.Shot("plain2.png");
        foreach (var name in new[] { "water", "waterfall" })
        {
            var area = Cell(name);
            // Without its shader the overlay would be a plain white sheet.
            Assert.True(Share(plain, area, p => p.R > 235 && p.G > 235 && p.B > 235) < 0.5, $"{name} is not a white sheet");
            // Averages even out the moving highlights; blue has to lead red by more than 25 of
            // 255.
            var (r, _, b) = Mean(plain, area);
            Assert.True(b > r + 25, $"{name} is blue (mean red {r:0}, blue {b:0})");
            // The two shots are three frames apart with no input between them, and over 5 % of the
            // pixels must have changed.
            Assert.True(Differences(plain, later, area) > area.W * area.H / 20, $"{name} moves between frames");
        }
    }

    [WindowFact]
    public void TheGradientDarkensTheTopLeftOfTheHairAndCoolsItsBottomRight()
    {
        var plain = demo.Run.Shot("plain.png");
        using var dump = demo.Run.Dump("plain.json");
        // Scene colours run from 0 to 1 and screenshot channels from 0 to 255. This is the hair
        // without its gradient, the reference for both corners.
        var plainHair = (R: EffectsDemoScene.HairColor.R * 255, G: EffectsDemoScene.HairColor.G * 255, B: EffectsDemoScene.HairColor.B * 255);

        var bangs = RectOf(dump, "bangs");
        // A patch of 5 x 5 pixels set in from the corner, so that it lies on the hair and not on
        // the background beside it.
        var topLeft = Mean(plain, ((int)(bangs.X + bangs.W * 0.2f), (int)(bangs.Y + bangs.H * 0.1f), 5, 5));
        Assert.True(topLeft.G < plainHair.G * 0.8, $"the black corner darkens the hair (green {topLeft.G:0}, plain {plainHair.G:0})");

        var back = RectOf(dump, "hair");
        var bottomRight = Mean(plain, ((int)(back.X + back.W * 0.88f), (int)(back.Y + back.H * 0.8f), 5, 5));
        Assert.True(bottomRight.B > plainHair.B + 35, $"the light blue corner cools the hair (blue {bottomRight.B:0}, plain {plainHair.B:0})");
    }

    [WindowFact]
    public void ThePatternLaysHeartsOverItsPicture()
    {
        var plain = demo.Run.Shot("plain.png");
        var area = Cell("pattern");
        // Shortens the area from below, leaving its top in place, to keep the strip under the
        // picture out of the share. The tuple is a local copy, so other tests are not affected.
        area.H -= (int)((EffectsDemoScene.TitleHeight + EffectsDemoScene.RampHeight) * QuillbloomApp.Canvas.Fit(Width, Height).Scale);
        // The soft gradient below never has red that far above green; the pink hearts do.
        Assert.True(Share(plain, area, p => p.R - p.G > 50) > 0.1, "hearts cover part of the picture");
    }

    [WindowFact]
    public void TheGlitchTearsAStillPicture()
    {
        var plain = demo.Run.Shot("plain.png");
        var later = demo.Run.Shot("plain2.png");
        var glitch = demo.Run.Shot("glitch.png");
        var still = Cell("gradient");

        // Proves that the quarter stands still without the glitch; otherwise the change measured
        // next could be plain animation.
        Assert.Equal(0, Differences(plain, later, still));
        Assert.True(Differences(plain, glitch, still) > still.W * still.H / 10, "the glitch changes the still quarter");
    }

    [WindowFact]
    public void TheSepiaTintWarmsTheWholePicture()
    {
        var plain = demo.Run.Shot("plain.png");
        var sepia = demo.Run.Shot("sepia.png");
        var all = (0, 0, Width, Height);
        // Red at least green and green at least blue, with 3 to spare for rounding: (100, 102,
        // 104) passes and (0, 0, 255) doesn't. Greys and white pass too.
        static bool Warm((byte R, byte G, byte B) p) => p.R + 3 >= p.G && p.G + 3 >= p.B;

        // Guards the next check, which would mean nothing if the untinted picture were already
        // warm.
        Assert.True(Share(plain, all, Warm) < 0.6, "the plain picture has cool colours");
        Assert.True(Share(sepia, all, Warm) > 0.97, "every colour turns warm");
        // Since grey counts as warm, a picture that merely lost its colour would pass the share;
        // the lead of red over blue shows a real tint.
        var (r, _, b) = Mean(sepia, all);
        Assert.True(r > b + 40, $"red {r:0} well above blue {b:0}");
    }
}
