using System.Diagnostics;
using Quillbloom.Platform.Media;

namespace Quillbloom.Bench.Gif;

/// <summary>
/// The "gif-table" mode: encodes each input with every contender on this machine and prints, as
/// Markdown tables, the median wall time and whole-process CPU time of an encode, the file size and
/// the mean PSNR. "gif-once INPUT ENCODER" encodes once in a fresh process, for the cold rows.
/// </summary>
public static class GifTable
{
    private const int Runs = 5;

    /// <summary>Runs the comparison: optional arguments are the number of timed runs and the inputs to use.</summary>
    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Runs;
        var inputs = args.Skip(1).Where(a => !int.TryParse(a, out _)).ToArray();
        if (inputs.Length == 0) inputs = GifInputs.Names;
        var folder = Directory.CreateTempSubdirectory("quillbloom-gif-bench-").FullName;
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

    /// <summary>The "gif-once" mode: one encode of an input in this fresh process; prints "wall-ms cpu-ms".</summary>
    public static void Once(string[] args)
    {
        var frames = GifInputs.Load(args[0]);
        var path = Path.Combine(Path.GetTempPath(), $"quillbloom-gif-once-{Environment.ProcessId}.gif");
        try
        {
            double wall, cpu;
            switch (args[1])
            {
                case "quillbloom":
                    Timed(() => GifContenders.Quillbloom(frames, path), out wall, out cpu);
                    break;
                case "imagesharp":
                    // Building ImageSharp's image is not timed, as in the warm rows.
                    using (var image = GifContenders.ToImageSharp(frames)) Timed(() => GifContenders.ImageSharp(image, path), out wall, out cpu);
                    break;
                default:
                    throw new ArgumentException($"no encoder '{args[1]}'; choose quillbloom or imagesharp");
            }
            Console.WriteLine($"{wall:F0} {cpu:F0}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void Table(string input, int runs, string folder)
    {
        var frames = GifInputs.Load(input);
        Console.WriteLine();
        Console.WriteLine($"{GifInputs.Describe(input)}: {frames.Count} frames of {frames[0].Width} x {frames[0].Height}");
        Console.WriteLine();
        Console.WriteLine("| encoder | wall (ms) | CPU (ms) | size (KiB) | mean PSNR (dB) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");

        Cold("Quillbloom, quality 5, first encode in a fresh process", input, "quillbloom", folder, frames);
        // Later rows are timed after the JIT has settled, as the BenchmarkDotNet figures are.
        for (var i = 0; i < 3; i++) GifContenders.Quillbloom(frames, Path.Combine(folder, "warm-up.gif"));
        Row("Quillbloom, quality 5", folder, frames, runs, path => GifContenders.Quillbloom(frames, path));
        Row("Quillbloom, quality 5, one thread", folder, frames, runs, path => GifContenders.QuillbloomOneThread(frames, path));
        Row("Quillbloom, quality 5, whole frames", folder, frames, runs, path => GifContenders.Quillbloom(frames, path, differencing: false));

        Cold("ImageSharp 2.1.13, defaults, first encode in a fresh process", input, "imagesharp", folder, frames);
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
            int width = frames[0].Width, height = frames[0].Height;
            Row("ffmpeg palettegen + paletteuse, defaults", folder, frames, runs, path => GifContenders.Ffmpeg(raw, width, height, palette, path));
            Row("ffmpeg palettegen + paletteuse, no dithering", folder, frames, runs, path => GifContenders.Ffmpeg(raw, width, height, palette, path, dither: false));
        }
        else
        {
            Console.WriteLine("| ffmpeg palettegen + paletteuse | not installed | | | |");
        }
    }

    private static void Row(string name, string folder, IReadOnlyList<RgbaImage> frames, int runs, Action<string> encode)
    {
        var path = Path.Combine(folder, "out.gif");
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

    private static void Cold(string name, string input, string encoder, string folder, IReadOnlyList<RgbaImage> frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Quillbloom.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(GifTable).Assembly.Location);
        foreach (var a in new[] { "gif-once", input, encoder }) start.ArgumentList.Add(a);
        var walls = new List<double>();
        var cpus = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd().Trim().Split(' ');
            process.WaitForExit();
            if (process.ExitCode != 0 || output.Length != 2) throw new InvalidOperationException($"gif-once {input} {encoder} failed");
            walls.Add(double.Parse(output[0]));
            cpus.Add(double.Parse(output[1]));
        }
        // The file of a warm run has the same bytes, so size and PSNR come from one.
        var path = Path.Combine(folder, "out.gif");
        if (encoder == "quillbloom") GifContenders.Quillbloom(frames, path);
        else
        {
            using var image = GifContenders.ToImageSharp(frames);
            GifContenders.ImageSharp(image, path);
        }
        Print(name, Median([.. walls]), Median([.. cpus]), path, frames);
    }

    private static void Print(string name, double wall, double cpu, string path, IReadOnlyList<RgbaImage> frames)
    {
        var size = new FileInfo(path).Length / 1024.0;
        var psnr = GifQuality.MeanPsnr(path, frames);
        Console.WriteLine($"| {name} | {wall:F0} | {cpu:F0} | {size:F0} | {psnr:F2} |");
    }

    // Wall and CPU time of one call, CPU counting this process's threads and any child processes it waited for.
    private static void Timed(Action action, out double wallMs, out double cpuMs)
    {
        var cpu = CpuClock.Process() + CpuClock.WaitedChildren();
        var clock = Stopwatch.StartNew();
        action();
        wallMs = clock.Elapsed.TotalMilliseconds;
        cpuMs = (CpuClock.Process() + CpuClock.WaitedChildren() - cpu).TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
