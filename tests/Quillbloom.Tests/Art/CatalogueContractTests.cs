using System.Buffers.Binary;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Tests.Art;

/// <summary>
/// The menu, the randomizer and the portrait loader address catalogue sprites by their position
/// in a folder sorted by name ignoring case, and by exact name. These tests read the committed
/// PNGs and fail when a renamed, added or missing picture would shift a position.
/// </summary>
public sealed class CatalogueContractTests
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

    /// <summary>The portrait's own pictures whose sizes the body sliders start from.</summary>
    private static class PortraitPicture
    {
        public const string Head = "portrait/head";
        public const string Body = "portrait/body";
        public const string Nose = "portrait/nose";
        public const string Iris = "portrait/iris";
    }

    /// <summary>The folder's sprite names in the order the engine lists them.</summary>
    private static string[] Listed(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Resources, folder), "*.png")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.OrdinalIgnoreCase)
            .ToArray();

    /// <summary>Sprite count of each folder whose positions the program relies on.</summary>
    public static TheoryData<string, int> Counts => new()
    {
        { "guy", 10 },
        { "clothes", 17 },
        { "bg", 13 },
        { "xtra", 34 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void FolderHoldsExactlyTheCountThePagesAddress(string folder, int count) =>
        Assert.Equal(count, Listed(folder).Length);

    /// <summary>
    /// Position rules: folder, first position, last position, and either the exact name (for a
    /// single position) or the item code that every name in the range begins with.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> Positions => new()
    {
        // folder, from, to, text, exact name (true) or code prefix (false)
        { "guy", 0, 0, "bE", false },
        { "guy", 1, 1, "chsf", true },
        { "guy", 2, 2, "ctband", true },
        { "guy", 3, 3, "ctbeanie", true },
        { "guy", 4, 4, "ctpuff", true },
        { "guy", 5, 5, "earing1", true },
        { "guy", 6, 6, "earing2", true },
        { "guy", 7, 7, "EA", false },
        { "guy", 8, 9, "mU", false },
        { "clothes", 0, 0, "BOW", true },
        { "clothes", 1, 1, "BOW2", true },
        { "clothes", 2, 2, "BO", false },
        { "clothes", 3, 3, "choker", true },
        { "clothes", 4, 4, "chokerbow", true },
        { "clothes", 5, 5, "chokers", true },
        { "clothes", 6, 8, "gl", false },
        { "clothes", 9, 9, "ov", false },
        { "clothes", 10, 14, "t_", false },
        { "clothes", 15, 16, "ZL", false },
        { "bg", 0, 12, "bg", false },
        { "xtra", 0, 0, "b0", false },
        { "xtra", 1, 1, "bD", false },
        { "xtra", 2, 2, "bl", false },
        { "xtra", 3, 3, "bo", false },
        { "xtra", 4, 4, "br", false },
        { "xtra", 5, 5, "bu", false },
        { "xtra", 6, 6, "ctcr", true },
        { "xtra", 7, 10, "ee", false },
        { "xtra", 11, 11, "EP", false },
        { "xtra", 12, 12, "fl", false },
        { "xtra", 13, 13, "fr", false },
        { "xtra", 14, 14, "GX", false },
        { "xtra", 15, 15, "hart", true },
        { "xtra", 16, 16, "hartic", true },
        { "xtra", 17, 17, "hd", false },
        { "xtra", 18, 20, "he", false },
        { "xtra", 21, 21, "hr", false },
        { "xtra", 22, 22, "JB", false },
        { "xtra", 23, 23, "li", false },
        { "xtra", 24, 24, "ms", false },
        { "xtra", 25, 25, "no", false },
        { "xtra", 26, 26, "Particle_petal", true },
        { "xtra", 27, 27, "particle_snow", true },
        { "xtra", 28, 28, "pArticle_sparkle", true },
        { "xtra", 29, 29, "sc", false },
        { "xtra", 30, 30, "sl1", true },
        { "xtra", 31, 31, "st", false },
        { "xtra", 32, 32, "sx", false },
        { "xtra", 33, 33, "UE", false },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void SortedFolderPutsEachCategoryAtItsFixedPositions(string folder, int from, int to, string text, bool exact)
    {
        var names = Listed(folder);
        Assert.True(names.Length > to, $"{folder} has {names.Length} sprites, position {to} is addressed");
        for (var i = from; i <= to; i++)
        {
            if (exact) Assert.Equal(text, names[i]);
            // Codes are case-sensitive: "ea" and "EA", "bo" and "BO" are different layers.
            else Assert.True(names[i].StartsWith(text, StringComparison.Ordinal), $"{folder}[{i}] is \"{names[i]}\", expected code \"{text}\"");
        }
    }

    [Fact]
    public void ClothesOfferTheTwoNamedGlasses()
    {
        var glasses = Listed("clothes")[6..9];
        Assert.Contains("glasses_circle", glasses);
        Assert.Contains("glasses_hart", glasses);
    }

    /// <summary>Item codes that names in each catalogue folder may begin with.</summary>
    public static TheoryData<string, string[]> FolderCodes => new()
    {
        { "ey", ["e_"] },
        { "ebrows", ["eb"] },
        { "l_ps", ["l_"] },
        { "n_se", ["n_"] },
        { "b_", ["b_"] },
        { "bh", ["bh"] },
        { "bg", ["bg"] },
        { "clothes", ["BO", "ch", "gl", "ov", "t_", "ZL"] },
        { "guy", ["bE", "ch", "ct", "ea", "EA", "mU"] },
        {
            "xtra", ["b0", "bD", "bl", "bo", "br", "bu", "ct", "ee", "EP", "fl", "fr", "GX", "ha", "hd", "he", "hr",
                "JB", "li", "ms", "no", "Pa", "pa", "pA", "sc", "sl", "st", "sx", "UE"]
        },
    };

    [Theory]
    [MemberData(nameof(FolderCodes))]
    public void EveryCatalogueNameBeginsWithAnItemCodeOfItsFolder(string folder, string[] codes)
    {
        var names = Listed(folder);
        Assert.NotEmpty(names);
        var stray = names.Where(n => n.Length < 2 || !codes.Contains(n[..2], StringComparer.Ordinal)).ToArray();
        Assert.True(stray.Length == 0, $"{folder}: {string.Join(", ", stray)} begin with no code of the folder");
    }

    [Fact]
    public void EyeListHoldsTheIrisWhiteLidAndTheSevenOverlays()
    {
        var names = Directory.EnumerateFiles(Path.Combine(Resources, "eye"), "*.png")
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(10, names.Count);
        foreach (var overlay in new[] { "se1", "se4", "se5", "se6", "Se", "xe", "xe2" }) Assert.Contains(overlay, names);
    }

    /// <summary>Resources the program loads or looks up by exact name (folder/name).</summary>
    public static TheoryData<string> NamedResources => new()
    {
        "ui/ring", "ui/tick", "ui/random", "ui/butt3", "ui/crop", "ui/cropbutt", "ui/camera", "ui/play", "ui/stop",
        "ui/Water", "ui/WaterfallTexture", "ui/wig", "ui/BN",
        "bh/bh0", "bh/bh2", "bh/bh3", "bh/bh4", "bh/bh5", "bh/bh6",
        "b_/b_0", "b_/b_1", "b_/b_2", "b_/b_3", "b_/b_4", "b_/b_5", "b_/b_6", "b_/b_7", "b_/b_8", "b_/b_9",
        "b_/b_01", "b_/b_91", "b_/b_911", "b_/b_912", "b_/b_920", "b_/b_923",
        "ey/e_hpy", "ey/e_sq",
        "eye/se1", "eye/se4", "eye/se5", "eye/se6", "eye/Se", "eye/xe", "eye/xe2",
        "guy/earing1", "guy/earing2", "guy/chsf", "guy/ctband", "guy/ctbeanie", "guy/ctpuff",
        "clothes/BOW", "clothes/BOW2", "clothes/choker", "clothes/chokerbow", "clothes/chokers",
        "clothes/glasses_circle", "clothes/glasses_hart",
        "xtra/ctcr", "xtra/hart", "xtra/hartic", "xtra/sl1",
        "xtra/Particle_petal", "xtra/particle_snow", "xtra/pArticle_sparkle",
    };

    [Theory]
    [MemberData(nameof(NamedResources))]
    public void NamedResourceExistsWithItsExactCase(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        // Compare names ordinally so that a file differing only in case (on a case-insensitive
        // file system) does not pass.
        var names = Directory.EnumerateFiles(Path.Combine(Resources, folder), "*.png").Select(f => Path.GetFileNameWithoutExtension(f));
        Assert.Contains(name, names, StringComparer.Ordinal);
    }

    /// <summary>Pictures whose size the option sliders take as their base (folder/name, width, height).</summary>
    public static TheoryData<string, int, int> BaseSizes => new()
    {
        { "bh/bh0", 840, 1230 },
        { "bh/bh2", 885, 1324 },
        { "bh/bh3", 1048, 1509 },
        { "bh/bh4", 999, 1120 },
        { "bh/bh5", 950, 1230 },
        { "bh/bh6", 1027, 1502 },
        { PortraitPicture.Head, 726, 779 },
        { PortraitPicture.Body, 1264, 878 },
        { PortraitPicture.Nose, 352, 304 },
        { PortraitPicture.Iris, 115, 104 },
    };

    [Theory]
    [MemberData(nameof(BaseSizes))]
    public void PictureHasTheBaseSizeOfItsSliders(string path, int width, int height)
    {
        var (w, h, _, _) = ReadHeader(Path.Combine(Resources, path + ".png"));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>Every PNG under the resources folder, relative to it.</summary>
    public static TheoryData<string> AllPictures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Resources, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(Resources, f).Replace('\\', '/'));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPictures))]
    public void PictureIsAnRgba8Png(string path)
    {
        var (w, h, depth, colourType) = ReadHeader(Path.Combine(Resources, path));
        Assert.True(w > 0 && h > 0, "empty picture");
        Assert.Equal(8, depth);
        Assert.Equal(6, colourType);
    }

    [Theory]
    [MemberData(nameof(AllPictures))]
    public void TransparentPixelsCarryNoBlack(string path)
    {
        // A black fully transparent pixel beside a visible light one bleeds a dark fringe into
        // the edge when the picture is scaled with bilinear filtering or multiplied by a tint.
        // (Beside a dark part, such as a drop shadow, black is the right colour.)
        using var image = Image.Load<Rgba32>(Path.Combine(Resources, path));
        var dark = 0;
        image.ProcessPixelRows(rows =>
        {
            for (var y = 0; y < rows.Height; y++)
            {
                var row = rows.GetRowSpan(y);
                for (var x = 0; x < row.Length; x++)
                {
                    var p = row[x];
                    if (p.A == 0 && p.R + p.G + p.B < 48 && HasLightVisibleNeighbour(rows, x, y)) dark++;
                }
            }
        });
        Assert.True(dark == 0, $"{dark} transparent pixels beside visible ones are black");
    }

    private static bool HasLightVisibleNeighbour(PixelAccessor<Rgba32> rows, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            var yy = y + dy;
            if (yy < 0 || yy >= rows.Height) continue;
            var row = rows.GetRowSpan(yy);
            for (var dx = -1; dx <= 1; dx++)
            {
                var xx = x + dx;
                if (xx < 0 || xx >= row.Length) continue;
                var q = row[xx];
                if (q.A > 0 && q.R + q.G + q.B > 192) return true;
            }
        }
        return false;
    }

    /// <summary>Width, height, bit depth and colour type from the PNG signature and IHDR chunk.</summary>
    private static (int Width, int Height, int BitDepth, int ColourType) ReadHeader(string file)
    {
        Span<byte> head = stackalloc byte[33];
        using (var s = File.OpenRead(file)) s.ReadExactly(head);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(head[..8].SequenceEqual(signature), "not a PNG signature");
        Assert.Equal(13u, BinaryPrimitives.ReadUInt32BigEndian(head[8..]));
        Assert.True(head[12..16].SequenceEqual("IHDR"u8), "first chunk is not IHDR");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]), head[24], head[25]);
    }
}
