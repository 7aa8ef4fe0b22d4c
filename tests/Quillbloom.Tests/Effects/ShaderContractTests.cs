/*
 * Compares what each listed effect writes into its material with the uniforms declared in its
 * fragment shader source. Run drives one effect until its parameters are written and returns the
 * material, whose shader name leads to the .fs file. The Uniform pattern extracts names and types
 * from that source, and the theory looks up each written parameter among them. A separate test
 * checks that the additive material loads, blends additively and has a shader file.
 */
using System.Text.RegularExpressions;
using Quillbloom.Items;
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

/// <summary>
/// The window silently ignores a parameter the shader does not declare, so every parameter an
/// effect writes must be a uniform of the right type in its shader.
/// </summary>
public partial class ShaderContractTests
{
    /// <summary>
    /// A name added here also needs its own case in Run. An unknown name falls through to the
    /// default branch, which exercises Pattern, and so would pass without testing the new effect.
    /// </summary>
    public static TheoryData<string> Effects => ["FourGradient", "Glitch", "ColorFX", "WaterScript", "WaterfallScript", "Pattern", "Dither", "Bloom", "ColorRamp"];

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryParameterAnEffectWritesIsAUniformOfItsShader(string effect)
    {
        using var fx = new EffectsFixture();
        var material = Run(fx, effect);
        var source = File.ReadAllText(Path.Combine(fx.Host.Engine.Resources.ShadersFolder, material.ShaderName + ".fs"));

        Assert.StartsWith("#version 330", source);
        Assert.Contains("out vec4 finalColor;", source);
        // Maps name to type, so "uniform float _Speed;" becomes _Speed → float. A name declared
        // twice makes ToDictionary throw and fails the test.
        var uniforms = Uniform().Matches(source).ToDictionary(m => m.Groups[2].Value, m => m.Groups[1].Value);
        // Colours and vectors are kept apart in the material, but both must be declared as vec4.
        var written = material.Floats.Keys.Select(k => (k, "float"))
            .Concat(material.Colors.Keys.Select(k => (k, "vec4")))
            .Concat(material.Vectors.Keys.Select(k => (k, "vec4")))
            .Concat(material.Textures.Keys.Select(k => (k, "sampler2D")))
            .ToList();
        // Without this, an effect that wrote nothing would pass, as the loop below would have
        // nothing to check.
        Assert.NotEmpty(written);
        foreach (var (name, type) in written)
        {
            Assert.True(uniforms.TryGetValue(name, out var declared), $"{material.ShaderName}.fs does not declare '{name}'");
            Assert.Equal(type, declared);
        }
    }

    [Fact]
    public void TheAdditiveMaterialAddsItsLight()
    {
        using var fx = new EffectsFixture();
        var material = fx.Host.Engine.Resources.LoadMaterial("Additive");

        Assert.NotNull(material);
        Assert.Equal("Additive", material!.ShaderName);
        Assert.Equal(BlendKind.Additive, material.Blend);
        Assert.True(File.Exists(Path.Combine(fx.Host.Engine.Resources.ShadersFolder, "Additive.fs")));
    }

    /// <summary>
    /// Effects write their parameters at different moments: on being added, in an update method,
    /// while rendering, or in a frame. Each case must reach that moment before it returns, since a
    /// parameter not yet written is not checked.
    /// </summary>
    private static Material Run(EffectsFixture fx, string effect)
    {
        var image = fx.AddImage();
        var source = fx.Graphics.CreateRenderTarget(4, 4);
        var destination = fx.Graphics.CreateRenderTarget(4, 4);
        switch (effect)
        {
            case "FourGradient":
                return image.Node.AddComponent<FourGradient>().m!;
            case "Glitch":
                var glitch = fx.CameraNode.AddComponent<Glitch>();
                glitch.OnRenderImage(fx.Graphics, source, destination);
                return glitch._material!;
            case "ColorFX":
                var tint = fx.CameraNode.AddComponent<ColorFX>();
                tint.updateColor();
                return tint.material;
            case "WaterScript":
                image.Node.AddComponent<WaterScript>();
                fx.Host.Step();
                return image.Material!;
            case "WaterfallScript":
                image.Node.AddComponent<WaterfallScript>();
                fx.Host.Step();
                return image.Material!;
            case "Dither":
                var dither = fx.CameraNode.AddComponent<Platform.Rendering.Effects.DitherEffect>();
                dither.UpdateColors();
                return dither.Material;
            case "Bloom":
                var bloom = fx.CameraNode.AddComponent<Platform.Rendering.Effects.BloomEffect>();
                bloom.OnRenderImage(fx.Graphics, source, destination);
                return bloom.Material;
            case "ColorRamp":
                var ramp = fx.CameraNode.AddComponent<Platform.Rendering.Effects.ColorRampEffect>();
                ramp.UpdateColors();
                return ramp.Material;
            default:
                var pattern = image.Node.AddComponent<Pattern>();
                // setTexture writes nothing without a picture, so one is needed for _MainTex2 to
                // be among the checked parameters.
                pattern.__MainTex2 = new Texture(2, 2);
                pattern.setTexture();
                pattern.updateParams();
                return image.Material!;
        }
    }

    /// <summary>
    /// Group 1 is the type and group 2 the name. A declaration must begin its line and carry one
    /// name: in "uniform float a, b;" only a is found, so b would be reported as undeclared.
    /// </summary>
    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Uniform();
}
