using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Clips the node's subtree to the node's rectangle: the window draws nothing of it outside, and
/// the pointer hits nothing of it there.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>True when an enabled mask sits on <paramref name="node"/>.</summary>
    public static bool Clips(Node node) => node.GetComponent<RectMask>() is { Enabled: true };
}
