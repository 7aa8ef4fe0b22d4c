using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Raylib.Text;

/// <summary>A stretch of text in one face and one style, shaped into positioned glyphs.</summary>
/// <remarks>Advances and offsets are in em of the label's base size, the run's size scale included.</remarks>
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

    /// <summary>True when the item has characters in [start, end).</summary>
    public bool Overlaps(int start, int end) => Start < end && End > start;
}
