using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;

namespace Quillbloom.Tests.Resources;

/// <summary>
/// Thumbnails of resource pictures: what they show, when their files are taken and when they are
/// made again, and that the full picture is never decoded to make them.
/// </summary>
public sealed class ThumbnailCacheTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qb-thumbs-").FullName;
    private readonly Log _log = new() { ToStandardError = false };
    private readonly List<string> _lines = new();

    public ThumbnailCacheTests() => _log.LineWritten += (l, _) => { lock (_lines) _lines.Add(l); };

    public void Dispose() => Directory.Delete(_root, true);

    private string Resources => Path.Combine(_root, "res");
    private string Folder => Path.Combine(_root, "thumbnails");

    /// <summary>A picture of <paramref name="w"/> x <paramref name="h"/>, transparent but for an opaque block of <paramref name="colour"/>.</summary>
    private void Write(string path, int w, int h, (int X, int Y, int W, int H) block, (byte R, byte G, byte B) colour)
    {
        var pixels = new byte[w * h * 4];
        for (var y = block.Y; y < block.Y + block.H; y++)
        for (var x = block.X; x < block.X + block.W; x++)
        {
            var i = (y * w + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (colour.R, colour.G, colour.B, 255);
        }
        var file = Path.Combine(Resources, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PngCodec.Encode(w, h, pixels, PngPixelFormat.Rgba32));
    }

    private (ResourceStore Store, ThumbnailCache Cache) Fresh()
    {
        var store = new ResourceStore(Resources, ImageFiles.Decode, _log);
        return (store, new ThumbnailCache(store, Folder, _log));
    }

    private static Sprite Made(Thumbnail? t)
    {
        Assert.NotNull(t);
        t.Wait();
        Assert.False(t.Failed);
        return t.Sprite!;
    }

    [Theory]
    // A block cut from a large transparent picture, shrunk to fit the square keeping its shape.
    [InlineData(400, 800, 100, 200, 200, 400, true, 50, 25, 50)]
    [InlineData(400, 800, 100, 200, 200, 400, false, 50, 25, 50)]
    // Never enlarged: a small drawn part stays at its own size.
    [InlineData(400, 400, 10, 10, 30, 20, true, 100, 30, 20)]
    [InlineData(64, 32, 0, 0, 64, 32, false, 16, 16, 8)]
    public void AThumbnailIsThePictureShrunkToTheSquareItIsDrawnIn(int w, int h, int bx, int by, int bw, int bh, bool cut, int side, int tw, int th)
    {
        Write("bh/a", w, h, (bx, by, bw, bh), (200, 40, 90));
        var (store, cache) = Fresh();
        var source = store.LoadAll("bh")[0];
        var thumbnail = Made(cache.Request(source, side, cut));

        var expected = cut ? (tw, th) : ((int)Math.Round(w * Math.Min(1.0, Math.Min((double)side / w, (double)side / h))), (int)Math.Round(h * Math.Min(1.0, Math.Min((double)side / w, (double)side / h))));
        Assert.Equal(expected, (thumbnail.Texture.Width, thumbnail.Texture.Height));
        Assert.Equal(thumbnail.Rect, thumbnail.DrawnRect);
        // The block's colour comes through: transparent pixels around it lend it no darkness.
        var px = thumbnail.Texture.Pixels;
        var centre = ((thumbnail.Texture.Height / 2) * thumbnail.Texture.Width + thumbnail.Texture.Width / 2) * 4;
        if (cut) Assert.Equal(new byte[] { 200, 40, 90, 255 }, px[centre..(centre + 4)]);
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] > 0) Assert.True(Math.Abs(px[i] - 200) <= 1 && Math.Abs(px[i + 1] - 40) <= 1 && Math.Abs(px[i + 2] - 90) <= 1, $"pixel {i / 4} is {px[i]},{px[i + 1]},{px[i + 2]}");
        }
        // Made from the file: the full picture itself stays undecoded.
        Assert.False(source.Texture.HasPixels);
        Assert.Equal(source.Name, thumbnail.Name);
    }

    [Fact]
    public void ASecondRunReadsTheFileAndALargerSizeIsMadeAnew()
    {
        Write("bg/b", 300, 600, (0, 0, 300, 600), (10, 120, 250));
        var (store, cache) = Fresh();
        var small = Made(cache.Request(store.LoadAll("bg")[0], 60, true));
        Assert.Equal(1, cache.Made);
        // The same or a smaller size is the one already made.
        Assert.Same(small, Made(cache.Request(store.LoadAll("bg")[0], 40, true)));

        var (store2, cache2) = Fresh();
        var again = Made(cache2.Request(store2.LoadAll("bg")[0], 60, true));
        Assert.Equal((0, 1), (cache2.Made, cache2.Read));
        Assert.Equal(small.Texture.Pixels, again.Texture.Pixels);
        var larger = Made(cache2.Request(store2.LoadAll("bg")[0], 120, true));
        Assert.Equal((1, 1), (cache2.Made, cache2.Read));
        Assert.Equal(120, larger.Texture.Height);
        Assert.Equal(2, Directory.GetFiles(Folder, "*.png").Length);
    }

    [Fact]
    public void AChangedPictureGetsANewThumbnailAndItsOldFileGoes()
    {
        Write("xtra/c", 100, 100, (0, 0, 100, 100), (255, 0, 0));
        var (store, cache) = Fresh();
        Made(cache.Request(store.LoadAll("xtra")[0], 50, true));
        var old = Assert.Single(Directory.GetFiles(Folder));

        Write("xtra/c", 100, 100, (0, 0, 100, 100), (0, 255, 0));
        File.SetLastWriteTimeUtc(Path.Combine(Resources, "xtra/c.png"), DateTime.UtcNow.AddMinutes(1));
        var (store2, cache2) = Fresh();
        var made = Made(cache2.Request(store2.LoadAll("xtra")[0], 50, true));

        Assert.Equal((1, 0), (cache2.Made, cache2.Read));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, made.Texture.Pixels[..4]);
        Assert.NotEqual(old, Assert.Single(Directory.GetFiles(Folder)));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("too large")]
    public void ADamagedFileIsMadeAgain(string damage)
    {
        Write("n_se/d", 80, 80, (10, 10, 60, 60), (90, 90, 90));
        var (store, cache) = Fresh();
        var first = Made(cache.Request(store.LoadAll("n_se")[0], 40, true));
        var file = Assert.Single(Directory.GetFiles(Folder));
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => bytes.Select((b, i) => i > 40 ? (byte)(b ^ 0x5A) : b).ToArray(),
            "empty" => [],
            _ => PngCodec.Encode(200, 200, new byte[200 * 200 * 4], PngPixelFormat.Rgba32),
        });

        var (store2, cache2) = Fresh();
        var again = Made(cache2.Request(store2.LoadAll("n_se")[0], 40, true));

        Assert.Equal((1, 0), (cache2.Made, cache2.Read));
        Assert.Equal(first.Texture.Pixels, again.Texture.Pixels);
        // Written over with a sound one: a third run reads it.
        var (store3, cache3) = Fresh();
        Made(cache3.Request(store3.LoadAll("n_se")[0], 40, true));
        Assert.Equal((0, 1), (cache3.Made, cache3.Read));
    }

    [Fact]
    public void AHalfWrittenTemporaryFileIsNeverTakenAndIsSweptAway()
    {
        Write("ey/e", 50, 50, (0, 0, 50, 50), (1, 2, 3));
        var (store, cache) = Fresh();
        Made(cache.Request(store.LoadAll("ey")[0], 20, true));
        var file = Assert.Single(Directory.GetFiles(Folder));
        // What a process killed while writing leaves: the temporary file, and no thumbnail.
        var temp = file + ".999999-1.tmp";
        File.WriteAllBytes(temp, File.ReadAllBytes(file)[..30]);
        File.Delete(file);

        var (store2, cache2) = Fresh();
        Made(cache2.Request(store2.LoadAll("ey")[0], 20, true));

        Assert.Equal((1, 0), (cache2.Made, cache2.Read));
        Assert.False(File.Exists(temp));
        Assert.Equal([file], Directory.GetFiles(Folder));
    }

    [Fact]
    public void ASpriteNotFromAFileHasNoThumbnail()
    {
        var (_, cache) = Fresh();
        Assert.Null(cache.Request(new Sprite("made", new Texture(8, 8)), 4, true));
    }
}
