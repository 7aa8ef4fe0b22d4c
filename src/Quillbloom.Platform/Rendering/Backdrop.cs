using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// Marks a node whose subtree is the scenery behind a picture's subject. A picture drawn with a
/// transparent background leaves such subtrees out, together with the camera's background colour.
/// </summary>
public sealed class Backdrop : Component
{
}
