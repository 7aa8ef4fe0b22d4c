namespace Quillbloom.Platform.Scene;

/// <summary>A loaded scene: its root nodes, in draw order.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(Engine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The engine running this scene.</summary>
    public Engine Engine { get; }

    /// <summary>The index the scene was registered under.</summary>
    public int BuildIndex { get; }

    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }

    /// <summary>True from the frame after the load was asked for until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True once an unload has been asked for.</summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>The root nodes, in draw order.</summary>
    public IReadOnlyList<Node> Roots => RootList;

    /// <summary>
    /// Where the scene's own canvas sits on the engine's canvas, or none to lay its roots out on
    /// the engine's canvas itself. Changing it moves every node of the scene.
    /// </summary>
    public ScenePlacement? Placement
    {
        get => _placement;
        set
        {
            if (_placement == value) return;
            _placement = value;
            foreach (var root in RootList) root.Rect.MarkDirty();
        }
    }

    private ScenePlacement? _placement;

    /// <summary>The rectangle the scene's roots anchor to.</summary>
    internal Rect RootBounds => _placement?.Bounds ?? Engine.Canvas.Bounds;

    /// <summary>From the roots' parent space to the engine's canvas.</summary>
    internal System.Numerics.Matrix4x4 RootMatrix => _placement?.Matrix ?? System.Numerics.Matrix4x4.Identity;

    /// <summary>Creates a root node, drawn above the roots made before it.</summary>
    public Node CreateRoot(string name)
    {
        var node = new Node(name);
        node.AttachAsRoot(this);
        return node;
    }

    public override string ToString() => $"Scene {BuildIndex} '{Name}'";
}
