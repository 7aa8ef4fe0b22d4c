using System.Diagnostics;
using Quillbloom.Platform.Raylib.Automation;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// The app's frame loop in a window: run a frame, show it, sleep until the next one is due at
/// the engine's target frame rate. With a fixed time step every frame advances exactly that much
/// and frames run back to back, so scripted runs are quick and repeatable.
/// </summary>
public static class AppHost
{
    /// <summary>Runs until the window closes or the script ends; returns the process exit code.</summary>
    public static int Run(Engine engine, RaylibWindow window, ScriptPlayer? script, float? fixedDeltaTime)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var paused = false;
        while (!window.CloseRequested)
        {
            if (script != null && !script.BeforeFrame()) break;
            var frameStart = clock.Elapsed.TotalSeconds;
            var dt = fixedDeltaTime ?? (float)Math.Clamp(frameStart - last, 0.0, 0.1);
            last = frameStart;

            var minimized = window.IsMinimized;
            if (minimized != paused)
            {
                paused = minimized;
                engine.NotifyPause(paused);
            }

            engine.RunFrame(dt);
            if (engine.Time.FrameCount == 1)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                engine.Log.Info($"first frame after {sinceStart.TotalMilliseconds:0} ms");
            }

            if (fixedDeltaTime == null) Pace(clock, frameStart, engine.Time.TargetFrameRate);
        }
        engine.NotifyQuit();
        return 0;
    }

    internal static void Pace(Stopwatch clock, double frameStart, int fps)
    {
        if (fps <= 0) return;
        var due = frameStart + 1.0 / fps;
        // Sleep most of the wait (cheap on the CPU), then yield the last stretch for accuracy.
        while (true)
        {
            var left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.Yield();
        }
    }
}
