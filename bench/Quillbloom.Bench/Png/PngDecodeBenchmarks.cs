using BenchmarkDotNet.Attributes;
using Quillbloom.Platform.Media;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Bench.Png;

/// <summary>Decoding a sprite-sized and a full-canvas RGBA PNG, with an independent decoder for scale.</summary>
[MemoryDiagnoser]
public class PngDecodeBenchmarks
{
    private byte[] _ours = [];
    private byte[] _interlaced = [];
    private byte[] _reference = [];

    /// <summary>Picture size, width x height.</summary>
    [Params("256x256", "1080x1920")]
    public string Size { get; set; } = "";

    /// <summary>Encodes the picture once: with our encoder, and by the independent one (plain and interlaced).</summary>
    [GlobalSetup]
    public void Setup()
    {
        var parts = Size.Split('x');
        int width = int.Parse(parts[0]), height = int.Parse(parts[1]);
        var pixels = PngTestPicture.Create(width, height);
        _ours = PngCodec.Encode(width, height, pixels, PngPixelFormat.Rgba32);
        using var image = Image.LoadPixelData<Rgba32>(pixels, width, height);
        _reference = Save(image, SixLabors.ImageSharp.Formats.Png.PngInterlaceMode.None);
        _interlaced = Save(image, SixLabors.ImageSharp.Formats.Png.PngInterlaceMode.Adam7);
    }

    /// <summary>Our decoder on a file our encoder wrote.</summary>
    [Benchmark(Baseline = true)]
    public byte[] OursOnOurFile() => PngCodec.Decode(_ours).Pixels;

    /// <summary>Our decoder on a file the independent encoder wrote.</summary>
    [Benchmark]
    public byte[] OursOnReferenceFile() => PngCodec.Decode(_reference).Pixels;

    /// <summary>Our decoder on an Adam7-interlaced file.</summary>
    [Benchmark]
    public byte[] OursOnInterlacedFile() => PngCodec.Decode(_interlaced).Pixels;

    /// <summary>The independent decoder on our file, for scale.</summary>
    [Benchmark]
    public int ReferenceDecoderOnOurFile()
    {
        using var image = Image.Load<Rgba32>(_ours);
        return image.Width;
    }

    private static byte[] Save(Image image, SixLabors.ImageSharp.Formats.Png.PngInterlaceMode interlace)
    {
        using var stream = new MemoryStream();
        image.SaveAsPng(stream, new SixLabors.ImageSharp.Formats.Png.PngEncoder
        {
            ColorType = SixLabors.ImageSharp.Formats.Png.PngColorType.RgbWithAlpha,
            InterlaceMethod = interlace,
            TransparentColorMode = SixLabors.ImageSharp.Formats.Png.PngTransparentColorMode.Preserve,
        });
        return stream.ToArray();
    }
}
