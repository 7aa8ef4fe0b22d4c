namespace Quillbloom.Platform.Media;

/// <summary>
/// One picture of an animation: four 8-bit channels (red, green, blue, alpha) per pixel, rows from
/// the bottom row up, as a texture reads back. The encoder checks the sizes when the frame is added.
/// </summary>
/// <remarks>Alpha is ignored: frames are opaque captures of the screen.</remarks>
public sealed class GifFrame
{
    /// <summary>A frame of the given size over the given pixels (not copied).</summary>
    public GifFrame(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the bottom row up; at least Width × Height × 4 long.</summary>
    public byte[] Pixels { get; }
}
