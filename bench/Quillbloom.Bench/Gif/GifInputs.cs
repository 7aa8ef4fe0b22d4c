using Quillbloom.Platform.Media;

namespace Quillbloom.Bench.Gif;

/// <summary>The three recordings the GIF encoders are compared on, each 61 frames of 338 x 600, rows bottom-up.</summary>
public static class GifInputs
{
    /// <summary>Names accepted by <see cref="Load"/>, in table order.</summary>
    public static readonly string[] Names = ["scene", "portrait", "noise"];

    /// <summary>A one-line description of an input for the table's heading.</summary>
    public static string Describe(string name) => name switch
    {
        "scene" => "synthetic scene (GifScene: gradient, glowing band, drifting head, discs, a turning square)",
        "portrait" => "real portrait screenshots (Gif/Portrait: the app at 338 x 600, drifting, looking at three taps, blinking)",
        "noise" => "noisy frames (a still gradient with fresh per-pixel noise of up to ±12 levels in every frame)",
        _ => throw new ArgumentException($"no GIF input '{name}'; choose {string.Join(", ", Names)}"),
    };

    public static List<RgbaImage> Load(string name) => name switch
    {
        "scene" => GifScene.Frames(),
        "portrait" => Portrait(),
        "noise" => Noise(),
        _ => throw new ArgumentException($"no GIF input '{name}'; choose {string.Join(", ", Names)}"),
    };

    /// <summary>
    /// Screenshots of the app, captured once with bench/Quillbloom.Bench/Gif/Portrait/capture.sh
    /// and kept, so the figures do not move when the art does.
    /// </summary>
    public static List<RgbaImage> Portrait()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Gif", "Portrait");
        var files = Directory.GetFiles(folder, "p*.png").Order(StringComparer.Ordinal).ToArray();
        if (files.Length != GifScene.FrameCount) throw new InvalidDataException($"{folder} holds {files.Length} screenshots, not {GifScene.FrameCount}");
        return files.Select(f => PngCodec.Decode(File.ReadAllBytes(f), RowOrder.BottomUp)).ToList();
    }

    /// <summary>A still diagonal gradient with new noise in every pixel of every frame (deterministic).</summary>
    public static List<RgbaImage> Noise(int width = GifScene.Width, int height = GifScene.Height, int count = GifScene.FrameCount)
    {
        var random = new Random(21);
        var frames = new List<RgbaImage>(count);
        for (var i = 0; i < count; i++)
        {
            var pixels = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                var row = (height - 1 - y) * width * 4;
                for (var x = 0; x < width; x++)
                {
                    var at = row + x * 4;
                    pixels[at] = Noisy(40 + 170 * x / width, random);
                    pixels[at + 1] = Noisy(60 + 150 * y / height, random);
                    pixels[at + 2] = Noisy(200 - 120 * (x + y) / (width + height), random);
                    pixels[at + 3] = 255;
                }
            }
            frames.Add(new RgbaImage(width, height, pixels, RowOrder.BottomUp));
        }
        return frames;
    }

    private static byte Noisy(int level, Random random) => (byte)Math.Clamp(level + random.Next(-12, 13), 0, 255);
}
