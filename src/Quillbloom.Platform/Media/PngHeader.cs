using System.Buffers.Binary;

namespace Quillbloom.Platform.Media;

/// <summary>The checked contents of a PNG IHDR chunk and the row sizes that follow from it.</summary>
internal readonly struct PngHeader
{
    /// <summary>Size of the IHDR chunk body.</summary>
    public const int Length = 13;

    // Indexed by colour type: samples per pixel, and the bit depths allowed (bit n set = depth n allowed).
    private static readonly (int Channels, int Depths)[] ColorTypes =
    [
        (1, 1 << 1 | 1 << 2 | 1 << 4 | 1 << 8 | 1 << 16),
        (0, 0),
        (3, 1 << 8 | 1 << 16),
        (1, 1 << 1 | 1 << 2 | 1 << 4 | 1 << 8),
        (2, 1 << 8 | 1 << 16),
        (0, 0),
        (4, 1 << 8 | 1 << 16),
    ];

    // Adam7: first column, first row, column step and row step of each of the seven passes.
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7Passes =
    [
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    ];

    private static readonly (int X, int Y, int Dx, int Dy)[] FullPass = [(0, 0, 1, 1)];

    private PngHeader(int width, int height, int bitDepth, PngColorType colorType, bool interlaced, int channels)
    {
        Width = width;
        Height = height;
        BitDepth = bitDepth;
        ColorType = colorType;
        Interlaced = interlaced;
        Channels = channels;
    }

    public int Width { get; }
    public int Height { get; }
    public int BitDepth { get; }
    public PngColorType ColorType { get; }
    public bool Interlaced { get; }

    /// <summary>Samples per pixel.</summary>
    public int Channels { get; }

    /// <summary>Bits per pixel in a scanline.</summary>
    public int BitsPerPixel => Channels * BitDepth;

    /// <summary>The byte distance the filters look back: one whole pixel, at least one byte.</summary>
    public int FilterStride => Math.Max(1, BitsPerPixel / 8);

    /// <summary>The Adam7 passes of an interlaced image, or the one full pass of a plain one.</summary>
    public static ReadOnlySpan<(int X, int Y, int Dx, int Dy)> Passes(bool interlaced) =>
        interlaced ? Adam7Passes : FullPass;

    /// <summary>Bytes of one scanline of the given number of pixels, without its filter byte.</summary>
    public int RowBytes(int pixels) => (int)(((long)pixels * BitsPerPixel + 7) / 8);

    /// <summary>Columns of a pass (zero when the image is too narrow for it).</summary>
    public int PassWidth((int X, int Y, int Dx, int Dy) pass) => Width <= pass.X ? 0 : (Width - pass.X + pass.Dx - 1) / pass.Dx;

    /// <summary>Rows of a pass (zero when the image is too short for it).</summary>
    public int PassHeight((int X, int Y, int Dx, int Dy) pass) => Height <= pass.Y ? 0 : (Height - pass.Y + pass.Dy - 1) / pass.Dy;

    /// <summary>Bytes the decompressed image data must hold: every scanline of every pass with its filter byte.</summary>
    public long DecompressedSize()
    {
        long total = 0;
        foreach (var pass in Passes(Interlaced))
        {
            var w = PassWidth(pass);
            var h = PassHeight(pass);
            if (w > 0 && h > 0) total += (1L + RowBytes(w)) * h;
        }
        return total;
    }

    /// <summary>Reads and checks an IHDR body; anything we cannot or will not decode is a <see cref="PngException"/>.</summary>
    public static PngHeader Parse(ReadOnlySpan<byte> body)
    {
        if (body.Length != Length)
            throw new PngException($"The PNG file is damaged: the IHDR chunk is {body.Length} bytes long instead of {Length}.");
        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        int bitDepth = body[8];
        int colorType = body[9];
        if (width == 0 || height == 0)
            throw new PngException($"The PNG file is damaged: its image is {width} x {height} pixels; both sides must be at least 1.");
        if (width > PngCodec.MaxDimension || height > PngCodec.MaxDimension)
            throw new PngException($"The PNG image is too large: {width} x {height} pixels (at most {PngCodec.MaxDimension} per side).");
        if ((long)width * height > PngCodec.MaxPixelCount)
            throw new PngException($"The PNG image is too large: {width} x {height} pixels (at most {PngCodec.MaxPixelCount} pixels in all).");
        if (colorType >= ColorTypes.Length || ColorTypes[colorType].Channels == 0)
            throw new PngException($"The PNG file is damaged: colour type {colorType} does not exist.");
        if (bitDepth > 16 || (ColorTypes[colorType].Depths & (1 << bitDepth)) == 0)
            throw new PngException($"The PNG file is damaged: bit depth {bitDepth} is not allowed with colour type {colorType}.");
        if (body[10] != 0)
            throw new PngException($"The PNG file uses unknown compression method {body[10]}.");
        if (body[11] != 0)
            throw new PngException($"The PNG file uses unknown filter method {body[11]}.");
        if (body[12] > 1)
            throw new PngException($"The PNG file uses unknown interlace method {body[12]}.");
        return new PngHeader((int)width, (int)height, bitDepth, (PngColorType)colorType, body[12] == 1, ColorTypes[colorType].Channels);
    }
}
