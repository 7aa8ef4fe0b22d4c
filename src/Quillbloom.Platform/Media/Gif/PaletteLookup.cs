using System.Runtime.CompilerServices;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Nearest palette entry (squared RGB distance, the lowest index among equals) of a packed colour,
/// through an inverse colour map: the colour cube is cut into 32 x 32 x 32 cells of 8 levels a
/// side, and each cell keeps the few entries that can be nearest to some colour inside it. A cell's
/// list is built the first time a colour falls in it, so a frame pays only for the cells its colours
/// touch, and a colour is then compared with a handful of entries instead of the whole palette. The
/// answer is exact. One instance per thread.
/// </summary>
internal sealed class PaletteLookup
{
    private const int LevelBits = 5;
    private const int Shift = 8 - LevelBits;
    private const int CellSide = 1 << Shift;
    private const int CellCount = 1 << (3 * LevelBits);
    private const int NotBuilt = -1;

    private readonly int[] _red = new int[256];
    private readonly int[] _green = new int[256];
    private readonly int[] _blue = new int[256];
    private readonly int[] _cellStart = new int[CellCount];
    private readonly short[] _cellLength = new short[CellCount];
    private byte[] _candidates = new byte[1 << 14];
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
        Array.Fill(_cellStart, NotBuilt);
        _used = 0;
    }

    /// <summary>Index of the palette entry nearest to the packed colour; the palette must not be empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Nearest(uint colour)
    {
        int r = (int)(colour & 0xFF), g = (int)((colour >> 8) & 0xFF), b = (int)((colour >> 16) & 0xFF);
        var cell = (r >> Shift) << (2 * LevelBits) | (g >> Shift) << LevelBits | (b >> Shift);
        var start = _cellStart[cell];
        if (start == NotBuilt) start = Build(cell);
        int length = _cellLength[cell];

        var candidates = _candidates.AsSpan(start, length);
        var best = candidates[0];
        var bestDistance = int.MaxValue;
        foreach (var entry in candidates)
        {
            int dr = _red[entry] - r, dg = _green[entry] - g, db = _blue[entry] - b;
            var distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = entry;
            }
        }
        return best;
    }

    // An entry can be nearest to some colour of the cell only if its distance to the cell's box is
    // no more than the smallest, over all entries, of the distance to the box's farthest corner.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Build(int cell)
    {
        var lowR = (cell >> (2 * LevelBits)) << Shift;
        var lowG = ((cell >> LevelBits) & ((1 << LevelBits) - 1)) << Shift;
        var lowB = (cell & ((1 << LevelBits) - 1)) << Shift;
        const int Span = CellSide - 1;

        Span<int> nearestPossible = stackalloc int[_size];
        var bound = int.MaxValue;
        for (var i = 0; i < _size; i++)
        {
            var (nearR, farR) = Reach(_red[i], lowR, lowR + Span);
            var (nearG, farG) = Reach(_green[i], lowG, lowG + Span);
            var (nearB, farB) = Reach(_blue[i], lowB, lowB + Span);
            nearestPossible[i] = nearR * nearR + nearG * nearG + nearB * nearB;
            var farthest = farR * farR + farG * farG + farB * farB;
            if (farthest < bound) bound = farthest;
        }

        if (_used + _size > _candidates.Length) Array.Resize(ref _candidates, Math.Max(_candidates.Length * 2, _used + _size));
        var start = _used;
        for (var i = 0; i < _size; i++)
        {
            if (nearestPossible[i] <= bound) _candidates[_used++] = (byte)i;
        }
        _cellStart[cell] = start;
        _cellLength[cell] = (short)(_used - start);
        return start;
    }

    // Distances along one channel from a value to the nearest and the farthest end of [low, high].
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int Near, int Far) Reach(int value, int low, int high) =>
        (value < low ? low - value : value > high ? value - high : 0, Math.Max(Math.Abs(value - low), Math.Abs(value - high)));
}
