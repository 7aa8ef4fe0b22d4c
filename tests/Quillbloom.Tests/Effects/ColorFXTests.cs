/*
 * Tests the colour tint component on the fixture's camera. Its public fields are only inputs:
 * updateColor copies them into the material's shader parameters. Switching the component off drops
 * that material, and the next read of the material property after switching on makes a new, empty
 * one, so updateColor has to be called again.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

public class ColorFXTests
{
    [Fact]
    public void UpdateColorWritesTheAmountAndTheTintChannels()
    {
        using var fx = new EffectsFixture();
        var tint = fx.CameraNode.AddComponent<ColorFX>();
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), tint.color);

        tint.Amount = 0.7f;
        tint.color = new Color(0.5f, 0.3f, 0.1f, 1f);
        tint.updateColor();

        var m = tint.material;
        Assert.Equal("SepiaFX", m.ShaderName);
        Assert.Equal(0.7f, m.GetFloat("_EffectAmount"));
        Assert.Equal((0.5f, 0.3f, 0.1f), (m.GetFloat("_r"), m.GetFloat("_g"), m.GetFloat("_b")));
    }

    [Fact]
    public void SwitchedOffAndOnTheTintGetsAFreshMaterialUntilUpdateColor()
    {
        using var fx = new EffectsFixture();
        var tint = fx.CameraNode.AddComponent<ColorFX>();
        tint.color = new Color(0.9f, 0.2f, 0.1f, 1f);
        tint.updateColor();
        // Kept so that the material made after switching on can be shown to be a different object.
        var first = tint.material;

        tint.Enabled = false;
        Assert.Null(tint.curMaterial);
        tint.Enabled = true;
        var second = tint.material;

        Assert.NotSame(first, second);
        Assert.Same(second, tint.material);
        // The colour set earlier still sits in the component's field, but none of it is in the new
        // material until updateColor runs.
        foreach (var name in new[] { "_EffectAmount", "_r", "_g", "_b" }) Assert.False(second.HasProperty(name), name);
        tint.updateColor();
        Assert.Equal(0.9f, second.GetFloat("_r"));
    }

    [Fact]
    public void ATintColourPutBackBeforeSwitchingOnSurvivesTheFirstFrame()
    {
        using var fx = new EffectsFixture();
        var tint = fx.CameraNode.AddComponent<ColorFX>();
        tint.Enabled = false;
        fx.Host.Step();

        // As the portrait loader does: colour first, then switch on.
        tint.color = new Color(0.2f, 0.6f, 0.3f, 1f);
        tint.Enabled = true;
        tint.updateColor();
        // Two frames run so that anything the component does on its first frame after being
        // switched on would have overwritten the colour by now.
        fx.Host.Step(2);

        Assert.Equal(new Color(0.2f, 0.6f, 0.3f, 1f), tint.color);
        Assert.Equal(0.6f, tint.material.GetFloat("_g"));
    }
}
