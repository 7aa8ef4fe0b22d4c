/*
 * Provides the shared setup of the engine tests: EngineFixture starts a headless host and loads
 * scene 0, and Recorder logs lifecycle calls in the order they arrive. Tests hang nodes below
 * Root, advance frames with Host.Step and dispose the fixture at the end.
 */
using Quillbloom.Platform;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;

namespace Quillbloom.Tests.Engine;

/// <summary>A headless host with one empty placeholder scene loaded, for engine tests.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(Action<Scene>? build = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            RegisterScenes = s =>
            {
                s.Register(0, "placeholder", scene => build?.Invoke(scene));
                // Registered but not loaded here; a test has to load scene 1 itself.
                s.Register(1, "second", scene => scene.CreateRoot("second-root").Tag = "Respawn");
            },
        });
        Scene = Host.Load(0);
        // If build made root nodes, the first one becomes Root; otherwise a root is added and
        // stretched over the canvas.
        if (Scene.Roots.Count > 0) Root = Scene.Roots[0];
        else
        {
            Root = Scene.CreateRoot("root");
            Root.Rect.Stretch();
        }
    }

    public HeadlessHost Host { get; }
    public Quillbloom.Platform.Engine Engine => Host.Engine;
    public Scene Scene { get; }
    public Node Root { get; }

    public void Dispose() => Host.Dispose();
}

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Set Journal and Label in an initialiser before adding the component, so that Awake already
    /// writes to the shared list under the right label.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add(Label + ":Awake");
    protected internal override void OnEnable() => Journal.Add(Label + ":OnEnable");
    protected internal override void Start() => Journal.Add(Label + ":Start");
    protected internal override void Update() => Journal.Add(Label + ":Update");
    protected internal override void OnDisable() => Journal.Add(Label + ":OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Label + ":OnDestroy");
}
