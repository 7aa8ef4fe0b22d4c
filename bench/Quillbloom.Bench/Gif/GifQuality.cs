using Quillbloom.Platform.Media;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Bench.Gif;

/// <summary>How close a decoded GIF is to the frames it was made from.</summary>
public static class GifQuality
{
    /// <summary>Mean over frames of each frame's RGB PSNR in dB, decoding with ImageSharp; identical frames count as 100 dB.</summary>
    public static double MeanPsnr(string path, IReadOnlyList<RgbaImage> frames)
    {
        using var image = Image.Load<Rgba32>(path);
        if (image.Frames.Count != frames.Count)
            throw new InvalidDataException($"{path} has {image.Frames.Count} frames, not {frames.Count}.");
        var total = 0.0;
        var decoded = new Rgba32[image.Width * image.Height];
        for (var i = 0; i < frames.Count; i++)
        {
            image.Frames[i].CopyPixelDataTo(decoded);
            var source = frames[i];
            double squares = 0;
            for (var y = 0; y < source.Height; y++)
            {
                var row = decoded.AsSpan(y * source.Width, source.Width);
                var from = (source.Height - 1 - y) * source.Width * 4;
                for (var x = 0; x < source.Width; x++)
                {
                    var at = from + x * 4;
                    int dr = row[x].R - source.Pixels[at], dg = row[x].G - source.Pixels[at + 1], db = row[x].B - source.Pixels[at + 2];
                    squares += dr * dr + dg * dg + db * db;
                }
            }
            var mse = squares / (3.0 * source.Width * source.Height);
            total += mse == 0 ? 100 : 10 * Math.Log10(255.0 * 255.0 / mse);
        }
        return total / frames.Count;
    }
}
