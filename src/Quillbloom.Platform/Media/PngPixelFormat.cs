namespace Quillbloom.Platform.Media;

/// <summary>Layout of the pixel bytes handed to the PNG encoder.</summary>
public enum PngPixelFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, straight alpha.</summary>
    Rgba32,

    /// <summary>Three bytes a pixel: red, green, blue; the file is written opaque.</summary>
    Rgb24,
}
