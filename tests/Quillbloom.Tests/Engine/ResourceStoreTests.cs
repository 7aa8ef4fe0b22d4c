/*
 * Checks a ResourceStore against real PNG files in a temporary folder: listing order, reuse of
 * loaded sprites, row order, failures and asynchronous requests. xUnit creates a new instance of
 * the class for each test, so every test has its own folder and warning list, and Dispose removes
 * the folder afterwards. A test first writes its images with WritePng and then opens the folder
 * through Store.
 */
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Resources;

namespace Quillbloom.Tests.Engine;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qb-res-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();
    private readonly Log _log = new() { ToStandardError = false };

    /// <summary>
    /// The second argument marks a warning, so ordinary log lines stay out of the count that the
    /// failure test checks.
    /// </summary>
    public ResourceStoreTests() => _log.LineWritten += (l, w) => { if (w) _warnings.Add(l); };

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private void WritePng(string path, int w, int h, byte r)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 3] = 255; }
        // The top row gets a marker so the row order can be checked.
        pixels[0] = 1; pixels[1] = 2; pixels[2] = 3;
        var file = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PngCodec.Encode(w, h, pixels, PngPixelFormat.Rgba32));
    }

    private ResourceStore Store(Func<int>? frame = null) => new(_root, ImageFiles.Decode, _log, frame);

    [Fact]
    public void AFolderIsListedByNameIgnoringCase()
    {
        // Mixed case tells the two sort orders apart: an ordinal sort would put "Particle_petal"
        // and "UEye" before "b0".
        string[] names = ["pArticle_sparkle", "sx", "hart", "Particle_petal", "hartic", "particle_snow", "bD2", "b0", "UEye", "sl1"];
        foreach (var n in names) WritePng("xtra/" + n, 2, 2, 9);

        var sprites = Store().LoadAll("xtra");

        Assert.Equal(["b0", "bD2", "hart", "hartic", "Particle_petal", "particle_snow", "pArticle_sparkle", "sl1", "sx", "UEye"],
            sprites.Select(s => s.Name));
    }

    [Fact]
    public void ASpriteLoadsOnceWithItsNaturalSizeAndBottomUpRows()
    {
        WritePng("bh/bh2", 3, 5, 200);
        var store = Store();
        var a = store.LoadSprite("bh/bh2")!;
        Assert.Same(a, store.LoadSprite("bh/bh2"));
        Assert.Same(a, store.LoadAll("bh")[0]);
        Assert.Equal("bh2", a.Name);
        Assert.Equal(new System.Numerics.Vector2(3, 5), a.NaturalSize);
        // The file's top-left pixel is the texture's last row.
        var topLeft = a.Texture.GetPixel(0, 4);
        // Five rows make row 4 the last, so it holds the marker's red of 1 while row 0 keeps the
        // fill value of 200.
        Assert.Equal((byte)1, Quillbloom.Platform.Colour.Color.ToByte(topLeft.R));
        Assert.Equal((byte)200, Quillbloom.Platform.Colour.Color.ToByte(a.Texture.GetPixel(0, 0).R));
    }

    [Fact]
    public void MissingOrBrokenResourcesGiveNoneAndAWarning()
    {
        Directory.CreateDirectory(Path.Combine(_root, "ui"));
        File.WriteAllText(Path.Combine(_root, "ui", "broken.png"), "not a png");
        var store = Store();
        Assert.Null(store.LoadSprite("ui/nothing"));
        Assert.Null(store.LoadSprite("ui/broken"));
        Assert.Empty(store.LoadAll("no-such-folder"));
        Assert.Null(store.LoadMaterial("Nope"));
        // One warning for each failed call: a missing file, an undecodable file, a missing folder
        // and an unknown material.
        Assert.Equal(4, _warnings.Count);
    }

    [Fact]
    public async Task AnAsynchronousRequestCompletesOnALaterFrame()
    {
        WritePng("ui/ring", 4, 4, 255);
        var frame = 10;
        var store = Store(() => frame);
        var request = store.LoadSpriteAsync("ui/ring");
        // Once the task has finished, only the frame number holds the request back: it was made in
        // frame 10, so frame 10 leaves it open and frame 11 completes it.
        await request.Task;
        store.CompleteRequests(10);
        Assert.False(request.IsDone);
        frame = 11;
        store.CompleteRequests(11);
        Assert.True(request.IsDone);
        Assert.Equal("ring", request.Asset!.Name);
    }
}
