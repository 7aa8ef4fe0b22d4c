using System.Diagnostics;
using Quillbloom.Bench.Window;
using Quillbloom.Menu;
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes;

namespace Quillbloom.Bench.Menu;

/// <summary>
/// "hue-drag": the live portrait in a window at 24 frames per second, first alone, then with the
/// option panel open and its hue slider moving every frame while the picker recolours the
/// bangs (as dragging it over an item does); then 10,000 hue moves as fast as they come, with the
/// process's memory and the window's GPU texture count before and after.
/// </summary>
public static class HueDragBench
{
    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0]) : 8;
        var moves = args.Length > 1 ? int.Parse(args[1]) : 10_000;
        var log = new Log { ToStandardError = false };
        using var window = new RaylibWindow(new WindowOptions { Title = "bench" }, log);
        var data = Path.Combine(Path.GetTempPath(), "qb-bench-hue-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        QuillbloomScenes.Start(engine, null);
        void Frame() => engine.RunFrame(1f / 24f);

        var idle = WindowBench.Measure(seconds, Frame);
        Report("idle portrait", idle);

        engine.Scenes.LoadAdditive(MasterScene.Name);
        Frame();
        var root = engine.Scenes.RootNodes(MasterScene.Name)[0];
        var cp = root.GetComponent<PanelFader>()!;
        cp.Alpha = 1f;
        cp.Interactable = cp.BlocksInput = true;
        var picker = root.GetChild(0).GetChild(2).GetComponent<ColorPicker>()!;
        var hue = picker.Node.GetChild(0).GetComponent<Slider>()!;
        var bangs = engine.FindWithTag("Player")!.GetComponent<Portrait.FaceManager>()!.bangs;
        picker.UpdateColorAction.Add(() => bangs.Color = picker.Color);
        var step = 0;
        void Move() => hue.Value = (++step % 240) / 240f;

        var open = WindowBench.Measure(seconds, Frame);
        Report("option panel open, nothing moving", open);
        var drag = WindowBench.Measure(seconds, () => { Move(); Frame(); });
        Report("hue slider moving every frame", drag);
        Console.WriteLine($"dragging / idle portrait: {drag.MainMs / idle.MainMs:0.00} (main thread), {drag.ProcessMs / idle.ProcessMs:0.00} (whole process)");

        // Many moves between frames too, as a fast drag on a slow machine gives.
        for (var i = 0; i < 48; i++) { Move(); Frame(); }
        var before = Footprint(window);
        for (var i = 0; i < moves; i++)
        {
            Move();
            if (i % 10 == 9) Frame();
        }
        for (var i = 0; i < 240; i++) Frame();
        var after = Footprint(window);
        Console.WriteLine($"{moves} hue moves: RSS {before.Rss / 1048576.0:0.0} MiB -> {after.Rss / 1048576.0:0.0} MiB, " +
            $"managed heap {before.Heap / 1048576.0:0.0} MiB -> {after.Heap / 1048576.0:0.0} MiB, GPU textures {before.Gpu} -> {after.Gpu}");
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Report(string what, WindowBench.Figures f) =>
        Console.WriteLine($"{what}: {f.Frames} frames, main thread CPU {f.MainMs:0.000} ms/frame, whole process CPU {f.ProcessMs:0.000} ms/frame, {f.BytesPerFrame:0} bytes allocated/frame");

    private static (long Rss, long Heap, int Gpu) Footprint(RaylibWindow window)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var p = Process.GetCurrentProcess();
        p.Refresh();
        return (p.WorkingSet64, GC.GetTotalMemory(false), window.GpuTextureCount);
    }
}
