using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Turns one frame into its GIF blocks (graphic control extension, image descriptor, local colour
/// table and LZW data) in three steps. <see cref="Quantise"/> finds the rectangle around the pixels
/// whose source colour changed, builds a palette from those pixels and maps them to it.
/// <see cref="Settle"/>, which must run in frame order, compares each mapped colour with what the
/// viewer already shows there: a pixel that would be drawn in the colour it already has becomes
/// transparent, and the rectangle shrinks to what still changes on screen. <see cref="Write"/>
/// compresses the result. Quantising and writing can run for several frames at once; one instance
/// per thread.
/// </summary>
internal sealed class FrameCompressor
{
    // However fast the quality asks to be, the palette is built from at least this many pixels.
    private const int MinSamples = 8192;

    // How much farther from its source (squared RGB distance) a pixel's colour on screen may be
    // than the frame's palette colour and still be kept, transparent: under two levels over the
    // three channels. On the portrait recording this makes the file a quarter smaller for 1.3 dB.
    private const int KeepTolerance = 8;

    // A frame in which at least this share of the pixels changed is stored whole.
    private const double WholeFrameShare = 0.9;

    private readonly ColourHistogram _histogram = new();
    private readonly MedianCutQuantizer _quantizer = new();
    private readonly PaletteLookup _lookup = new();
    private readonly LzwCompressor _lzw = new();

    /// <summary>
    /// All three steps for a frame drawn over <paramref name="previous"/> (its source) and
    /// <paramref name="shown"/> (what the viewer shows, top row first, updated here).
    /// </summary>
    public ByteSink Compress(RgbaImage frame, RgbaImage? previous, uint[]? shown, GifSettings settings)
    {
        using var quantised = Quantise(frame, previous, settings);
        if (shown is not null) Settle(quantised, frame, shown);
        return Write(quantised, settings);
    }

    /// <summary>The palette and indices of the changed rectangle of <paramref name="frame"/>; transparent where the source did not change.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public QuantisedFrame Quantise(RgbaImage frame, RgbaImage? previous, GifSettings settings)
    {
        int width = frame.Width, height = frame.Height;
        var current = new Rows(frame);
        var before = previous is null ? default : new Rows(previous);
        var differencing = previous is not null;

        var region = differencing ? ChangedRegion(current, before, width, height) : new Region(0, 0, width, height, width * height);
        if (differencing && region.Changed >= WholeFrameShare * width * height)
        {
            // Nearly every pixel changed (noise, a cut): comparing each with the frame before and
            // with the screen would keep almost nothing, so the frame is stored whole, with all 256
            // colours for its pixels and no transparency.
            differencing = false;
            before = default;
            region = new Region(0, 0, width, height, width * height);
        }
        var result = new QuantisedFrame(region);
        try
        {
            if (region.Changed > 0)
            {
                CountColours(current, before, region, settings.SampleStep);
                // A frame over an earlier one keeps a slot for transparency: settling may need it
                // even where every source pixel changed.
                result.ColourCount = _quantizer.Build(_histogram, differencing ? 255 : 256, settings.RefinePasses, result.Palette, _lookup);
                _lookup.Reset(result.Palette.AsSpan(0, result.ColourCount));
            }
            result.Transparent = differencing ? result.ColourCount : -1;
            MapPixels(current, before, region, result);
            return result;
        }
        catch
        {
            result.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes transparent each pixel where what <paramref name="shown"/> already has is as close to
    /// the source as the new palette colour, or nearly (in particular where the two are the same),
    /// records the others in it and crops the frame to what is left. Runs once per frame, in order.
    /// </summary>
    /// <remarks>
    /// Transparency works as one more palette entry whose colour is whatever is on screen, and it
    /// costs the least to store. Slow drifts stay bounded: a pixel keeps its old colour only while
    /// that is within <see cref="KeepTolerance"/> of what this frame's palette offers for it.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Settle(QuantisedFrame frame, RgbaImage source, uint[] shown)
    {
        var width = source.Width;
        var pixels = new Rows(source);
        var region = frame.Region;
        var indices = frame.Indices;
        var palette = frame.Palette;
        var transparent = frame.Transparent;
        if (region.Changed == 0) return;

        int top = -1, bottom = -1, left = region.Width, right = -1;
        for (var y = 0; y < region.Height; y++)
        {
            var row = indices.AsSpan(y * region.Width, region.Width);
            var screen = shown.AsSpan((region.Top + y) * width + region.Left, region.Width);
            var wanted = pixels.Row(region.Top + y, region.Left, region.Width);
            int first = -1, last = -1;
            for (var x = 0; x < row.Length; x++)
            {
                int index = row[x];
                if (index == transparent) continue;
                var colour = palette[index];
                if (transparent >= 0 && (screen[x] == colour || Distance(wanted[x], screen[x]) <= Distance(wanted[x], colour) + KeepTolerance))
                {
                    row[x] = (byte)transparent;
                    continue;
                }
                screen[x] = colour;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            if (first < left) left = first;
            if (last > right) right = last;
        }

        if (top < 0)
        {
            // Nothing changes on screen: one transparent pixel still carries the frame's delay.
            frame.Region = new Region(0, 0, 1, 1, 0);
            indices[0] = (byte)transparent;
            return;
        }
        var cropped = new Region(region.Left + left, region.Top + top, right - left + 1, bottom - top + 1, region.Changed);
        if (cropped.Width == region.Width && cropped.Height == region.Height) return;
        // The new rectangle lies inside the old one, so rows move only towards the start.
        for (var y = 0; y < cropped.Height; y++)
            indices.AsSpan((top + y) * region.Width + left, cropped.Width).CopyTo(indices.AsSpan(y * cropped.Width));
        frame.Region = cropped;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Distance(uint a, uint b)
    {
        int dr = (int)(a & 0xFF) - (int)(b & 0xFF), dg = (int)((a >> 8) & 0xFF) - (int)((b >> 8) & 0xFF), db = (int)((a >> 16) & 0xFF) - (int)((b >> 16) & 0xFF);
        return dr * dr + dg * dg + db * db;
    }

    /// <summary>The frame's blocks.</summary>
    public ByteSink Write(QuantisedFrame frame, GifSettings settings)
    {
        var region = frame.Region;
        var sink = new ByteSink(region.Width * region.Height / 2 + 1024);
        try
        {
            var tableBits = TableBits(frame.ColourCount + (frame.Transparent >= 0 ? 1 : 0));
            WriteControl(sink, settings.DelayCentiseconds, frame.Transparent);
            WriteDescriptor(sink, region, tableBits, frame);
            _lzw.Compress(frame.Indices.AsSpan(0, region.Width * region.Height), Math.Max(2, tableBits), sink);
            return sink;
        }
        catch
        {
            sink.Dispose();
            throw;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Region ChangedRegion(Rows current, Rows before, int width, int height)
    {
        int top = -1, bottom = -1, left = width, right = -1, changed = 0;
        for (var y = 0; y < height; y++)
        {
            var now = current.Row(y, 0, width);
            var then = before.Row(y, 0, width);
            if (now.SequenceEqual(then)) continue;
            var rowChanged = 0;
            var x = 0;
            // Eight pixels at a time: on a frame where every pixel changed, this is one pass of
            // compares and bit counts instead of a branch a pixel.
            if (Vector256.IsHardwareAccelerated)
            {
                var colour = Vector256.Create(0xFFFFFFu);
                ref var nowStart = ref MemoryMarshal.GetReference(now);
                ref var thenStart = ref MemoryMarshal.GetReference(then);
                for (; x + 8 <= width; x += 8)
                {
                    var differs = ~Vector256.Equals((Vector256.LoadUnsafe(ref nowStart, (nuint)x) ^ Vector256.LoadUnsafe(ref thenStart, (nuint)x)) & colour, Vector256<uint>.Zero);
                    var lanes = Vector256.ExtractMostSignificantBits(differs);
                    if (lanes == 0) continue;
                    rowChanged += BitOperations.PopCount(lanes);
                    left = Math.Min(left, x + BitOperations.TrailingZeroCount(lanes));
                    right = Math.Max(right, x + 31 - BitOperations.LeadingZeroCount(lanes));
                }
            }
            for (; x < width; x++)
            {
                if (((now[x] ^ then[x]) & 0xFFFFFF) == 0) continue;
                rowChanged++;
                if (x < left) left = x;
                if (x > right) right = x;
            }
            if (rowChanged == 0) continue;
            changed += rowChanged;
            if (top < 0) top = y;
            bottom = y;
        }
        return top < 0 ? new Region(0, 0, 1, 1, 0) : new Region(left, top, right - left + 1, bottom - top + 1, changed);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountColours(Rows current, Rows before, Region region, int sampleStep)
    {
        _histogram.Clear();
        var step = Math.Clamp(region.Changed / MinSamples, 1, sampleStep);
        var countdown = 1;
        for (var y = region.Top; y < region.Top + region.Height; y++)
        {
            var now = current.Row(y, region.Left, region.Width);
            var then = before.IsEmpty ? default : before.Row(y, region.Left, region.Width);
            for (var x = 0; x < now.Length; x++)
            {
                var colour = now[x] & 0xFFFFFF;
                if (!then.IsEmpty && ((colour ^ then[x]) & 0xFFFFFF) == 0) continue;
                if (--countdown > 0) continue;
                countdown = step;
                _histogram.Add(colour);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MapPixels(Rows current, Rows before, Region region, QuantisedFrame frame)
    {
        var indices = frame.Indices;
        var transparent = (byte)Math.Max(frame.Transparent, 0);
        if (region.Changed == 0)
        {
            indices[0] = transparent;
            return;
        }
        var lastColour = uint.MaxValue;
        byte lastIndex = 0;
        var at = 0;
        for (var y = region.Top; y < region.Top + region.Height; y++)
        {
            var now = current.Row(y, region.Left, region.Width);
            var then = before.IsEmpty ? default : before.Row(y, region.Left, region.Width);
            for (var x = 0; x < now.Length; x++)
            {
                var colour = now[x] & 0xFFFFFF;
                if (!then.IsEmpty && ((colour ^ then[x]) & 0xFFFFFF) == 0)
                {
                    indices[at++] = transparent;
                    continue;
                }
                if (colour != lastColour)
                {
                    lastColour = colour;
                    lastIndex = (byte)_lookup.Nearest(colour);
                }
                indices[at++] = lastIndex;
            }
        }
    }

    private static void WriteControl(ByteSink sink, int delay, int transparent)
    {
        const byte DoNotDispose = 1 << 2;
        sink.Add(0x21);
        sink.Add(0xF9);
        sink.Add(4);
        sink.Add((byte)(DoNotDispose | (transparent >= 0 ? 1 : 0)));
        sink.AddUInt16(delay);
        sink.Add((byte)Math.Max(transparent, 0));
        sink.Add(0);
    }

    private static void WriteDescriptor(ByteSink sink, Region region, int tableBits, QuantisedFrame frame)
    {
        sink.Add(0x2C);
        sink.AddUInt16(region.Left);
        sink.AddUInt16(region.Top);
        sink.AddUInt16(region.Width);
        sink.AddUInt16(region.Height);
        sink.Add((byte)(0x80 | (tableBits - 1)));

        var table = sink.Reserve(3 << tableBits);
        table.Clear();
        for (var i = 0; i < frame.ColourCount; i++)
        {
            var colour = frame.Palette[i];
            table[i * 3] = (byte)colour;
            table[i * 3 + 1] = (byte)(colour >> 8);
            table[i * 3 + 2] = (byte)(colour >> 16);
        }
        sink.Advance(table.Length);
    }

    private static int TableBits(int entries)
    {
        var bits = 1;
        while (1 << bits < entries) bits++;
        return bits;
    }

    // A frame's pixels as packed colours, addressed by picture row from the top whatever the row order.
    private readonly ref struct Rows(RgbaImage image)
    {
        private readonly ReadOnlySpan<uint> _pixels = image is null ? default : MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan(0, image.Width * image.Height * 4));
        private readonly int _width = image?.Width ?? 0;
        private readonly int _height = image?.Height ?? 0;
        private readonly bool _bottomUp = image?.Rows == RowOrder.BottomUp;

        public bool IsEmpty => _pixels.IsEmpty;

        public ReadOnlySpan<uint> Row(int y, int left, int count) =>
            _pixels.Slice((_bottomUp ? _height - 1 - y : y) * _width + left, count);
    }
}

/// <summary>A rectangle of a frame in pixels from the top left, and how many of its source pixels changed.</summary>
internal readonly record struct Region(int Left, int Top, int Width, int Height, int Changed);

/// <summary>A frame between quantising and writing: its rectangle, palette and one index a pixel (rented).</summary>
internal sealed class QuantisedFrame : IDisposable
{
    public QuantisedFrame(Region region)
    {
        Region = region;
        Indices = ArrayPool<byte>.Shared.Rent(Math.Max(1, region.Width * region.Height));
    }

    public Region Region { get; set; }

    /// <summary>Packed colours red | green &lt;&lt; 8 | blue &lt;&lt; 16; the first <see cref="ColourCount"/> are used.</summary>
    public uint[] Palette { get; } = new uint[256];

    public int ColourCount { get; set; }

    /// <summary>The transparent index, or -1 for a frame drawn over nothing.</summary>
    public int Transparent { get; set; } = -1;

    /// <summary>Row by row over <see cref="Region"/>.</summary>
    public byte[] Indices { get; private set; }

    public void Dispose()
    {
        if (Indices.Length == 0) return;
        ArrayPool<byte>.Shared.Return(Indices);
        Indices = [];
    }
}
