using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Resources;

namespace Quillbloom.Bench.Resources;

/// <summary>
/// The dress-up menu's catalogue: every folder loaded with a fresh resource store (the first
/// opening in a process), the same folders again from a warm store (every later opening), and each
/// folder alone until all of its pixels are decoded.
/// </summary>
[MemoryDiagnoser]
public class CatalogueDecodeBenchmark
{
    public static readonly string[] Folders = ["ey", "ebrows", "l_ps", "n_se", "b_", "bh", "clothes", "bg", "xtra", "guy", "eye"];
    private string _root = "";
    private ResourceStore _warm = null!;

    [ParamsSource(nameof(FolderNames))]
    public string Folder { get; set; } = "";

    public static IEnumerable<string> FolderNames => ["all", .. Folders];

    [GlobalSetup]
    public void Setup()
    {
        _root = FindCatalogue();
        // Warm the file cache so the figure is decoding, not the disk.
        foreach (var f in Directory.EnumerateFiles(_root, "*.png", SearchOption.AllDirectories)) File.ReadAllBytes(f);
        _warm = new ResourceStore(_root, ImageFiles.Decode, new Log { ToStandardError = false });
        foreach (var folder in Selected()) DecodeAll(_warm.LoadAll(folder));
    }

    [Benchmark(Description = "first opening, until the sprites are ready")]
    public int FirstOpeningReady()
    {
        var store = new ResourceStore(_root, ImageFiles.Decode, new Log { ToStandardError = false });
        var sprites = Selected().Select(store.LoadAll).ToArray();
        return sprites.Sum(s => s.Length);
    }

    [Benchmark(Description = "first opening, until every pixel is decoded")]
    public int FirstOpeningDecoded()
    {
        var store = new ResourceStore(_root, ImageFiles.Decode, new Log { ToStandardError = false });
        var sprites = Selected().SelectMany(store.LoadAll).ToArray();
        DecodeAll(sprites);
        return sprites.Length;
    }

    [Benchmark(Description = "a later opening (warm store)")]
    public int LaterOpening()
    {
        var count = 0;
        foreach (var folder in Selected()) count += _warm.LoadAll(folder).Length;
        return count;
    }

    private string[] Selected() => Folder == "all" ? Folders : [Folder];

    // Every picture decoded, on every core, as a window showing them all at once would.
    private static void DecodeAll(Platform.Rendering.Sprite[] sprites) =>
        Parallel.ForEach(sprites, sprite => sprite.Texture.Prepare());

    public static string FindCatalogue()
    {
        // BenchmarkDotNet runs from a generated folder of its own: find the sprites in the repository.
        var dir = new DirectoryInfo(Environment.CurrentDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) dir = dir.Parent;
        var root = dir != null
            ? Path.Combine(dir.FullName, "src", "Quillbloom", "Assets", "Resources")
            : Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        if (!Directory.Exists(Path.Combine(root, "bh"))) throw new DirectoryNotFoundException("no catalogue under " + root);
        return root;
    }
}
