using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Resources;

namespace Quillbloom.Bench.Resources;

/// <summary>Decoding every catalogue folder from PNG, as the dress-up menu does each time it opens.</summary>
[MemoryDiagnoser]
public class CatalogueDecodeBenchmark
{
    private static readonly string[] Folders = ["ey", "ebrows", "l_ps", "n_se", "b_", "bh", "clothes", "bg", "xtra", "guy", "eye"];
    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        // BenchmarkDotNet runs from a generated folder of its own: find the sprites in the repository.
        var dir = new DirectoryInfo(Environment.CurrentDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) dir = dir.Parent;
        _root = dir != null
            ? Path.Combine(dir.FullName, "src", "Quillbloom", "Assets", "Resources")
            : Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        if (!Directory.Exists(Path.Combine(_root, "bh"))) throw new DirectoryNotFoundException("no catalogue under " + _root);
        // Warm the file cache so the figure is decoding, not the disk.
        foreach (var f in Directory.EnumerateFiles(_root, "*.png", SearchOption.AllDirectories)) File.ReadAllBytes(f);
    }

    [Benchmark(Description = "every catalogue folder, decoded in parallel")]
    public int LoadEveryFolder()
    {
        var store = new ResourceStore(_root, ImageFiles.Decode, new Log { ToStandardError = false });
        var count = 0;
        foreach (var folder in Folders) count += store.LoadAll(folder).Length;
        return count;
    }
}
