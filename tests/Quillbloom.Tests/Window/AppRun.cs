using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Window;

/// <summary>
/// Runs the real app in a window with a script and collects what it left behind: exit code,
/// standard error, the log, screenshots and node dumps. Each run has its own data and gallery folders.
/// </summary>
public sealed class AppRun : IDisposable
{
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private AppRun(string folder) => Folder = folder;

    /// <summary>The run's own folder: script, data, gallery, log, shots.</summary>
    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string GalleryDir => Path.Combine(Folder, "gallery");
    public int ExitCode { get; private set; }
    public string StandardError { get; private set; } = "";
    public string[] LogLines => File.Exists(LogPath) ? File.ReadAllLines(LogPath) : [];
    private string LogPath => Path.Combine(Folder, "log.txt");

    /// <summary>A path inside the run's folder, for shot and dump commands.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// Starts the app with <paramref name="script"/> (its lines; "{dir}" stands for the run's
    /// folder), a fixed 1/24 s time step and the given extra options, and waits for it to end.
    /// </summary>
    public static AppRun Start(string script, params string[] options) => Start(script, null, options);

    /// <summary>As <see cref="Start(string, string[])"/>, reusing the data folder of <paramref name="previous"/>.</summary>
    public static AppRun Start(string script, AppRun? previous, params string[] options) => Run(script, previous, firstRun: false, null, options);

    /// <summary>As <see cref="Start(string, string[])"/>, with <paramref name="settings"/> stored before the app starts.</summary>
    public static AppRun StartWith(string script, Action<Platform.Storage.SettingsStore> settings, params string[] options) =>
        Run(script, null, firstRun: false, settings, options);

    /// <summary>As <see cref="Start(string, string[])"/>, but as the very first start: the first-run tutorial shows.</summary>
    public static AppRun StartFirstRun(string script, params string[] options) => Run(script, null, firstRun: true, null, options);

    // QUILLBLOOM_APP names a published executable to play the scripts on instead of the built app
    // (the release is compiled ahead of time, which the built app is not).
    private static string? Published => Environment.GetEnvironmentVariable("QUILLBLOOM_APP") is { Length: > 0 } app ? Path.GetFullPath(app) : null;

    /// <summary>The folder of the program the scripts are played on, with its Assets beside it.</summary>
    public static string ProgramFolder => Published is { } app ? Path.GetDirectoryName(app)! : AppContext.BaseDirectory;

    private static AppRun Run(string script, AppRun? previous, bool firstRun, Action<Platform.Storage.SettingsStore>? prepare, string[] options)
    {
        var run = new AppRun(Path.Combine(Path.GetTempPath(), "qb-window-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(run.Folder);
        if (previous == null && !firstRun)
        {
            // As someone who has been through the first run: its keys are stored and taps go
            // straight to the portrait.
            var settings = new Platform.Storage.SettingsStore(run.DataDir);
            settings.SetInt("intro", 1);
            foreach (var key in new[] { "themeR", "themeG", "themeB" }) settings.SetInt(key, 35);
            prepare?.Invoke(settings);
            settings.Flush();
        }
        var scriptPath = run.PathOf("script.txt");
        File.WriteAllText(scriptPath, script.Replace("{dir}", run.Folder));
        var args = new List<string>
        {
            "--script", scriptPath, "--fixed-dt", "0.0416667", "--seed", "7",
            "--data-dir", previous?.DataDir ?? run.DataDir, "--gallery-dir", run.GalleryDir, "--log", run.LogPath,
        };
        args.AddRange(options);
        var program = Published;
        if (string.IsNullOrEmpty(program))
        {
            program = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            args.Insert(0, Path.Combine(AppContext.BaseDirectory, "Quillbloom.Desktop.dll"));
        }
        var info = new ProcessStartInfo(program, args)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = run.Folder,
        };
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // Only a hang guard: a loaded machine can take minutes over a long script.
        if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not finish its script within eight minutes");
        }
        run.ExitCode = p.ExitCode;
        run.StandardError = stderr.Result;
        return run;
    }

    /// <summary>A screenshot the script took, decoded (RGBA, top row first).</summary>
    public Shot Shot(string name) => new(PngCodec.Decode(File.ReadAllBytes(PathOf(name))));

    /// <summary>A node dump the script wrote.</summary>
    public JsonDocument Dump(string name) => JsonDocument.Parse(File.ReadAllBytes(PathOf(name)));

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}

/// <summary>A decoded screenshot with pixel access in window pixels from the top-left corner.</summary>
public sealed class Shot(RgbaImage image)
{
    public int Width => image.Width;
    public int Height => image.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    /// <summary>True when pixel (x, y) is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Is(int x, int y, (byte R, byte G, byte B) colour, int tolerance = 12)
    {
        var p = At(x, y);
        return Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance;
    }

    /// <summary>Number of pixels in the rectangle that differ from <paramref name="background"/> by more than the tolerance.</summary>
    public int InkIn(int x0, int y0, int w, int h, (byte R, byte G, byte B) background, int tolerance = 24)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                if (!Is(x, y, background, tolerance)) count++;
        return count;
    }
}
