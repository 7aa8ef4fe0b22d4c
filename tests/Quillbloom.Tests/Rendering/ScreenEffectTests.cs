/*
 * Checks that screen effects pass their properties on to their materials. Each test adds effects
 * to the fixture's root, sets properties, calls the effect's update method and reads the uniforms
 * back by name. The bloom test also runs the effect between two render targets, because the texel
 * size depends on the frame's size.
 */
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Tests.Engine;

namespace Quillbloom.Tests.Rendering;

public class ScreenEffectTests
{
    [Fact]
    public void TheTwoColourEffectsWriteTheirColoursOnlyWhenUpdated()
    {
        using var f = new EngineFixture();
        var dither = f.Root.AddComponent<DitherEffect>();
        var ramp = f.Root.AddComponent<ColorRampEffect>();
        // Reading the material first makes sure it exists before the colours change, so the
        // inequality below shows that setting a property does not reach it.
        _ = dither.Material;
        dither.DarkColor = Color.Red;
        dither.Opacity = 0.5f;
        ramp.SecondColor = Color.White;
        Assert.NotEqual(Color.Red, dither.Material.GetColor("_Dark"));
        dither.UpdateColors();
        ramp.UpdateColors();
        Assert.Equal(Color.Red, dither.Material.GetColor("_Dark"));
        Assert.Equal(0.5f, dither.Material.GetFloat("_Opacity"));
        Assert.Equal(Color.White, ramp.Material.GetColor("_Second"));
        // The first colour was never set, so this is the effect's default.
        Assert.Equal(new Color(0, 0, 1, 1), ramp.Material.GetColor("_First"));
    }

    [Fact]
    public void BloomWritesItsParametersAndTheFramesTexelSize()
    {
        using var f = new EngineFixture();
        var bloom = f.Root.AddComponent<BloomEffect>();
        bloom.Radius = 7f;
        bloom.Intensity = 0.3f;
        bloom.UpdateParameters();
        var source = f.Engine.Graphics.CreateRenderTarget(540, 960);
        var destination = f.Engine.Graphics.CreateRenderTarget(540, 960);
        bloom.OnRenderImage(f.Engine.Graphics, source, destination);
        Assert.Equal(7f, bloom.Material.GetFloat("_Radius"));
        Assert.Equal(0.3f, bloom.Material.GetFloat("_Intensity"));
        // The layout is one over width, one over height, width, height, here for 540 x 960.
        Assert.Equal(new System.Numerics.Vector4(1f / 540, 1f / 960, 540, 960), bloom.Material.GetVector("_TexelSize"));
    }
}
