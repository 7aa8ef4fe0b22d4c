using System.Numerics;

namespace Quillbloom.Scenes.Build;

/// <summary>Named points of a parent's rectangle, as anchors and pivots (0,0 is the lower-left corner).</summary>
public static class Anchor
{
    /// <summary>The centre (0.5, 0.5).</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The middle of the top edge (0.5, 1).</summary>
    public static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The middle of the bottom edge (0.5, 0).</summary>
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The middle of the left edge (0, 0.5).</summary>
    public static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>The middle of the right edge (1, 0.5).</summary>
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The top-left corner (0, 1).</summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The top-right corner (1, 1).</summary>
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The lower-left corner (0, 0).</summary>
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <summary>The lower-right corner (1, 0).</summary>
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
