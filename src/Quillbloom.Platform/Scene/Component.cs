using Quillbloom.Platform.Loop;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// A behaviour on a node. Lifecycle, in this order: <see cref="Awake"/> when added (or cloned),
/// <see cref="OnEnable"/> when it becomes enabled on an active node, <see cref="Start"/> before its
/// first <see cref="Update"/>, <see cref="Update"/> once a frame while enabled and active,
/// <see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> when its node is
/// destroyed at the end of a frame (after OnDisable).
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>
    /// What the engine looks up on component types by reflection (whether one updates; what a
    /// clone copies), kept for every component type in a trimmed build.
    /// </summary>
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes ReflectedMembers =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicEvents | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicEvents;

    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCallbackDone;
    internal bool Destroyed;

    /// <summary>Whether this component's type overrides <see cref="Update"/>; looked up once per type.</summary>
    internal readonly bool HasUpdate;

    protected Component() => HasUpdate = Overrides.Update(GetType());

    /// <summary>The node this component sits on.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>Whether the component takes part in updates; changing it runs OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Rendering.SceneChanges.Note();
            Node?.RefreshEnabledState(this);
        }
    }

    /// <summary>True while enabled on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Node is { ActiveInHierarchy: true } && !Destroyed;

    /// <summary>The engine the node belongs to; throws when the node is in no loaded scene.</summary>
    public Engine Engine => Node?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Node?.Name}' is not in a loaded scene.");

    protected Time Time => Engine.Time;
    protected Log Log => Engine.Log;

    /// <summary>Called once when the component is added to a node or created by a clone.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called when the component becomes enabled on an active node.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called once, before the first update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Called once a frame while enabled and active.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called when the component stops being enabled on an active node.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the node or the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Called on every component when the app is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called on every component when the app is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Makes the member-wise copy of this component for a cloned node; <see cref="Node.Clone"/>
    /// then remaps its fields. Override to reset state that belongs to the original alone (caches,
    /// an undo history, what is on screen now).
    /// </summary>
    protected internal virtual Component CreateCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.Awoken = copy.Started = copy.EnabledCallbackDone = copy.Destroyed = false;
        return copy;
    }

    /// <summary>
    /// Called on a fresh copy once the whole cloned tree exists and its fields have been remapped
    /// (see <see cref="Node.Clone"/>), before its Awake: the place for what the rule cannot know,
    /// such as dropping a material the original made for itself.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<object?> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops a sequence this component started; does nothing for none or a finished one.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every sequence this component owns.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>The first component of type T on the same node.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    // Apart from the component's own methods, which a trimmed build keeps for reflection.
    private static class Overrides
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> HasUpdate = new();

        public static bool Update([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers)] Type type)
        {
            if (HasUpdate.TryGetValue(type, out var known)) return known;
            var m = type.GetMethod(nameof(Component.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return HasUpdate[type] = m != null && m.DeclaringType != typeof(Component);
        }
    }
}
