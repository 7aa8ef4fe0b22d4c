namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Nearest palette entry (squared RGB distance) of a packed colour. The colour cube is cut into
/// 16 × 16 × 16 cells; the first query in a cell lists the entries that can be nearest to any
/// colour of that cell, and later queries there only look at those. One instance per thread.
/// </summary>
internal sealed class PaletteLookup
{
    private const int CellShift = 4;
    private const int CellSize = 1 << CellShift;
    private const int Cells = 1 << (3 * (8 - CellShift));

    private readonly int[] _cellStart = new int[Cells];
    private readonly byte[] _cellLength = new byte[Cells];
    private readonly int[] _red = new int[256];
    private readonly int[] _green = new int[256];
    private readonly int[] _blue = new int[256];
    private byte[] _candidates = new byte[8192];
    private int _candidateCount;
    private int _size;

    /// <summary>Uses the given packed colours as the palette to search.</summary>
    public void Reset(ReadOnlySpan<uint> palette)
    {
        _size = palette.Length;
        for (var i = 0; i < palette.Length; i++)
        {
            _red[i] = (int)(palette[i] & 0xFF);
            _green[i] = (int)((palette[i] >> 8) & 0xFF);
            _blue[i] = (int)((palette[i] >> 16) & 0xFF);
        }
        Array.Fill(_cellStart, -1);
        _candidateCount = 0;
    }

    /// <summary>Index of the palette entry nearest to the packed colour.</summary>
    public int Nearest(uint colour)
    {
        int r = (int)(colour & 0xFF), g = (int)((colour >> 8) & 0xFF), b = (int)((colour >> 16) & 0xFF);
        var cell = ((r >> CellShift) << 8) | ((g >> CellShift) << 4) | (b >> CellShift);
        var start = _cellStart[cell];
        if (start < 0) start = FillCell(cell);
        var candidates = _candidates.AsSpan(start, _cellLength[cell] + 1);

        var best = 0;
        var bestDistance = int.MaxValue;
        foreach (var index in candidates)
        {
            int dr = _red[index] - r, dg = _green[index] - g, db = _blue[index] - b;
            var distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = index;
            }
        }
        return best;
    }

    private int FillCell(int cell)
    {
        var r0 = (cell >> 8) << CellShift;
        var g0 = ((cell >> 4) & 0xF) << CellShift;
        var b0 = (cell & 0xF) << CellShift;

        var bound = int.MaxValue;
        for (var i = 0; i < _size; i++)
        {
            var far = Far(_red[i], r0) + Far(_green[i], g0) + Far(_blue[i], b0);
            if (far < bound) bound = far;
        }

        if (_candidateCount + _size > _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
        var start = _candidateCount;
        for (var i = 0; i < _size; i++)
        {
            var near = Near(_red[i], r0) + Near(_green[i], g0) + Near(_blue[i], b0);
            if (near <= bound) _candidates[_candidateCount++] = (byte)i;
        }
        _cellStart[cell] = start;
        _cellLength[cell] = (byte)(_candidateCount - start - 1);
        return start;
    }

    private static int Near(int value, int low)
    {
        var d = value < low ? low - value : value > low + CellSize - 1 ? value - (low + CellSize - 1) : 0;
        return d * d;
    }

    private static int Far(int value, int low)
    {
        var d = Math.Max(Math.Abs(value - low), Math.Abs(value - (low + CellSize - 1)));
        return d * d;
    }
}
