namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Counts of distinct 24-bit colours (packed red | green &lt;&lt; 8 | blue &lt;&lt; 16), kept in an
/// open-addressing table that grows as needed. One instance per thread, cleared between frames.
/// </summary>
internal sealed class ColourHistogram
{
    private const uint Empty = uint.MaxValue;

    private uint[] _keys = new uint[1 << 13];
    private int[] _counts = new int[1 << 13];
    private int _mask = (1 << 13) - 1;
    private int _shift = 32 - 13;

    /// <summary>Number of distinct colours counted.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Array.Fill(_keys, Empty);
        Count = 0;
    }

    public void Add(uint colour)
    {
        var slot = Slot(colour, _shift);
        while (true)
        {
            var key = _keys[slot];
            if (key == colour)
            {
                _counts[slot]++;
                return;
            }
            if (key == Empty) break;
            slot = (slot + 1) & _mask;
        }
        _keys[slot] = colour;
        _counts[slot] = 1;
        if (++Count * 2 > _keys.Length) Grow();
    }

    /// <summary>Copies each colour out with its count above it (colour | count &lt;&lt; 32); the span must hold Count entries.</summary>
    public void CopyTo(Span<ulong> entries)
    {
        var n = 0;
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] == Empty) continue;
            entries[n++] = _keys[i] | (ulong)(uint)_counts[i] << 32;
        }
    }

    private static int Slot(uint colour, int shift) => (int)((colour * 0x9E3779B1u) >> shift);

    private void Grow()
    {
        var keys = new uint[_keys.Length * 2];
        var counts = new int[keys.Length];
        Array.Fill(keys, Empty);
        var mask = keys.Length - 1;
        var shift = _shift - 1;
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] == Empty) continue;
            var slot = Slot(_keys[i], shift);
            while (keys[slot] != Empty) slot = (slot + 1) & mask;
            keys[slot] = _keys[i];
            counts[slot] = _counts[i];
        }
        _keys = keys;
        _counts = counts;
        _mask = mask;
        _shift = shift;
    }
}
