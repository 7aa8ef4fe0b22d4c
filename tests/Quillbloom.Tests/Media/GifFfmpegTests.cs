/*
 * Writes encoded animations to a temporary folder and has ffprobe and ffmpeg read them, so a
 * mistake shared by our encoder and the usual decoder does not go unseen. One test compares the
 * size, frame count and delays that ffprobe prints; the other compares raw pixels from ffmpeg with
 * the input. Both start the tool through RunBytes, which fails the test on a non-zero exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Media;

/// <summary>Our files read back by ffmpeg, a second decoder written independently of ImageSharp.</summary>
public sealed class GifFfmpegTests
{
    [FactWhenToolExists("ffprobe")]
    public void FfprobeSeesEveryFrameWithItsSizeAndDelay()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        File.WriteAllBytes(path, GifPictures.Encode(GifPictures.Animation(90, 150, 12)));

        // With -count_frames ffprobe decodes the stream and counts what it gets. The values come
        // out bare, as width,height,frames.
        var stream = Run("ffprobe", "-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,nb_read_frames", "-of", "csv=p=0", path).Trim();
        var durations = Run("ffprobe", "-v", "error", "-select_streams", "v:0",
            "-show_entries", "packet=duration_time", "-of", "csv=p=0", path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal("90,150,12", stream);
        Assert.Equal(12, durations.Length);
        // Seven hundredths of a second, compared to three decimals and parsed without regard to
        // the machine's culture.
        Assert.All(durations, d => Assert.Equal(0.07, double.Parse(d, CultureInfo.InvariantCulture), 3));
    }

    [FactWhenToolExists("ffmpeg")]
    public void FfmpegDecodesFramesCloseToTheInput()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        var frames = GifPictures.Animation(90, 150, 12);
        File.WriteAllBytes(path, GifPictures.Encode(frames));

        // Passthrough stops ffmpeg from repeating or dropping frames to even out the rate, so the
        // output is exactly 12 pictures of 90 * 150 * 4 = 54000 bytes.
        var raw = RunBytes("ffmpeg", "-v", "error", "-i", path, "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgba", "-");

        var frameBytes = 90 * 150 * 4;
        Assert.Equal(frames.Count * frameBytes, raw.Length);
        for (var i = 0; i < frames.Count; i++)
        {
            var shown = new SixLabors.ImageSharp.PixelFormats.Rgba32[90 * 150];
            // Rgba32 holds its bytes in the order R, G, B, A, the same as ffmpeg's rgba, so the
            // slice can be copied as it is.
            raw.AsSpan(i * frameBytes, frameBytes).CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(shown.AsSpan()));
            var (mean, _) = DecodedGif.Compare(shown, frames[i]);
            Assert.True(mean < 2.5, $"frame {i}: mean error {mean:F2}");
        }
    }

    private static string Run(string tool, params string[] arguments) => System.Text.Encoding.UTF8.GetString(RunBytes(tool, arguments));

    private static byte[] RunBytes(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        // Errors are read in the background while the output is drained below. Reading one pipe
        // after the other could hang, with the tool blocked on the full one.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} failed: {errors.Result}");
        return output.ToArray();
    }
}
