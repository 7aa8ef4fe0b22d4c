using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Tests.Rendering;

/// <summary>Pixels made on demand, let go of once the GPU has them, and the mip levels built for it.</summary>
public class TexturePixelsTests
{
    [Fact]
    public void PixelsFromASourceAreMadeOnceAndAgainOnlyAfterBeingLetGo()
    {
        var made = 0;
        var texture = new Texture(2, 1, () => { made++; return [1, 2, 3, 4, 5, 6, 7, 8]; });

        Assert.False(texture.HasPixels);
        Assert.Equal((byte)5, texture.Pixels[4]);
        Assert.Equal((byte)5, texture.Pixels[4]);
        Assert.Equal(1, made);

        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPixels);
        Assert.Equal(Platform.Colour.Color.FromBytes(5, 6, 7, 8), texture.GetPixel(1, 0));
        Assert.Equal(2, made);
    }

    [Fact]
    public void ChangedOrMadeUpPixelsAreNeverLetGo()
    {
        var changed = new Texture(1, 1, () => [9, 9, 9, 9]);
        changed.SetPixel(0, 0, Platform.Colour.Color.White);
        changed.Apply();
        var drawn = new Texture(4, 4);
        var resized = new Texture(1, 1, () => [9, 9, 9, 9]);
        resized.Resize(2, 2);

        Assert.False(changed.ReleasePixels());
        Assert.Equal((byte)255, changed.Pixels[0]);
        Assert.False(drawn.ReleasePixels());
        Assert.False(resized.ReleasePixels());
        Assert.Equal(16, resized.Pixels.Length);
    }

    [Fact]
    public void EachMipLevelAveragesTwoByTwoPixelsOfTheOneAbove()
    {
        // 3 x 2: levels 3 x 2, 1 x 1 (two levels: the largest side is 3).
        byte[] level0 =
        [
            0, 0, 0, 0,      100, 100, 100, 100,   40, 0, 0, 255,
            200, 200, 200, 200,   4, 8, 12, 16,      40, 0, 0, 255,
        ];
        var chain = new byte[level0.Length + 4];
        level0.CopyTo(chain, 0);

        MipChain.Build(chain, 3, 2, 2);

        // The first 2 x 2 block; an odd last column is left out, as GL sizes round down.
        Assert.Equal(new byte[] { 76, 77, 78, 79 }, chain[^4..]);
    }

    [Fact]
    public void AOnePixelWideTextureHalvesDownToOnePixel()
    {
        // 1 x 4 -> 1 x 2 -> 1 x 1.
        byte[] level0 = [0, 0, 0, 0, 4, 4, 4, 4, 8, 8, 8, 8, 12, 12, 12, 12];
        var chain = new byte[level0.Length + 8 + 4];
        level0.CopyTo(chain, 0);

        MipChain.Build(chain, 1, 4, 3);

        Assert.Equal(new byte[] { 2, 2, 2, 2, 10, 10, 10, 10, 6, 6, 6, 6 }, chain[16..]);
    }
}
