using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Tests.Art;

/// <summary>Faults a close look at the default portrait found, checked on the committed pictures.</summary>
public sealed class PortraitArtTests
{
    private static readonly string Resources = Path.Combine(RepositoryRoot(), "src", "Quillbloom", "Assets", "Resources");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Quillbloom.sln above " + AppContext.BaseDirectory);
    }

    private static Image<Rgba32> Load(string path) => Image.Load<Rgba32>(Path.Combine(Resources, path + ".png"));

    /// <summary>The lash pictures drawn over the eye white: open, half closed while blinking, and the catalogue's open lashes.</summary>
    public static TheoryData<string> Lashes => new()
    {
        "portrait/eyelash", "portrait/eyelash_half",
        "ey/e_0", "ey/e_1", "ey/e_2", "ey/e_3", "ey/e_4", "ey/e_5", "ey/e_6", "ey/e_7", "ey/e_8",
    };

    [Theory]
    [MemberData(nameof(Lashes))]
    public void No_eye_white_shows_past_the_inner_end_of_the_lash_line(string lashes)
    {
        // Both pictures are centred on the eye white's centre; the inner corner is on the left.
        using var white = Load("portrait/eyewhite");
        using var lash = Load(lashes);
        var dx = (lash.Width - white.Width) / 2;
        var inkLeft = int.MaxValue;
        for (var y = 0; y < lash.Height; y++)
            for (var x = 0; x < lash.Width; x++)
                if (lash[x, y].A > 128 && lash[x, y].R < 128) { inkLeft = Math.Min(inkLeft, x); break; }
        var whiteLeft = int.MaxValue;
        for (var y = 0; y < white.Height; y++)
            for (var x = 0; x < white.Width; x++)
                if (white[x, y].A > 64) { whiteLeft = Math.Min(whiteLeft, x + dx); break; }
        Assert.True(whiteLeft >= inkLeft + 2, $"{lashes}: the eye white starts at column {whiteLeft}, the lash line at {inkLeft}");
    }

    [Fact]
    public void The_collar_shadow_lies_against_the_collar_with_no_white_gap()
    {
        // Up the middle of each collar wing from the plain shirt below it, the shirt must be
        // shaded for the last rows before the wing's lower outline.
        using var clothes = Load("portrait/clothes");
        static bool Dark(Rgba32 p) => p.A > 200 && p.R < 140;
        const float top = 97f; // world y of the picture's top row
        foreach (var worldX in new[] { -100, 100 })
        {
            var x = clothes.Width / 2 + worldX;
            var y = (int)(top + 560f);
            while (y > 0 && !Dark(clothes[x, y])) y--;
            Assert.True(y > (int)(top + 400f), $"no collar outline above the shirt at x {worldX}");
            var below = y + 1;
            while (Dark(clothes[x, below])) below++;
            var shaded = 0;
            for (var k = 0; k < 6; k++) if (clothes[x, below + k].R < 245) shaded++;
            Assert.True(shaded >= 4, $"under the wing at x {worldX} the shirt is white {6 - shaded} of 6 rows below the outline (row {below})");
        }
    }
}
