using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>A stretch of text in one face and one style, shaped into positioned glyphs.</summary>
/// <remarks>
/// Advances and offsets are in em of the label's base size; <see cref="Scale"/> is the run's size
/// scale times the face's visual scale.
/// </remarks>
internal sealed class ShapedItem
{
    public required int Start { get; init; }
    public required int End { get; init; }
    public required FaceChoice? Choice { get; init; }
    public required float Scale { get; init; }
    public required Color? Color { get; init; }
    public required bool Underline { get; init; }
    public ushort[] Glyphs { get; init; } = [];
    public int[] Clusters { get; init; } = [];
    public float[] Advances { get; init; } = [];
    public float[] OffsetsX { get; init; } = [];
    public float[] OffsetsY { get; init; } = [];

    /// <summary>Each glyph's ink top above the baseline and bottom below it (positive down), in em of the label's base size.</summary>
    public float[] InkTops { get; init; } = [];
    public float[] InkBottoms { get; init; } = [];

    /// <summary>True when the item has characters in [start, end).</summary>
    public bool Overlaps(int start, int end) => Start < end && End > start;
}
