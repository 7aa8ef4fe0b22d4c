namespace Quillbloom.Tests.Window;

/// <summary>The portrait in windows of other shapes than its 9:16 canvas.</summary>
public class PortraitShapeWindowTests
{
    private static readonly (byte, byte, byte) Sky = (219, 224, 237);

    /// <summary>On a row, the outermost pixels that are not the camera colour, from the middle outwards.</summary>
    private static (int Left, int Right) Figure(Shot shot, int y)
    {
        var left = shot.Width / 2;
        while (left > 0 && !shot.Is(left - 1, y, Sky, 6)) left--;
        var right = shot.Width / 2;
        while (right < shot.Width - 1 && !shot.Is(right + 1, y, Sky, 6)) right++;
        return (left, right);
    }

    private static bool IsLine(Shot shot, int x, int y)
    {
        var (r, g, b) = shot.At(x, y);
        return r + g + b < 3 * 170;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(900, 600)]
    [InlineData(300, 900)]
    [InlineData(420, 980)]
    public void The_figure_ends_in_its_own_outline_and_a_background_picture_fills_the_window(int width, int height)
    {
        using var run = AppRun.Start("""
            frames 3
            shot {dir}/plain.png
            key Tab
            frames 3
            shot {dir}/bg.png
            quit
            """, "--demo", "wardrobe", "--size", $"{width}x{height}");
        Assert.Equal(0, run.ExitCode);

        var plain = run.Shot("plain.png");
        var bottom = plain.Height - 2;
        var (left, right) = Figure(plain, bottom);
        if (left == 0 && right == plain.Width - 1)
        {
            // A window narrower than the canvas: the clothes go on past both sides and the foot.
            Assert.False(plain.Is(plain.Width / 2, bottom, Sky, 6));
        }
        else
        {
            // The clothes end at their own line art on both sides, not at the cut of a picture.
            Assert.True(IsLine(plain, left, bottom) || IsLine(plain, left + 1, bottom), $"left end at {left} is {plain.At(left, bottom)}");
            Assert.True(IsLine(plain, right, bottom) || IsLine(plain, right - 1, bottom), $"right end at {right} is {plain.At(right, bottom)}");
        }
        // No row of the lower window is cut across: the middle stays clothes to the foot.
        for (var y = plain.Height * 3 / 4; y < plain.Height; y += 4) Assert.False(plain.Is(plain.Width / 2, y, Sky, 6), $"camera colour at the middle of row {y}");

        // With a background picture, no camera colour shows anywhere along the window's edges.
        var bg = run.Shot("bg.png");
        var bare = 0;
        for (var x = 0; x < bg.Width; x += 3)
        {
            if (bg.Is(x, 0, Sky, 3)) bare++;
            if (bg.Is(x, bg.Height - 1, Sky, 3)) bare++;
        }
        for (var y = 0; y < bg.Height; y += 3)
        {
            if (bg.Is(0, y, Sky, 3)) bare++;
            if (bg.Is(bg.Width - 1, y, Sky, 3)) bare++;
        }
        Assert.True(bare == 0, $"{bare} edge pixels show the camera colour");
    }
}
