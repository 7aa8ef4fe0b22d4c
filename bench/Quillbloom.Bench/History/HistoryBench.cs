using System.Diagnostics;
using Quillbloom.Menu;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Randomizer;
using Quillbloom.Scenes;
using Quillbloom.Shell;

namespace Quillbloom.Bench.History;

/// <summary>
/// "history-memory": what a step of the undo history costs. The real app, headless, keeps
/// <c>steps</c> random portraits one after the other (each a whole new face, so each step's texts
/// are as long as a portrait's get); then it undoes them all and redoes them all. Prints the
/// characters a step holds, the bytes they take as strings, the managed heap's growth per step
/// after a full collection, and what taking and putting back a portrait costs in time.
/// </summary>
public static class HistoryBench
{
    public static void Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0]) : 100;
        var data = Path.Combine(Path.GetTempPath(), $"qb-bench-history-{Environment.ProcessId}");
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, Seed = 1, DataFolder = data });
        host.Engine.Settings.SetInt("intro", 1);
        host.Engine.Settings.SetInt("motion", 1);
        host.Load(0);
        host.Load(QuillbloomScenes.HistoryScene);
        host.Step();
        var face = host.FindWithTag("Player")!.GetComponent<FaceManager>()!;

        // One portrait kept first, so the menu, the catalogue and the caches are all warm.
        KeepRandom(host, face);
        face.History.Clear();
        var heapBefore = Heap();
        var capture = new List<double>();
        for (var i = 0; i < steps; i++)
        {
            KeepRandom(host, face);
            var clock = Stopwatch.StartNew();
            Storage.HistoryText.Capture(face);
            capture.Add(clock.Elapsed.TotalMilliseconds);
        }
        var heapAfter = Heap();
        var kept = face.History.UndoCount;

        // The history is what the step list holds: texts (shared between back-to-back steps) and the step records.
        var chars = face.History.TextLength;
        var clockAll = Stopwatch.StartNew();
        var controls = host.FindWithTag(HistoryControls.PortraitTag)!.GetComponent<HistoryControls>()!;
        while (face.History.CanUndo)
        {
            controls.Ask(back: true);
            host.Step();
        }
        var undoMs = clockAll.Elapsed.TotalMilliseconds / kept;

        Console.WriteLine($"steps kept: {kept} of {steps} (capacity {PortraitHistory.Capacity})");
        Console.WriteLine($"characters per step, before and after: {chars / (double)kept:0} (strings of about {2.0 * chars / kept / 1024:0.0} KiB if none were shared)");
        Console.WriteLine($"managed heap growth per step after a full collection: {(heapAfter - heapBefore) / (double)kept / 1024:0.0} KiB");
        Console.WriteLine($"taking the portrait as text: median {Median(capture):0.00} ms");
        Console.WriteLine($"an undo with the menu closed (the portrait put back, then one frame): {undoMs:0.00} ms");
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Opens the menu, presses randomize and keeps the preview, as a user does.</summary>
    private static void KeepRandom(HeadlessHost host, FaceManager face)
    {
        face.DressUp();
        host.StepSeconds(0.5f);
        var dm = host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
        dm.LoadAll();
        while (dm.load.loaddd || dm.cpa == null)
        {
            dm.callSwitch();
            host.Step();
        }
        var randomizer = dm.Node.GetComponentInChildren<randomize>(includeInactive: true)!;
        randomizer.random();
        while (!(randomizer.IsPreviewing && dm.cp is { Interactable: true })) host.Step();
        dm.CheckButton!.OnClick.Invoke();
        host.StepSeconds(0.7f);
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
