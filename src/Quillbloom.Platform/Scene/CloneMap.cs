namespace Quillbloom.Platform.Scene;

/// <summary>During a clone: the original nodes, transforms and components mapped to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>True when <paramref name="original"/> is a node, transform or component of the cloned tree.</summary>
    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>The copy of <paramref name="original"/> when it was part of the cloned tree; otherwise the original itself.</summary>
    public T Remap<T>(T original) where T : class =>
        original != null && _map.TryGetValue(original, out var copy) ? (T)copy : original!;

    /// <summary>As <see cref="Remap{T}"/>, for a reference that may be none.</summary>
    public T? RemapOrNull<T>(T? original) where T : class => original is null ? null : Remap(original);
}
