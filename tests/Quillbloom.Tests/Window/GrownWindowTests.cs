namespace Quillbloom.Tests.Window;

/// <summary>
/// A picture first shown at half its size or smaller is held without its full-size level; once the
/// window grows and draws it larger, that level must be there, so the portrait looks as when every
/// picture is held whole, and again after the window shrinks back.
/// </summary>
public class GrownWindowTests
{
    private const string Script = """
        frames 40
        shot {dir}/small.png
        resize 1080 1920
        wait 1.5
        shot {dir}/grown.png
        resize 540 960
        wait 1.5
        shot {dir}/back.png
        quit
        """;

    [WindowFact]
    public void APortraitShownSmallFirstLooksAsWhenHeldWholeOnceTheWindowGrows()
    {
        using var fast = AppRun.StartWith(Script, _ => { }, "--size", "540x960");
        using var plain = AppRun.StartWith(Script, _ => { }, "--size", "540x960", "--plain-drawing");
        Assert.Equal(0, fast.ExitCode);
        Assert.Equal(0, plain.ExitCode);

        foreach (var name in new[] { "small.png", "grown.png", "back.png" })
        {
            var a = fast.Shot(name);
            var b = plain.Shot(name);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int worst = 0, beyondOne = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    var (r1, g1, b1) = a.At(x, y);
                    var (r2, g2, b2) = b.At(x, y);
                    var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                    worst = Math.Max(worst, d);
                    if (d > 1) beyondOne++;
                }
            }
            var report = $"{name} ({a.Width} x {a.Height}): a channel differs by up to {worst}; {beyondOne} pixels by more than one level";
            Assert.True(worst <= 2, report);
            Assert.True(beyondOne <= a.Width * a.Height / 20000, report);
        }
        var grown = fast.Shot("grown.png");
        Assert.True(grown.Width >= 1000, $"the window grew to {grown.Width} x {grown.Height}");
        Assert.True(grown.InkIn(0, 0, grown.Width, grown.Height, (219, 224, 237)) > grown.Width * grown.Height / 10, "the portrait is on screen");
    }
}
