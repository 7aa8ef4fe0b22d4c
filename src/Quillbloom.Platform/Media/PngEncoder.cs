/*
 * Turns a block of raw pixels into a complete PNG file in memory. Encode checks the arguments, has
 * Compress build the whole zlib stream, and only then allocates the output, because its exact size
 * depends on the compressed length. Compress feeds WriteScanlines, which picks a filter for each
 * row by trial and writes the row behind its filter byte. WriteChunk then lays the header, data
 * and end chunks one after another, each call returning how far to advance.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillbloom.Platform.Media;

/// <summary>Writes 8-bit RGB or RGBA pixels as a PNG file, choosing a filter for every row.</summary>
internal static class PngEncoder
{
    // Compressed data is split into IDAT chunks of at most this size, so no chunk grows unbounded.
    private const int MaxIdatLength = 1 << 20;

    /// <summary>
    /// Trial order matters on ties: a later filter replaces an earlier one only with a strictly
    /// lower score, so None wins when scores are equal.
    /// </summary>
    private static readonly PngFilterType[] Filters =
        [PngFilterType.None, PngFilterType.Sub, PngFilterType.Up, PngFilterType.Average, PngFilterType.Paeth];

    /// <summary>Encodes the pixels; see <see cref="PngCodec.Encode"/>.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, PngPixelFormat format, bool bottomUp, CompressionLevel level)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var (bytesPerPixel, colorType) = format switch
        {
            PngPixelFormat.Rgba32 => (4, PngColorType.Rgba),
            PngPixelFormat.Rgb24 => (3, PngColorType.Rgb),
            _ => throw new ArgumentOutOfRangeException(nameof(format)),
        };
        // Widened to long so that neither this product nor stride * height below can wrap and slip
        // past the checks.
        var stride = (long)width * bytesPerPixel;
        // Equality is refused too, since each row buffer needs stride + 1 bytes.
        if (stride >= Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), "The image is too wide to encode.");
        if (pixels.Length < stride * height)
            throw new ArgumentException($"The pixel data holds {pixels.Length} bytes; a {width} x {height} {format} image needs {stride * height}.", nameof(pixels));

        using var compressed = Compress(width, height, pixels, bytesPerPixel, bottomUp, level);
        // GetBuffer exposes the stream's whole capacity, so it is cut to the bytes written.
        var idat = compressed.GetBuffer().AsSpan(0, (int)compressed.Length);
        // Rounds up: 1,048,577 bytes give 2 chunks, the second holding a single byte.
        var idatChunks = Math.Max(1, (idat.Length + MaxIdatLength - 1) / MaxIdatLength);
        // Each chunk costs 12 bytes besides its body: length, type and CRC at four bytes each. The
        // final 12 is the empty IEND.
        var output = new byte[PngCodec.Signature.Length + (12 + PngHeader.Length) + (12 * idatChunks) + idat.Length + 12];
        PngCodec.Signature.CopyTo(output);
        var pos = PngCodec.Signature.Length;

        Span<byte> header = stackalloc byte[PngHeader.Length];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        // Eight bits per sample; the three zeros after the colour type are compression method,
        // filter method and no interlacing, at the offsets PngHeader.Parse reads.
        header[8] = 8;
        header[9] = (byte)colorType;
        header[10] = header[11] = header[12] = 0;
        pos += WriteChunk(output.AsSpan(pos), "IHDR"u8, header);
        for (var i = 0; i < idatChunks; i++)
        {
            var start = i * MaxIdatLength;
            pos += WriteChunk(output.AsSpan(pos), "IDAT"u8, idat.Slice(start, Math.Min(MaxIdatLength, idat.Length - start)));
        }
        WriteChunk(output.AsSpan(pos), "IEND"u8, []);
        return output;
    }

    /// <summary>
    /// The image data of a PNG (filtered rows, zlib-compressed) for <paramref name="pixels"/>,
    /// <paramref name="bytesPerPixel"/> 3 or 4, in a stream whose buffer holds exactly that data.
    /// </summary>
    internal static MemoryStream Compress(int width, int height, ReadOnlySpan<byte> pixels, int bytesPerPixel, bool bottomUp, CompressionLevel level)
    {
        var compressed = new MemoryStream();
        // Disposing the deflater flushes the last compressed bytes and the checksum, so it must
        // happen before the stream is returned; leaveOpen keeps that stream usable.
        using (var deflater = new ZLibStream(compressed, level, leaveOpen: true))
            WriteScanlines(deflater, width, height, pixels, width * bytesPerPixel, bytesPerPixel, bottomUp, level);
        return compressed;
    }

    private static void WriteScanlines(Stream deflater, int width, int height, ReadOnlySpan<byte> pixels, int stride, int bytesPerPixel, bool bottomUp, CompressionLevel level)
    {
        var zeros = new byte[stride];
        // Rented arrays may be longer than asked for, so later code slices or counts to stride + 1
        // explicitly.
        var best = ArrayPool<byte>.Shared.Rent(stride + 1);
        var trial = ArrayPool<byte>.Shared.Rent(stride + 1);
        try
        {
            for (var y = 0; y < height; y++)
            {
                var row = pixels.Slice(SourceRow(y, height, bottomUp) * stride, stride);
                // Filters predict from the unfiltered row above in file order, which in a
                // bottom-up source lies after the current row in memory.
                var above = y == 0 ? zeros : pixels.Slice(SourceRow(y - 1, height, bottomUp) * stride, stride);
                if (level == CompressionLevel.NoCompression)
                {
                    // Stored data gains nothing from filtering.
                    best[0] = (byte)PngFilterType.None;
                    row.CopyTo(best.AsSpan(1));
                }
                else
                {
                    var bestScore = long.MaxValue;
                    foreach (var filter in Filters)
                    {
                        trial[0] = (byte)filter;
                        PngFilter.Apply(filter, row, above, trial.AsSpan(1, stride), bytesPerPixel);
                        var score = PngFilter.Score(trial.AsSpan(1, stride));
                        if (score < bestScore)
                        {
                            // Swapping references keeps the winner without copying; the loser
                            // becomes the next scratch buffer.
                            bestScore = score;
                            (best, trial) = (trial, best);
                        }
                    }
                }
                deflater.Write(best, 0, stride + 1);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(best);
            ArrayPool<byte>.Shared.Return(trial);
        }
    }

    /// <summary>
    /// With height 3 and bottomUp, file rows 0, 1, 2 come from source rows 2, 1, 0.
    /// </summary>
    private static int SourceRow(int fileRow, int height, bool bottomUp) => bottomUp ? height - 1 - fileRow : fileRow;

    /// <summary>Writes one chunk (length, type, body, CRC) at the start of <paramref name="dst"/> and returns its length.</summary>
    internal static int WriteChunk(Span<byte> dst, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        BinaryPrimitives.WriteUInt32BigEndian(dst, (uint)body.Length);
        type.CopyTo(dst[4..]);
        body.CopyTo(dst[8..]);
        // The CRC covers type and body but not the length, and is computed from dst, so both
        // copies must come first.
        BinaryPrimitives.WriteUInt32BigEndian(dst[(8 + body.Length)..], Crc32.Compute(dst.Slice(4, 4 + body.Length)));
        return 12 + body.Length;
    }
}
