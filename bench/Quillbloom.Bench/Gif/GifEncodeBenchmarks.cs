/*
 * Times each encoder on the same frames, prepared once in Setup in the form each one takes, so
 * that conversion stays out of the figures. BenchmarkDotNet runs Setup before the measurements and
 * Cleanup after them; the benchmarks write into the temporary folder those two create and delete.
 */
using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Media;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Bench.Gif;

/// <summary>Time to encode the 61-frame recording scene with each contender.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class GifEncodeBenchmarks
{
    private List<RgbaImage> _frames = [];
    private Image<Rgba32>? _image;
    private string _folder = "";
    private string _raw = "";
    private bool _hasFfmpeg;

    [GlobalSetup]
    public void Setup()
    {
        _frames = GifScene.Frames();
        _image = GifContenders.ToImageSharp(_frames);
        _folder = Directory.CreateTempSubdirectory("quillbloom-gif-benchmark-").FullName;
        _raw = Path.Combine(_folder, "frames.raw");
        GifContenders.WriteRaw(_frames, _raw);
        // Probed here because the check starts a process, which would otherwise be timed.
        _hasFfmpeg = GifContenders.HasFfmpeg();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _image?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "Quillbloom q5, worker")]
    public void Quillbloom() => GifContenders.Quillbloom(_frames, Output("quillbloom.gif"));

    [Benchmark(Description = "Quillbloom q5, one thread")]
    public void QuillbloomOneThread() => GifContenders.QuillbloomOneThread(_frames, Output("quillbloom-one.gif"));

    [Benchmark(Baseline = true, Description = "ImageSharp 2.1.13")]
    public void ImageSharp() => GifContenders.ImageSharp(_image!, Output("imagesharp.gif"));

    /// <summary>
    /// The time covers two ffmpeg processes, one for the palette and one for the GIF.
    /// MemoryDiagnoser sees only managed allocations in this process, not theirs.
    /// </summary>
    [Benchmark(Description = "ffmpeg palettegen + paletteuse")]
    public void Ffmpeg()
    {
        if (!_hasFfmpeg) throw new InvalidOperationException("ffmpeg is not installed.");
        GifContenders.Ffmpeg(_raw, GifScene.Width, GifScene.Height, Path.Combine(_folder, "palette.png"), Output("ffmpeg.gif"));
    }

    /// <summary>
    /// Removes the previous iteration's file, so each encode creates its own; deleting a missing
    /// file does nothing.
    /// </summary>
    private string Output(string name)
    {
        var path = Path.Combine(_folder, name);
        File.Delete(path);
        return path;
    }
}
