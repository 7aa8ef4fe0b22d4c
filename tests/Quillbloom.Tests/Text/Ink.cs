using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Text;

/// <summary>Reads where a rendered label put its ink.</summary>
internal sealed class Ink
{
    private const int Threshold = 24;
    private readonly TextBitmap _bitmap;

    public Ink(TextBitmap bitmap) => _bitmap = bitmap;

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public byte Alpha(int x, int y) => _bitmap.Pixels[(y * _bitmap.Width + x) * 4 + 3];

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var i = (y * _bitmap.Width + x) * 4;
        return (_bitmap.Pixels[i], _bitmap.Pixels[i + 1], _bitmap.Pixels[i + 2], _bitmap.Pixels[i + 3]);
    }

    /// <summary>Sum of alpha over the bitmap, in 0..255 units.</summary>
    public long Total
    {
        get
        {
            long sum = 0;
            for (var i = 3; i < _bitmap.Pixels.Length; i += 4) sum += _bitmap.Pixels[i];
            return sum;
        }
    }

    /// <summary>The smallest rectangle holding every inked pixel, or null when there is none.</summary>
    public (int Left, int Top, int Right, int Bottom)? Bounds
    {
        get
        {
            int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (Alpha(x, y) < Threshold) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
            return right < 0 ? null : (left, top, right, bottom);
        }
    }

    /// <summary>Number of separate horizontal bands of ink: one per line of text.</summary>
    public int Bands
    {
        get
        {
            var bands = 0;
            var inBand = false;
            for (var y = 0; y < Height; y++)
            {
                var inked = false;
                for (var x = 0; x < Width && !inked; x++) inked = Alpha(x, y) >= Threshold;
                if (inked && !inBand) bands++;
                inBand = inked;
            }
            return bands;
        }
    }

    /// <summary>Alpha-weighted mean x of the ink in rows [top, bottom).</summary>
    public double CentroidX(int top, int bottom)
    {
        double sum = 0, weight = 0;
        for (var y = top; y < bottom; y++)
        for (var x = 0; x < Width; x++)
        {
            sum += x * (double)Alpha(x, y);
            weight += Alpha(x, y);
        }
        return weight == 0 ? double.NaN : sum / weight;
    }

    /// <summary>True when some row has ink over at least <paramref name="fraction"/> of [left, right].</summary>
    public bool HasHorizontalStroke(int left, int right, double fraction)
    {
        for (var y = 0; y < Height; y++)
        {
            var run = 0;
            for (var x = left; x <= right; x++)
            {
                if (Alpha(x, y) >= 128) run++;
            }
            if (run >= (right - left + 1) * fraction) return true;
        }
        return false;
    }
}
