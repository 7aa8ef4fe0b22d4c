using System.Numerics;

namespace Quillbloom.Portrait;

/// <summary>
/// The portrait at rest: the sizes its scene lays the head, nose and irises out at, which the
/// randomizer varies around and a kept portrait's nose is measured against, and the start values
/// of the five face offsets the face is drawn for.
/// </summary>
public static class RestingPose
{
    /// <summary>The head image's base size; face parts are anchored at points of this rectangle.</summary>
    public static readonly Vector2 HeadSize = new(726f, 779.12f);

    /// <summary>The body image's base size.</summary>
    public static readonly Vector2 BodySize = new(1264f, 878f);

    /// <summary>The nose image's size (never the sprite's natural size).</summary>
    public static readonly Vector2 NoseSize = new(352f, 304f);

    /// <summary>Each iris's size.</summary>
    public static readonly Vector2 IrisSize = new(115f, 104f);

    /// <summary>Start values of the five face offsets; the face is drawn for these.</summary>
    public const float HorzEye = 0f, VertEye = 0f, VertNose = 0f, VertLip = 0f, VertEB = 0f;
}
