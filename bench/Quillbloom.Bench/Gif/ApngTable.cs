/*
 * Prints one Markdown table per input recording, each row timing one way of encoding the same
 * frames and then checking the written file. Run parses the arguments and owns a temporary folder
 * that the rows share and that is deleted at the end, even on failure. For each input, Table first
 * measures cold encodes, by starting this program again in the mode that Once serves, then warms
 * up and passes one encode delegate per contender to Row. Both paths end in Print, which reads the
 * size of the file left on disk and has ffmpeg decode it, outside the timed part.
 */
using System.Diagnostics;
using Quillbloom.Platform.Media;

namespace Quillbloom.Bench.Gif;

/// <summary>
/// The "apng-table" mode: the same three recordings as the GIF table, encoded as animated PNG by
/// our encoder and by ffmpeg's, beside our GIF, with the median wall time and whole-process CPU
/// time of an encode, the file size, and the largest channel difference between what ffmpeg
/// decodes and the frames given (0: lossless). "apng-once INPUT" encodes once in a fresh process,
/// for the cold row.
/// </summary>
public static class ApngTable
{
    private const int Runs = 5;

    /// <summary>
    /// The first argument is only ever read as the run count, falling back to 5 unless it is a
    /// positive integer, so input names count from the second argument on. Row relies on the count
    /// being at least 1.
    /// </summary>
    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Runs;
        var inputs = args.Skip(1).Where(a => !int.TryParse(a, out _)).ToArray();
        if (inputs.Length == 0) inputs = GifInputs.Names;
        if (!GifContenders.HasFfmpeg()) throw new InvalidOperationException("apng-table decodes every file with ffmpeg; install it first");
        var folder = Directory.CreateTempSubdirectory("quillbloom-apng-bench-").FullName;
        try
        {
            Console.WriteLine($"{Environment.ProcessorCount} logical processors, median of {runs} runs; CPU is user + system time of every thread (and of ffmpeg's processes)");
            foreach (var input in inputs) Table(input, runs, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One encode of an input with our APNG encoder in this fresh process; prints "wall-ms cpu-ms".</summary>
    public static void Once(string[] args)
    {
        var frames = GifInputs.Load(args[0]);
        var path = Path.Combine(Path.GetTempPath(), $"quillbloom-apng-once-{Environment.ProcessId}.png");
        try
        {
            // The frames are loaded before the clock starts, so only the encode is measured. Cold
            // parses the line printed next and expects exactly two numbers separated by one space.
            Timed(() => Quillbloom(frames, path), out var wall, out var cpu);
            Console.WriteLine($"{wall:F0} {cpu:F0}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Our encoder through the worker, as the app runs it: looping, 70 ms a frame.</summary>
    public static void Quillbloom(IReadOnlyList<RgbaImage> frames, string path)
    {
        using var done = new ManualResetEventSlim();
        var worker = new GifWorker(new ApngEncoder(0, GifContenders.DelayMilliseconds), frames, path, (_, _) => done.Set(), null);
        worker.Start();
        // The callback signals the end of the encode; the join then waits for the worker itself to
        // finish before its Error is read and the caller opens the file.
        done.Wait();
        worker.Join(Timeout.InfiniteTimeSpan);
        if (worker.Error is not null) throw new InvalidOperationException("Encoding failed.", worker.Error);
    }

    private static void Table(string input, int runs, string folder)
    {
        var frames = GifInputs.Load(input);
        int width = frames[0].Width, height = frames[0].Height;
        Console.WriteLine();
        Console.WriteLine($"{GifInputs.Describe(input)}: {frames.Count} frames of {width} x {height}");
        Console.WriteLine();
        Console.WriteLine("| encoder | wall (ms) | CPU (ms) | size (KiB) | largest error (levels) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");

        Cold(input, folder, frames);
        // These untimed encodes let the JIT settle before the warm rows; the cold row is
        // unaffected, as it is timed in other processes.
        for (var i = 0; i < 3; i++) Quillbloom(frames, Path.Combine(folder, "warm-up.png"));
        Row("Quillbloom APNG", folder, ".png", frames, runs, path => Quillbloom(frames, path));
        Row("Quillbloom GIF, quality 5", folder, ".gif", frames, runs, path => GifContenders.Quillbloom(frames, path));

        var raw = Path.Combine(folder, "frames.raw");
        GifContenders.WriteRaw(frames, raw);
        // Raw video has no header, so pixel format, size and rate must be given before -i. A delay
        // of 70 ms becomes the rate 100/7, which is exact where a decimal would not be. The -y
        // lets ffmpeg overwrite the file an earlier row left.
        string[] source = ["-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-framerate", $"100/{GifContenders.DelayMilliseconds / 10}", "-i", raw];
        Row("ffmpeg apng, defaults (RGBA)", folder, ".png", frames, runs, path => Ffmpeg([.. source, "-plays", "0", "-f", "apng", path]));
        // Dropping alpha does not affect the error column, which compares only red, green and
        // blue.
        Row("ffmpeg apng, RGB", folder, ".png", frames, runs, path => Ffmpeg([.. source, "-pix_fmt", "rgb24", "-plays", "0", "-f", "apng", path]));
        Row("ffmpeg apng, RGB, -pred mixed", folder, ".png", frames, runs, path => Ffmpeg([.. source, "-pix_fmt", "rgb24", "-pred", "mixed", "-plays", "0", "-f", "apng", path]));
    }

    /// <summary>
    /// The first encode is not timed. Each timed one starts with the output deleted, so it creates
    /// its file anew, and the last file stays for Print to measure.
    /// </summary>
    private static void Row(string name, string folder, string extension, IReadOnlyList<RgbaImage> frames, int runs, Action<string> encode)
    {
        var path = Path.Combine(folder, "out" + extension);
        encode(path);
        var walls = new double[runs];
        var cpus = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            File.Delete(path);
            Timed(() => encode(path), out walls[i], out cpus[i]);
        }
        Print(name, Median(walls), Median(cpus), path, frames);
    }

    private static void Cold(string input, string folder, IReadOnlyList<RgbaImage> frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // When the running executable is a host such as dotnet, the assembly's path has to come
        // first, before the mode and the input.
        if (!Environment.ProcessPath!.EndsWith("Quillbloom.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(ApngTable).Assembly.Location);
        foreach (var a in new[] { "apng-once", input }) start.ArgumentList.Add(a);
        var walls = new List<double>();
        var cpus = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd().Trim().Split(' ');
            process.WaitForExit();
            if (process.ExitCode != 0 || output.Length != 2) throw new InvalidOperationException($"apng-once {input} failed");
            walls.Add(double.Parse(output[0]));
            cpus.Add(double.Parse(output[1]));
        }
        var path = Path.Combine(folder, "out.png");
        // Each child deletes its own file, so an untimed encode here supplies the one whose size
        // and error are printed.
        Quillbloom(frames, path);
        Print("Quillbloom APNG, first encode in a fresh process", Median([.. walls]), Median([.. cpus]), path, frames);
    }

    private static void Print(string name, double wall, double cpu, string path, IReadOnlyList<RgbaImage> frames)
    {
        var size = new FileInfo(path).Length / 1024.0;
        Console.WriteLine($"| {name} | {wall:F0} | {cpu:F0} | {size:F0} | {LargestError(path, frames)} |");
    }

    /// <summary>The largest channel difference between ffmpeg's decoding of the file and the frames (RGB).</summary>
    private static int LargestError(string path, IReadOnlyList<RgbaImage> frames)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With passthrough ffmpeg neither repeats nor drops frames to fit a constant rate, so
        // decoded frame k matches source frame k.
        foreach (var a in new[] { "-v", "error", "-i", path, "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgb24", "-" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        using var decoded = new MemoryStream();
        // Standard error is drained while standard output is copied; otherwise ffmpeg could block
        // on a full pipe and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(decoded);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not decode {path}: {errors.Result}");
        var bytes = decoded.GetBuffer();
        int width = frames[0].Width, height = frames[0].Height, frameBytes = width * height * 3;
        // At 338 x 600 a frame is 608,400 bytes, so 61 frames must give 37,112,400. The check uses
        // Length because the array from GetBuffer can be longer than the data.
        if (decoded.Length != (long)frameBytes * frames.Count) throw new InvalidDataException($"{path} decodes to {decoded.Length / frameBytes} frames, not {frames.Count}");
        var worst = 0;
        for (var k = 0; k < frames.Count; k++)
        {
            var frame = frames[k];
            for (var y = 0; y < height; y++)
            {
                // ffmpeg writes the top row first, while the frame's rows may be stored bottom-up,
                // so the source offset comes from RowStart and not from y.
                var from = frame.RowStart(y);
                var to = k * frameBytes + y * width * 3;
                for (var x = 0; x < width; x++)
                {
                    // Decoded pixels take 3 bytes and source pixels 4, so alpha is skipped. Bytes
                    // subtract as int: 250 against 253 gives -3, counted as 3.
                    for (var c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(bytes[to + x * 3 + c] - frame.Pixels[from + x * 4 + c]));
                }
            }
        }
        return worst;
    }

    private static void Ffmpeg(string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Reading to the end before waiting keeps a full pipe from stalling ffmpeg. On Linux, a
        // child's CPU time reaches Timed's figure only once it has been waited for.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed: {errors}");
    }

    private static void Timed(Action action, out double wallMs, out double cpuMs)
    {
        var cpu = CpuClock.Process() + CpuClock.WaitedChildren();
        var clock = Stopwatch.StartNew();
        action();
        wallMs = clock.Elapsed.TotalMilliseconds;
        cpuMs = (CpuClock.Process() + CpuClock.WaitedChildren() - cpu).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the caller's array in place. Five values give the third smallest; an even count gives
    /// the upper of the middle two, so four also give the third. Wall and CPU medians are taken
    /// separately and may come from different runs.
    /// </summary>
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
