using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Nearest palette entry (squared RGB distance, the lowest index among equals) of a packed colour,
/// through an inverse colour map: the colour cube is cut into 16 x 16 x 16 cells of 16 levels a
/// side, and each cell keeps the few entries that can be nearest to some colour inside it. A cell's
/// list is built the first time a colour falls in it, so a frame pays only for the cells its colours
/// touch, and a colour is then compared with a group or two of eight entries, side by side, instead
/// of the whole palette. The answer is exact. One instance per thread.
/// </summary>
internal sealed class PaletteLookup
{
    private const int LevelBits = 4;
    private const int Shift = 8 - LevelBits;
    private const int CellSide = 1 << Shift;
    private const int CellCount = 1 << (3 * LevelBits);
    private const int NotBuilt = -1;
    private const int GroupSize = 8;
    // Low bits of a cell's entry: how many groups of candidates it has (at most 256 / 8).
    private const int GroupBits = 6;
    // Unused entries sit this far outside the cube, so they are never near and never bound a cell.
    private const int Absent = 4096;

    private readonly int[] _red = new int[256];
    private readonly int[] _green = new int[256];
    private readonly int[] _blue = new int[256];
    // Per cell: which group of eight in _candidates its candidates start at (shifted up by
    // GroupBits) and how many groups they fill.
    private readonly int[] _cells = new int[CellCount];
    // Candidates in groups of eight, each group two runs of eight: red | green << 16, then
    // blue | palette index << 16, so that a group's differences are squared and summed in pairs of
    // 16-bit lanes. _used counts candidates.
    private uint[] _candidates = new uint[1 << 14];
    private int _used;
    private int _size;

    /// <summary>Uses the given packed colours (red | green &lt;&lt; 8 | blue &lt;&lt; 16) as the palette to search.</summary>
    public void Reset(ReadOnlySpan<uint> palette)
    {
        _size = palette.Length;
        for (var i = 0; i < _size; i++)
        {
            _red[i] = (int)(palette[i] & 0xFF);
            _green[i] = (int)((palette[i] >> 8) & 0xFF);
            _blue[i] = (int)((palette[i] >> 16) & 0xFF);
        }
        _red.AsSpan(_size).Fill(Absent);
        _green.AsSpan(_size).Fill(Absent);
        _blue.AsSpan(_size).Fill(Absent);
        Array.Fill(_cells, NotBuilt);
        _used = 0;
    }

    /// <summary>Index of the palette entry nearest to the packed colour; the palette must not be empty.</summary>
    // Inlined into the loops over pixels: the call itself was a good part of a lookup's cost.
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public int Nearest(uint colour)
    {
        int r = (int)(colour & 0xFF), g = (int)((colour >> 8) & 0xFF), b = (int)((colour >> 16) & 0xFF);
        var cell = (r >> Shift) << (2 * LevelBits) | (g >> Shift) << LevelBits | (b >> Shift);
        var packed = _cells[cell];
        if (packed == NotBuilt) packed = Build(cell, r, g, b);

        // Indices come from Build, which keeps them inside the array.
        ref var group = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_candidates), (packed >> GroupBits) * 2 * GroupSize);
        var groups = packed & ((1 << GroupBits) - 1);
        // Distance and index in one key, so the smallest key is the nearest entry and, among
        // entries at the same distance, the lowest index; taking a minimum needs no branch.
        if (Avx2.IsSupported)
        {
            // A cell's candidates come in whole groups of eight (the last padded with copies of its
            // first), so most colours are compared with all of their cell's candidates at once.
            var redGreen = Vector256.Create((uint)(r | g << 16)).AsInt16();
            var blue = Vector256.Create((uint)b).AsInt16();
            var low = Vector256.Create(0xFFFFu).AsInt16();
            var best = Vector256.Create(int.MaxValue);
            for (var k = 0; k < groups; k++)
            {
                ref var at = ref Unsafe.Add(ref group, k * 2 * GroupSize);
                var pairs = Vector256.LoadUnsafe(ref at);
                var blueIndex = Vector256.LoadUnsafe(ref Unsafe.Add(ref at, GroupSize));
                var dRedGreen = Avx2.Subtract(pairs.AsInt16(), redGreen);
                var dBlue = Avx2.Subtract(blueIndex.AsInt16(), blue) & low;
                var distance = Avx2.MultiplyAddAdjacent(dRedGreen, dRedGreen) + Avx2.MultiplyAddAdjacent(dBlue, dBlue);
                best = Vector256.Min(best, Vector256.ShiftLeft(distance, 8) | Vector256.ShiftRightLogical(blueIndex, 16).AsInt32());
            }
            var half = Vector128.Min(best.GetLower(), best.GetUpper());
            half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
            half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
            return half.ToScalar() & 0xFF;
        }

        if (Vector128.IsHardwareAccelerated)
        {
            // The same in 32-bit lanes, four at a time, where 16-bit multiply-adds are not at hand.
            var (red, green, blue) = (Vector128.Create(r), Vector128.Create(g), Vector128.Create(b));
            var low = Vector128.Create(0xFFFF);
            var best = Vector128.Create(int.MaxValue);
            for (var k = 0; k < groups * 2; k++)
            {
                ref var at = ref Unsafe.Add(ref group, k / 2 * 2 * GroupSize + k % 2 * 4);
                var pairs = Vector128.LoadUnsafe(ref at).AsInt32();
                var blueIndex = Vector128.LoadUnsafe(ref Unsafe.Add(ref at, GroupSize)).AsInt32();
                var dr = (pairs & low) - red;
                var dg = Vector128.ShiftRightLogical(pairs, 16) - green;
                var db = (blueIndex & low) - blue;
                best = Vector128.Min(best, Vector128.ShiftLeft(dr * dr + dg * dg + db * db, 8) | Vector128.ShiftRightLogical(blueIndex, 16));
            }
            best = Vector128.Min(best, Vector128.Shuffle(best, Vector128.Create(2, 3, 0, 1)));
            best = Vector128.Min(best, Vector128.Shuffle(best, Vector128.Create(1, 0, 3, 2)));
            return best.ToScalar() & 0xFF;
        }

        var nearest = int.MaxValue;
        for (var k = 0; k < groups; k++)
        {
            for (var lane = 0; lane < GroupSize; lane++)
            {
                var pair = Unsafe.Add(ref group, k * 2 * GroupSize + lane);
                var blueIndex = Unsafe.Add(ref group, k * 2 * GroupSize + GroupSize + lane);
                int dr = (int)(pair & 0xFFFF) - r, dg = (int)(pair >> 16) - g, db = (int)(blueIndex & 0xFFFF) - b;
                nearest = Math.Min(nearest, (dr * dr + dg * dg + db * db) << 8 | (int)(blueIndex >> 16));
            }
        }
        return nearest & 0xFF;
    }

    // An entry can be nearest to some colour of the cell only if its distance to the cell's box is
    // no more than the smallest, over all entries, of the distance to the box's farthest corner.
    // Eight entries at a time: this runs once for every cell a frame's colours touch.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Build(int cell, int r, int g, int b)
    {
        var lowR = Vector256.Create(r & ~(CellSide - 1));
        var lowG = Vector256.Create(g & ~(CellSide - 1));
        var lowB = Vector256.Create(b & ~(CellSide - 1));
        var span = Vector256.Create(CellSide - 1);
        var (highR, highG, highB) = (lowR + span, lowG + span, lowB + span);

        var groups = (_size + 7) >> 3;
        Span<int> nearest = stackalloc int[256];
        var nearestGroups = MemoryMarshal.Cast<int, Vector256<int>>(nearest);
        var red = MemoryMarshal.Cast<int, Vector256<int>>(_red.AsSpan());
        var green = MemoryMarshal.Cast<int, Vector256<int>>(_green.AsSpan());
        var blue = MemoryMarshal.Cast<int, Vector256<int>>(_blue.AsSpan());
        var bound = Vector256.Create(int.MaxValue);
        for (var k = 0; k < groups; k++)
        {
            var (nearR, farR) = Reach(red[k], lowR, highR);
            var (nearG, farG) = Reach(green[k], lowG, highG);
            var (nearB, farB) = Reach(blue[k], lowB, highB);
            nearestGroups[k] = nearR * nearR + nearG * nearG + nearB * nearB;
            bound = Vector256.Min(bound, farR * farR + farG * farG + farB * farB);
        }
        var limit = int.MaxValue;
        for (var lane = 0; lane < Vector256<int>.Count; lane++) limit = Math.Min(limit, bound[lane]);

        // Room for every entry and the padding, two words each.
        var room = 2 * (_used + _size + GroupSize);
        if (room > _candidates.Length) Array.Resize(ref _candidates, Math.Max(_candidates.Length * 2, room));
        var start = _used;
        var cap = Vector256.Create(limit);
        for (var k = 0; k < groups; k++)
        {
            var inside = Vector256.ExtractMostSignificantBits(Vector256.LessThanOrEqual(nearestGroups[k], cap));
            while (inside != 0)
            {
                var lane = System.Numerics.BitOperations.TrailingZeroCount(inside);
                Add(k * 8 + lane);
                inside &= inside - 1;
            }
        }
        // A copy of an entry never changes the smallest key, so it fills out the last group.
        var first = (int)(_candidates[2 * start + GroupSize] >> 16);
        while ((_used - start) % GroupSize != 0) Add(first);
        var packed = (start / GroupSize) << GroupBits | (_used - start) / GroupSize;
        _cells[cell] = packed;
        return packed;
    }

    private void Add(int entry)
    {
        var at = _used / GroupSize * 2 * GroupSize + _used % GroupSize;
        _candidates[at] = (uint)_red[entry] | (uint)_green[entry] << 16;
        _candidates[at + GroupSize] = (uint)_blue[entry] | (uint)entry << 16;
        _used++;
    }

    // Distances along one channel from a value to the nearest and the farthest end of [low, high].
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<int> Near, Vector256<int> Far) Reach(Vector256<int> value, Vector256<int> low, Vector256<int> high) =>
        (Vector256.Max(low - value, Vector256<int>.Zero) + Vector256.Max(value - high, Vector256<int>.Zero),
         Vector256.Max(Vector256.Abs(value - low), Vector256.Abs(value - high)));
}
