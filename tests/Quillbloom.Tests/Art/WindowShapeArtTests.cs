using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Tests.Art;

/// <summary>
/// The window shows the canvas scaled to fit: a window from three times as tall as it is wide
/// to 16:9 landscape shows canvas x -540..540 down to y -1620, and x -1707..1707 down to
/// y -960 (world units, y up, origin at the canvas centre). The body and the garments must
/// end in their own outline there, never at the edge of their picture.
/// </summary>
public sealed class WindowShapeArtTests
{
    private const float LowestTall = -1620f;
    private const float LowestWide = -960f;

    private static readonly string Resources = Path.Combine(RepositoryRoot(), "src", "Quillbloom", "Assets", "Resources");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Quillbloom.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>A picture with the world y of its centre (every garment is centred on the outfit, world y -776.5).</summary>
    public static TheoryData<string, float> Garments => new()
    {
        { "portrait/clothes", -776.5f },
        { "clothes/t_collar", -776.5f },
        { "clothes/t_hoodie", -776.5f },
        { "clothes/t_sailor", -776.5f },
        { "clothes/t_sweater", -776.5f },
        { "clothes/t_tee", -776.5f },
        { "clothes/ZLcardigan", -776.5f },
        { "clothes/ZLjacket", -776.5f },
        { "clothes/overalls", -776.5f },
        { "portrait/body", -521f },
    };

    /// <summary>The tops, which cover the whole torso.</summary>
    public static TheoryData<string> Tops => new() { "portrait/clothes", "clothes/t_collar", "clothes/t_hoodie", "clothes/t_sailor", "clothes/t_sweater", "clothes/t_tee" };

    [Theory]
    [MemberData(nameof(Garments))]
    public void A_garment_ends_inside_its_picture_where_a_wide_window_shows_its_sides(string picture, float centreY)
    {
        using var image = Image.Load<Rgba32>(Path.Combine(Resources, picture + ".png"));
        var touching = new List<int>();
        image.ProcessPixelRows(rows =>
        {
            for (var y = 0; y < rows.Height; y++)
            {
                var worldY = centreY + rows.Height / 2f - y - 0.5f;
                if (worldY < LowestWide) break;
                var row = rows.GetRowSpan(y);
                if (row[0].A > 8 || row[^1].A > 8) touching.Add(y);
            }
        });
        Assert.True(touching.Count == 0, $"{picture}: rows {string.Join(", ", touching.Take(5))} reach the picture's side edges");
    }

    [Theory]
    [MemberData(nameof(Tops))]
    public void A_top_reaches_below_the_foot_of_a_tall_window(string picture)
    {
        const float centreY = -776.5f;
        using var image = Image.Load<Rgba32>(Path.Combine(Resources, picture + ".png"));
        var row = (int)Math.Floor(centreY + image.Height / 2f - LowestTall);
        Assert.True(row < image.Height, $"{picture} ends at world y {centreY - image.Height / 2f}, above {LowestTall}");
        var centre = image.Width / 2;
        for (var x = centre - 540; x < centre + 540; x++) Assert.Equal(255, image[x, row].A);
    }

    [Fact]
    public void The_torso_below_the_body_picture_is_as_wide_as_its_foot_and_has_no_edge_of_its_own_in_view()
    {
        using var body = Image.Load<Rgba32>(Path.Combine(Resources, "portrait/body.png"));
        using var low = Image.Load<Rgba32>(Path.Combine(Resources, "portrait/body_low.png"));
        Assert.Equal(body.Width, low.Width);
        // Both pictures have the torso's side lines in the same columns where they meet.
        int Left(Image<Rgba32> image, int y) { for (var x = 0; x < image.Width; x++) if (image[x, y].A > 128) return x; return -1; }
        Assert.InRange(Left(low, 0) - Left(body, body.Height - 1), -3, 3);
        var bottom = low.Height - 1;
        for (var x = low.Width / 2 - 540; x < low.Width / 2 + 540; x++) Assert.Equal(255, low[x, bottom].A);
    }
}
