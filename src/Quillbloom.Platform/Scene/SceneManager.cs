namespace Quillbloom.Platform.Scene;

/// <summary>
/// Scenes by index and name. A scene is a registered builder that creates root nodes. Loading is
/// additive: a load asked for in one frame is built at the start of the next frame (after input,
/// before updates) and counts as loaded from then on. Unloading happens at the end of the frame
/// in which it was asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _byIndex = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<Scene> _pendingLoads = new();
    private readonly List<Scene> _pendingUnloads = new();

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Registers the builder of scene <paramref name="index"/> named <paramref name="name"/>.</summary>
    public void Register(int index, string name, Action<Scene> build)
    {
        if (_byIndex.TryGetValue(index, out var old)) _byName.Remove(old.Name);
        _byIndex[index] = (name, build);
        _byName[name] = index;
    }

    /// <summary>The loaded scenes in load order (the order they are drawn in).</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Asks for scene <paramref name="index"/> to be loaded additively; it is built next frame.</summary>
    public Scene? LoadAdditive(int index)
    {
        if (!_byIndex.TryGetValue(index, out var entry))
        {
            _engine.Log.Warning($"Scene {index} is not registered.");
            return null;
        }
        var scene = new Scene(_engine, index, entry.Name);
        _pendingLoads.Add(scene);
        return scene;
    }

    /// <summary>Asks for the scene named <paramref name="name"/> to be loaded additively.</summary>
    public Scene? LoadAdditive(string name)
    {
        if (_byName.TryGetValue(name, out var index)) return LoadAdditive(index);
        _engine.Log.Warning($"Scene '{name}' is not registered.");
        return null;
    }

    /// <summary>Builds a scene at once (used at start-up and by tests), bypassing the one-frame delay.</summary>
    public Scene? LoadNow(int index)
    {
        var scene = LoadAdditive(index);
        if (scene == null) return null;
        _pendingLoads.Remove(scene);
        Build(scene);
        return scene;
    }

    /// <summary>Asks for <paramref name="scene"/> to be unloaded at the end of this frame.</summary>
    public void UnloadAsync(Scene? scene)
    {
        if (scene == null || scene.IsUnloading) return;
        scene.IsUnloading = true;
        if (_pendingLoads.Remove(scene)) return;
        _pendingUnloads.Add(scene);
    }

    /// <summary>Unloads the first loaded scene named <paramref name="name"/> at the end of this frame.</summary>
    public void UnloadAsync(string name) => UnloadAsync(GetLoaded(name));

    /// <summary>Unloads the first loaded scene with build index <paramref name="index"/> at the end of this frame.</summary>
    public void UnloadAsync(int index) => UnloadAsync(_loaded.FirstOrDefault(s => s.BuildIndex == index && !s.IsUnloading));

    /// <summary>True when a scene named <paramref name="name"/> is loaded and not being unloaded.</summary>
    public bool IsLoaded(string name) => GetLoaded(name) != null;

    /// <summary>The loaded scene named <paramref name="name"/>, or none.</summary>
    public Scene? GetLoaded(string name) => _loaded.FirstOrDefault(s => s.Name == name && !s.IsUnloading);

    /// <summary>The root nodes of the loaded scene named <paramref name="name"/>, or none.</summary>
    public IReadOnlyList<Node> RootNodes(string name) => GetLoaded(name)?.Roots ?? [];

    internal void ProcessLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var scene in loads) Build(scene);
    }

    private void Build(Scene scene)
    {
        _loaded.Add(scene);
        // A faulty builder must not stop the app: what it made so far stays, and the log says why.
        _engine.Log.Guard((Builder: _byIndex[scene.BuildIndex], Scene: scene),
            static s => s.Builder.Build(s.Scene),
            static s => $"Building scene {s.Scene.BuildIndex} '{s.Scene.Name}' failed");
        scene.IsLoaded = true;
    }

    internal void ProcessUnloads()
    {
        if (_pendingUnloads.Count == 0) return;
        var unloads = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var scene in unloads)
        {
            foreach (var root in scene.RootList.ToArray()) root.DestroyNow();
            scene.IsLoaded = false;
            _loaded.Remove(scene);
        }
    }

    internal void UnloadAllNow()
    {
        foreach (var scene in _loaded.ToArray())
        {
            foreach (var root in scene.RootList.ToArray()) root.DestroyNow();
            scene.IsLoaded = false;
        }
        _loaded.Clear();
    }
}
