namespace Quillbloom.Platform.Media;

/// <summary>Which picture row comes first in a pixel array.</summary>
public enum RowOrder
{
    /// <summary>The top row first, as image files store them.</summary>
    TopDown,

    /// <summary>The bottom row first, as textures and screen read-backs hold them.</summary>
    BottomUp,
}

/// <summary>
/// A picture of 8-bit RGBA pixels (straight alpha) with its row order: what the PNG decoder gives,
/// what the GIF encoder takes, what a texture's pixels read back as.
/// </summary>
/// <remarks>
/// The pixels are taken, not copied. The array may be longer than Width × Height × 4 (a pooled
/// read-back buffer); readers look at the first Width × Height × 4 bytes and reject an image whose
/// array is shorter or whose sides are not positive, so a bad image is reported where it is used.
/// </remarks>
public sealed class RgbaImage
{
    /// <summary>An image over <paramref name="pixels"/>, rows in <paramref name="rows"/> order.</summary>
    public RgbaImage(int width, int height, byte[] pixels, RowOrder rows = RowOrder.TopDown)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Width = width;
        Height = height;
        Pixels = pixels;
        Rows = rows;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, four a pixel, rows in <see cref="Rows"/> order.</summary>
    public byte[] Pixels { get; }

    /// <summary>Whether the first row of <see cref="Pixels"/> is the picture's top or its bottom.</summary>
    public RowOrder Rows { get; private set; }

    /// <summary>Bytes of one row.</summary>
    public int Stride => Width * 4;

    /// <summary>True when the sides are positive and the array holds every pixel.</summary>
    public bool IsComplete => Width > 0 && Height > 0 && Pixels.Length >= (long)Width * Height * 4;

    /// <summary>Index in <see cref="Pixels"/> of the first byte of picture row <paramref name="y"/>, counted from the top.</summary>
    public int RowStart(int y) => (Rows == RowOrder.TopDown ? y : Height - 1 - y) * Stride;

    /// <summary>The RGBA bytes of pixel (x, y), y counted from the top of the picture.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = RowStart(y) + x * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Reverses the rows in place and records the new order.</summary>
    public void FlipRows()
    {
        FlipRows(Pixels.AsSpan(0, Width * Height * 4), Stride, Height);
        Rows = Rows == RowOrder.TopDown ? RowOrder.BottomUp : RowOrder.TopDown;
    }

    /// <summary>
    /// Reverses the order of <paramref name="height"/> rows of <paramref name="rowBytes"/> bytes
    /// each in place: top-down becomes bottom-up and back.
    /// </summary>
    public static void FlipRows(Span<byte> pixels, int rowBytes, int height)
    {
        if ((long)rowBytes * height > pixels.Length) throw new ArgumentException("The rows do not fit in the pixel array.", nameof(pixels));
        Span<byte> row = rowBytes <= 16384 ? stackalloc byte[rowBytes] : new byte[rowBytes];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * rowBytes, rowBytes);
            var b = pixels.Slice(bottom * rowBytes, rowBytes);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
