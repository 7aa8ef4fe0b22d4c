namespace Quillbloom.Platform.Ui.Text;

/// <summary>A rendered label: RGBA 8-bit pixels with straight alpha, top row first.</summary>
public sealed record TextBitmap(int Width, int Height, byte[] Pixels)
{
    /// <summary>A bitmap with no pixels.</summary>
    public static readonly TextBitmap Empty = new(0, 0, []);

    /// <summary>Pixels needed for a length in canvas units at a scale of window pixels per unit.</summary>
    /// <remarks>A hair of tolerance keeps float noise such as 330.00003 from adding a whole pixel.</remarks>
    public static int PixelSize(float canvasUnits, float scale)
    {
        var pixels = (double)canvasUnits * scale;
        if (!double.IsFinite(pixels)) throw new ArgumentOutOfRangeException(nameof(canvasUnits), "label size must be finite");
        return pixels <= 0 ? 0 : (int)Math.Ceiling(pixels - 1e-3);
    }

    /// <summary>A transparent bitmap of the given size.</summary>
    public static TextBitmap Transparent(int width, int height) =>
        width <= 0 || height <= 0 ? Empty : new(width, height, new byte[width * height * 4]);
}
