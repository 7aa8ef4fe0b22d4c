namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Nearest palette entry (squared RGB distance) of a packed colour. Entries are sorted by their
/// position along the palette's main axis of spread; a search starts at the query's position on
/// that axis and walks outwards until the distance along the axis alone exceeds the best found.
/// Answers are remembered per colour until the next Reset. One instance per thread.
/// </summary>
internal sealed class PaletteLookup
{
    private readonly int[] _red = new int[256];
    private readonly int[] _green = new int[256];
    private readonly int[] _blue = new int[256];
    private readonly float[] _position = new float[256];
    private readonly byte[] _index = new byte[256];
    private readonly int[] _order = new int[256];
    private const int CacheBits = 16;
    private const uint Empty = uint.MaxValue;

    private readonly uint[] _cacheKeys = new uint[1 << CacheBits];
    private readonly byte[] _cacheValues = new byte[1 << CacheBits];
    private int _cacheCount;
    private float _axisR, _axisG, _axisB;
    private int _size;

    /// <summary>Uses the given packed colours as the palette to search.</summary>
    public void Reset(ReadOnlySpan<uint> palette)
    {
        _size = palette.Length;
        Array.Fill(_cacheKeys, Empty);
        _cacheCount = 0;
        if (_size == 0) return;
        FindAxis(palette);

        Span<float> positions = stackalloc float[_size];
        for (var i = 0; i < _size; i++)
        {
            _order[i] = i;
            positions[i] = Position(palette[i]);
        }
        positions.Sort(_order.AsSpan(0, _size));
        for (var k = 0; k < _size; k++)
        {
            var colour = palette[_order[k]];
            _red[k] = (int)(colour & 0xFF);
            _green[k] = (int)((colour >> 8) & 0xFF);
            _blue[k] = (int)((colour >> 16) & 0xFF);
            _position[k] = positions[k];
            _index[k] = (byte)_order[k];
        }
    }

    /// <summary>Index of the palette entry nearest to the packed colour.</summary>
    public int Nearest(uint colour)
    {
        var slot = (int)((colour * 0x9E3779B1u) >> (32 - CacheBits));
        while (true)
        {
            var key = _cacheKeys[slot];
            if (key == colour) return _cacheValues[slot];
            if (key == Empty) break;
            slot = (slot + 1) & ((1 << CacheBits) - 1);
        }
        var nearest = Search(colour);
        if (_cacheCount * 2 >= _cacheKeys.Length)
        {
            Array.Fill(_cacheKeys, Empty);
            _cacheCount = 0;
            return nearest;
        }
        _cacheKeys[slot] = colour;
        _cacheValues[slot] = (byte)nearest;
        _cacheCount++;
        return nearest;
    }

    private int Search(uint colour)
    {
        int r = (int)(colour & 0xFF), g = (int)((colour >> 8) & 0xFF), b = (int)((colour >> 16) & 0xFF);
        var position = _axisR * r + _axisG * g + _axisB * b;

        int low = 0, high = _size;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (_position[middle] < position) low = middle + 1;
            else high = middle;
        }

        var best = 0;
        var bestDistance = int.MaxValue;
        int up = low, down = low - 1;
        var size = _size;
        while (up < size || down >= 0)
        {
            if (up < size)
            {
                var along = _position[up] - position;
                if (along * along >= bestDistance) up = size;
                else
                {
                    int dr = _red[up] - r, dg = _green[up] - g, db = _blue[up] - b;
                    var distance = dr * dr + dg * dg + db * db;
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = up;
                    }
                    up++;
                }
            }
            if (down >= 0)
            {
                var along = position - _position[down];
                if (along * along >= bestDistance) down = -1;
                else
                {
                    int dr = _red[down] - r, dg = _green[down] - g, db = _blue[down] - b;
                    var distance = dr * dr + dg * dg + db * db;
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = down;
                    }
                    down--;
                }
            }
        }
        return _index[best];
    }

    private float Position(uint colour) =>
        _axisR * (colour & 0xFF) + _axisG * ((colour >> 8) & 0xFF) + _axisB * ((colour >> 16) & 0xFF);

    // The unit direction along which the palette spreads most (power iteration on its covariance).
    private void FindAxis(ReadOnlySpan<uint> palette)
    {
        double mr = 0, mg = 0, mb = 0;
        foreach (var c in palette)
        {
            mr += c & 0xFF;
            mg += (c >> 8) & 0xFF;
            mb += (c >> 16) & 0xFF;
        }
        mr /= palette.Length;
        mg /= palette.Length;
        mb /= palette.Length;

        double rr = 0, rg = 0, rb = 0, gg = 0, gb = 0, bb = 0;
        foreach (var c in palette)
        {
            double r = (c & 0xFF) - mr, g = ((c >> 8) & 0xFF) - mg, b = ((c >> 16) & 0xFF) - mb;
            rr += r * r;
            rg += r * g;
            rb += r * b;
            gg += g * g;
            gb += g * b;
            bb += b * b;
        }

        double x = 1, y = 1, z = 1;
        for (var i = 0; i < 12; i++)
        {
            var nx = rr * x + rg * y + rb * z;
            var ny = rg * x + gg * y + gb * z;
            var nz = rb * x + gb * y + bb * z;
            var length = Math.Sqrt(nx * nx + ny * ny + nz * nz);
            if (length < 1e-9) break;
            (x, y, z) = (nx / length, ny / length, nz / length);
        }
        var norm = Math.Sqrt(x * x + y * y + z * z);
        _axisR = (float)(x / norm);
        _axisG = (float)(y / norm);
        _axisB = (float)(z / norm);
    }
}
