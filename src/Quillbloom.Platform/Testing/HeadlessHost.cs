using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;

namespace Quillbloom.Platform.Testing;

/// <summary>How a headless host is set up.</summary>
public sealed record HeadlessHostOptions
{
    /// <summary>The reference canvas the scenes are laid out in (an app passes its own).</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>Screen width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Screen height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Seconds every frame advances.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 24f;

    /// <summary>The data folder; none for a fresh temporary folder deleted with the host.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The device language the engine reports.</summary>
    public DeviceLanguage Language { get; init; } = DeviceLanguage.English;

    /// <summary>The random seed.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The resources folder; none for the app's Assets/Resources beside the test assembly.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Registers the scenes the test uses.</summary>
    public Action<SceneManager>? RegisterScenes { get; init; }

    /// <summary>Decodes picture files; none for the engine's PNG decoder.</summary>
    public ImageDecoder? Decoder { get; init; }
}

/// <summary>
/// Runs the engine without a window for tests: load scenes, step frames with a fixed time
/// step, inject touches and keys, reach nodes and components, read the log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempFolder;
    private readonly List<string> _log = new();

    public HeadlessHost(HeadlessHostOptions options)
    {
        FixedDeltaTime = options.FixedDeltaTime;
        var data = options.DataFolder;
        if (data == null)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "headless-host-" + Guid.NewGuid().ToString("N"));
            data = _tempFolder;
        }
        Backend = new HeadlessBackend(options.Width, options.Height);
        var log = new Log { ToStandardError = false };
        log.LineWritten += (line, warning) => { lock (_log) _log.Add(warning ? "warning: " + line : line); };
        Engine = new Engine(new EngineOptions
        {
            Backend = Backend,
            Folders = new DataFolders(data, Path.Combine(data, "gallery")),
            Canvas = options.Canvas,
            ResourcesRoot = options.ResourcesRoot,
            Decoder = options.Decoder ?? Media.ImageFiles.Decode,
            Language = options.Language,
            Seed = options.Seed,
            Log = log,
        });
        options.RegisterScenes?.Invoke(Engine.Scenes);
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }

    /// <summary>Seconds every frame advances.</summary>
    public float FixedDeltaTime { get; set; }

    /// <summary>Every log line so far (warnings prefixed "warning: ").</summary>
    public IReadOnlyList<string> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    /// <summary>Builds scene <paramref name="index"/> at once.</summary>
    public Scene.Scene Load(int index) => Engine.Scenes.LoadNow(index) ?? throw new InvalidOperationException($"Scene {index} is not registered.");

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.RunFrame(FixedDeltaTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Engine.Time.ElapsedPrecise + seconds - 1e-6;
        do Engine.RunFrame(FixedDeltaTime);
        while (Engine.Time.ElapsedPrecise < end);
    }

    /// <summary>Queues touch 0 for the next frame (window pixels, origin bottom left).</summary>
    public void Touch(TouchPhase phase, float x, float y, int tapCount = 1) =>
        Backend.Pending.AddTouch(new Touch(0, phase, new Vector2(x, y), Vector2.Zero, tapCount));

    /// <summary>A whole tap: the finger goes down this frame and up the next (two frames run).</summary>
    public void Tap(float x, float y, int tapCount = 1)
    {
        Touch(TouchPhase.Began, x, y, tapCount);
        Step();
        Touch(TouchPhase.Ended, x, y, tapCount);
        Step();
    }

    /// <summary>Queues a key press for the next frame.</summary>
    public void PressKey(Key key) => Backend.Pending.PressKey(key);

    /// <summary>Queues typed text for the next frame.</summary>
    public void Type(string text) => Backend.Pending.TypedText += text;

    /// <summary>The first active node tagged <paramref name="tag"/>.</summary>
    public Node? FindWithTag(string tag) => Engine.FindWithTag(tag);

    /// <summary>The first node of any loaded scene named <paramref name="name"/>, depth first.</summary>
    public Node? FindNode(string name)
    {
        foreach (var scene in Engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name == name) return root;
                var found = root.FindDeep(name);
                if (found != null) return found;
            }
        }
        return null;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_tempFolder != null)
        {
            try { Directory.Delete(_tempFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
