/*
 * Steps a real window and engine by hand and prints timing and CPU figures, first for idle frames
 * and then for recordings. Every engine frame goes through the local function Frame, called
 * directly, by Until while it waits for a state, or by Sample while it measures. The order
 * matters: the dress-up screen must be usable before its camera panel is looked up, and the camera
 * tab open before a recording starts. Thread CPU is read on the calling thread, so frames must run
 * there too.
 */
using System.Diagnostics;
using Quillbloom.Export;
using Quillbloom.Menu;
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Storage;

namespace Quillbloom.Bench.Export;

/// <summary>
/// "camera-recording": the real app in a window, paced at its own target frame rate. First the
/// idle portrait; then the camera tab records full-window GIFs of 61 frames, stopped by a second
/// press on the shutter as the 61st frame comes in. For each recording it reports the frames
/// captured against those 14 frames a second would give over the same time, the frames skipped,
/// the time from the second press to the file in the gallery, and the CPU of a recording frame
/// beside an idle portrait's.
/// </summary>
public static class RecordingBench
{
    public static void Run(string[] args)
    {
        // Both arguments are optional: the number of recordings, then the idle sampling time in
        // seconds. Text that doesn't parse throws before a window opens.
        var recordings = args.Length > 0 ? int.Parse(args[0]) : 3;
        var idleSeconds = args.Length > 1 ? double.Parse(args[1]) : 5;
        var log = new Log { ToStandardError = false };
        using var window = new RaylibWindow(new WindowOptions { Title = "bench" }, log);
        var root = Path.Combine(Path.GetTempPath(), "qb-bench-recording-" + Environment.ProcessId);
        var folders = new DataFolders(Path.Combine(root, "data"), Path.Combine(root, "gallery"));
        // Declared after the window it draws on, so it is disposed first.
        using var engine = new Engine(new EngineOptions
        {
            Backend = window, Folders = folders, Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log,
            ScratchFolders = [RecordingFolder.Name],
        });
        engine.Settings.SetInt("intro", 1);
        Quillbloom.Scenes.QuillbloomScenes.Start(engine, null);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        // Steps the engine by the time since the previous frame began, capped at 0.1 s: after a
        // stall of 0.25 s the engine still advances by 0.1.
        void Frame()
        {
            var start = clock.Elapsed.TotalSeconds;
            engine.RunFrame((float)Math.Clamp(start - last, 0, 0.1));
            last = start;
            AppHost.Pace(clock, start, engine.Time.TargetFrameRate);
        }
        // Tests the condition before each frame, so it runs none if the state is already reached.
        // The deadline is checked only between frames.
        void Until(Func<bool> done, double seconds)
        {
            var end = clock.Elapsed.TotalSeconds + seconds;
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > end) throw new TimeoutException("the app never got there");
                Frame();
            }
        }

        for (var i = 0; i < 24; i++) Frame();
        var idle = Sample(idleSeconds, Frame);
        Console.WriteLine($"idle portrait, {engine.Time.TargetFrameRate} fps: main thread CPU {idle.MainMs:0.00} ms/frame, " +
            $"whole process {idle.ProcessPercent:0.0}% of a core");

        var face = engine.FindWithTag("Player")!.GetComponent<Quillbloom.Portrait.FaceManager>()!;
        face.DressUp();
        // A missing node or component fails the pattern and counts as not ready, so the wait goes
        // on instead of throwing.
        Until(() => engine.FindWithTag("Respawn")?.GetComponent<DressManager>() is { du.Interactable: true }, 10);
        var dm = engine.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
        var helper = dm.MenuPanel.Find("camera")!.GetComponent<CamSaverHelper>()!;
        helper.CameraTab();
        Until(() => helper.Open != null, 10);
        var tab = helper.Open!;
        tab.lr.change(tab.lr.imgs[1]);
        for (var i = 0; i < 12; i++) Frame();

        for (var r = 0; r < recordings; r++)
        {
            // Read before the recording, since a change from this value is what later shows that
            // the new file was saved.
            var before = tab.cs.LastSaved;
            tab.check.OnClick.Invoke();
            var recorder = engine.MainCamera!.Node.GetComponent<CamVideo>()!;
            var started = clock.Elapsed.TotalSeconds;
            var p = Process.GetCurrentProcess();
            // Process caches its figures, so each CPU reading needs a Refresh first.
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            var main0 = ThreadCpu();
            var frames = 0;
            while (recorder.frameNumber < recorder.maxFrames + 1)
            {
                Frame();
                frames++;
            }
            var recorded = clock.Elapsed.TotalSeconds - started;
            p.Refresh();
            var recordingMainMs = (ThreadCpu() - main0) * 1000 / frames;
            // Relative to one core: 3 CPU seconds over 4 elapsed give 75, and several busy threads
            // can exceed 100.
            var recordingPercent = 100 * (p.TotalProcessorTime - cpu0).TotalSeconds / recorded;
            // The counts are taken before the second press, so stopping can't alter them.
            var captured = recorder.frameNumber;
            var skipped = recorder.SkippedFrames;

            // The second press, and the time until the file is in the gallery.
            var pressed = Stopwatch.StartNew();
            tab.check.OnClick.Invoke();
            // Polled once a frame, so the measured delay includes the wait for the current frame
            // to end.
            Until(() => tab.cs.LastSaved != before, 30);
            var toFile = pressed.Elapsed.TotalMilliseconds;
            // The next round's first press needs the camera ready again; this wait falls outside
            // the save time.
            Until(() => tab.cs.State == CameraState.Ready, 30);
            var expected = recorded * CamVideo.FrameRate;
            Console.WriteLine($"recording {r + 1}: {captured} frames captured in {recorded:0.00} s where 14 fps gives {expected:0.0}; " +
                $"{skipped} skipped; second press to the file in the gallery {toFile:0} ms; " +
                $"recording frame main thread CPU {recordingMainMs:0.00} ms/frame, whole process {recordingPercent:0.0}% of a core; " +
                $"{new FileInfo(tab.cs.LastSaved!).Length / 1024} KiB");
            for (var i = 0; i < 12; i++) Frame();
        }
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private readonly record struct Figures(double MainMs, double ProcessPercent);

    /// <summary>
    /// Divides by the frames run and the time really elapsed, as the last frame may overrun the
    /// limit. The duration must be above zero, so that at least one frame is counted.
    /// </summary>
    private static Figures Sample(double seconds, Action frame)
    {
        var p = Process.GetCurrentProcess();
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var main0 = ThreadCpu();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        p.Refresh();
        return new Figures((ThreadCpu() - main0) * 1000 / frames, 100 * (p.TotalProcessorTime - cpu0).TotalSeconds / clock.Elapsed.TotalSeconds);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    /// <summary>
    /// Returns 0 on success. ThreadCpu turns other results into NaN, which carries into the printed
    /// figure instead of stopping the run.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU seconds the calling thread has used.</summary>
    private static double ThreadCpu() => ClockGetTime(3, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;
}
