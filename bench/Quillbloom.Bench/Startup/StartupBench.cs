using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quillbloom.Bench.Startup;

/// <summary>
/// Whole-process start-up and memory of the app against a bare Raylib-cs window, run under a
/// display (Xvfb here). "startup-table [runs]" starts each process in turn and prints, side by
/// side, the time from process start to the first frame shown and the resident memory after five
/// idle seconds; "startup-table RUNS APP..." does so for several builds of the app at once
/// (published executables or built .dll files), one of each in every round. "startup-bare [seconds]" is the bare window itself: one window of the app's size,
/// cleared and shown at 24 frames per second. "memory-soak [minutes]" runs the app through menu
/// visits and samples its resident memory every five seconds. "startup-memory [runs]" splits the
/// idle resident memory of both by mapping (see <see cref="MemoryMap"/>).
/// </summary>
public static class StartupBench
{
    private const string FirstFrame = "first frame after ";

    public static void Run(string mode, string[] args)
    {
        switch (mode)
        {
            case "startup-bare": Bare(args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0); break;
            case "startup-table": Table(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7, args.Skip(1).ToArray()); break;
            case "memory-soak": Soak(args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10); break;
            case "startup-memory": Memory(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3); break;
            default: throw new ArgumentException("unknown mode " + mode);
        }
    }

    private static void Bare(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(24);
        var clock = Stopwatch.StartNew();
        var first = true;
        do
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(219, 224, 237, 255));
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.Error.WriteLine($"{FirstFrame}{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms");
            }
        }
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
        Raylib.CloseWindow();
    }

    private static void Table(int runs, string[] builds)
    {
        var apps = builds.Length > 0 ? builds.Select(Path.GetFullPath).ToArray() : [FindApp()];
        var quit = Script("frames 1", "quit");
        var idle = Script("wait 6", "quit");
        Console.WriteLine($"{Environment.ProcessorCount} logical processors; median of {runs} runs, taken in turn; load average {LoadAverage()}");
        var bareStart = new List<double>();
        var bareRss = new List<double>();
        var appStart = apps.Select(_ => new List<double>()).ToArray();
        var appRss = apps.Select(_ => new List<double>()).ToArray();
        for (var i = 0; i < runs; i++)
        {
            bareStart.Add(TimeToFirstFrame(Bench("startup-bare", "0")));
            for (var a = 0; a < apps.Length; a++) appStart[a].Add(TimeToFirstFrame(App(apps[a], quit)));
            bareRss.Add(IdleRss(Bench("startup-bare", "6")));
            for (var a = 0; a < apps.Length; a++) appRss[a].Add(IdleRss(App(apps[a], idle)));
        }
        Console.WriteLine();
        Console.WriteLine("| process | start to first frame (ms) | ratio | idle RSS after 5 s (MiB) | ratio |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Console.WriteLine($"| bare Raylib-cs window, 540 x 960 | {Median(bareStart):F0} | 1.00 | {Median(bareRss):F0} | 1.00 |");
        for (var a = 0; a < apps.Length; a++)
        {
            Console.WriteLine($"| Quillbloom, live portrait, 540 x 960: {apps[a]} | {Median(appStart[a]):F0} | {Median(appStart[a]) / Median(bareStart):F2} | "
                + $"{Median(appRss[a]):F0} | {Median(appRss[a]) / Median(bareRss):F2} |");
        }
        Console.WriteLine();
        Console.WriteLine($"start (ms), bare: {string.Join(" ", bareStart.Select(v => v.ToString("F0")))}");
        for (var a = 0; a < apps.Length; a++) Console.WriteLine($"start (ms), {apps[a]}: {string.Join(" ", appStart[a].Select(v => v.ToString("F0")))}");
        Console.WriteLine($"RSS (MiB), bare: {string.Join(" ", bareRss.Select(v => v.ToString("F0")))}");
        for (var a = 0; a < apps.Length; a++) Console.WriteLine($"RSS (MiB), {apps[a]}: {string.Join(" ", appRss[a].Select(v => v.ToString("F0")))}");
        Console.WriteLine($"load average at the end {LoadAverage()}");
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    // Where the idle memory goes: both processes kept running a little past the sample.
    private static void Memory(int runs)
    {
        var app = FindApp();
        var idle = Script("wait 7", "quit");
        MemoryMap.Run(runs, () => Bench("startup-bare", "7"), () => App(app, idle), app);
    }

    // Menu visits, one every two seconds: open it with a double tap, page through a few
    // categories, close it with Escape.
    private static void Soak(double minutes)
    {
        var app = FindApp();
        var lines = new List<string> { "frames 24" };
        var visits = (int)(minutes * 60 / 2.5);
        for (var v = 0; v < visits; v++)
        {
            lines.Add("doubletap 270 480");
            lines.Add("wait 0.8");
            // Two of the twelve category buttons (two rows of six at 540 x 960), a different pair each visit.
            lines.Add($"tap {52 + (v % 6) * 87} {(v % 12 < 6 ? 545 : 608)}");
            lines.Add("wait 0.5");
            lines.Add($"tap {52 + ((v + 3) % 6) * 87} {(v % 12 < 6 ? 608 : 545)}");
            lines.Add("wait 0.5");
            lines.Add("key Escape");
            lines.Add("wait 0.7");
        }
        lines.Add("quit");
        var start = App(app, Script([.. lines]));
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var samples = new List<(double Minutes, double Mib)>();
        Console.WriteLine("minutes, RSS MiB");
        while (!process.WaitForExit(5000))
        {
            var rss = Rss(process.Id);
            if (rss <= 0) continue;
            samples.Add((clock.Elapsed.TotalMinutes, rss));
            Console.WriteLine($"{clock.Elapsed.TotalMinutes:F2}, {rss:F1}");
        }
        // The slope after the first minute, when the catalogue and the menu have been loaded once.
        var settled = samples.Where(s => s.Minutes >= 1).ToList();
        if (settled.Count >= 2)
        {
            var (slope, _) = Fit(settled);
            Console.WriteLine($"samples {samples.Count}; first {samples[0].Mib:F0} MiB, last {samples[^1].Mib:F0} MiB, peak {samples.Max(s => s.Mib):F0} MiB; slope after the first minute {slope:F2} MiB a minute");
        }
    }

    private static (double Slope, double Intercept) Fit(List<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        var sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        var sxy = points.Sum(p => (p.X - mx) * (p.Y - my));
        var slope = sxx == 0 ? 0 : sxy / sxx;
        return (slope, my - slope * mx);
    }

    // Wall time from starting the process to its "first frame after" line, as the starting side sees it.
    private static double TimeToFirstFrame(ProcessStartInfo start)
    {
        start.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        double seen = -1;
        string? line;
        while ((line = process.StandardError.ReadLine()) != null)
        {
            if (seen < 0 && line.Contains(FirstFrame, StringComparison.Ordinal)) seen = clock.Elapsed.TotalMilliseconds;
        }
        process.WaitForExit();
        if (seen < 0) throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} never showed a frame");
        return seen;
    }

    private static double IdleRss(ProcessStartInfo start)
    {
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Thread.Sleep(5000);
        var rss = Rss(process.Id);
        process.WaitForExit();
        return rss;
    }

    private static double Rss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return -1;
    }

    private static ProcessStartInfo Bench(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Quillbloom.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo App(string app, string script)
    {
        // A published build is its own executable; a built one runs through the dotnet host.
        var published = !app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(published ? app : "dotnet") { UseShellExecute = false };
        var data = Directory.CreateTempSubdirectory("quillbloom-startup-").FullName;
        // Past the first-run tutorial, so that a double tap opens the menu.
        var settings = new Quillbloom.Platform.Storage.SettingsStore(data);
        settings.SetInt("intro", 1);
        settings.Flush();
        if (!published) start.ArgumentList.Add(app);
        foreach (var a in new[] { "--script", script, "--seed", "1", "--data-dir", data }) start.ArgumentList.Add(a);
        return start;
    }

    private static string Script(params string[] lines)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quillbloom-startup-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    // The app's built executable: QUILLBLOOM_APP when set, else the one program under src/ with a
    // runtime configuration.
    private static string FindApp()
    {
        if (Environment.GetEnvironmentVariable("QUILLBLOOM_APP") is { Length: > 0 } given) return Path.GetFullPath(given);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("run this from the repository's build output");
        var config = Directory.EnumerateFiles(Path.Combine(dir.FullName, "src"), "*.runtimeconfig.json", SearchOption.AllDirectories)
            .FirstOrDefault(f => f.Contains(Path.Combine("bin", "Release"), StringComparison.Ordinal))
            ?? throw new FileNotFoundException("build the app first: dotnet build -c Release");
        return config[..^".runtimeconfig.json".Length] + ".dll";
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
