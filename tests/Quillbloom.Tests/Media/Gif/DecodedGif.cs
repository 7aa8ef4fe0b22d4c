using Quillbloom.Platform.Media;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Tests.Media.Gif;

/// <summary>A GIF as an independent decoder (ImageSharp) sees it: whole frames, top row first.</summary>
public sealed class DecodedGif
{
    private DecodedGif(int width, int height, int repeat, IReadOnlyList<int> delays, IReadOnlyList<Rgba32[]> frames)
    {
        Width = width;
        Height = height;
        Repeat = repeat;
        Delays = delays;
        Frames = frames;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The loop count stored in the file (0 loops forever).</summary>
    public int Repeat { get; }

    /// <summary>Each frame's delay in hundredths of a second.</summary>
    public IReadOnlyList<int> Delays { get; }

    /// <summary>Each frame as shown, after drawing it over the ones before.</summary>
    public IReadOnlyList<Rgba32[]> Frames { get; }

    public static DecodedGif From(byte[] bytes) => From(Image.Load<Rgba32>(bytes));

    public static DecodedGif From(string path) => From(Image.Load<Rgba32>(path));

    private static DecodedGif From(Image<Rgba32> image)
    {
        using (image)
        {
            var frames = new List<Rgba32[]>();
            var delays = new List<int>();
            for (var i = 0; i < image.Frames.Count; i++)
            {
                var frame = image.Frames[i];
                var pixels = new Rgba32[image.Width * image.Height];
                frame.CopyPixelDataTo(pixels);
                frames.Add(pixels);
                delays.Add(frame.Metadata.GetGifMetadata().FrameDelay);
            }
            return new DecodedGif(image.Width, image.Height, image.Metadata.GetGifMetadata().RepeatCount, delays, frames);
        }
    }

    /// <summary>Mean absolute difference per RGB channel between shown frame <paramref name="index"/> and its input.</summary>
    public double MeanError(int index, RgbaImage input) => Compare(Frames[index], input).Mean;

    /// <summary>Largest difference in any RGB channel between shown frame <paramref name="index"/> and its input.</summary>
    public int MaxError(int index, RgbaImage input) => Compare(Frames[index], input).Max;

    /// <summary>Mean and largest channel difference between top-row-first pixels and a bottom-row-first frame.</summary>
    public static (double Mean, int Max) Compare(ReadOnlySpan<Rgba32> shown, RgbaImage input)
    {
        long sum = 0;
        var max = 0;
        for (var y = 0; y < input.Height; y++)
        {
            var row = (input.Height - 1 - y) * input.Width * 4;
            for (var x = 0; x < input.Width; x++)
            {
                var pixel = shown[y * input.Width + x];
                var at = row + x * 4;
                var dr = Math.Abs(pixel.R - input.Pixels[at]);
                var dg = Math.Abs(pixel.G - input.Pixels[at + 1]);
                var db = Math.Abs(pixel.B - input.Pixels[at + 2]);
                sum += dr + dg + db;
                max = Math.Max(max, Math.Max(dr, Math.Max(dg, db)));
            }
        }
        return (sum / (3.0 * input.Width * input.Height), max);
    }
}
