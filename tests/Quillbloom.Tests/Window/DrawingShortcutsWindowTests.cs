namespace Quillbloom.Tests.Window;

/// <summary>
/// The window draws each picture only over its visible pixels and composes runs that do not
/// move into one picture; what the user sees must be the picture drawn the plain way (every
/// quad whole, every item every frame), within one level of each channel. A composed run rounds
/// in another order than the items drawn one by one, so where several soft edges lie over each
/// other a pixel may be two levels off; such pixels must stay a handful.
/// </summary>
public class DrawingShortcutsWindowTests
{
    private const string Script = """
        frames 40
        shot {dir}/still.png
        wait 2.5
        shot {dir}/drifting.png
        doubletap 270 480
        wait 2
        shot {dir}/menu.png
        key Escape
        wait 2
        shot {dir}/closed.png
        quit
        """;

    [WindowTheory]
    [InlineData("540x960", 0)]
    [InlineData("1600x900", 0)]
    [InlineData("900x600", 0)]
    [InlineData("700x700", 5)] // Thai: the menu's texts are other pictures
    public void TheIdlePortraitAndTheOpenMenuLookAsWhenEveryPictureIsDrawnWhole(string size, int language)
    {
        using var fast = AppRun.StartWith(Script, s => s.SetInt("Lang", language), "--size", size);
        using var plain = AppRun.StartWith(Script, s => s.SetInt("Lang", language), "--size", size, "--plain-drawing");
        Assert.Equal(0, fast.ExitCode);
        Assert.Equal(0, plain.ExitCode);

        foreach (var name in new[] { "still.png", "drifting.png", "menu.png", "closed.png" })
        {
            var a = fast.Shot(name);
            var b = plain.Shot(name);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var worst = 0;
            var worstAt = (0, 0);
            var differing = 0;
            var beyondOne = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    var (r1, g1, b1) = a.At(x, y);
                    var (r2, g2, b2) = b.At(x, y);
                    var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                    if (d > 0) differing++;
                    if (d > 1) beyondOne++;
                    if (d > worst)
                    {
                        worst = d;
                        worstAt = (x, y);
                    }
                }
            }
            var report = $"{size} {name}: a channel differs by up to {worst} (at {worstAt}); {differing} pixels differ, {beyondOne} by more than one level";
            Assert.True(worst <= 2, report);
            Assert.True(beyondOne <= a.Width * a.Height / 20000, report);
        }
        // Both runs showed the portrait itself, not two empty windows.
        var shot = fast.Shot("still.png");
        Assert.True(shot.InkIn(0, 0, shot.Width, shot.Height, (219, 224, 237)) > shot.Width * shot.Height / 10, "the portrait is on screen");
    }
}
