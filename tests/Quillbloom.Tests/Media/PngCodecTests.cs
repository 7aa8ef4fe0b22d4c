/*
 * Checks PngCodec in both directions against ImageSharp, so an error shared by the codec's own
 * encoder and decoder cannot cancel itself out. Encoder tests pass generated RGBA pictures to
 * PngCodec.Encode and compare what ImageSharp reads back. Decoder tests take files from ImageSharp
 * or hand-built chunks and compare PngCodec.Decode with ImageSharp's pixels or with known ones.
 * The refusal tests damage or truncate files and demand a PngException. Two smaller classes then
 * cover reading just the size and the row order of RgbaImage.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quillbloom.Platform.Media;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using static Quillbloom.Tests.Media.PngTestFiles;
using IsPng = SixLabors.ImageSharp.Formats.Png;

namespace Quillbloom.Tests.Media;

/// <summary>
/// Random pictures and random damage come from fixed seeds, so a failing case fails the same way
/// when run again. The static files are shared between tests, so a test that changes bytes must
/// work on a copy.
/// </summary>
public class PngCodecTests
{
    // ---- our encoder, read back by an independent decoder ----

    public static TheoryData<PngPixelFormat, bool, CompressionLevel, int, int> EncoderCases => new()
    {
        { PngPixelFormat.Rgba32, false, CompressionLevel.Optimal, 37, 23 },
        { PngPixelFormat.Rgba32, true, CompressionLevel.Optimal, 37, 23 },
        { PngPixelFormat.Rgb24, false, CompressionLevel.Optimal, 37, 23 },
        { PngPixelFormat.Rgb24, true, CompressionLevel.Fastest, 37, 23 },
        { PngPixelFormat.Rgba32, true, CompressionLevel.SmallestSize, 1, 1 },
        { PngPixelFormat.Rgb24, false, CompressionLevel.Optimal, 3, 601 },
        { PngPixelFormat.Rgba32, false, CompressionLevel.Optimal, 601, 3 },
        // Stored data of this size no longer fits one IDAT chunk.
        { PngPixelFormat.Rgba32, true, CompressionLevel.NoCompression, 700, 400 },
    };

    /// <summary>
    /// Covers both pixel formats and both row orders, with sizes that are odd, very narrow or very
    /// flat. Each case is checked twice, by ImageSharp and by PngCodec.Decode, so a failure in only
    /// the second check points to the decoder.
    /// </summary>
    [Theory]
    [MemberData(nameof(EncoderCases))]
    public void Encode_IsReadBackWithTheSamePixelsTopRowFirst(PngPixelFormat format, bool bottomUp, CompressionLevel level, int width, int height)
    {
        // One RGBA picture feeds both formats. For Rgb24 the input loses its alpha bytes, and the
        // expected result has alpha 255 instead, because both decoders return four bytes per
        // pixel.
        var rgba = Picture(width, height, seed: width + height);
        var input = format == PngPixelFormat.Rgba32 ? rgba : DropAlpha(rgba);
        // The picture as the input rows store it; the file must show it top row first.
        var expectedTopDown = format == PngPixelFormat.Rgba32 ? rgba : Opaque(rgba);
        // Bottom-up input is flipped before encoding, so the encoder has to flip it back. The
        // expected pixels are therefore the same for both row orders, and ignoring bottomUp would
        // give an upside-down picture.
        var source = bottomUp ? FlipRows(input, width, height, format == PngPixelFormat.Rgba32 ? 4 : 3) : input;

        var png = PngCodec.Encode(width, height, source, format, bottomUp, level);

        Assert.Equal(expectedTopDown, DecodeWithImageSharp(png, out var w, out var h));
        Assert.Equal((width, height), (w, h));
        var ours = PngCodec.Decode(png);
        Assert.Equal(expectedTopDown, ours.Pixels);
        // Byte 25 of the file is the colour type: 8 signature bytes, 8 for the chunk's length and
        // type, then 9 for width (4), height (4) and bit depth (1). PNG uses 6 for RGB with alpha
        // and 2 for plain RGB, so Rgb24 input must not be stored with an alpha channel.
        Assert.Equal(format == PngPixelFormat.Rgba32 ? 6 : 2, png[8 + 8 + 9]);
    }

    [Fact]
    public void Encode_KeepsTheColourOfFullyTransparentPixels()
    {
        // Only the alpha bytes, at offsets 3, 7, 11 and so on, are cleared. The colour bytes stay
        // varied, so an encoder that blanked invisible pixels would fail the comparison.
        var pixels = Picture(19, 11, seed: 3);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 0;

        var png = PngCodec.Encode(19, 11, pixels, PngPixelFormat.Rgba32);

        Assert.Equal(pixels, DecodeWithImageSharp(png, out _, out _));
    }

    [Fact]
    public void Encode_WritesTheStandardChunkLayout()
    {
        // Without compression the data is at least 400 rows of 1 + 700 * 4 bytes, which is
        // 1,120,400 bytes, enough to need several IDAT chunks.
        var png = PngCodec.Encode(700, 400, Picture(700, 400, 1), PngPixelFormat.Rgba32, level: CompressionLevel.NoCompression);

        var types = Chunks(png).Select(c => c.Type).ToArray();

        Assert.Equal(Signature, png[..8]);
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
        // IHDR and IEND take two places, so more than three chunks means at least two IDATs once
        // the next check has shown that everything in between is IDAT.
        Assert.True(types.Length > 3, "a megabyte of stored data should be split over several IDAT chunks");
        Assert.All(types[1..^1], t => Assert.Equal("IDAT", t));
        // Each chunk costs 12 bytes beyond its data: 4 for the length, 4 for the type and 4 for
        // the CRC. With the 8 signature bytes the sum must equal the file length, so there are no
        // gaps and no trailing bytes.
        Assert.Equal(png.Length, Chunks(png).Sum(c => 12 + c.Length) + 8);
    }

    // Rows the heuristic has an obvious best choice for. A copy of the row above is all zeros under
    // Up (Paeth ties, and a tie goes to the simpler filter). A flat row of small values over a flat
    // row of large ones is zeros under Sub after its first pixel, which Sub keeps smallest too.
    [Theory]
    [InlineData("copies of one random row", 2)]
    [InlineData("flat rows alternating 2 and 130", 1)]
    public void Encode_PicksTheFilterThatLeavesTheSmallestDifferences(string pattern, byte expectedFilter)
    {
        // In the flat pattern Sub wins narrowly on the rows of 130. Its first pixel leaves four
        // bytes of magnitude 126, 504 in all, while Paeth predicts that pixel from the 2 above and
        // leaves 4 * 128 = 512. Changing the two values can change the winner.
        const int width = 64, height = 16;
        var pixels = new byte[width * height * 4];
        var randomRow = new byte[width * 4];
        new Random(9).NextBytes(randomRow);
        for (var y = 0; y < height; y++)
        for (var i = 0; i < width * 4; i++)
            pixels[(y * width * 4) + i] = pattern == "copies of one random row" ? randomRow[i] : (byte)(y % 2 == 0 ? 2 : 130);

        var png = PngCodec.Encode(width, height, pixels, PngPixelFormat.Rgba32);

        // Each inflated row is one filter byte followed by width * 4 pixel bytes, so row y starts
        // at y * 257. Row 0 is left out because it has no row above, and the patterns promise
        // nothing about its filter.
        var raw = InflateImageData(png);
        var filters = Enumerable.Range(1, height - 1).Select(y => raw[y * ((width * 4) + 1)]);
        Assert.All(filters, f => Assert.Equal(expectedFilter, f));
    }

    /// <summary>
    /// The cases are zero width, zero height, and a 2 by 2 image one byte short of the 16 it needs.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 2, 15)]
    public void Encode_RejectsAnEmptySizeOrTooFewPixels(int width, int height, int pixelBytes)
    {
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException, so the encoder is free to choose the more exact one.
        Assert.ThrowsAny<ArgumentException>(() => PngCodec.Encode(width, height, new byte[pixelBytes], PngPixelFormat.Rgba32));
    }

    // ---- files from an independent encoder, read by ours ----

    public static TheoryData<IsPng.PngColorType, IsPng.PngBitDepth, IsPng.PngInterlaceMode, IsPng.PngFilterMethod> DecoderCases()
    {
        // Builds 60 cases: 15 pairs of colour type and bit depth, each with and without
        // interlacing, then five filters on six pixel layouts.
        var data = new TheoryData<IsPng.PngColorType, IsPng.PngBitDepth, IsPng.PngInterlaceMode, IsPng.PngFilterMethod>();
        // These are the pairs the PNG format allows. Palette indices stop at 8 bits, and the types
        // with several channels start at 8.
        var depths = new (IsPng.PngColorType, IsPng.PngBitDepth[])[]
        {
            (IsPng.PngColorType.Grayscale, [IsPng.PngBitDepth.Bit1, IsPng.PngBitDepth.Bit2, IsPng.PngBitDepth.Bit4, IsPng.PngBitDepth.Bit8, IsPng.PngBitDepth.Bit16]),
            (IsPng.PngColorType.Rgb, [IsPng.PngBitDepth.Bit8, IsPng.PngBitDepth.Bit16]),
            (IsPng.PngColorType.Palette, [IsPng.PngBitDepth.Bit1, IsPng.PngBitDepth.Bit2, IsPng.PngBitDepth.Bit4, IsPng.PngBitDepth.Bit8]),
            (IsPng.PngColorType.GrayscaleWithAlpha, [IsPng.PngBitDepth.Bit8, IsPng.PngBitDepth.Bit16]),
            (IsPng.PngColorType.RgbWithAlpha, [IsPng.PngBitDepth.Bit8, IsPng.PngBitDepth.Bit16]),
        };
        foreach (var (colorType, bitDepths) in depths)
        foreach (var bitDepth in bitDepths)
        foreach (var interlace in new[] { IsPng.PngInterlaceMode.None, IsPng.PngInterlaceMode.Adam7 })
            data.Add(colorType, bitDepth, interlace, IsPng.PngFilterMethod.Adaptive);
        // Every filter on its own, at one, two, three, four, six and eight bytes per pixel.
        foreach (var filter in new[] { IsPng.PngFilterMethod.None, IsPng.PngFilterMethod.Sub, IsPng.PngFilterMethod.Up, IsPng.PngFilterMethod.Average, IsPng.PngFilterMethod.Paeth })
        {
            data.Add(IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None, filter);
            data.Add(IsPng.PngColorType.GrayscaleWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.Adam7, filter);
            data.Add(IsPng.PngColorType.Rgb, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None, filter);
            data.Add(IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None, filter);
            data.Add(IsPng.PngColorType.Rgb, IsPng.PngBitDepth.Bit16, IsPng.PngInterlaceMode.None, filter);
            data.Add(IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit16, IsPng.PngInterlaceMode.Adam7, filter);
        }
        return data;
    }

    /// <summary>
    /// At 37 pixels wide, rows of 1, 2 or 4 bits per pixel end inside a byte. A 1-bit row, for
    /// example, takes 37 bits, which is four bytes and five bits of a fifth.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecoderCases))]
    public void Decode_GivesThePixelsOfAnIndependentDecoder(IsPng.PngColorType colorType, IsPng.PngBitDepth bitDepth, IsPng.PngInterlaceMode interlace, IsPng.PngFilterMethod filter)
    {
        var png = EncodeWithImageSharp(37, 23, colorType, bitDepth, interlace, filter);

        AssertDecodesLikeImageSharp(png);
    }

    // Rows that end in the middle of a byte, and interlace passes only a few pixels wide or tall.
    // Narrow interlaced files come from the test below instead: the reference encoder writes filter
    // bytes for the empty passes of images less than five pixels wide, which the format does not have.
    public static TheoryData<int, int, IsPng.PngColorType, IsPng.PngBitDepth, IsPng.PngInterlaceMode> OddSizeCases => new()
    {
        { 1, 1, IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None },
        { 1, 1, IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit1, IsPng.PngInterlaceMode.None },
        { 3, 601, IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None },
        { 3, 601, IsPng.PngColorType.Palette, IsPng.PngBitDepth.Bit2, IsPng.PngInterlaceMode.None },
        { 601, 3, IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit4, IsPng.PngInterlaceMode.None },
        { 601, 3, IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit4, IsPng.PngInterlaceMode.Adam7 },
        { 601, 1, IsPng.PngColorType.Palette, IsPng.PngBitDepth.Bit1, IsPng.PngInterlaceMode.Adam7 },
        { 5, 9, IsPng.PngColorType.GrayscaleWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.Adam7 },
        { 7, 2, IsPng.PngColorType.Rgb, IsPng.PngBitDepth.Bit16, IsPng.PngInterlaceMode.Adam7 },
    };

    [Theory]
    [MemberData(nameof(OddSizeCases))]
    public void Decode_HandlesOddSizes(int width, int height, IsPng.PngColorType colorType, IsPng.PngBitDepth bitDepth, IsPng.PngInterlaceMode interlace)
    {
        AssertDecodesLikeImageSharp(EncodeWithImageSharp(width, height, colorType, bitDepth, interlace, IsPng.PngFilterMethod.Adaptive));
    }

    // Passes with no columns or no rows have no scanlines at all, not even filter bytes.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 601)]
    [InlineData(4, 4)]
    [InlineData(2, 9)]
    [InlineData(601, 3)]
    public void Decode_ReadsInterlacedImagesWithEmptyPasses(int width, int height)
    {
        // Adam7's second pass starts at column 4 and its third at row 4. A 4 by 4 image therefore
        // has neither, and a 601 by 3 image lacks the third. A decoder that expected a filter byte
        // for such a pass would read all later rows from the wrong offset.
        var pixels = Picture(width, height, seed: 5);

        var decoded = PngCodec.Decode(InterlacedRgba(width, height, pixels));

        Assert.Equal(pixels, decoded.Pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    public void Decode_ReadsUniformAlphaImages(byte alpha)
    {
        // One colour everywhere makes the expected pixel easy to state. Preserve matters for alpha
        // 0: the colour under transparent pixels has to reach the file, since the assertion
        // compares it too.
        using var image = new Image<Rgba32>(13, 7, new Rgba32(200, 10, 90, alpha));
        using var stream = new MemoryStream();
        image.SaveAsPng(stream, new IsPng.PngEncoder { ColorType = IsPng.PngColorType.RgbWithAlpha, TransparentColorMode = IsPng.PngTransparentColorMode.Preserve });

        var decoded = PngCodec.Decode(stream.ToArray());

        Assert.All(decoded.Pixels.Chunk(4), p => Assert.Equal(new byte[] { 200, 10, 90, alpha }, p));
    }

    // A colour key marks one exact sample value as fully transparent; it is compared before any
    // reduction to 8 bits, so a 16-bit key must not catch its 8-bit neighbours.
    [Theory]
    [InlineData(IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit2)]
    [InlineData(IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit8)]
    [InlineData(IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit16)]
    [InlineData(IsPng.PngColorType.Rgb, IsPng.PngBitDepth.Bit8)]
    [InlineData(IsPng.PngColorType.Rgb, IsPng.PngBitDepth.Bit16)]
    public void Decode_AppliesColourKeyTransparency(IsPng.PngColorType colorType, IsPng.PngBitDepth bitDepth)
    {
        // Neither colour type used here stores alpha, so any transparency in the decoded picture
        // must come from the tRNS chunk added below.
        var png = EncodeWithImageSharp(37, 23, colorType, bitDepth, IsPng.PngInterlaceMode.Adam7, IsPng.PngFilterMethod.Adaptive);
        var exact = DecodeWithImageSharpExact(png, out _, out _);
        var max = (1 << (int)bitDepth) - 1;
        // ImageSharp's 16-bit values are the stored samples times this unit: 21845 for 2 bits, 257
        // for 8 bits and 1 for 16 bits. Dividing by it recovers the stored sample, so 51400 in an
        // 8-bit file is 200.
        var unit = 65535 / max;
        // Key on the stored value of pixel (5, 2).
        var key = exact[(2 * 37) + 5];
        // A tRNS colour key holds one 16-bit big-endian number per channel whatever the bit depth,
        // so grey needs two bytes and RGB six.
        var body = colorType == IsPng.PngColorType.Grayscale ? new byte[2] : new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(body, (ushort)(key.R / unit));
        if (body.Length == 6)
        {
            BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(2), (ushort)(key.G / unit));
            BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(4), (ushort)(key.B / unit));
        }
        // The format requires tRNS to come before the image data, so the chunk cannot simply be
        // appended.
        var keyed = InsertBeforeImageData(png, Chunk("tRNS", body));

        var decoded = PngCodec.Decode(keyed).Pixels;

        for (var i = 0; i < exact.Length; i++)
        {
            var p = exact[i];
            // The match is made on full 16-bit values, before To8. Two 16-bit samples that round
            // to the same byte must still differ here, and only the exact one may turn
            // transparent.
            var transparent = p.R == key.R && p.G == key.G && p.B == key.B;
            Assert.Equal(new[] { To8(p.R), To8(p.G), To8(p.B), transparent ? (byte)0 : (byte)255 }, decoded.AsSpan(i * 4, 4).ToArray());
        }
        // The key was taken from a real pixel, so at least one must come out transparent.
        Assert.Contains(decoded.Chunk(4), p => p[3] == 0);
    }

    [Fact]
    public void Decode_ReadsPaletteTransparencyAndIndicesPastTheTransparencyList()
    {
        // Four colours; only the first two have alpha entries, the rest stay opaque.
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9];
        // The first byte is filter type 0. The second packs four 2-bit indices with the leftmost
        // pixel in the high bits, giving 0, 1, 2, 3. Indices 0 and 1 take alpha 0 and 128 from the
        // list, while 2 and 3 lie past its end and become 255.
        byte[] scanlines = [0, 0b00_01_10_11];
        var png = File(Ihdr(4, 1, bitDepth: 2, colorType: 3), Chunk("PLTE", palette), Chunk("tRNS", [0, 128]), Idat(scanlines), Iend());

        var decoded = PngCodec.Decode(png);

        Assert.Equal(new byte[] { 255, 0, 0, 0, 0, 255, 0, 128, 0, 0, 255, 255, 9, 9, 9, 255 }, decoded.Pixels);
        Assert.Equal(DecodeWithImageSharp(png, out _, out _), decoded.Pixels);
    }

    [Fact]
    public void Decode_SkipsAncillaryChunksAndJoinsManyIdatChunks()
    {
        var png = EncodeWithImageSharp(37, 23, IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None, IsPng.PngFilterMethod.Adaptive);
        // The codec's own result serves as the baseline, since only the chunk layout changes from
        // here on. Other tests compare such files with ImageSharp.
        var expected = PngCodec.Decode(png).Pixels;
        // A lower-case first letter marks a chunk as ancillary, so a decoder may skip a type it
        // does not know, such as quBl. With an upper-case letter the same chunk would have to be
        // refused.
        var withExtras = InsertBeforeImageData(png, Chunk("tEXt", "Comment\0made by hand"u8), Chunk("quBl", [1, 2, 3]));
        // An ancillary chunk whose CRC is wrong is skipped like any other.
        var badAncillary = Chunk("zzZz", [7, 7]);
        // The last byte of a chunk belongs to its CRC, so the chunk's length, type and data stay
        // intact.
        badAncillary[^1] ^= 0xFF;
        withExtras = InsertBeforeImageData(withExtras, badAncillary);

        Assert.Equal(expected, PngCodec.Decode(SplitImageData(withExtras, 7)).Pixels);
        // This call also goes through the stream input of Decode, where the one before passes an
        // array.
        Assert.Equal(expected, PngCodec.Decode(new MemoryStream(SplitImageData(png, 1))).Pixels);
    }

    // ---- files we must refuse ----

    private static readonly byte[] Valid = PngCodec.Encode(5, 4, Picture(5, 4, 2), PngPixelFormat.Rgba32);

    /// <summary>
    /// The offsets rely on the layout of Valid: the signature ends at 8, IHDR at 33 with its CRC
    /// starting at 29, and IEND is the last 12 bytes. Hand-built images default to four bytes per
    /// pixel, so a 4-pixel row takes 17 bytes with its filter byte and a complete 4 by 4 image
    /// takes 68. The data cases use 67 and 69. The 16385-pixel row has its full 65541 bytes,
    /// leaving the size as the only fault.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> BrokenFiles = new()
    {
        ["empty"] = () => [],
        ["cut inside the signature"] = () => Valid[..5],
        ["signature only"] = () => Valid[..8],
        ["cut inside IHDR"] = () => Valid[..20],
        ["cut after IHDR"] = () => Valid[..33],
        ["cut inside IDAT"] = () => Valid[..(Valid.Length - 30)],
        ["cut before IEND"] = () => Valid[..(Valid.Length - 12)],
        ["cut inside IEND"] = () => Valid[..(Valid.Length - 1)],
        ["wrong signature"] = () => [(byte)'G', .. Valid[1..]],
        ["line endings converted"] = () => [.. Valid[..4], 0x0A, .. Valid[6..]],
        ["IHDR CRC corrupted"] = () => Flip(Valid, 8 + 8 + 13),
        ["IDAT byte corrupted"] = () => Flip(Valid, Chunks(Valid).First(c => c.Type == "IDAT").Offset + 10),
        ["IEND CRC corrupted"] = () => Flip(Valid, Valid.Length - 1),
        ["zero width"] = () => File(Ihdr(0, 4), Idat(new byte[4]), Iend()),
        ["zero height"] = () => File(Ihdr(4, 0), Idat(new byte[4]), Iend()),
        ["wider than the limit"] = () => File(Ihdr(16385, 1), Idat(new byte[65541]), Iend()),
        ["width beyond 2^31"] = () => File(Ihdr(0xFFFFFFFF, 0xFFFFFFFF), Idat(new byte[4]), Iend()),
        ["too many pixels in all"] = () => File(Ihdr(16384, 16384), Idat(new byte[4]), Iend()),
        ["large size, tiny data"] = () => File(Ihdr(8000, 8000), Idat(new byte[100]), Iend()),
        ["too little image data"] = () => File(Ihdr(4, 4), Idat(new byte[(4 * 16) + 3]), Iend()),
        ["too much image data"] = () => File(Ihdr(4, 4), Idat(new byte[(4 * 17) + 1]), Iend()),
        ["unknown filter type"] = () => File(Ihdr(1, 1), Idat([5, 1, 2, 3, 4]), Iend()),
        ["image data not zlib"] = () => File(Ihdr(1, 1), Chunk("IDAT", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]), Iend()),
        ["zlib preset dictionary"] = () => File(Ihdr(1, 1), Chunk("IDAT", [0x78, 0x20, 0, 0, 0, 1, 0x63, 0, 0, 0, 0, 0]), Iend()),
        ["missing IHDR"] = () => File(Idat(new byte[5]), Iend()),
        ["missing IDAT"] = () => File(Ihdr(1, 1), Iend()),
        ["IDAT chunks apart"] = () => File(Ihdr(1, 1), Chunk("IDAT", Deflate(new byte[5])[..4]), Chunk("tEXt", "a\0b"u8), Chunk("IDAT", Deflate(new byte[5])[4..]), Iend()),
        ["palette image without PLTE"] = () => File(Ihdr(1, 1, 8, 3), Idat([0, 0]), Iend()),
        ["PLTE of bad length"] = () => File(Ihdr(1, 1, 8, 3), Chunk("PLTE", [1, 2, 3, 4]), Idat([0, 0]), Iend()),
        ["bit depth not allowed"] = () => File(Ihdr(1, 1, 16, 3), Idat(new byte[3]), Iend()),
        ["unknown colour type"] = () => File(Ihdr(1, 1, 8, 5), Idat(new byte[5]), Iend()),
        ["unknown interlace method"] = () => File(Ihdr(1, 1, 8, 6, 2), Idat(new byte[5]), Iend()),
        ["unknown critical chunk"] = () => File(Ihdr(1, 1), Chunk("QUIL", []), Idat(new byte[5]), Iend()),
        ["chunk length past the end"] = () => [.. Valid[..33], 0xFF, 0xFF, 0xFF, 0xF0, .. Valid[37..]],
        ["garbage instead of a chunk"] = () => [.. Valid[..33], .. new byte[20]],
    };

    /// <summary>
    /// Pairs each file name with text its error message must contain. A name must match a key of
    /// BrokenFiles or the lookup throws. A file added only to the dictionary is not tested until it
    /// has a row here.
    /// </summary>
    public static TheoryData<string, string> BrokenFileCases => new()
    {
        { "empty", "signature" },
        { "cut inside the signature", "signature" },
        { "signature only", "truncated" },
        { "cut inside IHDR", "truncated" },
        { "cut after IHDR", "truncated" },
        { "cut inside IDAT", "truncated" },
        { "cut before IEND", "truncated" },
        { "cut inside IEND", "truncated" },
        { "wrong signature", "signature" },
        { "line endings converted", "signature" },
        { "IHDR CRC corrupted", "CRC" },
        { "IDAT byte corrupted", "CRC" },
        { "IEND CRC corrupted", "CRC" },
        { "zero width", "at least 1" },
        { "zero height", "at least 1" },
        { "wider than the limit", "too large" },
        { "width beyond 2^31", "too large" },
        { "too many pixels in all", "too large" },
        { "large size, tiny data", "too little image data" },
        { "too little image data", "ends before the last row" },
        { "too much image data", "more image data" },
        { "unknown filter type", "filter type 5" },
        { "image data not zlib", "corrupt" },
        { "zlib preset dictionary", "corrupt" },
        { "missing IHDR", "IHDR" },
        { "missing IDAT", "no IDAT" },
        { "IDAT chunks apart", "not consecutive" },
        { "palette image without PLTE", "without a PLTE" },
        { "PLTE of bad length", "PLTE chunk is 4 bytes" },
        { "bit depth not allowed", "bit depth 16" },
        { "unknown colour type", "colour type 5" },
        { "unknown interlace method", "interlace method 2" },
        { "unknown critical chunk", "QUIL" },
        { "chunk length past the end", "cut off" },
        { "garbage instead of a chunk", "no valid chunk" },
    };

    [Theory]
    [MemberData(nameof(BrokenFileCases))]
    public void Decode_RefusesABrokenFileWithAClearMessage(string file, string messagePart)
    {
        // The file is built only now, inside the test that needs it, so a mistake in one builder
        // fails that case alone.
        var data = BrokenFiles[file]();

        // Assert.Throws wants exactly PngException, so an IndexOutOfRangeException or
        // InvalidDataException escaping from the decoder fails the test. The message check below
        // is case-sensitive, so rewording an error in the decoder may need a change in
        // BrokenFileCases.
        var error = Assert.Throws<PngException>(() => PngCodec.Decode(data));

        Assert.Contains(messagePart, error.Message);
    }

    [Fact]
    public void Decode_RefusesEveryTruncationOfAValidFile()
    {
        // A small palette image with interlacing has several chunks and short passes, so the cuts
        // land in many different places while the loop stays short.
        var png = EncodeWithImageSharp(9, 5, IsPng.PngColorType.Palette, IsPng.PngBitDepth.Bit4, IsPng.PngInterlaceMode.Adam7, IsPng.PngFilterMethod.Adaptive);

        // Runs from the empty file to the file lacking just its last byte. Even that one is
        // refused, though all its pixels are present.
        for (var length = 0; length < png.Length; length++)
            Assert.Throws<PngException>(() => PngCodec.Decode(png.AsSpan(0, length)));
    }

    // Damage that keeps every CRC right reaches the header checks, the inflater and the filters.
    [Theory]
    [InlineData(IsPng.PngColorType.Palette, IsPng.PngBitDepth.Bit2, IsPng.PngInterlaceMode.Adam7)]
    [InlineData(IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit16, IsPng.PngInterlaceMode.Adam7)]
    [InlineData(IsPng.PngColorType.Grayscale, IsPng.PngBitDepth.Bit4, IsPng.PngInterlaceMode.None)]
    [InlineData(IsPng.PngColorType.RgbWithAlpha, IsPng.PngBitDepth.Bit8, IsPng.PngInterlaceMode.None)]
    public void Decode_MeetsRandomDamageWithPngExceptionOnly(IsPng.PngColorType colorType, IsPng.PngBitDepth bitDepth, IsPng.PngInterlaceMode interlace)
    {
        var png = EncodeWithImageSharp(13, 11, colorType, bitDepth, interlace, IsPng.PngFilterMethod.Adaptive);
        // The fixed seed makes all 1500 attempts repeatable. Adding or removing a call to random
        // changes the damage in every later attempt.
        var random = new Random(42);
        var refused = 0;

        for (var attempt = 0; attempt < 1500; attempt++)
        {
            var damaged = (byte[])png.Clone();
            // Flips one to three single bits. Starting at byte 8 spares the signature, since
            // damage there would be refused before any deeper code ran.
            for (var k = random.Next(1, 4); k > 0; k--)
                damaged[random.Next(8, damaged.Length)] ^= (byte)(1 << random.Next(8));
            // Three attempts in four get matching CRCs, so the damage passes the checksum test.
            // The rest keep the stale ones and exercise the checksum path.
            if (attempt % 4 != 0) RecomputeCrcs(damaged);

            try
            {
                var image = PngCodec.Decode(damaged);
                // Damaged files may still decode, for instance when the flipped bit only alters a
                // colour. The pixel array must then fit the reported size. Any exception other
                // than PngException, including a failed assertion, leaves the try block and fails
                // the test.
                Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length);
            }
            catch (PngException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
            }
        }
        // Guards against a loop that proves nothing: if no attempt was refused, the damage never
        // reached anything that matters.
        Assert.True(refused > 0);
    }

    // ---- helpers ----

    private static void AssertDecodesLikeImageSharp(byte[] png)
    {
        // Reads the reference at 16 bits and reduces it with To8, so the rounding rule is set by
        // this test and not by ImageSharp. For example, 128 / 257 is just under a half and gives
        // 0, while 129 gives 1.
        var exact = DecodeWithImageSharpExact(png, out var width, out var height);
        var expected = exact.SelectMany(p => new[] { To8(p.R), To8(p.G), To8(p.B), To8(p.A) }).ToArray();

        var decoded = PngCodec.Decode(png);
        var bottomUp = PngCodec.Decode(png, RowOrder.BottomUp);

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(expected, decoded.Pixels);
        // Asked for bottom-up rows, the decoder writes each row straight to its mirrored place.
        Assert.Equal(RowOrder.BottomUp, bottomUp.Rows);
        // Only the order of rows may differ between the two results; the pixels within a row keep
        // their order.
        Assert.Equal(FlipRows(expected, width, height, 4), bottomUp.Pixels);
        Assert.Equal((width, height), PngCodec.ReadSize(png));
    }

    // 16-bit samples round to the nearest 8-bit value; narrower samples come back unchanged.
    private static byte To8(ushort value) => (byte)Math.Round(value / 257.0, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The seed depends on the size alone, so files of one size start from the same picture
    /// whatever their format. Red is a horizontal ramp with noise in its low byte, green is pure
    /// noise and blue is a vertical ramp. Alpha is 0 on every fifth diagonal, 65535 on the next and
    /// random elsewhere, so both extremes appear in larger images. Math.Max avoids dividing by zero
    /// when a side is one pixel long.
    /// </summary>
    private static byte[] EncodeWithImageSharp(int width, int height, IsPng.PngColorType colorType, IsPng.PngBitDepth bitDepth, IsPng.PngInterlaceMode interlace, IsPng.PngFilterMethod filter)
    {
        var random = new Random((width * 31) + height);
        using var image = new Image<Rgba64>(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            image[x, y] = new Rgba64(
                (ushort)((x * 65535 / Math.Max(1, width - 1)) ^ random.Next(256)),
                (ushort)random.Next(65536),
                (ushort)(y * 65535 / Math.Max(1, height - 1)),
                (ushort)((x + y) % 5 == 0 ? 0 : (x + y) % 5 == 1 ? 65535 : random.Next(65536)));
        using var stream = new MemoryStream();
        image.SaveAsPng(stream, new IsPng.PngEncoder
        {
            ColorType = colorType,
            BitDepth = bitDepth,
            InterlaceMethod = interlace,
            FilterMethod = filter,
            TransparentColorMode = IsPng.PngTransparentColorMode.Preserve,
        });
        return stream.ToArray();
    }

    /// <summary>
    /// Rgba64 holds 16 bits per channel, so even 16-bit samples arrive without rounding. The colour
    /// key test needs that to compare exact values.
    /// </summary>
    private static Rgba64[] DecodeWithImageSharpExact(byte[] png, out int width, out int height)
    {
        using var image = Image.Load<Rgba64>(png);
        width = image.Width;
        height = image.Height;
        var pixels = new Rgba64[width * height];
        image.CopyPixelDataTo(pixels);
        return pixels;
    }

    /// <summary>
    /// Returns R, G, B, A bytes with the top row first and no padding, the layout the tests compare
    /// with RgbaImage.Pixels.
    /// </summary>
    private static byte[] DecodeWithImageSharp(byte[] png, out int width, out int height)
    {
        using var image = Image.Load<Rgba32>(png);
        width = image.Width;
        height = image.Height;
        var pixels = new byte[width * height * 4];
        image.CopyPixelDataTo(pixels);
        return pixels;
    }

    private static byte[] InflateImageData(byte[] png)
    {
        // Skips each chunk's 8 bytes of length and type. All IDAT data is joined before inflating
        // because it forms one zlib stream, and a later chunk cannot be inflated alone.
        var data = Chunks(png).Where(c => c.Type == "IDAT").SelectMany(c => png.Skip(c.Offset + 8).Take(c.Length)).ToArray();
        using var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    private static byte[] DropAlpha(byte[] rgba) => rgba.Chunk(4).SelectMany(p => p[..3]).ToArray();

    /// <summary>
    /// What an RGB file should decode to: the same colours with alpha 255.
    /// </summary>
    private static byte[] Opaque(byte[] rgba) => rgba.Chunk(4).SelectMany(p => new[] { p[0], p[1], p[2], (byte)255 }).ToArray();

    /// <summary>
    /// Applying it twice restores the input. The array must hold whole rows, because Chunk would
    /// turn a remainder into a short last row and the reversal would move it to the front.
    /// </summary>
    private static byte[] FlipRows(byte[] pixels, int width, int height, int bytesPerPixel) =>
        pixels.Chunk(width * bytesPerPixel).Reverse().SelectMany(r => r).ToArray();

    /// <summary>
    /// Walks the chunks and rewrites each CRC in place. The CRC covers the type and data but not
    /// the length, so it is computed from pos + 4 over length + 4 bytes.
    /// </summary>
    private static void RecomputeCrcs(byte[] png)
    {
        for (var pos = 8; pos + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            // Damage may have hit a length field. If the chunk would run past the end, the walk
            // stops and leaves the remaining bytes as they are. The check also keeps the casts to
            // int below in range.
            if (length > png.Length - pos - 12) return;
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + (int)length), Crc32.Compute(png.AsSpan(pos + 4, (int)length + 4)));
            pos += 12 + (int)length;
        }
    }

    /// <summary>
    /// Works on a copy because Valid is shared by the other broken files.
    /// </summary>
    private static byte[] Flip(byte[] data, int index)
    {
        var copy = (byte[])data.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }
}

public class PngReadSizeTests
{
    /// <summary>
    /// Offset 29 is the first CRC byte of IHDR: 8 for the signature, 8 for length and type, and 13
    /// for the data. The cut at 20 falls just after the width.
    /// </summary>
    public static TheoryData<string, byte[]> BadStarts => new()
    {
        { "not a PNG", "GIF89a and then some more bytes to be long enough"u8.ToArray() },
        { "cut inside IHDR", PngTestFiles.File(PngTestFiles.Ihdr(4, 4))[..20] },
        { "IHDR not first", PngTestFiles.File(PngTestFiles.Iend(), PngTestFiles.Ihdr(4, 4)) },
        { "zero width", PngTestFiles.File(PngTestFiles.Ihdr(0, 4)) },
        { "bad CRC", Spoil(PngTestFiles.File(PngTestFiles.Ihdr(4, 4)), 29) },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void ASizeIsReadOnlyFromASoundStart(string because, byte[] start)
    {
        Assert.Throws<PngException>(() => PngCodec.ReadSize(start));
        // The text only labels the case in the test results. This check makes use of the
        // parameter.
        Assert.False(string.IsNullOrEmpty(because));
    }

    [Fact]
    public void TheSizeComesFromTheFirstBytesAlone()
    {
        // Different width and height show that the two are not swapped. The call below passes only
        // SizeBytes bytes, so a caller needs to read no more than that to learn the size.
        var png = PngCodec.Encode(7, 300, new byte[7 * 300 * 4], PngPixelFormat.Rgba32);
        Assert.Equal((7, 300), PngCodec.ReadSize(png.AsSpan(0, PngCodec.SizeBytes)));
    }

    /// <summary>
    /// Changes the array it is given, unlike Flip above, so pass it only an array made for the
    /// purpose.
    /// </summary>
    private static byte[] Spoil(byte[] file, int at)
    {
        file[at] ^= 0xFF;
        return file;
    }
}

public class RgbaImageTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    [InlineData(5000, 3)]
    public void FlippingTwiceGivesBackThePictureAndRowStartFollowsTheOrder(int width, int height)
    {
        // The second term is the row number. Neighbouring rows then differ in each byte by width *
        // 28 + 1, which is odd and so never 0 modulo 256, and a misplaced row shows up.
        var pixels = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7 + i / (width * 4))).ToArray();
        // The image gets its own copy, so flipping cannot also change the pixels it is compared
        // with.
        var image = new RgbaImage(width, height, (byte[])pixels.Clone());
        var top = image[width - 1, 0];

        image.FlipRows();

        Assert.Equal(RowOrder.BottomUp, image.Rows);
        // The indexer counts rows from the top of the picture whatever the storage order, so the
        // same coordinates must give the same pixel after the flip.
        Assert.Equal(top, image[width - 1, 0]);
        Assert.Equal(pixels.AsSpan(0, width * 4).ToArray(), image.Pixels.AsSpan(image.RowStart(0), width * 4).ToArray());
        // Once flipped, the top row is stored last. For 3 by 4 pixels it starts at 3 * 3 * 4 = 36,
        // and for a single row it stays at 0.
        Assert.Equal((height - 1) * width * 4, image.RowStart(0));
        image.FlipRows();
        Assert.Equal(pixels, image.Pixels);
    }

    [Fact]
    public void AnImageTooShortForItsSizeIsNotComplete()
    {
        // A 4 by 4 image needs 64 bytes. 63 is too few, 80 is accepted because spare bytes do no
        // harm, and a zero side is incomplete even though it needs no bytes.
        Assert.False(new RgbaImage(4, 4, new byte[63]).IsComplete);
        Assert.False(new RgbaImage(0, 4, []).IsComplete);
        Assert.True(new RgbaImage(4, 4, new byte[80], RowOrder.BottomUp).IsComplete);
        // Ten bytes is less than 4 * 3, so the static form has to refuse the buffer.
        Assert.Throws<ArgumentException>(() => RgbaImage.FlipRows(new byte[10], 4, 3));
    }
}
