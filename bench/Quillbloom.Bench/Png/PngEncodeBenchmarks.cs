using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Media;

namespace Quillbloom.Bench.Png;

/// <summary>Encoding a full-canvas RGBA picture, as the photo export does, at each compression level.</summary>
[MemoryDiagnoser]
public class PngEncodeBenchmarks
{
    private byte[] _pixels = [];

    /// <summary>Compression level handed to the encoder.</summary>
    [Params(CompressionLevel.Fastest, CompressionLevel.Optimal)]
    public CompressionLevel Level { get; set; }

    /// <summary>Builds the picture once.</summary>
    [GlobalSetup]
    public void Setup() => _pixels = PngTestPicture.Create(1080, 1920);

    /// <summary>Encodes the bottom-up picture.</summary>
    [Benchmark]
    public int Encode() => PngCodec.Encode(1080, 1920, _pixels, PngPixelFormat.Rgba32, bottomUp: true, Level).Length;
}
