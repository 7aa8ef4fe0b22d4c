/*
 * Tests the resource store against real PNG files, most of them written to a temporary folder that
 * belongs to the test instance. The main measure is FilesRead: a load that leaves it unchanged was
 * served from what the store or a caller still held, and a rise shows how many files were read
 * again. Tests about letting go first tell the store to release, then force garbage collection,
 * then load again and compare counts. Loads whose results must be collectable go through helpers
 * that are not inlined.
 */
using System.Runtime.CompilerServices;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Testing;

namespace Quillbloom.Tests.Resources;

/// <summary>What the resource store keeps, when it lets go, and how late decoding behaves.</summary>
public sealed class ResourceCacheTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test instances from sharing a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qb-cache-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();
    private readonly Log _log = new() { ToStandardError = false };

    /// <summary>
    /// Only lines whose flag is true are kept. The lock lets a line arrive from another thread
    /// while a test reads the list.
    /// </summary>
    public ResourceCacheTests() => _log.LineWritten += (l, w) => { if (w) lock (_warnings) _warnings.Add(l); };

    public void Dispose()
    {
        // The folder exists only once a picture has been written, and the catalogue test writes
        // none.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Writes an opaque picture and returns its encoded bytes, so that a test can damage them. Red
    /// is the same throughout and green is the pixel's index, which wraps after 255. In a 5 x 3
    /// picture the first row has green 0 to 4 and the last 10 to 14, so rows in the wrong order
    /// show up.
    /// </summary>
    private byte[] WritePng(string path, int w, int h, byte red)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = red; pixels[i + 1] = (byte)(i / 4); pixels[i + 3] = 255; }
        var file = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var png = PngCodec.Encode(w, h, pixels, PngPixelFormat.Rgba32);
        File.WriteAllBytes(file, png);
        return png;
    }

    private ResourceStore Store() => new(_root, ImageFiles.Decode, _log);

    [Fact]
    public void TheCatalogueOpenedASecondTimeReadsNothingAndGivesTheSameSprites()
    {
        var catalogue = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        var store = new ResourceStore(catalogue, ImageFiles.Decode, _log);
        string[] folders = ["ebrows", "l_ps", "xtra", "guy", "n_se", "b_", "bh", "clothes", "bg", "ey"];

        var first = folders.Select(store.LoadAll).ToArray();
        // The count is taken before the second round, which must not raise it.
        var read = store.FilesRead;
        // Only the files were read: a folder's pictures decode when first drawn or read.
        Assert.All(first.SelectMany(f => f), s => Assert.False(s.Texture.HasPixels));
        var second = folders.Select(store.LoadAll).ToArray();

        Assert.True(read >= 100, $"the catalogue has {read} pictures");
        Assert.Equal(read, store.FilesRead);
        for (var i = 0; i < folders.Length; i++)
        {
            Assert.Equal(first[i], second[i]);
            // Each caller gets its own array, so one that edits its list cannot change the next one's.
            Assert.NotSame(first[i], second[i]);
        }
        // Index 8 is "bg". Loading one sprite by its path must give the very object that the
        // folder load gave.
        Assert.Same(first[8][0], store.LoadSprite("bg/" + first[8][0].Name));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void ASpriteIsReadyBeforeItsPixelsAndItsPixelsAreTheFilesBottomRowFirst()
    {
        WritePng("bh/bh1", 5, 3, 40);
        var store = Store();
        var sprite = store.LoadAll("bh").Single();

        Assert.Equal(new System.Numerics.Vector2(5, 3), sprite.NaturalSize);
        var expected = PngCodec.Decode(File.ReadAllBytes(Path.Combine(_root, "bh", "bh1.png")));
        // The decoder gives the top row first and the texture keeps the bottom row first, so the
        // expected rows are flipped before comparing.
        expected.FlipRows();
        Assert.Equal(expected.Pixels, sprite.Texture.Pixels);
        Assert.True(sprite.Texture.HasPixels);
    }

    [Fact]
    public void ReleasingAFolderReadsItAgainButKeepsASpriteThatIsStillHeld()
    {
        WritePng("xtra/a", 2, 2, 1);
        WritePng("xtra/b", 2, 2, 2);
        var store = Store();
        // Only "a" stays referenced here; the array that also held "b" is gone once the helper
        // returns.
        var held = FirstOf(store, "xtra");
        Assert.Equal(2, store.FilesRead);

        store.Release("xtra");
        // Collection has to come after the release. Until it has run, "b" could still be found
        // alive and the count below would not rise.
        DropUnheld();
        var again = store.LoadAll("xtra");

        Assert.Same(held, again[0]);
        Assert.Same(held, store.LoadSprite("xtra/a"));
        // Only the sprite nobody held was read again.
        Assert.Equal(3, store.FilesRead);
        // Without this the runtime may treat the local as dead after its last use and collect the
        // sprite early.
        GC.KeepAlive(held);
    }

    [Fact]
    public void MemoryPressureLetsGoOfEverythingAtTheNextFrame()
    {
        WritePng("bg/one", 4, 4, 3);
        WritePng("ui/ring", 4, 4, 4);
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, ResourcesRoot = _root });
        var store = host.Engine.Resources;
        LoadAndForget(store);
        Assert.Equal(2, store.FilesRead);

        store.NoteLowMemory();
        LoadAndForget(store);
        // Still 2: the notice alone drops nothing, and the load after it is served from memory.
        // Only after the step and a collection are both files read again, giving 2 + 2 = 4.
        Assert.Equal(2, store.FilesRead);
        host.Step();
        DropUnheld();
        LoadAndForget(store);

        Assert.Equal(4, store.FilesRead);
        Assert.Contains(host.LogLines, l => l.StartsWith("Memory is low", StringComparison.Ordinal));
    }

    [Fact]
    public void DamagedPictureDataGivesATransparentSpriteInItsPlaceAndAWarning()
    {
        WritePng("clothes/a", 3, 3, 9);
        var png = WritePng("clothes/b", 64, 64, 9);
        // Keep the header (the size is read from it) and spoil the compressed rows.
        var idat = png.AsSpan().IndexOf("IDAT"u8);
        // XOR with a non-zero value changes each byte it touches. Stopping 20 bytes short leaves
        // the 12-byte closing IEND chunk whole, so the damage is in the picture data and not in
        // the file's end.
        for (var i = idat + 10; i < png.Length - 20; i++) png[i] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(_root, "clothes", "b.png"), png);
        WritePng("clothes/c", 3, 3, 9);

        var sprites = Store().LoadAll("clothes");

        Assert.Equal(["a", "b", "c"], sprites.Select(s => s.Name));
        // The damaged sprite keeps its place between its neighbours, and "c", which comes after
        // it, still decodes.
        Assert.All(sprites[1].Texture.Pixels, b => Assert.Equal(0, b));
        Assert.Equal(9, sprites[2].Texture.Pixels[0]);
        lock (_warnings) Assert.Contains(_warnings, w => w.StartsWith("Sprite 'clothes/b' could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kept out of line so that the folder's array does not linger in the caller's stack frame,
    /// where it would keep the other sprites alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Platform.Rendering.Sprite FirstOf(ResourceStore store, string folder) => store.LoadAll(folder)[0];

    /// <summary>
    /// Drops both results on return. Inlined, they could stay reachable from the test and defeat
    /// the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndForget(ResourceStore store)
    {
        store.LoadAll("bg");
        store.LoadSprite("ui/ring");
    }

    /// <summary>
    /// Waiting for finalizers and collecting again also frees objects that a finalizer kept alive
    /// through the first pass.
    /// </summary>
    private static void DropUnheld()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
