using System.IO.Compression;

namespace Quillbloom.Platform.Media;

/// <summary>
/// Reads and writes PNG files in pure C#: every standard colour type, bit depth, filter and Adam7
/// interlacing on the way in; 8-bit RGB or RGBA on the way out.
/// </summary>
/// <remarks>
/// Decoded pixels are RGBA 8-bit with straight alpha, top row first unless the caller asks for bottom-up. 16-bit samples are rounded to
/// the nearest 8-bit value. Damaged, truncated or oversized files raise <see cref="PngException"/>.
/// </remarks>
public static class PngCodec
{
    /// <summary>The largest width or height the decoder accepts.</summary>
    public const int MaxDimension = 16384;

    /// <summary>The largest number of pixels the decoder accepts (256 MiB of RGBA).</summary>
    public const long MaxPixelCount = 1L << 26;

    /// <summary>The eight bytes every PNG file starts with.</summary>
    public static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes a PNG file held in memory into RGBA 8-bit pixels, top row first unless asked otherwise.</summary>
    public static RgbaImage Decode(ReadOnlySpan<byte> data, RowOrder rows = RowOrder.TopDown) => PngDecoder.Decode(data, rows);

    /// <summary>Reads a PNG file from the stream to its end and decodes it.</summary>
    public static RgbaImage Decode(Stream stream, RowOrder rows = RowOrder.TopDown)
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return PngDecoder.Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), rows);
    }

    /// <summary>
    /// The width and height a PNG file declares, read from its first 33 bytes (signature and
    /// IHDR chunk) without decoding; a file that does not start as a PNG raises <see cref="PngException"/>.
    /// </summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> start) => PngDecoder.ReadSize(start);

    /// <summary>How many bytes from the start of a file <see cref="ReadSize"/> needs.</summary>
    public const int SizeBytes = 33;

    /// <summary>
    /// Encodes 8-bit pixels as a PNG file. With <paramref name="bottomUp"/> the first row of
    /// <paramref name="pixels"/> is the bottom row of the picture; the file is written top row first either way.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, PngPixelFormat format,
        bool bottomUp = false, CompressionLevel level = CompressionLevel.Optimal) =>
        PngEncoder.Encode(width, height, pixels, format, bottomUp, level);
}
