using System.Runtime.CompilerServices;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Scenes.Build;

/// <summary>
/// Typed handles a scene builder hangs on a node it made, so the components that need the
/// builder's nodes take them by name instead of counting children. A handle is no component: the
/// node tree, its child order and its component lists stay as the builder laid them out.
/// </summary>
public static class Handles
{
    private static readonly ConditionalWeakTable<Node, object> Attached = new();

    /// <summary>Hangs <paramref name="handles"/> on <paramref name="node"/>, replacing any of the same node.</summary>
    public static T Attach<T>(this Node node, T handles) where T : class
    {
        Attached.AddOrUpdate(node, handles);
        return handles;
    }

    /// <summary>The handles of type <typeparamref name="T"/> hung on <paramref name="node"/>, or none.</summary>
    public static T? HandlesOf<T>(this Node node) where T : class =>
        Attached.TryGetValue(node, out var handles) ? handles as T : null;
}
