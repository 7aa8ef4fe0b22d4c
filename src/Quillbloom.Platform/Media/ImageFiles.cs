namespace Quillbloom.Platform.Media;

/// <summary>Picture files the engine reads: PNG.</summary>
public static class ImageFiles
{
    /// <summary>Decodes a PNG file to RGBA pixels, rows bottom-up as textures hold them.</summary>
    public static RgbaImage Decode(byte[] file) => PngCodec.Decode(file, RowOrder.BottomUp);
}
