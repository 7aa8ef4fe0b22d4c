using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>
/// The real app driven a script line at a time through standard input, so a test can read a
/// dump and tap what it found there, whatever the window's shape, in one app start. Each run has
/// its own data (first run already done) and gallery folders.
/// </summary>
public sealed class LiveApp : IDisposable
{
    private readonly Process _app;
    private readonly Task<string> _stderr;
    private int _dumps;

    /// <param name="dataFrom">A data folder whose files this run starts with (a copy; the folder itself is not touched).</param>
    /// <param name="options">More command-line options for the app.</param>
    public LiveApp(string size, Action<Platform.Storage.SettingsStore>? settings = null, string? dataFrom = null, IEnumerable<string>? options = null)
    {
        Folder = Directory.CreateTempSubdirectory("qb-live-layout-").FullName;
        if (dataFrom != null) CopyFolder(dataFrom, Path.Combine(Folder, "data"));
        var store = new Platform.Storage.SettingsStore(Path.Combine(Folder, "data"));
        store.SetInt("intro", 1);
        foreach (var key in new[] { "themeR", "themeG", "themeB" }) store.SetInt(key, 35);
        settings?.Invoke(store);
        store.Flush();
        _app = Process.Start(new ProcessStartInfo(ChildProcess.Dotnet,
            [ChildProcess.Beside("Quillbloom.Desktop.dll"), "--script", "-", "--fixed-dt", "0.0416667", "--seed", "5", "--size", size,
             "--data-dir", Path.Combine(Folder, "data"), "--gallery-dir", GalleryDir, "--log", Path.Combine(Folder, "log.txt"), .. options ?? []])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        _stderr = _app.StandardError.ReadToEndAsync();
    }

    public string Folder { get; }

    /// <summary>The run's data folder.</summary>
    public string DataDir => Path.Combine(Folder, "data");

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public string GalleryDir => Path.Combine(Folder, "gallery");

    /// <summary>A path inside the run's folder.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Sends one script line and waits until the app has done it.</summary>
    public void Send(string line)
    {
        _app.StandardInput.WriteLine(line);
        _app.StandardInput.Flush();
        var answer = _app.StandardOutput.ReadLineAsync();
        Assert.True(answer.Wait(TimeSpan.FromSeconds(120)), $"no answer to '{line}'");
        if (answer.Result is not { } ok || !ok.StartsWith("ok", StringComparison.Ordinal))
            throw new Xunit.Sdk.XunitException($"the app did not do '{line}': {answer.Result} {(_app.HasExited ? _stderr.Result : "")}");
    }

    /// <summary>The live node tree now.</summary>
    public Dump Dump()
    {
        var path = PathOf($"dump{++_dumps}.json");
        Send($"dump {path}");
        return new Dump(JsonDocument.Parse(File.ReadAllBytes(path)));
    }

    /// <summary>A screenshot now.</summary>
    public Shot Shot(string name)
    {
        Send($"shot {PathOf(name)}");
        return new Shot(Platform.Media.PngCodec.Decode(File.ReadAllBytes(PathOf(name))));
    }

    /// <summary>Taps the middle of the active node at <paramref name="path"/> as the dump shows it.</summary>
    public void Tap(Dump dump, string path)
    {
        var r = dump.Rect(path);
        Send($"tap {(int)(r.X + r.W / 2)} {(int)(r.Y + r.H / 2)}");
    }

    public void Dispose()
    {
        try
        {
            if (!_app.HasExited)
            {
                _app.StandardInput.WriteLine("quit");
                _app.StandardInput.Close();
                if (!_app.WaitForExit(TimeSpan.FromSeconds(60))) _app.Kill(entireProcessTree: true);
            }
        }
        catch (IOException)
        {
        }
        _app.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}

/// <summary>A node dump: rectangles in window pixels from the top left, by node path.</summary>
public sealed class Dump(JsonDocument document) : IDisposable
{
    public (int Width, int Height) Screen
    {
        get
        {
            var s = document.RootElement.GetProperty("screen");
            return (s[0].GetInt32(), s[1].GetInt32());
        }
    }

    /// <summary>Every node, in tree order.</summary>
    public IEnumerable<JsonElement> Nodes => document.RootElement.GetProperty("nodes").EnumerateArray();

    /// <summary>The active nodes of one scene.</summary>
    public IEnumerable<JsonElement> ActiveIn(string scene) =>
        Nodes.Where(n => n.GetProperty("scene").GetString() == scene && n.GetProperty("active").GetBoolean());

    /// <summary>The first active node at <paramref name="path"/>.</summary>
    public JsonElement Node(string path) =>
        Nodes.FirstOrDefault(n => n.GetProperty("path").GetString() == path && n.GetProperty("active").GetBoolean()) is { ValueKind: JsonValueKind.Object } n
            ? n : throw new Xunit.Sdk.XunitException($"no active node {path}");

    /// <summary>All active nodes at <paramref name="path"/> (an eye's parts share their path with the other eye's).</summary>
    public IEnumerable<JsonElement> All(string path) =>
        Nodes.Where(n => n.GetProperty("path").GetString() == path && n.GetProperty("active").GetBoolean());

    public (float X, float Y, float W, float H) Rect(string path) => RectOf(Node(path));

    public static (float X, float Y, float W, float H) RectOf(JsonElement node)
    {
        var r = node.GetProperty("rect");
        return (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
    }

    public void Dispose() => document.Dispose();
}
