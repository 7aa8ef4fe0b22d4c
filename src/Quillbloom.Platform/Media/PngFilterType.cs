namespace Quillbloom.Platform.Media;

/// <summary>The predictor a PNG scanline was filtered with, as its leading byte says.</summary>
internal enum PngFilterType : byte
{
    /// <summary>Bytes stored as they are.</summary>
    None = 0,

    /// <summary>Difference from the byte one pixel to the left.</summary>
    Sub = 1,

    /// <summary>Difference from the byte one row above.</summary>
    Up = 2,

    /// <summary>Difference from the mean of left and above.</summary>
    Average = 3,

    /// <summary>Difference from whichever of left, above and upper-left is closest to their gradient.</summary>
    Paeth = 4,
}
