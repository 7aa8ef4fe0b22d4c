using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>
/// The portrait's inner nodes that its layers, panels and exports reach for, as the portrait's
/// builder made them; hung on the portrait's node and on the node tagged "Top".
/// </summary>
public sealed class PortraitNodes
{
    /// <summary>The bangs' shine, the bangs' first child.</summary>
    public required Image Shine { get; init; }

    /// <summary>The beard layer, the chin's first child.</summary>
    public required Image Beard { get; init; }

    /// <summary>The first-run tutorial, the portrait's third child.</summary>
    public required Node Intro { get; init; }

    /// <summary>The watermark, the first child of the node tagged "Top" (lent to the camera's crop window while it is open).</summary>
    public required Node Watermark { get; init; }
}
