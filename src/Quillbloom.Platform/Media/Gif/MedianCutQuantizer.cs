namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Builds a palette from a colour histogram: repeatedly splits the box of colours with the largest
/// squared error, along its widest channel, at the cut that leaves the least error in both halves;
/// then moves each entry to the mean of the colours nearest to it (k-means passes). One instance per
/// thread; its work arrays are kept between frames.
/// </summary>
internal sealed class MedianCutQuantizer
{
    // Each distinct colour with its count above it (colour | count << 32): the splits sort these
    // over and over, and one array moves half the memory of two.
    private ulong[] _entries = new ulong[4096];
    private ulong[] _sorted = new ulong[4096];
    private readonly Box[] _boxes = new Box[256];
    /// <summary>
    /// Four slots per palette entry: weighted red, green and blue sums, then the total weight.
    /// </summary>
    private readonly long[] _sums = new long[256 * 4];
    private readonly int[] _buckets = new int[257];

    /// <summary>Fills <paramref name="palette"/> with at most maxColours entries and returns how many.</summary>
    public int Build(ColourHistogram histogram, int maxColours, int refinePasses, Span<uint> palette, PaletteLookup lookup)
    {
        var n = histogram.Count;
        if (n == 0) return 0;
        EnsureCapacity(n);
        histogram.CopyTo(_entries.AsSpan(0, n));

        if (n <= maxColours)
        {
            for (var i = 0; i < n; i++) palette[i] = (uint)_entries[i];
            return n;
        }

        _boxes[0] = Measure(0, n);
        var boxCount = 1;
        while (boxCount < maxColours)
        {
            var pick = -1;
            var worst = 0.0;
            for (var i = 0; i < boxCount; i++)
            {
                if (_boxes[i].End - _boxes[i].Start < 2 || _boxes[i].ClosedError <= worst) continue;
                worst = _boxes[i].ClosedError;
                pick = i;
            }
            if (pick < 0) break;
            Split(_boxes[pick], out _boxes[pick], out _boxes[boxCount]);
            boxCount++;
        }

        for (var i = 0; i < boxCount; i++) palette[i] = _boxes[i].Mean();
        for (var pass = 0; pass < refinePasses; pass++) Refine(palette[..boxCount], n, lookup);
        return boxCount;
    }

    private void Refine(Span<uint> palette, int n, PaletteLookup lookup)
    {
        lookup.Reset(palette);
        var sums = _sums.AsSpan(0, palette.Length * 4);
        sums.Clear();
        for (var i = 0; i < n; i++)
        {
            var colour = (uint)_entries[i];
            long weight = (long)(_entries[i] >> 32);
            var at = lookup.Nearest(colour) * 4;
            sums[at] += weight * (colour & 0xFF);
            sums[at + 1] += weight * ((colour >> 8) & 0xFF);
            sums[at + 2] += weight * ((colour >> 16) & 0xFF);
            sums[at + 3] += weight;
        }
        for (var i = 0; i < palette.Length; i++)
        {
            var weight = sums[i * 4 + 3];
            if (weight == 0) continue;
            palette[i] = Pack(sums[i * 4], sums[i * 4 + 1], sums[i * 4 + 2], weight);
        }
    }

    private void Split(Box box, out Box low, out Box high)
    {
        var axis = box.WidestChannel();
        var shift = axis * 8;
        var count = box.End - box.Start;

        // A counting sort on the channel, then one walk in sorted order keeping the running sums
        // in locals: a cut can only fall where the value changes, so its error is worked out at
        // those at most 256 places instead of colour by colour. The sums are exact integers, so
        // the halves are the running sums at the best cut and what the box has beyond them.
        var buckets = _buckets.AsSpan();
        buckets.Clear();
        for (var i = box.Start; i < box.End; i++) buckets[(int)((_entries[i] >> shift) & 0xFF) + 1]++;
        var last = 255;
        while (buckets[last + 1] == 0) last--;
        for (var v = 1; v < 257; v++) buckets[v] += buckets[v - 1];
        for (var i = box.Start; i < box.End; i++)
        {
            var entry = _entries[i];
            _sorted[buckets[(int)((entry >> shift) & 0xFF)]++] = entry;
        }

        var best = new Box();
        var bestCut = -1;
        var bestError = double.MaxValue;
        long weight = 0, sumR = 0, sumG = 0, sumB = 0, squaresR = 0, squaresG = 0, squaresB = 0;
        var sorted = _sorted.AsSpan(0, count);
        var at = 0;
        for (var v = 0; v < last; v++)
        {
            // After the sort, buckets[v] is where the colours of value v end.
            var end = buckets[v];
            if (end == at) continue;
            for (; at < end; at++)
            {
                var entry = sorted[at];
                var n = (long)(entry >> 32);
                long r = (long)(entry & 0xFF), g = (long)((entry >> 8) & 0xFF), b = (long)((entry >> 16) & 0xFF);
                weight += n;
                sumR += n * r;
                sumG += n * g;
                sumB += n * b;
                squaresR += n * r * r;
                squaresG += n * g * g;
                squaresB += n * b * b;
            }
            var left = new Box { Weight = weight, SumR = sumR, SumG = sumG, SumB = sumB, SquaresR = squaresR, SquaresG = squaresG, SquaresB = squaresB };
            var error = left.Error + box.Without(left).Error;
            if (error >= bestError) continue;
            bestError = error;
            bestCut = v;
            best = left;
        }
        sorted.CopyTo(_entries.AsSpan(box.Start));

        int cut;
        if (bestCut < 0)
        {
            cut = box.Start + count / 2;
            best = Measure(box.Start, cut);
        }
        else
        {
            // After the sort each value's colours end where the next value's start.
            cut = box.Start + buckets[bestCut];
        }

        low = best.Closed(box.Start, cut);
        high = box.Without(best).Closed(cut, box.End);
    }

    private Box Measure(int start, int end)
    {
        var box = new Box();
        for (var i = start; i < end; i++) box.Add((uint)_entries[i], (long)(_entries[i] >> 32));
        return box.Closed(start, end);
    }

    private void EnsureCapacity(int n)
    {
        if (_entries.Length >= n) return;
        var size = Math.Max(n, _entries.Length * 2);
        _entries = new ulong[size];
        _sorted = new ulong[size];
    }

    /// <summary>
    /// Adding half the weight rounds to nearest: a sum of 5 over weight 2 gives 3. The weight must
    /// not be zero.
    /// </summary>
    private static uint Pack(long red, long green, long blue, long weight) =>
        (uint)((red + weight / 2) / weight) | (uint)((green + weight / 2) / weight) << 8 | (uint)((blue + weight / 2) / weight) << 16;

    private struct Box
    {
        public int Start;
        public int End;
        public long Weight;
        public long SumR, SumG, SumB;
        public long SquaresR, SquaresG, SquaresB;
        // Error, worked out once the box stops growing: the split loop asks for it of every box each time.
        public double ClosedError;

        public void Add(uint colour, long weight)
        {
            long r = colour & 0xFF, g = (colour >> 8) & 0xFF, b = (colour >> 16) & 0xFF;
            Weight += weight;
            SumR += weight * r;
            SumG += weight * g;
            SumB += weight * b;
            SquaresR += weight * r * r;
            SquaresG += weight * g * g;
            SquaresB += weight * b * b;
        }

        /// <summary>
        /// Gets the other half's sums by subtraction; Start and End stay zero, so the result serves
        /// only for its error.
        /// </summary>
        public readonly Box Without(Box part) => new()
        {
            Weight = Weight - part.Weight,
            SumR = SumR - part.SumR, SumG = SumG - part.SumG, SumB = SumB - part.SumB,
            SquaresR = SquaresR - part.SquaresR, SquaresG = SquaresG - part.SquaresG, SquaresB = SquaresB - part.SquaresB,
        };

        public readonly Box Closed(int start, int end)
        {
            var box = this;
            box.Start = start;
            box.End = end;
            box.ClosedError = Error;
            return box;
        }

        public readonly double Error => ChannelError(SumR, SquaresR) + ChannelError(SumG, SquaresG) + ChannelError(SumB, SquaresB);

        public readonly int WidestChannel()
        {
            double r = ChannelError(SumR, SquaresR), g = ChannelError(SumG, SquaresG), b = ChannelError(SumB, SquaresB);
            return r >= g && r >= b ? 0 : g >= b ? 1 : 2;
        }

        public readonly uint Mean() => Pack(SumR, SumG, SumB, Weight);

        /// <summary>
        /// Weighted squared distance from the mean: 10 and 20, once each, give 500 - 30 * 30 / 2 =
        /// 50. The cast comes before the multiplication so that the square cannot overflow a long.
        /// </summary>
        private readonly double ChannelError(long sum, long squares) => Weight == 0 ? 0 : squares - (double)sum * sum / Weight;
    }
}
