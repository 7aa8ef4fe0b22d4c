/*
 * Tests a component that builds a 256×256 horizontal colour ramp, gives it to the image on its
 * node, widens the node to its parent and then removes itself. The ramp comes from the static
 * CreateRamp, which the first two tests call directly without a host. The last test runs the whole
 * component through one frame.
 */
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

public class OpacityRampTests
{
    /// <summary>
    /// The first colour passed ends up on the right and the second on the left. Across 256 columns
    /// red equals x and blue equals 255 − x, so column 128 holds 128 and 127, and both ends reach
    /// their pure colour.
    /// </summary>
    [Theory]
    // column -> expected bytes of a ramp from blue (left) to red (right)
    [InlineData(0, 0, 0, 255, 255)]
    [InlineData(1, 1, 0, 254, 255)]
    [InlineData(128, 128, 0, 127, 255)]
    [InlineData(255, 255, 0, 0, 255)]
    public void EveryRowRunsFromTwoOnTheLeftToOneOnTheRight(int x, byte r, byte g, byte b, byte a)
    {
        var sprite = opacity.CreateRamp(Color.Red, new Color(0f, 0f, 1f, 1f));

        foreach (var y in new[] { 0, 1, 128, 255 })
            Assert.Equal(Color.FromBytes(r, g, b, a), sprite.Texture.GetPixel(x, y));
    }

    [Fact]
    public void TheRampIsAPointFilteredSquareWithItsPivotTopLeft()
    {
        // A clear second colour makes the left edge transparent. On the right, 0.3 × 255 = 76.5 is
        // stored as 76.
        var sprite = opacity.CreateRamp(new Color(0.3f, 0.3f, 0.3f, 1f), Color.Clear);

        Assert.Equal((256, 256), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(TextureFormat.Rgba32, sprite.Texture.Format);
        Assert.Equal(FilterMode.Point, sprite.Texture.Filter);
        Assert.False(sprite.Texture.Mipmaps);
        Assert.Equal(new Vector2(0f, 1f), sprite.Pivot);
        Assert.Equal(new Rect(0, 0, 256, 256), sprite.Rect);
        Assert.Equal(Color.Clear, sprite.Texture.GetPixel(0, 100));
        Assert.Equal(Color.FromBytes(76, 76, 76, 255), sprite.Texture.GetPixel(255, 100));
        Assert.NotEqual(0, sprite.Texture.Version);
    }

    [Fact]
    public void AtStartTheImageGetsTheGreyRampAsWideAsItsParentAndTheComponentGoes()
    {
        using var fx = new EffectsFixture();
        var parent = fx.Root.CreateChild("strip");
        // With both anchors at one point, SizeDelta is the size itself, so the parent is exactly
        // 700 wide whatever the size of the root.
        parent.Rect.AnchorMin = parent.Rect.AnchorMax = Vector2.Zero;
        parent.Rect.SizeDelta = new Vector2(700f, 300f);
        var node = parent.CreateChild("ramp");
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f);
        node.Rect.SizeDelta = new Vector2(100f, 50f);
        var image = node.AddComponent<Image>();
        node.AddComponent<opacity>();

        fx.Host.Step();

        Assert.NotNull(image.Sprite);
        Assert.Equal(Color.FromBytes(76, 76, 76, 255), image.Sprite!.Texture.GetPixel(255, 0));
        Assert.Equal(Color.Clear, image.Sprite.Texture.GetPixel(0, 0));
        // Only the width follows the parent, from 100 to 700; the height of 50 stays, though the
        // parent is 300 high.
        Assert.Equal(new Vector2(700f, 50f), node.Rect.Size);
        Assert.Null(node.GetComponent<opacity>());
    }
}
