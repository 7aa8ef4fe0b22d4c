using System.Runtime.CompilerServices;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// Fills in the smaller levels of a texture's mip chain on the CPU: each level is half the size of
/// the one above (rounded down, at least 1) and each of its pixels the mean of the 2 x 2 pixels
/// above it, of premultiplied RGBA. The levels follow each other in one buffer, as the GL upload
/// reads them.
/// </summary>
internal static class MipChain
{
    /// <summary>Writes levels 1 to <paramref name="levels"/> - 1 after level 0, which must already be in <paramref name="chain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(Span<byte> chain, int width, int height, int levels)
    {
        var at = 0;
        for (var level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var above = chain.Slice(at, width * height * 4);
            var below = chain.Slice(at + above.Length, w * h * 4);
            Halve(above, width, height, below, w, h);
            at += above.Length;
            (width, height) = (w, h);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(ReadOnlySpan<byte> above, int width, int height, Span<byte> below, int w, int h)
    {
        var stride = width * 4;
        for (var y = 0; y < h; y++)
        {
            var top = above.Slice(Math.Min(2 * y, height - 1) * stride, stride);
            var bottom = above.Slice(Math.Min(2 * y + 1, height - 1) * stride, stride);
            var row = below.Slice(y * w * 4, w * 4);
            for (var x = 0; x < w; x++)
            {
                var left = Math.Min(2 * x, width - 1) * 4;
                var right = Math.Min(2 * x + 1, width - 1) * 4;
                for (var c = 0; c < 4; c++)
                    row[x * 4 + c] = (byte)((top[left + c] + top[right + c] + bottom[left + c] + bottom[right + c] + 2) >> 2);
            }
        }
    }
}
