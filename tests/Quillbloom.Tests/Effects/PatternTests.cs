/*
 * Tests a component that overlays a repeating picture on an image. The material is on the image as
 * soon as the component is added; updateParams then writes the offsets and alpha, and setTexture
 * separately hands over the picture.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

public class PatternTests
{
    [Fact]
    public void UpdateParamsWritesTheOffsetsAndTheTransparency()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        var pattern = image.Node.AddComponent<Pattern>();
        pattern._OffsetX = 0.25f;
        pattern._OffsetY = -1.5f;
        pattern._Alpha = 0.8f;

        pattern.updateParams();

        var m = image.Material!;
        Assert.Equal("Pattern", m.ShaderName);
        Assert.Equal(0.25f, m.GetFloat("_OffsetX"));
        Assert.Equal(-1.5f, m.GetFloat("_OffsetY"));
        // The shader gets the transparency, not the opacity: 1 − 0.8 = 0.2, compared to five
        // places because of float rounding. The offsets pass through unchanged, negative ones
        // included.
        Assert.Equal(0.2f, m.GetFloat("_Alpha"), 5);
    }

    [Fact]
    public void SetTextureMakesThePictureRepeatAndHandsItToTheShader()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        var pattern = image.Node.AddComponent<Pattern>();
        var tile = new Texture(4, 4);
        pattern.__MainTex2 = tile;

        pattern.setTexture();

        // The wrap mode is set on the caller's texture itself, so other users of that texture see
        // it repeat as well.
        Assert.Equal(WrapMode.Repeat, tile.Wrap);
        Assert.Same(tile, image.Material!.GetTexture("_MainTex2"));
    }

    /// <summary>
    /// With no picture set, the call must leave the parameter absent, not store a null under its
    /// name.
    /// </summary>
    [Fact]
    public void SetTextureWithoutAPictureLeavesTheMaterialAlone()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        var pattern = image.Node.AddComponent<Pattern>();

        pattern.setTexture();

        Assert.False(image.Material!.HasProperty("_MainTex2"));
    }
}
