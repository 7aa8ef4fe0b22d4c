using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Tests.Rendering;

/// <summary>
/// A picture's GPU copy cut to its visible pixels must sample as the whole picture does: at the
/// same texture coordinate of the whole picture, every mip level a drawing down to a 16th of its
/// size reads must give the same texels, and what lies past the cut must be transparent.
/// </summary>
public class CutTextureTests
{
    [Theory]
    // width, height, and the visible area: x, y, width, height
    [InlineData(560, 1147, 447, 0, 80, 112)]   // a small mark in a tall picture with an odd height
    [InlineData(352, 304, 167, 87, 30, 49)]    // a speck in the middle of sides that are multiples of 16
    [InlineData(1264, 1747, 0, 0, 1264, 1337)] // visible to the edges, odd height
    [InlineData(240, 250, 105, 0, 130, 248)]
    [InlineData(96, 96, 40, 40, 1, 1)]
    [InlineData(320, 320, 0, 100, 320, 50)]    // a band across the whole width: only rows are cut
    [InlineData(200, 140, 199, 139, 1, 1)]     // in the very corner
    public void TheCutCopySamplesLikeTheWholePicture(int width, int height, int ax, int ay, int aw, int ah)
    {
        var whole = Picture(width, height, new RectInt(ax, ay, aw, ah));
        var area = Texture.VisibleArea(whole, width, height);
        var cut = GpuTextures.CutOf(area, width, height);
        Assert.True(cut.X <= ax && cut.Y <= ay && cut.X + cut.Width >= ax + aw && cut.Y + cut.Height >= ay + ah, $"the cut {cut} loses visible pixels");

        var wholeChain = Chain(whole, width, height, out var wholeSizes);
        // What the upload loads: the premultiplied picture cut down in its own buffer.
        var cutChain = new byte[wholeChain.Length];
        whole.CopyTo(cutChain, 0);
        var levels = GpuTextures.BuildHeld(cutChain, width, cut, mipmaps: true, out var length);
        var cutSizes = Sizes(cut.Width, cut.Height);
        Assert.Equal(cutSizes.Count, levels);
        Assert.Equal(cutSizes[^1].At + cutSizes[^1].W * cutSizes[^1].H * 4, length);

        for (var level = 0; level <= 4 && level < cutSizes.Count; level++)
        {
            var (ww, wh, wAt) = wholeSizes[level];
            var (cw, ch, cAt) = cutSizes[level];
            // Texture coordinates map onto a level by its size: the cut's must put each texel
            // where the whole picture's level has it, which holds when both scale alike.
            Assert.Equal((double)ww / width, (double)cw / cut.Width, 12);
            Assert.Equal((double)wh / height, (double)ch / cut.Height, 12);
            int ox = cut.X >> level, oy = cut.Y >> level;
            for (var y = 0; y < wh; y++)
            {
                for (var x = 0; x < ww; x++)
                {
                    var w = wholeChain.AsSpan(wAt + (y * ww + x) * 4, 4);
                    int cx = x - ox, cy = y - oy;
                    if (cx >= 0 && cy >= 0 && cx < cw && cy < ch)
                        Assert.True(w.SequenceEqual(cutChain.AsSpan(cAt + (cy * cw + cx) * 4, 4)), $"level {level} texel ({x}, {y}) differs");
                    else
                        Assert.True(w[3] == 0, $"level {level} texel ({x}, {y}) past the cut is not transparent");
                }
            }
            // Clamped sampling past the cut reads its edge texels: they must be transparent too,
            // unless the edge is the picture's own.
            for (var x = 0; x < cw; x++)
            {
                if (cut.Y > 0) Assert.Equal(0, cutChain[cAt + x * 4 + 3]);
                if (cut.Y + cut.Height < height) Assert.Equal(0, cutChain[cAt + ((ch - 1) * cw + x) * 4 + 3]);
            }
            for (var y = 0; y < ch; y++)
            {
                if (cut.X > 0) Assert.Equal(0, cutChain[cAt + y * cw * 4 + 3]);
                if (cut.X + cut.Width < width) Assert.Equal(0, cutChain[cAt + (y * cw + cw - 1) * 4 + 3]);
            }
        }
    }

    [Fact]
    public void SidesThatAreNotMultiplesOfTheGridAreKeptWhole()
    {
        var cut = GpuTextures.CutOf(new RectInt(447, 0, 80, 112), 560, 1147);
        Assert.Equal((0, 1147), (cut.Y, cut.Height));
        Assert.True(cut.Width < 560);
    }

    private static byte[] Picture(int width, int height, RectInt visible)
    {
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        for (var y = visible.Y; y < visible.Y + visible.Height; y++)
        {
            for (var x = visible.X; x < visible.X + visible.Width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)random.Next(256);
                pixels[i + 1] = (byte)random.Next(256);
                pixels[i + 2] = (byte)random.Next(256);
                pixels[i + 3] = (byte)random.Next(1, 256);
            }
        }
        return pixels;
    }

    // Each level's size and where it starts in the chain, as GL sizes them.
    private static List<(int W, int H, int At)> Sizes(int width, int height)
    {
        var sizes = new List<(int W, int H, int At)>();
        var levels = System.Numerics.BitOperations.Log2((uint)Math.Max(width, height)) + 1;
        var at = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            sizes.Add((w, h, at));
            at += w * h * 4;
        }
        return sizes;
    }

    private static byte[] Chain(byte[] level0, int width, int height, out List<(int W, int H, int At)> sizes)
    {
        sizes = Sizes(width, height);
        var chain = new byte[sizes[^1].At + sizes[^1].W * sizes[^1].H * 4];
        level0.CopyTo(chain, 0);
        MipChain.Build(chain, width, height, sizes.Count);
        return chain;
    }
}
