namespace Quillbloom.Platform.Media;

/// <summary>Picture files the engine reads: PNG.</summary>
public static class ImageFiles
{
    /// <summary>Decodes a PNG file to RGBA pixels, rows top-down.</summary>
    public static (int Width, int Height, byte[] RgbaTopDown) Decode(byte[] file)
    {
        var image = PngCodec.Decode(file);
        return (image.Width, image.Height, image.Pixels);
    }
}
