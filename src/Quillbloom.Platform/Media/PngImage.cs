namespace Quillbloom.Platform.Media;

/// <summary>
/// A decoded PNG picture: RGBA 8-bit pixels with straight alpha, rows from the top row down as the
/// file stores them.
/// </summary>
public sealed class PngImage
{
    /// <summary>An image of the given size over the given pixels (taken, not copied).</summary>
    public PngImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != (long)width * height * 4)
            throw new ArgumentException("The pixel array must hold exactly width × height × 4 bytes.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top row down; exactly Width × Height × 4 long.</summary>
    public byte[] Pixels { get; }
}
