/*
 * Checks PngFilter against a slow version written straight from the filter formulas. Random rows
 * are filtered with Apply, compared with Definition, then restored with Reverse, so both
 * directions are tested. Score is compared with a simple sum.
 */
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Media;

public class PngFilterTests
{
    public static TheoryData<byte, int, int> Cases()
    {
        var data = new TheoryData<byte, int, int>();
        foreach (var filter in Enum.GetValues<PngFilterType>())
        foreach (var bpp in new[] { 1, 2, 3, 4, 6, 8 })
        foreach (var pixels in new[] { 1, 3, 37 })
            data.Add((byte)filter, bpp, pixels);
        return data;
    }

    // The fast paths work on many bytes at once; the plain definition below is one byte at a time.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Apply_MatchesTheDefinitionAndReverseUndoesIt(byte filterType, int bpp, int pixels)
    {
        // The seed is built from the case's own values, so each case is repeatable on its own.
        var filter = (PngFilterType)filterType;
        var random = new Random((int)filter * 100 + bpp * 10 + pixels);
        var row = new byte[bpp * pixels];
        var above = new byte[bpp * pixels];
        random.NextBytes(row);
        random.NextBytes(above);

        var filtered = new byte[row.Length];
        PngFilter.Apply(filter, row, above, filtered, bpp);
        var restored = new byte[row.Length];
        PngFilter.Reverse(filter, filtered, above, restored, bpp);

        Assert.Equal(Definition(filter, row, above, bpp), filtered);
        Assert.Equal(row, restored);
    }

    // Long rows of the largest magnitude (0x80 is -128) would overflow narrow running totals.
    [Theory]
    [InlineData(5, false)]
    [InlineData(4100, true)]
    [InlineData(131072, true)]
    [InlineData(131071, false)]
    public void Score_IsTheSumOfTheSignedMagnitudes(int length, bool allMinimum)
    {
        var filtered = new byte[length];
        if (allMinimum) Array.Fill(filtered, (byte)0x80);
        else new Random(length).NextBytes(filtered);

        // The cast to int comes before Math.Abs, which would throw for an sbyte of -128. The
        // longest minimum row totals 131072 * 128 = 16,777,216.
        Assert.Equal(filtered.Sum(b => (long)Math.Abs((int)(sbyte)b)), PngFilter.Score(filtered));
    }

    private static byte[] Definition(PngFilterType filter, byte[] row, byte[] above, int bpp)
    {
        var output = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // a is the byte one pixel to the left, b the one above and c the one above a. Left of
            // the row they count as 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
            // Ints keep p from wrapping. With a = 10, b = 20 and c = 15, p is 15 and c wins; ties
            // prefer a, then b.
            var p = a + b - c;
            var paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a
                : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
            var prediction = filter switch
            {
                PngFilterType.None => 0,
                PngFilterType.Sub => a,
                PngFilterType.Up => b,
                PngFilterType.Average => (a + b) / 2,
                _ => paeth,
            };
            // The difference wraps modulo 256, so 5 - 10 is stored as 251.
            output[i] = (byte)(row[i] - prediction);
        }
        return output;
    }
}
