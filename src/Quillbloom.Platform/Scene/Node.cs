using Quillbloom.Platform.Loop;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, ordered children (sibling order is
/// draw order), a rect transform and components.
/// </summary>
public sealed class Node
{
    /// <summary>The tag every node has until one is given.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a detached node; give it a parent or make it a scene root to bring it to life.</summary>
    public Node(string name = "Node")
    {
        Name = name;
        Rect = new RectTransform(this);
        _activeInHierarchy = true;
    }

    /// <summary>The node's name; code tells some nodes apart by it.</summary>
    public string Name { get; set; }

    /// <summary>The node's tag, for lookup with <see cref="Engine.FindWithTag"/>.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Layout and placement of the node on the 2D canvas.</summary>
    public RectTransform Rect { get; }

    /// <summary>The parent node, or none for a scene root or a detached node.</summary>
    public Node? Parent => _parent;

    /// <summary>The scene the node belongs to, or none while detached.</summary>
    public Scene? Scene => _scene;

    /// <summary>The engine running the node's scene, or none while detached.</summary>
    public Engine? Engine => _scene?.Engine;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destroyed (at the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the Destroy call until the node is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The children in sibling (draw) order.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Node GetChild(int index) => _children[index];

    /// <summary>
    /// What the code that built this node hangs on it for the code that uses it, typically an
    /// object naming the parts it made, so that they are reached by name rather than by child
    /// position. It is no component: the tree and the component lists stay as they were built.
    /// A clone holds a member-wise copy whose fields are treated as a cloned component's are:
    /// a node, transform or component of the cloned subtree becomes its copy's counterpart.
    /// </summary>
    public object? Attached { get; set; }

    /// <summary>
    /// The direct child named <paramref name="name"/>, or a descendant when the name is a path
    /// such as "a/b"; none when there is no such node. A node whose destroy is pending (it goes at
    /// the end of the frame) is not found, so a lookup right after a destroy finds a new one or none.
    /// </summary>
    public Node? Find(string name)
    {
        var node = this;
        foreach (var part in name.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part && !c.IsDestroying) { next = c; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first node named <paramref name="name"/> anywhere below this one, depth first, skipping nodes being destroyed.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroying) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Creates a child node, last in draw order.</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var list = Siblings;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Rendering.SceneChanges.Note();
        }
    }

    /// <summary>Moves the node to be drawn above all its siblings.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the node to be drawn below all its siblings.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    private List<Node>? Siblings => _parent?._children ?? _scene?.RootList;

    /// <summary>
    /// Puts the node under <paramref name="parent"/> (none: a root of its scene) at child position
    /// <paramref name="index"/> (past the end or negative: last).
    /// </summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (parent == this) throw new InvalidOperationException("A node cannot be its own parent.");
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{parent!.Name}' is below '{Name}'.");
        }
        Siblings?.Remove(this);
        _parent = parent;
        var newScene = parent != null ? parent._scene : _scene;
        var list = parent != null ? parent._children : newScene?.RootList;
        if (list != null)
        {
            if (index < 0 || index > list.Count) list.Add(this);
            else list.Insert(index, this);
        }
        SetSceneRecursive(newScene);
        Rect.MarkDirty();
        RefreshHierarchyActive();
    }

    internal void AttachAsRoot(Scene scene)
    {
        _parent?._children.Remove(this);
        _parent = null;
        scene.RootList.Add(this);
        SetSceneRecursive(scene);
        Rect.MarkDirty();
        RefreshHierarchyActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Activates or deactivates the node; components below get OnEnable or OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Rendering.SceneChanges.Note();
        RefreshHierarchyActive();
    }

    private void RefreshHierarchyActive()
    {
        var now = _activeSelf && (_parent?._activeInHierarchy ?? true) && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        foreach (var comp in _components.ToArray()) RefreshEnabledState(comp);
        foreach (var c in _children.ToArray()) c.RefreshHierarchyActive();
    }

    internal void RefreshEnabledState(Component comp)
    {
        if (!comp.Awoken || comp.Destroyed) return;
        var shouldBeOn = comp.Enabled && _activeInHierarchy;
        if (shouldBeOn == comp.EnabledCallbackDone) return;
        comp.EnabledCallbackDone = shouldBeOn;
        if (shouldBeOn) comp.OnEnable();
        else comp.OnDisable();
    }

    /// <summary>Adds a component; it is awoken at once, then enabled if the node is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already-made component instance (used by clones and builders).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("The component is already on a node.");
        component.Node = this;
        _components.Add(component);
        Rendering.SceneChanges.Note();
        WakeUp(component);
        return component;
    }

    private void WakeUp(Component component)
    {
        component.Awoken = true;
        component.Awake();
        RefreshEnabledState(component);
    }

    /// <summary>The first component assignable to T on this node, or none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) return t;
        }
        return null;
    }

    /// <summary>Every component assignable to T on this node.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray())
        {
            if (c is T t && !c.Destroyed) yield return t;
        }
    }

    /// <summary>The first component assignable to T on this node or below it, depth first (active nodes only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component assignable to T on this node and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> into, bool inactive)
        {
            if (!inactive && !n._activeInHierarchy) return;
            into.AddRange(n.GetComponents<T>());
            foreach (var c in n._children) Collect(c, into, inactive);
        }
    }

    /// <summary>
    /// Destroys the node with everything below it. In a running scene this happens at the end of
    /// the frame (the node is still there and drawn until then); a detached node goes at once.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroying) return;
        IsDestroying = true;
        if (Engine is { } engine) engine.QueueDestroy(this);
        else DestroyNow();
    }

    /// <summary>Destroys a component (at the end of the frame in a running scene).</summary>
    public void DestroyComponent(Component component)
    {
        if (component.Node != this || component.Destroyed) return;
        if (Engine is { } engine) engine.QueueDestroy(component);
        else DestroyComponentNow(component);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.Destroyed) return;
        if (component.EnabledCallbackDone)
        {
            component.EnabledCallbackDone = false;
            component.OnDisable();
        }
        component.Destroyed = true;
        try
        {
            // Destroys run at the end of a frame; one failing clean-up must not stop the others.
            // A detached node's destroy is the caller's own call, so its failure goes to the caller.
            if (Engine is { } engine) engine.Log.Guard(component, static c => c.OnDestroy(), static c => Log.Describe(c) + " failed while being destroyed");
            else component.OnDestroy();
        }
        finally
        {
            _components.Remove(component);
            Rendering.SceneChanges.Note();
            Engine?.Sequences.StopAll(component);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var c in _children.ToArray()) c.DestroyNow();
        foreach (var comp in _components.ToArray()) DestroyComponentNow(comp);
        _components.Clear();
        Siblings?.Remove(this);
        Rendering.SceneChanges.Note();
        _parent = null;
        IsDestroyed = true;
        _activeInHierarchy = false;
        _scene = null;
    }

    /// <summary>
    /// Makes a deep copy of this node with all its children and components under
    /// <paramref name="parent"/> (none: beside the original). The copy is named as the original
    /// followed by "(Clone)"; its children keep their names.
    /// </summary>
    /// <remarks>
    /// The copy stands on its own: writing through it never changes the original. Each copied
    /// component starts as a member-wise copy of its original, and then, field by field:
    /// <list type="bullet">
    /// <item>a node, transform or component of the cloned subtree becomes its copy's counterpart;
    /// one outside the subtree stays as it is (both copies then share it);</item>
    /// <item>lists, arrays, dictionaries and hash sets become new collections, their entries
    /// treated by the same rule (a list of child nodes holds the copy's children; a list of
    /// numbers or strings is a copy of its own);</item>
    /// <item>structs holding such references have those fields treated by the same rule;</item>
    /// <item>callback lists and events start empty: their handlers are closures over the
    /// original's objects, so whoever makes a copy wires its handlers;</item>
    /// <item>running timed sequences and tweens stay with the original: the copy's handles are none;</item>
    /// <item>a delegate bound to a method of a node or component of the subtree is bound to the
    /// copy's counterpart instead; other delegates (lambdas and their captures) are shared as they are;</item>
    /// <item>what the original nodes carry in <see cref="Attached"/> is copied member-wise for their
    /// copies, its fields treated by the same rule;</item>
    /// <item>everything else is shared: strings, numbers, immutable records, and assets such as
    /// sprites, textures and materials (a component that owns a material it made makes a new one
    /// in its Awake, or clears the field in <see cref="Component.OnCloned"/>).</item>
    /// </list>
    /// Then each copy's <see cref="Component.OnCloned"/> runs (the whole copy exists by then), and
    /// then each copy's Awake, in hierarchy order.
    /// </remarks>
    public Node Clone(Node? parent = null)
    {
        var map = new CloneMap();
        var copies = new List<Component>();
        var attached = new List<(Node Original, Node Copy)>();
        var copy = CopyTree(this, map, copies, attached);
        copy.Name = Name + "(Clone)";
        var targetParent = parent ?? _parent;
        if (targetParent != null) copy.SetParent(targetParent);
        else if (_scene != null) copy.AttachAsRoot(_scene);
        else copy.RefreshHierarchyActive();
        foreach (var (original, counterpart) in attached)
        {
            counterpart.Attached = ClonePlan.CopyOf(original.Attached!, map);
        }
        foreach (var comp in copies)
        {
            ClonePlan.For(comp.GetType()).Apply(comp, map);
            comp.OnCloned(map);
        }
        foreach (var comp in copies)
        {
            if (!comp.Destroyed && comp.Node != null) comp.Node.WakeUp(comp);
        }
        return copy;
    }

    private static Node CopyTree(Node source, CloneMap map, List<Component> copies, List<(Node, Node)> attached)
    {
        var copy = new Node(source.Name) { Tag = source.Tag };
        if (source.Attached != null) attached.Add((source, copy));
        copy._activeSelf = source._activeSelf;
        copy._activeInHierarchy = false;
        copy.Rect.CopyFrom(source.Rect);
        map.Add(source, copy);
        map.Add(source.Rect, copy.Rect);
        foreach (var comp in source._components)
        {
            if (comp.Destroyed) continue;
            var c = comp.CreateCopy();
            c.Node = copy;
            copy._components.Add(c);
            copies.Add(c);
            map.Add(comp, c);
        }
        foreach (var child in source._children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child, map, copies, attached);
            cc._parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    /// <summary>Every node of this subtree, this one first, in hierarchy order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants()) yield return d;
        }
    }

    /// <summary>The node's path from its scene root, names joined by "/".</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => $"Node '{Path}'";
}
