using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Raylib.Automation;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// The app's frame loop in a window: run a frame, show it, sleep until the next one is due at
/// the engine's target frame rate. With a fixed time step every frame advances exactly that much
/// and frames run back to back, so scripted runs are quick and repeatable.
/// </summary>
public static class AppHost
{
    /// <summary>What the app prints, on one line, when there is no display to open its window on.</summary>
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>
    /// Opens the app's window, or prints one line saying why it cannot and returns null. On Linux
    /// the window library is not even started without an X display to connect to: it would only
    /// print its own warnings and crash inside its start-up.
    /// </summary>
    public static RaylibWindow? OpenWindow(WindowOptions options, Log log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (DisplayProblem(environment) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return null;
        }
        try
        {
            return new RaylibWindow(options, log);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"no display: {e.Message}; set DISPLAY or run under xvfb-run");
            return null;
        }
    }

    /// <summary>
    /// The app's window, not opened yet (see <see cref="Open"/>), or null after printing one line
    /// when there is no display to open it on.
    /// </summary>
    public static RaylibWindow? CreateWindow(WindowOptions options, Log log, Func<string, string?>? environment = null)
    {
        if (DisplayProblem(environment ?? Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return null;
        }
        return new RaylibWindow(options, log, open: false);
    }

    /// <summary>Opens a window made by <see cref="CreateWindow"/>; false after printing one line when the window library cannot.</summary>
    public static bool Open(RaylibWindow window)
    {
        try
        {
            window.Open();
            return true;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"no display: {e.Message}; set DISPLAY or run under xvfb-run");
            return false;
        }
    }

    /// <summary>What the app prints, on one line, when the system has no ICU for the runtime to load.</summary>
    public const string NoIcu =
        "Quillbloom needs the system's ICU library (libicuuc), which is not installed: install it (on Debian, the package libicu72) and start again";

    /// <summary>
    /// Why the runtime would stop at its first use of text rules, as the one line to print; null
    /// when ICU is there (or not needed). On Linux the runtime loads the system's ICU, newest
    /// version first, and without it ends the process with a stack trace instead of a message;
    /// asking first lets the app say what to install.
    /// </summary>
    public static string? IcuProblem(Func<string, string?> environment, Func<string, bool> canLoad)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant) return null;
        // A runtime told where or which ICU to take, or to go without, finds it its own way.
        if (environment("DOTNET_SYSTEM_GLOBALIZATION_INVARIANT") is "1" or "true"
            || !string.IsNullOrEmpty(environment("CLR_ICU_VERSION_OVERRIDE"))
            || !string.IsNullOrEmpty(environment("DOTNET_SYSTEM_GLOBALIZATION_APPLOCALICU")))
            return null;
        for (var major = MaxIcuMajor; major >= MinIcuMajor; major--)
        {
            // Digits by hand: formatting a number would ask for the culture, which needs ICU.
            if (canLoad(string.Concat("libicuuc.so.", new string([(char)('0' + major / 10), (char)('0' + major % 10)])))) return null;
        }
        return canLoad("libicuuc.so") ? null : NoIcu;
    }

    /// <summary>The ICU versions looked for: from well past today's releases down to the oldest the runtime takes.</summary>
    private const int MaxIcuMajor = 99, MinIcuMajor = 50;

    /// <summary>Whether the system's loader finds <paramref name="library"/> (it is let go again at once).</summary>
    public static bool CanLoad(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    /// <summary>Why no window can be opened here, as the one line to print; null when it can be tried.</summary>
    public static string? DisplayProblem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return NoDisplay;
        // The window library speaks X11 only (a Wayland desktop serves it through XWayland's DISPLAY).
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set (the window needs X11 or XWayland); set DISPLAY or run under xvfb-run";
        try
        {
            // Xlib wants this before any other call when threads may use it, as the window library's will.
            _ = X11.XInitThreads();
            var connection = X11.XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"no display: cannot open the display '{display}'; set DISPLAY or run under xvfb-run";
            // The connection stays open until the process ends: closing it just before the window
            // library opens its own made that open fail now and then (under Xvfb, one start in ten).
            _probe = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X11 client library is missing ({e.Message})";
        }
    }

    private static IntPtr _probe;

    private static class X11
    {
        [DllImport("libX11.so.6")]
        public static extern int XInitThreads();

        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    }

    /// <summary>
    /// Runs until the window closes, the script ends or the process is asked to end (SIGTERM,
    /// SIGINT, SIGHUP); returns the process exit code. Every way out tells the components that
    /// the app quits and writes the settings store.
    /// </summary>
    public static int Run(Engine engine, RaylibWindow window, ScriptPlayer? script, float? fixedDeltaTime)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var paused = false;
        var endRequested = 0;
        // Asked to end, the app quits as if its window were closed; asked a second time, it goes at once.
        void End(PosixSignalContext context) => context.Cancel = Interlocked.Exchange(ref endRequested, 1) == 0;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, End);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, End);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, End);
        while (!window.CloseRequested && Volatile.Read(ref endRequested) == 0)
        {
            try
            {
                if (script != null && !script.BeforeFrame()) break;
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Quillbloom: {e.Message}");
                engine.NotifyQuit();
                return 2;
            }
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
        if (Volatile.Read(ref endRequested) != 0) engine.Log.Info("asked to end: quitting");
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
