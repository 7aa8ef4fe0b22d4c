using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Tweening;

namespace Quillbloom.Platform;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>The window, or a headless stand-in.</summary>
    public required Loop.IBackend Backend { get; init; }

    /// <summary>The data and gallery folders.</summary>
    public required DataFolders Folders { get; init; }

    /// <summary>The reference canvas the app lays its scenes out in.</summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The resources folder (Assets/Resources); defaults to the one beside the app.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Decodes picture files for the resources.</summary>
    public required ImageDecoder Decoder { get; init; }

    /// <summary>The device language, or none to read it from the OS locale.</summary>
    public Loop.DeviceLanguage? Language { get; init; }

    /// <summary>A fixed seed for the random generator, or none.</summary>
    public int? Seed { get; init; }

    /// <summary>The log, or none for a new one writing to standard error.</summary>
    public Loop.Log? Log { get; init; }

    /// <summary>Folders inside the data folder that hold only one run's temporary files; an earlier run's are removed at start.</summary>
    public IReadOnlyList<string> ScratchFolders { get; init; } = [];

    /// <summary>
    /// Names of finished exports that wait in the data folder for their hand-over to the gallery;
    /// one that an earlier run left there (killed in between) goes to the gallery at start.
    /// </summary>
    public IReadOnlyList<System.Text.RegularExpressions.Regex> FinishedExports { get; init; } = [];

    /// <summary>The data folder's lock when the caller took it already (<see cref="InstanceGuard"/>); none to take it here.</summary>
    public FileStream? DataFolderLock { get; init; }

    /// <summary>
    /// True to draw every picture's whole quad, transparent margins and all, as a reference to
    /// compare the usual drawing with (it covers only each picture's visible pixels).
    /// </summary>
    public bool DrawWholePictures { get; init; }

    /// <summary>
    /// True when every frame advances the same fixed time whatever the clock says (a scripted
    /// run): what would otherwise show once a helper thread has made it is waited for, so what a
    /// frame shows does not hang on the machine's speed.
    /// </summary>
    public bool FixedTimeStep { get; init; }
}

/// <summary>
/// The engine: scenes, the frame loop and its services. One frame runs, in this order: input,
/// scene loads asked for last frame, pointer dispatch to the UI, component updates (Start first for new components), timed
/// sequences, tweens, the frame's draw list, drawing, then the end of the frame: sequences waiting for it, deferred
/// destroys, scene unloads.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _updateScratch = new();
    private readonly Leftovers _leftovers;
    private bool _quitNotified;

    public Engine(EngineOptions options)
    {
        Backend = options.Backend;
        Folders = options.Folders;
        Canvas = options.Canvas;
        Log = options.Log ?? new Loop.Log();
        Time = new Loop.Time();
        Random = new Loop.GameRandom(options.Seed ?? Environment.TickCount);
        FixedSeed = options.Seed;
        Input = new InputState();
        Scenes = new SceneManager(this);
        Sequences = new Loop.SequenceRunner(this);
        Tweens = new TweenRunner(Log);
        _leftovers = Leftovers.Sweep(Folders, options.ScratchFolders, options.FinishedExports, Log, options.DataFolderLock);
        Settings = new SettingsStore(Folders.DataFolder, Log);
        var root = options.ResourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        Resources = new ResourceStore(root, options.Decoder, Log, () => Time.FrameCount);
        Language = options.Language ?? Loop.DeviceLanguages.Detect();
        Pointer = new Ui.PointerDispatcher(this);
        var (w, h) = Backend.ScreenSize;
        View = new CanvasView(Canvas, w, h);
        DrawListBuilder.TrimToVisible = !options.DrawWholePictures;
        DrawsWholePictures = options.DrawWholePictures;
        FixedTimeStep = options.FixedTimeStep;
        // Thai wrapping says once, in the log, when it has to do without ICU's dictionary.
        Ui.Text.ThaiWords.Warn = Log.Warning;
    }

    /// <summary>What the last frame drew, and the order in which the pointer hits things (built once a frame, before the backend draws).</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Writes <see cref="DrawList"/>; the pointer uses it for its own rebuilds too.</summary>
    internal DrawListBuilder DrawListBuilder { get; } = new();

    /// <summary>
    /// Fills <paramref name="list"/> with what the loaded scenes draw now, apart from
    /// <see cref="DrawList"/>: for pictures drawn off-screen. With <paramref name="withoutBackdrop"/>
    /// every <see cref="Backdrop"/> subtree is left out and the background is transparent.
    /// </summary>
    public void BuildDrawList(DrawList list, bool withoutBackdrop) => new DrawListBuilder().Build(this, list, false, withoutBackdrop);

    public Loop.IBackend Backend { get; }
    public DataFolders Folders { get; }

    /// <summary>True when every picture is drawn whole, as the reference drawing does (<see cref="EngineOptions.DrawWholePictures"/>).</summary>
    public bool DrawsWholePictures { get; }

    /// <summary>True when frames advance a fixed time each (<see cref="EngineOptions.FixedTimeStep"/>).</summary>
    public bool FixedTimeStep { get; }

    /// <summary>The reference canvas scene roots are laid out in.</summary>
    public Canvas Canvas { get; }
    public Loop.Log Log { get; }
    public Loop.Time Time { get; }

    /// <summary>The app-wide random generator.</summary>
    public Loop.GameRandom Random { get; }

    /// <summary>The seed given on the command line, if any; code that reseeds from the clock keeps it instead.</summary>
    public int? FixedSeed { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    public SceneManager Scenes { get; }
    public Loop.SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public SettingsStore Settings { get; }
    public ResourceStore Resources { get; }

    /// <summary>The device language (from the OS locale unless set).</summary>
    public Loop.DeviceLanguage Language { get; }

    /// <summary>Sends the pointer to the topmost UI element under it, once a frame after input.</summary>
    public Ui.PointerDispatcher Pointer { get; }

    /// <summary>How the canvas is shown in the window this frame (what the pointer and drawing map through).</summary>
    public CanvasView View { get; }

    /// <summary>
    /// Places the canvas and the scenes in the window once a frame, before the components update;
    /// none shows the canvas scaled to fit the window and every scene on it.
    /// </summary>
    public Loop.IWindowLayout? WindowLayout { get; set; }

    /// <summary>The view for a window of this size: arranged this frame, or fitted when the window changed since.</summary>
    internal CanvasView ViewFor(int width, int height)
    {
        if (View.Window != (Math.Max(1, width), Math.Max(1, height))) Arrange();
        return View;
    }

    /// <summary>Lays the canvas and scenes out for the window as it is now.</summary>
    public void Arrange()
    {
        var (w, h) = Backend.ScreenSize;
        if (WindowLayout is { } layout) layout.Arrange(this, w, h);
        else View.Fit(w, h);
    }

    /// <summary>Lays out and measures label text (the backend's rasteriser).</summary>
    public Ui.Text.ITextRasterizer Text => Backend.Text;

    /// <summary>Drawing services of the backend.</summary>
    public Graphics Graphics => Backend.Graphics;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth => Backend.ScreenSize.Width;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight => Backend.ScreenSize.Height;

    /// <summary>Runs one frame that advances time by <paramref name="dt"/> seconds.</summary>
    public void RunFrame(float dt)
    {
        Time.Advance(dt);
        Backend.PollInput(Input);
        Resources.CompleteRequests(Time.FrameCount);
        Scenes.ProcessLoads();
        Pointer.Process();
        Arrange();
        UpdateComponents();
        Sequences.Tick();
        Tweens.Tick(dt);
        DrawListBuilder.Build(this, DrawList);
        Backend.Render(this);
        Sequences.EndOfFrame();
        ProcessDestroys();
        Scenes.ProcessUnloads();
    }

    private void UpdateComponents()
    {
        _updateScratch.Clear();
        var scenes = Scenes.Loaded;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++) Collect(roots[r]);
        }
        foreach (var c in _updateScratch)
        {
            if ((c.Started && !c.HasUpdate) || !c.IsActiveAndEnabled) continue;
            Log.Guard(c, static c =>
            {
                if (!c.Started)
                {
                    c.Started = true;
                    c.Start();
                    if (!c.IsActiveAndEnabled) return;
                }
                if (c.HasUpdate) c.Update();
            }, Failed);
        }
        _updateScratch.Clear();
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        // Index loops: this runs for every node every frame and must not allocate.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++) _updateScratch.Add(components[i]);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static string Failed(Component c) => Loop.Log.Describe(c) + " failed";

    internal void QueueDestroy(Node node) => _destroyQueue.Add(node);

    internal void QueueDestroy(Component component) => _componentDestroyQueue.Add(component);

    private void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) c.Node?.DestroyComponentNow(c);
            var nodes = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var n in nodes) n.DestroyNow();
        }
    }

    /// <summary>The first active node tagged <paramref name="tag"/> in the loaded scenes, in hierarchy order.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindTag(root, tag);
                if (found != null) return found;
            }
        }
        return null;

        static Node? FindTag(Node n, string tag)
        {
            if (!n.ActiveInHierarchy) return null;
            if (n.Tag == tag && !n.IsDestroying) return n;
            foreach (var c in n.Children)
            {
                var f = FindTag(c, tag);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Every active node tagged <paramref name="tag"/>.</summary>
    public List<Node> FindAllWithTag(string tag) =>
        Scenes.Loaded.SelectMany(s => s.RootList).SelectMany(r => r.SelfAndDescendants())
            .Where(n => n.ActiveInHierarchy && n.Tag == tag && !n.IsDestroying).ToList();

    /// <summary>The camera on the node tagged "MainCamera", or none.</summary>
    public Camera? MainCamera => FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();

    /// <summary>Tells every component that the app was paused (true) or resumed (false).</summary>
    public void NotifyPause(bool paused)
    {
        foreach (var c in AllComponents()) Log.Guard(c, c => c.OnApplicationPause(paused), Failed);
    }

    /// <summary>Tells every component that the app quits, then writes the settings store.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        foreach (var c in AllComponents()) Log.Guard(c, static c => c.OnApplicationQuit(), Failed);
        Settings.Flush();
    }

    private List<Component> AllComponents() =>
        Scenes.Loaded.SelectMany(s => s.RootList).SelectMany(r => r.SelfAndDescendants()).SelectMany(n => n.Components).ToList();

    public void Dispose()
    {
        Scenes.UnloadAllNow();
        _leftovers.Dispose();
        Log.Dispose();
    }
}
