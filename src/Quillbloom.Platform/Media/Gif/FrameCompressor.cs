using System.Buffers;
using System.Runtime.InteropServices;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Turns one frame into its GIF blocks: graphic control extension, image descriptor, local colour
/// table and LZW data. Against the previous frame, only the rectangle around changed pixels is
/// stored and unchanged pixels in it are transparent, so the palette is spent on what moved. One
/// instance per thread.
/// </summary>
internal sealed class FrameCompressor
{
    // However fast the quality asks to be, the palette is built from at least this many pixels.
    private const int MinSamples = 8192;

    private readonly ColourHistogram _histogram = new();
    private readonly MedianCutQuantizer _quantizer = new();
    private readonly PaletteLookup _lookup = new();
    private readonly LzwCompressor _lzw = new();
    private readonly uint[] _palette = new uint[256];

    /// <summary>The blocks of <paramref name="frame"/>, drawn over <paramref name="previous"/> when given.</summary>
    public ByteSink Compress(RgbaImage frame, RgbaImage? previous, GifSettings settings)
    {
        int width = frame.Width, height = frame.Height;
        var current = new Rows(frame);
        var before = previous is null ? default : new Rows(previous);
        var differencing = previous is not null;

        var region = differencing ? ChangedRegion(current, before, width, height) : new Region(0, 0, width, height, width * height);
        var sink = new ByteSink(region.Width * region.Height / 2 + 1024);
        try
        {
            var needsTransparency = differencing && region.Changed < region.Width * region.Height;
            var colourCount = 0;
            if (region.Changed > 0)
            {
                CountColours(current, before, width, height, region, settings.SampleStep);
                colourCount = _quantizer.Build(_histogram, needsTransparency ? 255 : 256, settings.RefinePasses, _palette, _lookup);
                _lookup.Reset(_palette.AsSpan(0, colourCount));
            }
            var transparent = needsTransparency ? colourCount : -1;
            var tableBits = TableBits(colourCount + (needsTransparency ? 1 : 0));

            WriteControl(sink, settings.DelayCentiseconds, transparent);
            WriteDescriptor(sink, region, tableBits, colourCount);

            var area = region.Width * region.Height;
            var indices = ArrayPool<byte>.Shared.Rent(area);
            try
            {
                MapPixels(current, before, width, height, region, transparent, indices);
                _lzw.Compress(indices.AsSpan(0, area), Math.Max(2, tableBits), sink);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(indices);
            }
            return sink;
        }
        catch
        {
            sink.Dispose();
            throw;
        }
    }

    private static Region ChangedRegion(Rows current, Rows before, int width, int height)
    {
        int top = -1, bottom = -1, left = width, right = -1, changed = 0;
        for (var y = 0; y < height; y++)
        {
            var now = current.Row(y, 0, width);
            var then = before.Row(y, 0, width);
            if (now.SequenceEqual(then)) continue;
            var rowChanged = 0;
            for (var x = 0; x < width; x++)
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
        // Nothing moved: one transparent pixel still carries the frame's delay.
        return top < 0 ? new Region(0, 0, 1, 1, 0) : new Region(left, top, right - left + 1, bottom - top + 1, changed);
    }

    private void CountColours(Rows current, Rows before, int width, int height, Region region, int sampleStep)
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

    private void MapPixels(Rows current, Rows before, int width, int height, Region region, int transparent, byte[] indices)
    {
        if (region.Changed == 0)
        {
            indices[0] = (byte)transparent;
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
                    indices[at++] = (byte)transparent;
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

    private void WriteDescriptor(ByteSink sink, Region region, int tableBits, int colourCount)
    {
        sink.Add(0x2C);
        sink.AddUInt16(region.Left);
        sink.AddUInt16(region.Top);
        sink.AddUInt16(region.Width);
        sink.AddUInt16(region.Height);
        sink.Add((byte)(0x80 | (tableBits - 1)));

        var table = sink.Reserve(3 << tableBits);
        table.Clear();
        for (var i = 0; i < colourCount; i++)
        {
            var colour = _palette[i];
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

    private readonly record struct Region(int Left, int Top, int Width, int Height, int Changed);
}
