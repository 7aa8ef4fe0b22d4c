using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Scenes.Build;

/// <summary>
/// Typed handles a scene builder hangs on a node it made, so the components that need the
/// builder's nodes take them by name instead of counting children. A handle is no component: the
/// node tree, its child order and its component lists stay as the builder laid them out. A copy of
/// the node (an item button made from its template, a segment from its twin) carries handles of
/// its own, pointed at the copy's parts.
/// </summary>
public static class Handles
{
    /// <summary>Hangs <paramref name="handles"/> on <paramref name="node"/>, replacing any it held.</summary>
    public static T Attach<T>(this Node node, T handles) where T : class
    {
        node.Attached = handles;
        return handles;
    }

    /// <summary>The handles of type <typeparamref name="T"/> hung on <paramref name="node"/>, or none.</summary>
    public static T? HandlesOf<T>(this Node node) where T : class => node.Attached as T;

    /// <summary>Names <paramref name="caption"/>, a label among <paramref name="node"/>'s parts, as the label the node shows its text in.</summary>
    public static Label Captioned(this Node node, Label caption)
    {
        node.Attach(new CaptionHandle { Caption = caption });
        return caption;
    }

    /// <summary>The label <paramref name="node"/> shows its text in, as its maker named it, or none.</summary>
    public static Label? CaptionOf(this Node node) => node.HandlesOf<CaptionHandle>()?.Caption;
}

/// <summary>The handle of a node that shows its text in a label of its own parts (a segment, a tip, an icon of a row).</summary>
public sealed class CaptionHandle
{
    public required Label Caption { get; init; }
}
