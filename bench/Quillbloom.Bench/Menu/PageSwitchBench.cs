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
/// "page-switch": the dress-up menu open over the live portrait in a window. Times a page change
/// to each of the largest pages (misc, 24 buttons; clothes, 23) and to the effects page (which
/// makes its ramp picture anew), alone and with the frame that draws it; then cycles through all
/// twelve pages, printing the process's memory, the managed heap, the window's GPU textures and
/// the pool size as the cycles go on.
/// </summary>
public static class PageSwitchBench
{
    private const double FrameBudgetMs = 1000.0 / 24;

    public static void Run(string[] args)
    {
        var switches = args.Length > 0 ? int.Parse(args[0]) : 200;
        var cycles = args.Length > 1 ? int.Parse(args[1]) : 200;
        var log = new Log { ToStandardError = false };
        using var window = new RaylibWindow(new WindowOptions { Title = "bench" }, log);
        var data = Path.Combine(Path.GetTempPath(), "qb-bench-pages-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        QuillbloomScenes.Start(engine, null);
        void Frame() => engine.RunFrame(1f / 24f);
        for (var i = 0; i < 24; i++) Frame();
        engine.FindWithTag("Player")!.GetComponent<FaceManager>()!.DressUp();
        DressManager? dm = null;
        for (var i = 0; i < 240 && dm is not { check: true }; i++)
        {
            Frame();
            dm = engine.FindWithTag("Respawn")?.GetComponent<DressManager>();
        }
        if (dm is not { check: true }) throw new InvalidOperationException("the menu never opened");
        var pages = dm.PageOperations();
        // Every page once, so the pool has grown and the option panel is bound before timing.
        foreach (var page in pages) { page(); Frame(); }
        for (var i = 0; i < 24; i++) Frame();

        Console.WriteLine($"page switch, {switches} of each, alternating with the nose page (9 buttons); frame budget at 24 fps {FrameBudgetMs:0.0} ms");
        foreach (var (name, page) in new[] { ("misc (24)", pages[10]), ("clothes (23)", pages[8]), ("effects (11, new ramp)", pages[11]) })
        {
            var alone = new List<double>();
            var withFrame = new List<double>();
            for (var i = 0; i < switches; i++)
            {
                pages[4]();
                Frame();
                var clock = Stopwatch.StartNew();
                page();
                alone.Add(clock.Elapsed.TotalMilliseconds);
                Frame();
                withFrame.Add(clock.Elapsed.TotalMilliseconds);
            }
            // The same frame with no page change, for what drawing the page costs by itself.
            var still = new List<double>();
            for (var i = 0; i < switches; i++)
            {
                var clock = Stopwatch.StartNew();
                Frame();
                still.Add(clock.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  {name}: switch {Median(alone):0.000} ms (p95 {P95(alone):0.000}, max {alone.Max():0.000}); " +
                $"switch + its frame {Median(withFrame):0.00} ms (p95 {P95(withFrame):0.00}); a frame of the page without a switch {Median(still):0.00} ms");
        }

        Console.WriteLine($"all twelve pages, one after another, {cycles} times:");
        Report(0, window, dm);
        for (var c = 1; c <= cycles; c++)
        {
            foreach (var page in pages) { page(); Frame(); }
            if (c is 1 or 10 or 50 or 100 || c == cycles) Report(c, window, dm);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Report(int cycle, RaylibWindow window, DressManager dm)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var p = Process.GetCurrentProcess();
        p.Refresh();
        Console.WriteLine($"  after {cycle,3} cycles: RSS {p.WorkingSet64 / 1048576.0:0.0} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB, " +
            $"GPU textures {window.GpuTextureCount}, pool {dm.items.Count} buttons");
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);
    private static double P95(List<double> v) => Percentile(v, 0.95);

    private static double Percentile(List<double> values, double q)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v[Math.Min(v.Length - 1, (int)(q * v.Length))];
    }
}
