using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillbloom.Bench.Menu;

/// <summary>
/// "menu-visit": the app's memory over a visit of the whole dress-up menu, in a real window (Xvfb
/// here), as a user would make it. The app runs as its own process at its own pace (no fixed time
/// step, so thumbnails are made on helper threads as for a user) and is driven a line at a time
/// through its live script: it opens the menu, shows each of the twelve category pages, and on
/// each page presses the first item of each kind (or every item), scrolling the grid with the
/// wheel to reach the lower rows; a press wears the item and opens the option panel of its kind,
/// and Escape cancels it. So every option panel of every kind is opened. Meanwhile the
/// process's VmRSS is sampled every 20 ms; its VmHWM is read before it quits. Each size is
/// visited twice in one data folder: the first time with no thumbnails on disk, the second with
/// those the first left.
/// </summary>
public static class MenuVisitBench
{
    private static readonly string[] Pages = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];
    private const string Items = "menu/panel/content/viewport/items/";
    private const string Viewport = "menu/panel/content/viewport";

    public static void Run(string[] args)
    {
        var sizes = args.Length > 0 ? args[0].Split(',') : ["540x960", "1600x900"];
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // "kinds" (the default) presses the first item of each kind on each page, which opens
        // every option panel there is; "all" presses every item, wearing every picture of the
        // catalogue; "pages" shows the pages without pressing anything: what browsing alone holds.
        var mode = args.Length > 2 ? args[2] : "kinds";
        if (mode is not ("kinds" or "all" or "pages")) throw new ArgumentException($"menu-visit wants kinds, all or pages, not '{mode}'");
        var app = FindApp();
        Console.WriteLine($"menu-visit: {app}; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var size in sizes)
        {
            for (var round = 0; round < rounds; round++)
            {
                var folder = Directory.CreateTempSubdirectory("qb-bench-visit-").FullName;
                try
                {
                    foreach (var run in new[] { "first run, no thumbnails on disk", "second run, thumbnails cached" })
                    {
                        var r = Visit(app, size, folder, mode);
                        var thumbnails = Path.Combine(folder, "data", "thumbnails");
                        var files = Directory.Exists(thumbnails) ? Directory.GetFiles(thumbnails, "*.png") : [];
                        Console.WriteLine($"  {size}, {mode}, {run}: peak VmRSS {r.PeakRss:0} MiB, VmHWM {r.Hwm:0} MiB, VmRSS at the end {r.EndRss:0} MiB; " +
                            $"{r.Pages} pages, {r.Pressed} items pressed in {r.Seconds:0} s; {files.Length} thumbnail files, " +
                            $"{files.Sum(f => new FileInfo(f).Length) / 1024.0:0} KiB; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
                    }
                }
                finally
                {
                    try { Directory.Delete(folder, true); } catch (IOException) { }
                }
            }
        }
    }

    /// <summary>
    /// For each page, the places of the first button of each kind of item it shows, as the
    /// menu's pages lay them out (none: every button, each a kind of its own or, for the
    /// backgrounds, plain pictures and patterns that open different panels).
    /// </summary>
    private static readonly int[]?[] FirstOfEachKind =
    [
        [0, 1, 2, 3, 8], // iris, whites, eyelid, the two kinds of eye shine
        [0], [0], // eyelashes, eyebrows
        [0, 9], // lips, the lip shine after them
        [0], // noses
        null, // the body page: skin, body, head, chin and five make-up kinds
        [0], // bangs
        [0, 10, 12], // hair, moustaches, the beard
        [0, 5, 7, 10, 13, 17, 20, 21, 22], // tops, layers, headbands, bows, neckwear, glasses, eye patch, mask, overalls
        null, // backgrounds: the plain colour, pictures and patterns
        [0, 1, 2, 3, 4, 8, 11, 12, 13, 14, 15, 17, 18, 19, 20, 21, 22, 23], // one of each accessory kind
        null, // every effect is a kind of its own
    ];

    private sealed record Result(double PeakRss, double Hwm, double EndRss, int Pages, int Pressed, double Seconds);

    private static Result Visit(string app, string size, string folder, string mode)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // As someone past the first run: taps go straight to the portrait.
        var store = new Platform.Storage.SettingsStore(data);
        store.SetInt("intro", 1);
        store.Flush();
        var dll = app.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? "dotnet" : app)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) info.ArgumentList.Add(app);
        foreach (var a in new[] { "--script", "-", "--seed", "5", "--size", size, "--data-dir", data,
                     "--gallery-dir", Path.Combine(folder, "gallery"), "--log", Path.Combine(folder, "log.txt") })
            info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        _ = p.StandardError.ReadToEndAsync();
        var peak = 0.0;
        using var stop = new CancellationTokenSource();
        var sampler = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (Status(p.Id, "VmRSS:") is { } rss) peak = Math.Max(peak, rss);
                Thread.Sleep(20);
            }
        });

        var dumps = 0;
        void Send(string line)
        {
            p.StandardInput.WriteLine(line);
            p.StandardInput.Flush();
            var answer = p.StandardOutput.ReadLine();
            if (answer is null || !answer.StartsWith("ok", StringComparison.Ordinal))
                throw new InvalidOperationException($"the app did not do '{line}': {answer}");
        }
        Dictionary<string, (float X, float Y, float W, float H)> Dump()
        {
            var path = Path.Combine(folder, $"dump{++dumps % 2}.json");
            Send($"dump {path}");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var rects = new Dictionary<string, (float, float, float, float)>(StringComparer.Ordinal);
            foreach (var n in doc.RootElement.GetProperty("nodes").EnumerateArray())
            {
                if (!n.GetProperty("active").GetBoolean()) continue;
                var r = n.GetProperty("rect");
                rects.TryAdd(n.GetProperty("path").GetString()!, (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle()));
            }
            return rects;
        }
        string Centre((float X, float Y, float W, float H) r) => $"{(int)(r.X + r.W / 2)} {(int)(r.Y + r.H / 2)}";

        var (width, height) = (int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));
        Send("frames 3");
        Send($"doubletap {width / 2} {height / 5}");
        Send("wait 0.6");
        var pressed = 0;
        foreach (var page in Pages)
        {
            Send($"tap {Centre(Dump()[$"menu/panel/categories/strip/cat_{page}"])}");
            Send("wait 0.5");
            var shown = Dump();
            var all = shown.Keys.Where(k => k.StartsWith(Items, StringComparison.Ordinal) && k.IndexOf('/', Items.Length) < 0).ToList();
            var items = mode switch
            {
                "all" => all,
                "kinds" => FirstOfEachKind[Array.IndexOf(Pages, page)] is { } first ? first.Where(i => i < all.Count).Select(i => all[i]).ToList() : all,
                _ => [],
            };
            foreach (var item in items)
            {
                // Lower rows are brought into the viewport with the wheel.
                for (var tries = 0; tries < 30; tries++)
                {
                    var view = shown[Viewport];
                    var r = shown[item];
                    if (r.Y >= view.Y - 1 && r.Y + r.H <= view.Y + view.H + 1) break;
                    Send($"wheel {Centre(view)} {(r.Y > view.Y ? -1 : 1)}");
                    Send("wait 0.15");
                    shown = Dump();
                }
                Send($"tap {Centre(shown[item])}");
                Send("wait 0.3");
                Send("key Escape");
                Send("wait 0.3");
                pressed++;
            }
        }
        Send("wait 1");
        var hwm = Status(p.Id, "VmHWM:") ?? 0;
        var end = Status(p.Id, "VmRSS:") ?? 0;
        stop.Cancel();
        sampler.Wait();
        p.StandardInput.WriteLine("quit");
        p.StandardInput.Close();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(entireProcessTree: true);
        return new Result(peak, hwm, end, Pages.Length, pressed, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A "kB" line of /proc/PID/status, in MiB; none once the process is gone.</summary>
    private static double? Status(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                return double.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        return null;
    }

    // The app's built program: QUILLBLOOM_APP when set (a published executable or a .dll), else
    // the Release build under src/.
    private static string FindApp()
    {
        if (Environment.GetEnvironmentVariable("QUILLBLOOM_APP") is { Length: > 0 } given) return Path.GetFullPath(given);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("run this from the repository's build output, or set QUILLBLOOM_APP");
        var dll = Path.Combine(dir.FullName, "src", "Quillbloom.Desktop", "bin", "Release", "net10.0", "Quillbloom.Desktop.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the app first: dotnet build -c Release", dll);
    }
}
