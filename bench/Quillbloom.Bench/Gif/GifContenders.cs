using System.Diagnostics;
using Quillbloom.Platform.Media;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using GifEncoder = Quillbloom.Platform.Media.GifEncoder;
using ImageSharpGifEncoder = SixLabors.ImageSharp.Formats.Gif.GifEncoder;

namespace Quillbloom.Bench.Gif;

/// <summary>The encoders compared: ours, ImageSharp's and ffmpeg's two-pass palette pipeline.</summary>
public static class GifContenders
{
    /// <summary>Frame delay of the app's recordings.</summary>
    public const int DelayMilliseconds = 70;

    /// <summary>Encodes with our encoder through the worker, as the app does; returns the file's path.</summary>
    public static void Quillbloom(IReadOnlyList<RgbaImage> frames, string path, int quality = 5, bool differencing = true)
    {
        var encoder = new GifEncoder(0, quality, DelayMilliseconds) { Differencing = differencing };
        using var done = new ManualResetEventSlim();
        var worker = new GifWorker(encoder, frames, path, (_, _) => done.Set(), null);
        worker.Start();
        done.Wait();
        worker.Join(Timeout.InfiniteTimeSpan);
        if (worker.Error is not null) throw new InvalidOperationException("Encoding failed.", worker.Error);
    }

    /// <summary>Our encoder adding frames one at a time on the calling thread.</summary>
    public static void QuillbloomOneThread(IReadOnlyList<RgbaImage> frames, string path, int quality = 5)
    {
        using var encoder = new GifEncoder(0, quality, DelayMilliseconds);
        encoder.Start(path);
        foreach (var frame in frames) encoder.AddFrame(frame);
        encoder.Finish();
    }

    /// <summary>The frames as an ImageSharp animation (top row first), looping, with our delay.</summary>
    public static Image<Rgba32> ToImageSharp(IReadOnlyList<RgbaImage> frames)
    {
        var image = Image.LoadPixelData(TopRowFirst(frames[0]), frames[0].Width, frames[0].Height);
        for (var i = 1; i < frames.Count; i++) image.Frames.AddFrame(TopRowFirst(frames[i]));
        image.Metadata.GetGifMetadata().RepeatCount = 0;
        foreach (var frame in image.Frames) frame.Metadata.GetGifMetadata().FrameDelay = DelayMilliseconds / 10;
        return image;
    }

    private static Rgba32[] TopRowFirst(RgbaImage frame)
    {
        var pixels = new Rgba32[frame.Width * frame.Height];
        for (var y = 0; y < frame.Height; y++)
        {
            var from = (frame.Height - 1 - y) * frame.Width * 4;
            for (var x = 0; x < frame.Width; x++)
            {
                var at = from + x * 4;
                pixels[y * frame.Width + x] = new Rgba32(frame.Pixels[at], frame.Pixels[at + 1], frame.Pixels[at + 2], frame.Pixels[at + 3]);
            }
        }
        return pixels;
    }

    /// <summary>ImageSharp's GIF encoder with its default settings (octree, Floyd-Steinberg), or without dithering.</summary>
    public static void ImageSharp(Image<Rgba32> image, string path, bool dither = true) =>
        image.SaveAsGif(path, dither ? new ImageSharpGifEncoder() : new ImageSharpGifEncoder { Quantizer = new OctreeQuantizer(new QuantizerOptions { Dither = null }) });

    /// <summary>Raw top-row-first RGBA of all frames, the input ffmpeg reads.</summary>
    public static void WriteRaw(IReadOnlyList<RgbaImage> frames, string path)
    {
        using var file = File.Create(path);
        foreach (var frame in frames)
            for (var y = frame.Height - 1; y >= 0; y--)
                file.Write(frame.Pixels, y * frame.Width * 4, frame.Width * 4);
    }

    /// <summary>Whether ffmpeg can be started from the PATH.</summary>
    public static bool HasFfmpeg()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("ffmpeg", "-version") { RedirectStandardOutput = true, UseShellExecute = false });
            process!.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>ffmpeg's palettegen then paletteuse (both default unless told not to dither) over the raw frames.</summary>
    public static void Ffmpeg(string raw, int width, int height, string palette, string path, bool dither = true)
    {
        string[] input = ["-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-framerate", $"100/{DelayMilliseconds / 10}", "-i", raw];
        RunFfmpeg([.. input, "-vf", "palettegen", palette]);
        RunFfmpeg([.. input, "-i", palette, "-lavfi", dither ? "paletteuse" : "paletteuse=dither=none", "-loop", "0", path]);
    }

    private static void RunFfmpeg(string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed: {errors}");
    }
}
