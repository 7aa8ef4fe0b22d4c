/*
 * Turns the bytes of a PNG file into one array of RGBA pixels, walking the chunks twice. Decode
 * first checks framing, checksums and chunk order while noting where the image data begins and how
 * long it is, then joins the IDAT bodies into one rented buffer. Create folds the palette and
 * transparency into an instance, whose ReadPixels inflates scanlines in batches, reverses their
 * filters through PngFilter and has Expand convert them to RGBA. Rows land directly at their final
 * place, in either row order and for interlaced passes too. ReadSize stands apart from this path
 * and looks no further than the header chunk.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillbloom.Platform.Media;

/// <summary>Reads a whole PNG file into RGBA 8-bit pixels, in either row order.</summary>
internal sealed class PngDecoder
{
    /// <summary>
    /// A chunk type is its four ASCII letters read as one big-endian number, the way Decode reads
    /// it: I, H, D, R are 49, 48, 44, 52 in hexadecimal.
    /// </summary>
    private const uint Ihdr = 0x49484452;
    private const uint Plte = 0x504C5445;
    private const uint Idat = 0x49444154;
    private const uint Iend = 0x49454E44;
    private const uint Trns = 0x74524E53;

    // Length, type and CRC around every chunk body.
    private const int ChunkOverhead = 12;

    // Deflate cannot expand data by more than this factor, so a file whose compressed data is too
    // small for its declared size is rejected before the pixels are allocated.
    private const long MaxInflateRatio = 1032;
    /// <summary>
    /// Added to the ratio limit so that very small files are not refused by a rough estimate: 10
    /// bytes of image data allow 10 * 1032 + 4096 = 14416 bytes of scanlines.
    /// </summary>
    private const long InflateSlack = 4096;

    /// <summary>
    /// A lower bound, not a fixed size: ReadPixels rents more when a single scanline is longer than
    /// this.
    /// </summary>
    private const int InflateBatchBytes = 64 * 1024;

    private readonly PngHeader _header;
    /// <summary>
    /// 256 RGBA entries whatever the file's palette length, so an index of up to 8 bits times 4
    /// stays inside the array.
    /// </summary>
    private readonly byte[] _palette;
    /// <summary>
    /// True when a tRNS chunk of the right length names one colour as transparent in a greyscale or
    /// RGB image; palette images carry their alpha in _palette instead.
    /// </summary>
    private readonly bool _hasKey;
    /// <summary>
    /// The key stays at the file's own sample depth, so it must be compared with samples before
    /// they are scaled to 8 bits. Greyscale images use this field alone.
    /// </summary>
    private readonly int _keyRed;
    private readonly int _keyGreen;
    private readonly int _keyBlue;

    private PngDecoder(PngHeader header, byte[] palette, bool hasKey, int keyRed, int keyGreen, int keyBlue)
    {
        _header = header;
        _palette = palette;
        _hasKey = hasKey;
        _keyRed = keyRed;
        _keyGreen = keyGreen;
        _keyBlue = keyBlue;
    }

    /// <summary>Decodes a complete PNG file held in memory, rows in <paramref name="rows"/> order.</summary>
    public static RgbaImage Decode(ReadOnlySpan<byte> data, RowOrder rows = RowOrder.TopDown)
    {
        if (data.Length < PngCodec.Signature.Length || !data[..PngCodec.Signature.Length].SequenceEqual(PngCodec.Signature))
            throw new PngException("This is not a PNG file: its signature is wrong.");

        PngHeader? header = null;
        // These bodies are slices of the input, not copies. An empty transparency span means no
        // tRNS chunk was taken, and Create then leaves everything opaque.
        ReadOnlySpan<byte> paletteBody = default;
        var hasPalette = false;
        ReadOnlySpan<byte> transparency = default;
        // Position of the first IDAT chunk; -1 doubles as "no image data seen yet" in the order
        // checks below.
        var firstIdat = -1;
        // A long, so that multiplying it by the inflate ratio further down cannot overflow.
        long idatLength = 0;
        var idatClosed = false;

        var pos = PngCodec.Signature.Length;
        while (true)
        {
            // Past this check the length, type and CRC fields can be read, and the subtraction in
            // the next length check cannot go below zero.
            if (data.Length - pos < ChunkOverhead)
                throw new PngException("The PNG file is truncated: it ends before its IEND chunk.");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var typeBytes = data.Slice(pos + 4, 4);
            var type = BinaryPrimitives.ReadUInt32BigEndian(typeBytes);
            if (!IsChunkType(typeBytes))
                throw new PngException($"The PNG file is damaged: there is no valid chunk at byte {pos}.");
            // Compared unsigned, before any cast: a declared length of 0xFFFFFFFF fails here
            // instead of turning into a negative int. The casts of length below rely on this.
            if (length > (uint)(data.Length - pos - ChunkOverhead))
                throw new PngException($"The PNG file is truncated: its {Name(typeBytes)} chunk is cut off.");
            var body = data.Slice(pos + 8, (int)length);
            // The 0x20 bit is what makes an ASCII letter lower case. IHDR starts with 0x49, where
            // it is clear, so it is critical; tRNS starts with 0x74, where it is set, so it is
            // ancillary.
            var critical = (typeBytes[0] & 0x20) == 0;
            // The CRC covers the type and the body but not the length field, hence the slice from
            // pos + 4; the stored value follows the body.
            if (critical && Crc32.Compute(data.Slice(pos + 4, (int)length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]))
                throw new PngException($"The PNG file is damaged: its {Name(typeBytes)} chunk fails its CRC check.");
            // Because the first chunk has to be IHDR, header is set for the rest of the walk and
            // can be unwrapped after it.
            if (header is null && type != Ihdr)
                throw new PngException("The PNG file is damaged: it does not start with an IHDR chunk.");
            // Must run before the switch: any other chunk after the image data closes the run, and
            // a later IDAT then finds the flag set.
            if (firstIdat >= 0 && type != Idat)
                idatClosed = true;

            switch (type)
            {
                case Ihdr:
                    if (header is not null)
                        throw new PngException("The PNG file is damaged: it has more than one IHDR chunk.");
                    header = PngHeader.Parse(body);
                    break;
                case Plte:
                    if (hasPalette)
                        throw new PngException("The PNG file is damaged: it has more than one PLTE chunk.");
                    if (firstIdat >= 0)
                        throw new PngException("The PNG file is damaged: its PLTE chunk comes after the image data.");
                    // At most 768 bytes in whole triples, which is what lets Create copy the
                    // entries into its 256-entry table without further checks.
                    if (length == 0 || length % 3 != 0 || length > 256 * 3)
                        throw new PngException($"The PNG file is damaged: its PLTE chunk is {length} bytes long.");
                    paletteBody = body;
                    hasPalette = true;
                    break;
                case Trns:
                    // Transparency given after the image data has no defined meaning: ignore it.
                    if (firstIdat < 0) transparency = body;
                    break;
                case Idat:
                    if (idatClosed)
                        throw new PngException("The PNG file is damaged: its IDAT chunks are not consecutive.");
                    if (firstIdat < 0) firstIdat = pos;
                    idatLength += length;
                    break;
                case Iend:
                    break;
                default:
                    // An unknown ancillary chunk can be skipped, but a critical one may change
                    // what the pixels mean, so guessing on would give a wrong picture.
                    if (critical)
                        throw new PngException($"The PNG file uses a chunk we cannot read: {Name(typeBytes)}.");
                    break;
            }
            pos += ChunkOverhead + (int)length;
            // The break inside the switch leaves just the switch, so the loop ends here. Bytes
            // after IEND are not examined.
            if (type == Iend) break;
        }

        var h = header!.Value;
        if (firstIdat < 0)
            throw new PngException("The PNG file is damaged: it has no IDAT chunk, so no image data.");
        if (h.ColorType == PngColorType.Palette && !hasPalette)
            throw new PngException("The PNG file is damaged: it is a palette image without a PLTE chunk.");
        if (h.DecompressedSize() > idatLength * MaxInflateRatio + InflateSlack)
            throw new PngException($"The PNG file is truncated or damaged: it holds far too little image data for {h.Width} x {h.Height} pixels.");

        var decoder = Create(h, paletteBody, transparency);
        // The cast holds because all IDAT bodies lie inside data, whose length is an int. The
        // rented array can be longer than asked, so the filled length is passed along with it.
        var compressed = ArrayPool<byte>.Shared.Rent((int)idatLength);
        try
        {
            var filled = 0;
            // Needs no bounds checks of its own: the first walk proved these chunks whole and
            // consecutive, and at the latest the IEND chunk stops the loop.
            for (var p = firstIdat; BinaryPrimitives.ReadUInt32BigEndian(data[(p + 4)..]) == Idat;)
            {
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data[p..]);
                data.Slice(p + 8, length).CopyTo(compressed.AsSpan(filled));
                filled += length;
                p += ChunkOverhead + length;
            }
            return new RgbaImage(h.Width, h.Height, decoder.ReadPixels(compressed, filled, rows), rows);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(compressed);
        }
    }

    /// <summary>The size in the IHDR chunk that must follow the signature; see <see cref="PngCodec.ReadSize"/>.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> start)
    {
        if (start.Length < PngCodec.Signature.Length || !start[..PngCodec.Signature.Length].SequenceEqual(PngCodec.Signature))
            throw new PngException("This is not a PNG file: its signature is wrong.");
        var pos = PngCodec.Signature.Length;
        // 8 signature bytes, 12 bytes around the body and the header body itself come to the 33
        // bytes of PngCodec.SizeBytes.
        if (start.Length < pos + ChunkOverhead + PngHeader.Length)
            throw new PngException("The PNG file is truncated: it ends inside its IHDR chunk.");
        // The length must match exactly, since the CRC and the body are read below at offsets
        // fixed by PngHeader.Length.
        if (BinaryPrimitives.ReadUInt32BigEndian(start[(pos + 4)..]) != Ihdr || BinaryPrimitives.ReadUInt32BigEndian(start[pos..]) != PngHeader.Length)
            throw new PngException("The PNG file is damaged: it does not start with an IHDR chunk.");
        if (Crc32.Compute(start.Slice(pos + 4, 4 + PngHeader.Length)) != BinaryPrimitives.ReadUInt32BigEndian(start[(pos + 8 + PngHeader.Length)..]))
            throw new PngException("The PNG file is damaged: its IHDR chunk fails its CRC check.");
        var header = PngHeader.Parse(start.Slice(pos + 8, PngHeader.Length));
        return (header.Width, header.Height);
    }

    private static PngDecoder Create(PngHeader header, ReadOnlySpan<byte> paletteBody, ReadOnlySpan<byte> transparency)
    {
        // Every index has an entry, so an index beyond the file's palette reads as opaque black.
        var palette = new byte[256 * 4];
        for (var i = 0; i < 256; i++)
            palette[(i * 4) + 3] = 255;
        // A PLTE chunk in any other colour type is not needed to read the pixels, so its entries
        // are left out.
        if (header.ColorType == PngColorType.Palette)
        {
            var count = paletteBody.Length / 3;
            // Copies three bytes into each four-byte entry, leaving the alpha of 255 set above.
            for (var i = 0; i < count; i++)
                paletteBody.Slice(i * 3, 3).CopyTo(palette.AsSpan(i * 4));
            // The tRNS chunk may be shorter than the palette: with 4 colours and 2 alpha bytes,
            // entries 2 and 3 stay opaque. Surplus alpha bytes are ignored.
            for (var i = 0; i < Math.Min(count, transparency.Length); i++)
                palette[(i * 4) + 3] = transparency[i];
        }

        // Key samples are stored as 16-bit numbers at every bit depth. A tRNS body of another
        // length falls through to the last return, which sets no key.
        if (header.ColorType == PngColorType.Greyscale && transparency.Length == 2)
            return new PngDecoder(header, palette, true, BinaryPrimitives.ReadUInt16BigEndian(transparency), 0, 0);
        if (header.ColorType == PngColorType.Rgb && transparency.Length == 6)
            return new PngDecoder(header, palette, true,
                BinaryPrimitives.ReadUInt16BigEndian(transparency),
                BinaryPrimitives.ReadUInt16BigEndian(transparency[2..]),
                BinaryPrimitives.ReadUInt16BigEndian(transparency[4..]));
        return new PngDecoder(header, palette, false, 0, 0, 0);
    }

    // Rows go straight to their place in the requested order, so a bottom-up caller needs no second pass.
    private byte[] ReadPixels(byte[] compressed, int length, RowOrder rows)
    {
        var h = _header;
        // Every pixel is written by some pass, so the array need not be cleared first.
        var pixels = GC.AllocateUninitializedArray<byte>(h.Width * h.Height * 4);
        var stride = h.Width * 4;
        // A full-width row is at least as long as a row of any interlace pass, so buffers of this
        // size serve every pass. The extra byte in the batch is for the filter type; with it at
        // least one whole line fits and the row loop always advances.
        var maxRowBytes = h.RowBytes(h.Width);
        // Scanlines are inflated several at a time: one inflater call per row costs more than the rows.
        var batch = ArrayPool<byte>.Shared.Rent(Math.Max(InflateBatchBytes, maxRowBytes + 1));
        // Two raw scanlines that swap roles after each row, because filters refer to the
        // unfiltered bytes of the row above, not to its RGBA form.
        var current = ArrayPool<byte>.Shared.Rent(maxRowBytes);
        var previous = ArrayPool<byte>.Shared.Rent(maxRowBytes);
        // Straight RGBA rows are already the output: unfilter them in place against the row above.
        var direct = h.ColorType == PngColorType.Rgba && h.BitDepth == 8 && !h.Interlaced;
        try
        {
            using var source = new MemoryStream(compressed, 0, length, writable: false);
            using var inflater = new ZLibStream(source, CompressionMode.Decompress);
            foreach (var pass in PngHeader.Passes(h.Interlaced))
            {
                var passWidth = h.PassWidth(pass);
                var passHeight = h.PassHeight(pass);
                // An empty pass stores nothing in the file, not even filter bytes, so reading a
                // line for it would shift everything after it. An interlaced image 4 pixels wide
                // has no pixels in a pass that starts at column 4.
                if (passWidth == 0 || passHeight == 0) continue;
                var rowBytes = h.RowBytes(passWidth);
                var lineBytes = rowBytes + 1;
                // For 100 RGB pixels of 8 bits a line is 301 bytes, so a batch of 65536 bytes
                // takes 217 whole lines.
                var rowsPerBatch = batch.Length / lineBytes;
                // The first row of a pass is filtered against a row of zeros, while the rented
                // buffer holds old data or the last row of the pass before.
                Array.Clear(previous, 0, rowBytes);
                for (var r = 0; r < passHeight;)
                {
                    // The last batch is cut to the rows that remain, so it does not swallow the
                    // start of the next pass. The inner loop is what advances r.
                    var lines = batch.AsSpan(0, Math.Min(rowsPerBatch, passHeight - r) * lineBytes);
                    if (inflater.ReadAtLeast(lines, lines.Length, throwOnEndOfStream: false) < lines.Length)
                        throw new PngException("The PNG file is truncated or damaged: its image data ends before the last row.");
                    for (var start = 0; start < lines.Length; start += lineBytes, r++)
                    {
                        var filter = (PngFilterType)lines[start];
                        var filtered = lines.Slice(start + 1, rowBytes);
                        // Maps a row of the pass to a row of the picture: with Y 4 and Dy 8, rows
                        // 0, 1 and 2 go to 4, 12 and 20.
                        var y = pass.Y + (r * pass.Dy);
                        var at = (rows == RowOrder.TopDown ? y : h.Height - 1 - y) * stride;
                        if (direct)
                        {
                            // In a bottom-up array the row above in the picture lies one stride
                            // further on, not back. The first row uses previous, which stays
                            // zeroed because this branch does not swap the buffers.
                            var above = r == 0 ? previous.AsSpan(0, rowBytes) : pixels.AsSpan(rows == RowOrder.TopDown ? at - stride : at + stride, rowBytes);
                            PngFilter.Reverse(filter, filtered, above, pixels.AsSpan(at, rowBytes), h.FilterStride);
                        }
                        else
                        {
                            PngFilter.Reverse(filter, filtered, previous.AsSpan(0, rowBytes), current.AsSpan(0, rowBytes), h.FilterStride);
                            // The pass's column offset and spacing become byte offsets, so its
                            // pixels drop into the gaps that other passes leave.
                            Expand(current.AsSpan(0, rowBytes), passWidth, pixels.AsSpan(at + (pass.X * 4)), pass.Dx * 4);
                            (current, previous) = (previous, current);
                        }
                    }
                }
            }
            Span<byte> extra = stackalloc byte[1];
            if (inflater.Read(extra) != 0)
                throw new PngException("The PNG file is damaged: it holds more image data than its size calls for.");
        }
        catch (Exception e) when (e is InvalidDataException or IOException and not PngException)
        {
            // Bad deflate data is an InvalidDataException; a preset dictionary, which PNG never uses, a ZLibException.
            throw new PngException("The PNG file is damaged: its compressed image data is corrupt.", e);
        }
        finally
        {
            // The swap may have exchanged the two row buffers, but each is still returned exactly
            // once. The pixel array is not from the pool, since the caller keeps it.
            ArrayPool<byte>.Shared.Return(batch);
            ArrayPool<byte>.Shared.Return(current);
            ArrayPool<byte>.Shared.Return(previous);
        }
        return pixels;
    }

    // Turns one unfiltered scanline of `count` pixels into RGBA, the first pixel at dst[0] and each
    // next one `step` bytes further on (4 for a full row, more for an interlace pass).
    private void Expand(ReadOnlySpan<byte> row, int count, Span<byte> dst, int step)
    {
        var depth = _header.BitDepth;
        // Case order matters: the guarded cases take the smaller depths, and the unguarded case
        // after them reads two big-endian bytes per sample.
        switch (_header.ColorType)
        {
            case PngColorType.Greyscale when depth < 8:
                ExpandPackedGrey(row, count, dst, step, depth);
                break;
            case PngColorType.Greyscale when depth == 8:
                for (int i = 0, d = 0; i < count; i++, d += step)
                {
                    var v = row[i];
                    dst[d] = dst[d + 1] = dst[d + 2] = v;
                    dst[d + 3] = _hasKey && v == _keyRed ? (byte)0 : (byte)255;
                }
                break;
            case PngColorType.Greyscale:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 2, d += step)
                {
                    // The key is tested on the full 16 bits, because different samples can round
                    // to one byte: 0x8000 and 0x8001 both become 128, yet just one of them may be
                    // the transparent one.
                    var v = (row[s] << 8) | row[s + 1];
                    dst[d] = dst[d + 1] = dst[d + 2] = To8(v);
                    dst[d + 3] = _hasKey && v == _keyRed ? (byte)0 : (byte)255;
                }
                break;
            case PngColorType.Rgb when depth == 8:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 3, d += step)
                {
                    var r = row[s];
                    var g = row[s + 1];
                    var b = row[s + 2];
                    dst[d] = r;
                    dst[d + 1] = g;
                    dst[d + 2] = b;
                    // A pixel turns transparent when all three samples equal the key; matching one
                    // or two channels leaves it opaque.
                    dst[d + 3] = _hasKey && r == _keyRed && g == _keyGreen && b == _keyBlue ? (byte)0 : (byte)255;
                }
                break;
            case PngColorType.Rgb:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 6, d += step)
                {
                    var r = (row[s] << 8) | row[s + 1];
                    var g = (row[s + 2] << 8) | row[s + 3];
                    var b = (row[s + 4] << 8) | row[s + 5];
                    dst[d] = To8(r);
                    dst[d + 1] = To8(g);
                    dst[d + 2] = To8(b);
                    dst[d + 3] = _hasKey && r == _keyRed && g == _keyGreen && b == _keyBlue ? (byte)0 : (byte)255;
                }
                break;
            case PngColorType.Palette:
                ExpandPalette(row, count, dst, step, depth);
                break;
            case PngColorType.GreyscaleAlpha when depth == 8:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 2, d += step)
                {
                    dst[d] = dst[d + 1] = dst[d + 2] = row[s];
                    dst[d + 3] = row[s + 1];
                }
                break;
            case PngColorType.GreyscaleAlpha:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 4, d += step)
                {
                    dst[d] = dst[d + 1] = dst[d + 2] = To8((row[s] << 8) | row[s + 1]);
                    dst[d + 3] = To8((row[s + 2] << 8) | row[s + 3]);
                }
                break;
            // Reached for interlaced images; other 8-bit RGBA files are unfiltered straight into
            // the output by ReadPixels.
            case PngColorType.Rgba when depth == 8:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 4, d += step)
                    CopyPixel(row, s, dst, d);
                break;
            case PngColorType.Rgba:
                for (int i = 0, s = 0, d = 0; i < count; i++, s += 8, d += step)
                {
                    dst[d] = To8((row[s] << 8) | row[s + 1]);
                    dst[d + 1] = To8((row[s + 2] << 8) | row[s + 3]);
                    dst[d + 2] = To8((row[s + 4] << 8) | row[s + 5]);
                    dst[d + 3] = To8((row[s + 6] << 8) | row[s + 7]);
                }
                break;
        }
    }

    private void ExpandPackedGrey(ReadOnlySpan<byte> row, int count, Span<byte> dst, int step, int depth)
    {
        var mask = (1 << depth) - 1;
        // Divides evenly for depths 1, 2 and 4, giving 255, 85 and 17, so the largest sample
        // becomes exactly 255. At depth 2 a sample of 2 becomes 170. The key is compared with the
        // unscaled sample.
        var scale = 255 / mask;
        for (int i = 0, d = 0; i < count; i++, d += step)
        {
            var v = Sample(row, i, depth, mask);
            dst[d] = dst[d + 1] = dst[d + 2] = (byte)(v * scale);
            dst[d + 3] = _hasKey && v == _keyRed ? (byte)0 : (byte)255;
        }
    }

    private void ExpandPalette(ReadOnlySpan<byte> row, int count, Span<byte> dst, int step, int depth)
    {
        ReadOnlySpan<byte> palette = _palette;
        var mask = (1 << depth) - 1;
        // At depth 8 each byte is already an index, so the bit arithmetic of Sample is skipped.
        if (depth == 8)
        {
            for (int i = 0, d = 0; i < count; i++, d += step)
                CopyPixel(palette, row[i] * 4, dst, d);
            return;
        }
        for (int i = 0, d = 0; i < count; i++, d += step)
            CopyPixel(palette, Sample(row, i, depth, mask) * 4, dst, d);
    }

    // Four bytes moved as one word; read and written in the same byte order, so byte order is kept.
    private static void CopyPixel(ReadOnlySpan<byte> source, int from, Span<byte> dst, int to) =>
        MemoryMarshal.Write(dst[to..], MemoryMarshal.Read<uint>(source[from..]));

    // Samples narrower than a byte are packed from the most significant bit down.
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth, int mask)
    {
        // Depths of 1, 2, 4 and 8 divide a byte evenly, so no sample straddles two bytes. At depth
        // 2, index 5 starts at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4, then masked with 3.
        var bit = index * depth;
        return (row[bit >> 3] >> (8 - depth - (bit & 7))) & mask;
    }

    // 16-bit samples are rounded to the nearest 8-bit value: v * 255 / 65535, rounded half up.
    private static byte To8(int value) => (byte)(((value * 255) + 32895) >> 16);

    /// <summary>
    /// A type that is not four ASCII letters shows that the walk has lost its place or met damaged
    /// bytes. Checking it before Name is called also keeps error messages readable.
    /// </summary>
    private static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (var c in type)
            if (!char.IsAsciiLetter((char)c)) return false;
        return true;
    }

    private static string Name(ReadOnlySpan<byte> type) => Encoding.ASCII.GetString(type);
}
