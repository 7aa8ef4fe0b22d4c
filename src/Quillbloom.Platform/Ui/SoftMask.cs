namespace Quillbloom.Platform.Ui;

/// <summary>
/// Softly masks a node's children by the alpha of the node's own image: where the image is
/// transparent, the children do not show. The portrait's bangs use it to keep their shine on the hair.
/// </summary>
public sealed class SoftMask : Scene.Component
{
}
