using System.Diagnostics;
using Quillbloom.Platform.Media;

namespace Quillbloom.Bench.Gif;

/// <summary>
/// The "gif-table" mode: encodes the scene with every contender on this machine and prints median
/// encode time, file size and mean PSNR as a Markdown table.
/// </summary>
public static class GifTable
{
    private const int Runs = 5;

    /// <summary>Runs the comparison; an optional first argument sets the number of timed runs.</summary>
    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Runs;
        var folder = Directory.CreateTempSubdirectory("quillbloom-gif-bench-").FullName;
        try
        {
            var frames = GifScene.Frames();
            Console.WriteLine($"{frames.Count} frames of {GifScene.Width} x {GifScene.Height}, {Environment.ProcessorCount} logical processors, median of {runs} runs");
            Console.WriteLine();
            Console.WriteLine("| encoder | time (ms) | size (KiB) | mean PSNR (dB) |");
            Console.WriteLine("|---|---:|---:|---:|");

            // Lets the JIT finish optimising our code, so the first row is not timed on slower early code.
            for (var i = 0; i < 4; i++) GifContenders.Quillbloom(frames, Path.Combine(folder, "warm-up.gif"));

            Row("Quillbloom, quality 5", folder, frames, runs, path => GifContenders.Quillbloom(frames, path));
            Row("Quillbloom, quality 5, one thread", folder, frames, runs, path => GifContenders.QuillbloomOneThread(frames, path));
            Row("Quillbloom, quality 1", folder, frames, runs, path => GifContenders.Quillbloom(frames, path, quality: 1));
            Row("Quillbloom, quality 10", folder, frames, runs, path => GifContenders.Quillbloom(frames, path, quality: 10));
            Row("Quillbloom, quality 5, whole frames", folder, frames, runs, path => GifContenders.Quillbloom(frames, path, differencing: false));

            using (var image = GifContenders.ToImageSharp(frames))
            {
                Row("ImageSharp 2.1.13, defaults", folder, frames, runs, path => GifContenders.ImageSharp(image, path));
                Row("ImageSharp 2.1.13, no dithering", folder, frames, runs, path => GifContenders.ImageSharp(image, path, dither: false));
            }

            if (GifContenders.HasFfmpeg())
            {
                var raw = Path.Combine(folder, "frames.raw");
                var palette = Path.Combine(folder, "palette.png");
                GifContenders.WriteRaw(frames, raw);
                Row("ffmpeg palettegen + paletteuse, defaults", folder, frames, runs, path => GifContenders.Ffmpeg(raw, GifScene.Width, GifScene.Height, palette, path));
                Row("ffmpeg palettegen + paletteuse, no dithering", folder, frames, runs, path => GifContenders.Ffmpeg(raw, GifScene.Width, GifScene.Height, palette, path, dither: false));
            }
            else
            {
                Console.WriteLine("| ffmpeg palettegen + paletteuse | not installed | | |");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Row(string name, string folder, IReadOnlyList<RgbaImage> frames, int runs, Action<string> encode)
    {
        var path = Path.Combine(folder, "out.gif");
        encode(path);
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            File.Delete(path);
            var clock = Stopwatch.StartNew();
            encode(path);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var size = new FileInfo(path).Length / 1024.0;
        var psnr = GifQuality.MeanPsnr(path, frames);
        Console.WriteLine($"| {name} | {times[runs / 2]:F0} | {size:F0} | {psnr:F2} |");
    }
}
