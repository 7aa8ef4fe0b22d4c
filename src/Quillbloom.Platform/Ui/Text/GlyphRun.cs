namespace Quillbloom.Platform.Ui.Text;

/// <summary>A stretch of text in one face and one markup run, shaped into positioned glyphs.</summary>
/// <remarks>
/// Lengths are in em of the label's base size. A run without glyphs (no font has its characters)
/// takes no room and draws nothing.
/// </remarks>
public sealed class GlyphRun
{
    /// <summary>Index of the first character.</summary>
    public required int Start { get; init; }

    /// <summary>Index after the last character.</summary>
    public required int End { get; init; }

    /// <summary>Whatever the shaper's painter draws these glyphs with; the typesetter never reads it.</summary>
    public object? Font { get; init; }

    /// <summary>The run's size relative to the label's base size, the face's own visual scale included.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Glyph ids in the face.</summary>
    public ushort[] Glyphs { get; init; } = [];

    /// <summary>For each glyph, the index of the first character of its cluster.</summary>
    public int[] Clusters { get; init; } = [];

    public float[] Advances { get; init; } = [];
    public float[] OffsetsX { get; init; } = [];
    public float[] OffsetsY { get; init; } = [];

    /// <summary>Height above the baseline that a line holding this run takes at least.</summary>
    public float LineAscent { get; init; }

    /// <summary>Depth below the baseline, line gap included, that a line holding this run takes at least.</summary>
    public float LineDescent { get; init; }

    /// <summary>
    /// Each glyph's ink top above the baseline and bottom below it (positive down), where a glyph
    /// that reaches further than <see cref="LineAscent"/> or <see cref="LineDescent"/> should grow
    /// its line; empty when the line metrics alone size the line.
    /// </summary>
    public float[] InkTops { get; init; } = [];
    public float[] InkBottoms { get; init; } = [];

    /// <summary>True when the run has characters in [start, end).</summary>
    public bool Overlaps(int start, int end) => Start < end && End > start;
}
