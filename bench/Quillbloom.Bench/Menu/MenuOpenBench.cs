using System.Diagnostics;
using Quillbloom.Menu;
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Storage;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Bench.Menu;

/// <summary>
/// "menu-open": from the double tap to a dress-up menu that is fully faded in, takes input and
/// has its whole catalogue loaded, in a window at the app's 24 frames per second. Each run starts
/// a fresh engine (so the first opening reads the catalogue from disk), opens the menu, closes
/// it and opens it again (the resources keep what they read). Beside it, what loading the
/// catalogue on the main thread in one frame would cost that frame.
/// </summary>
public static class MenuOpenBench
{
    private static readonly string[] Folders = ["ebrows", "l_ps", "xtra", "guy", "n_se", "b_", "bh", "clothes", "bg", "ey"];

    public static void Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        var log = new Log { ToStandardError = false };
        using var window = new RaylibWindow(new WindowOptions { Title = "bench" }, log);
        var cold = new List<Opening>();
        var warm = new List<Opening>();
        var sync = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var data = Path.Combine(Path.GetTempPath(), $"qb-bench-menu-{Environment.ProcessId}-{run}");
            using (var engine = NewEngine(window, data, log))
            {
                cold.Add(Open(engine));
                Close(engine);
                warm.Add(Open(engine));
            }
            using (var engine = NewEngine(window, data, log))
            {
                // The whole catalogue loaded in one go on the main thread, as one frame of the menu would.
                var clock = Stopwatch.StartNew();
                foreach (var folder in Folders) engine.Resources.LoadAll(folder);
                sync.Add(clock.Elapsed.TotalMilliseconds);
            }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Report("first opening (catalogue from disk)", cold);
        Report("second opening (catalogue kept)", warm);
        Console.WriteLine($"the catalogue loaded on the main thread: {Median(sync):0.0} ms in one frame (median of {sync.Count})");
        Console.WriteLine("fade-in alone: " + DressManager.FadeInSeconds * 1000 + " ms");
    }

    private readonly record struct Opening(double Ms, int Frames, double LongestFrameMs);

    private static Engine NewEngine(RaylibWindow window, string data, Log log)
    {
        var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        QuillbloomScenes.Start(engine, null);
        for (var i = 0; i < 24; i++) engine.RunFrame(1f / 24f);
        return engine;
    }

    /// <summary>Opens the menu as the double-tap handler does and runs paced frames until it is ready.</summary>
    private static Opening Open(Engine engine)
    {
        var face = engine.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var longest = 0.0;
        var last = 0.0;
        face.DressUp();
        while (!Ready(engine))
        {
            var start = clock.Elapsed.TotalSeconds;
            // Real time between frames, as the app steps them.
            engine.RunFrame((float)Math.Max(1.0 / 240, start - last));
            last = start;
            longest = Math.Max(longest, (clock.Elapsed.TotalSeconds - start) * 1000);
            frames++;
            AppHost.Pace(clock, start, 24);
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the menu never became ready");
        }
        return new Opening(clock.Elapsed.TotalMilliseconds, frames, longest);
    }

    private static bool Ready(Engine engine)
    {
        var dm = engine.FindWithTag("Respawn")?.GetComponent<DressManager>();
        return dm is { check: true } && dm.du is { Interactable: true, BlocksInput: true, Alpha: >= 1f }
            && new[] { dm.eyes, dm.brows, dm.lips, dm.nose, dm.bangs, dm.hair, dm.clothes, dm.bg, dm.xtra, dm.guy }.All(l => l.Length > 0);
    }

    private static void Close(Engine engine)
    {
        var dm = engine.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
        dm.TurnOffEnd(dm.du);
        for (var i = 0; i < 24; i++) engine.RunFrame(1f / 24f);
    }

    private static void Report(string what, List<Opening> o) =>
        Console.WriteLine($"{what}: {Median(o.Select(x => x.Ms)):0} ms to a ready menu, {Median(o.Select(x => (double)x.Frames)):0} frames, " +
            $"longest frame {Median(o.Select(x => x.LongestFrameMs)):0.0} ms (medians of {o.Count})");

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
