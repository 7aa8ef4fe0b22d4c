namespace Quillbloom.Platform.Media;

/// <summary>How a PNG file stores a pixel, as the header's colour-type byte says.</summary>
internal enum PngColorType : byte
{
    /// <summary>One grey sample.</summary>
    Greyscale = 0,

    /// <summary>Red, green and blue samples.</summary>
    Rgb = 2,

    /// <summary>An index into the palette.</summary>
    Palette = 3,

    /// <summary>A grey sample and an alpha sample.</summary>
    GreyscaleAlpha = 4,

    /// <summary>Red, green, blue and alpha samples.</summary>
    Rgba = 6,
}
