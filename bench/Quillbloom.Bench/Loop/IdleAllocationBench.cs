using Quillbloom.Platform.Testing;
using Quillbloom.Scenes;

namespace Quillbloom.Bench.Loop;

/// <summary>
/// "idle-alloc": the live portrait headless (the app's scenes on the headless host, past the
/// first-run tutorial) and, with "menu", the dress-up menu open over it; counts the bytes the
/// main thread allocates over many steady frames, and how many frames allocate at all.
/// </summary>
public static class IdleAllocationBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 2400;
        var menu = args.Contains("menu");
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register });
        host.Engine.Settings.SetInt("intro", 1);
        host.Load(0);
        host.Step(48);
        if (menu)
        {
            host.FindWithTag("Player")!.GetComponent<Quillbloom.Portrait.FaceManager>()!.DressUp();
            host.Step(96);
        }
        // Warm every path a drift or a blink takes before counting.
        host.Step(480);
        var allocating = 0;
        long worst = 0;
        var total0 = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (b > 0) allocating++;
            worst = Math.Max(worst, b);
        }
        var total = GC.GetAllocatedBytesForCurrentThread() - total0;
        Console.WriteLine($"headless {(menu ? "menu open over the portrait" : "idle portrait")}: {frames} frames, {total / (double)frames:0.0} bytes allocated/frame, " +
            $"{allocating} frames allocating, largest {worst} bytes");
    }
}
