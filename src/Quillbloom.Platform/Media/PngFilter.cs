using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quillbloom.Platform.Media;

/// <summary>The five PNG scanline predictors, forwards for writing and backwards for reading.</summary>
internal static class PngFilter
{
    /// <summary>
    /// Undoes a filter: writes into <paramref name="row"/> the bytes that <paramref name="filtered"/>
    /// encodes against <paramref name="previous"/> (all zero for the first row of a pass).
    /// </summary>
    public static void Reverse(PngFilterType filter, ReadOnlySpan<byte> filtered, ReadOnlySpan<byte> previous, Span<byte> row, int bytesPerPixel)
    {
        var n = row.Length;
        filtered = filtered[..n];
        previous = previous[..n];
        var bpp = Math.Min(bytesPerPixel, n);
        // Whole pixels of two to eight bytes are reversed eight bytes at a time; the loop stops where
        // a full load would run past the row and the byte-wise loop finishes the row.
        var vector = bpp >= 2 && n >= bpp + 8 && Vector128.IsHardwareAccelerated;
        int from;
        switch (filter)
        {
            case PngFilterType.None:
                filtered.CopyTo(row);
                return;
            case PngFilterType.Up:
                AddBytes(filtered, previous, row);
                return;
            case PngFilterType.Sub:
                filtered[..bpp].CopyTo(row);
                from = vector ? ReverseSubVector(filtered, row, bpp) : bpp;
                for (var i = from; i < n; i++)
                    row[i] = (byte)(filtered[i] + row[i - bpp]);
                return;
            case PngFilterType.Average:
                for (var i = 0; i < bpp; i++)
                    row[i] = (byte)(filtered[i] + (previous[i] >> 1));
                from = vector ? ReverseAverageVector(filtered, previous, row, bpp) : bpp;
                for (var i = from; i < n; i++)
                    row[i] = (byte)(filtered[i] + ((row[i - bpp] + previous[i]) >> 1));
                return;
            case PngFilterType.Paeth:
                for (var i = 0; i < bpp; i++)
                    row[i] = (byte)(filtered[i] + previous[i]);
                from = vector ? ReversePaethVector(filtered, previous, row, bpp) : bpp;
                for (var i = from; i < n; i++)
                    row[i] = (byte)(filtered[i] + Predict(row[i - bpp], previous[i], previous[i - bpp]));
                return;
            default:
                throw new PngException($"The PNG file is damaged: a row uses unknown filter type {(byte)filter}.");
        }
    }

    /// <summary>
    /// Applies a filter: writes into <paramref name="output"/> the differences of <paramref name="row"/>
    /// against its predictor, given the row above (all zero for the first row).
    /// </summary>
    public static void Apply(PngFilterType filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, Span<byte> output, int bytesPerPixel)
    {
        var n = row.Length;
        previous = previous[..n];
        output = output[..n];
        var bpp = Math.Min(bytesPerPixel, n);
        // Forwards, every byte depends only on input bytes, so sixteen are filtered at a time.
        var vector = Vector128.IsHardwareAccelerated;
        int from;
        switch (filter)
        {
            case PngFilterType.None:
                row.CopyTo(output);
                break;
            case PngFilterType.Sub:
                row[..bpp].CopyTo(output);
                from = vector ? ApplySubVector(row, output, bpp) : bpp;
                for (var i = from; i < n; i++)
                    output[i] = (byte)(row[i] - row[i - bpp]);
                break;
            case PngFilterType.Up:
                SubtractBytes(row, previous, output);
                break;
            case PngFilterType.Average:
                for (var i = 0; i < bpp; i++)
                    output[i] = (byte)(row[i] - (previous[i] >> 1));
                from = vector ? ApplyAverageVector(row, previous, output, bpp) : bpp;
                for (var i = from; i < n; i++)
                    output[i] = (byte)(row[i] - ((row[i - bpp] + previous[i]) >> 1));
                break;
            case PngFilterType.Paeth:
                for (var i = 0; i < bpp; i++)
                    output[i] = (byte)(row[i] - previous[i]);
                from = vector ? ApplyPaethVector(row, previous, output, bpp) : bpp;
                for (var i = from; i < n; i++)
                    output[i] = (byte)(row[i] - Predict(row[i - bpp], previous[i], previous[i - bpp]));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(filter));
        }
    }

    /// <summary>The total size of filtered bytes read as signed differences: the usual measure of how well a row will compress.</summary>
    public static long Score(ReadOnlySpan<byte> filtered)
    {
        long sum = 0;
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var f = ref MemoryMarshal.GetReference(filtered);
            // Sixteen-bit lanes gain at most 256 a step, so they are emptied before they can overflow.
            while (i + 16 <= filtered.Length)
            {
                var lanes = Vector128<ushort>.Zero;
                for (var steps = 0; steps < 255 && i + 16 <= filtered.Length; steps++, i += 16)
                {
                    var (low, high) = Vector128.Widen(Vector128.Abs(Vector128.LoadUnsafe(ref f, (nuint)i).AsSByte()).AsByte());
                    lanes += low + high;
                }
                sum += Vector128.Sum(Vector128.WidenLower(lanes) + Vector128.WidenUpper(lanes));
            }
        }
        for (; i < filtered.Length; i++)
            sum += Math.Abs((int)(sbyte)filtered[i]);
        return sum;
    }

    /// <summary>The Paeth predictor: whichever of left, above and upper-left is nearest to left + above - upper-left.</summary>
    public static int Predict(int left, int above, int upperLeft)
    {
        var pa = Math.Abs(above - upperLeft);
        var pb = Math.Abs(left - upperLeft);
        var pc = Math.Abs(left + above - upperLeft - upperLeft);
        if (pa <= pb && pa <= pc) return left;
        return pb <= pc ? above : upperLeft;
    }

    // The vector loops below keep the left pixel (and for Paeth the upper-left one) in a register
    // and carry it pixel to pixel. Each writes eight bytes of which only the first pixel is final;
    // the rest is overwritten by the next step. They return the first byte they did not finish.

    private static int ReverseSubVector(ReadOnlySpan<byte> filtered, Span<byte> row, int bpp)
    {
        ref var f = ref MemoryMarshal.GetReference(filtered);
        ref var r = ref MemoryMarshal.GetReference(row);
        var left = Load8(ref r, 0);
        var i = bpp;
        for (; i + 8 <= row.Length; i += bpp)
        {
            left += Load8(ref f, i);
            Store8(ref r, i, left);
        }
        return i;
    }

    private static int ReverseAverageVector(ReadOnlySpan<byte> filtered, ReadOnlySpan<byte> previous, Span<byte> row, int bpp)
    {
        ref var f = ref MemoryMarshal.GetReference(filtered);
        ref var p = ref MemoryMarshal.GetReference(previous);
        ref var r = ref MemoryMarshal.GetReference(row);
        var left = Load8(ref r, 0);
        var lowSeven = Vector128.Create((byte)0x7F);
        var i = bpp;
        for (; i + 8 <= row.Length; i += bpp)
        {
            var above = Load8(ref p, i);
            // floor((left + above) / 2) without leaving eight bits.
            var mean = (left & above) + (Vector128.ShiftRightLogical((left ^ above).AsUInt16(), 1).AsByte() & lowSeven);
            left = Load8(ref f, i) + mean;
            Store8(ref r, i, left);
        }
        return i;
    }

    private static int ReversePaethVector(ReadOnlySpan<byte> filtered, ReadOnlySpan<byte> previous, Span<byte> row, int bpp)
    {
        ref var f = ref MemoryMarshal.GetReference(filtered);
        ref var p = ref MemoryMarshal.GetReference(previous);
        ref var r = ref MemoryMarshal.GetReference(row);
        // The left pixel stays widened from one step to the next: fewer steps on the critical path.
        var left = Widen(Load8(ref r, 0));
        var upperLeft = Widen(Load8(ref p, 0));
        var lowByte = Vector128.Create((short)0xFF);
        var i = bpp;
        for (; i + 8 <= row.Length; i += bpp)
        {
            var above = Widen(Load8(ref p, i));
            left = (Widen(Load8(ref f, i)) + Predict(left, above, upperLeft)) & lowByte;
            Store8(ref r, i, Vector128.Narrow(left.AsUInt16(), left.AsUInt16()));
            upperLeft = above;
        }
        return i;
    }

    private static int ApplySubVector(ReadOnlySpan<byte> row, Span<byte> output, int bpp)
    {
        ref var r = ref MemoryMarshal.GetReference(row);
        ref var o = ref MemoryMarshal.GetReference(output);
        var i = bpp;
        for (; i + 16 <= row.Length; i += 16)
            (Load16(ref r, i) - Load16(ref r, i - bpp)).StoreUnsafe(ref o, (nuint)i);
        return i;
    }

    private static int ApplyAverageVector(ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, Span<byte> output, int bpp)
    {
        ref var r = ref MemoryMarshal.GetReference(row);
        ref var p = ref MemoryMarshal.GetReference(previous);
        ref var o = ref MemoryMarshal.GetReference(output);
        var lowSeven = Vector128.Create((byte)0x7F);
        var i = bpp;
        for (; i + 16 <= row.Length; i += 16)
        {
            var left = Load16(ref r, i - bpp);
            var above = Load16(ref p, i);
            var mean = (left & above) + (Vector128.ShiftRightLogical((left ^ above).AsUInt16(), 1).AsByte() & lowSeven);
            (Load16(ref r, i) - mean).StoreUnsafe(ref o, (nuint)i);
        }
        return i;
    }

    private static int ApplyPaethVector(ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, Span<byte> output, int bpp)
    {
        ref var r = ref MemoryMarshal.GetReference(row);
        ref var p = ref MemoryMarshal.GetReference(previous);
        ref var o = ref MemoryMarshal.GetReference(output);
        var i = bpp;
        for (; i + 16 <= row.Length; i += 16)
        {
            var (leftLow, leftHigh) = Vector128.Widen(Load16(ref r, i - bpp));
            var (aboveLow, aboveHigh) = Vector128.Widen(Load16(ref p, i));
            var (upperLeftLow, upperLeftHigh) = Vector128.Widen(Load16(ref p, i - bpp));
            var low = Predict(leftLow.AsInt16(), aboveLow.AsInt16(), upperLeftLow.AsInt16());
            var high = Predict(leftHigh.AsInt16(), aboveHigh.AsInt16(), upperLeftHigh.AsInt16());
            (Load16(ref r, i) - Vector128.Narrow(low.AsUInt16(), high.AsUInt16())).StoreUnsafe(ref o, (nuint)i);
        }
        return i;
    }

    // The Paeth predictor lane by lane, on bytes widened to sixteen bits.
    private static Vector128<short> Predict(Vector128<short> left, Vector128<short> above, Vector128<short> upperLeft)
    {
        var aboveStep = above - upperLeft;
        var leftStep = left - upperLeft;
        var pa = Vector128.Abs(aboveStep);
        var pb = Vector128.Abs(leftStep);
        var pc = Vector128.Abs(leftStep + aboveStep);
        var notLeft = Vector128.GreaterThan(pa, pb) | Vector128.GreaterThan(pa, pc);
        var aboveOrUpperLeft = Vector128.ConditionalSelect(Vector128.GreaterThan(pb, pc), upperLeft, above);
        return Vector128.ConditionalSelect(notLeft, aboveOrUpperLeft, left);
    }

    private static Vector128<byte> Load16(ref byte start, int offset) => Vector128.LoadUnsafe(ref start, (nuint)offset);

    private static Vector128<byte> Load8(ref byte start, int offset) =>
        Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, offset))).AsByte();

    private static void Store8(ref byte start, int offset, Vector128<byte> value) =>
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref start, offset), value.AsUInt64().ToScalar());

    private static Vector128<short> Widen(Vector128<byte> value) => Vector128.WidenLower(value).AsInt16();

    private static void AddBytes(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> sum)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<byte>.Count <= sum.Length; i += Vector<byte>.Count)
                (new Vector<byte>(a[i..]) + new Vector<byte>(b[i..])).CopyTo(sum[i..]);
        }
        for (; i < sum.Length; i++)
            sum[i] = (byte)(a[i] + b[i]);
    }

    private static void SubtractBytes(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> difference)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<byte>.Count <= difference.Length; i += Vector<byte>.Count)
                (new Vector<byte>(a[i..]) - new Vector<byte>(b[i..])).CopyTo(difference[i..]);
        }
        for (; i < difference.Length; i++)
            difference[i] = (byte)(a[i] - b[i]);
    }
}
