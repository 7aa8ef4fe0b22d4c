/*
 * Tests the water and waterfall components, which give an image a material when they are added and
 * copy their fields into it in each frame. Field changes therefore need no update call, only a
 * Host.Step before the material is read. The other tests cover which image is drawn on, cloning,
 * the waterfall's streak texture, and running without that texture or without an image.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

public class WaterEffectTests
{
    /// <summary>
    /// The two kinds treat alpha in opposite ways: water writes 1 − alpha, so 0.57 becomes 0.43 and
    /// 0 becomes 1, while the waterfall writes the value as it is.
    /// </summary>
    [Theory]
    [InlineData("water", 0.57f, 0.43f)]
    [InlineData("water", 0f, 1f)]
    [InlineData("waterfall", 1f, 1f)]
    [InlineData("waterfall", 0.25f, 0.25f)]
    public void TheAlphaIsWrittenEveryFrame(string kind, float alpha, float written)
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        if (kind == "water") image.Node.AddComponent<WaterScript>()._Alpha = alpha;
        else image.Node.AddComponent<WaterfallScript>()._Alpha = alpha;

        fx.Host.Step();

        Assert.Equal(written, image.Material!.GetFloat("_Alpha"), 5);
    }

    [Fact]
    public void WaterWritesItsDefaultsAndShowsAFieldChangeInTheNextFrame()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage("wd");
        var water = image.Node.AddComponent<WaterScript>();
        Assert.Equal("WaterScript", image.Material!.ShaderName);

        fx.Host.Step();
        // The same material object is read again after the second step, which shows that later
        // frames update it in place.
        var m = image.Material;
        Assert.Equal(0.2f, m.GetFloat("_Distortion"));
        Assert.Equal(0.46f, m.GetFloat("_Speed"));
        Assert.Equal(0.393f, m.GetFloat("EValue"));
        Assert.Equal(0.97f, m.GetFloat("Light"));

        water.Speed = 1.5f;
        water.Heat = 0.7f;
        fx.Host.Step();
        Assert.Equal(1.5f, m.GetFloat("_Speed"));
        // The Heat field feeds the parameter called _Distortion; the names differ between
        // component and shader.
        Assert.Equal(0.7f, m.GetFloat("_Distortion"));
    }

    [Fact]
    public void ACanvasImageSetBeforehandDrawsTheWaterInsteadOfTheNodesOwnImage()
    {
        using var fx = new EffectsFixture();
        var own = fx.AddImage("wd");
        var other = fx.AddImage("elsewhere");

        // The component is built first and then attached, because it picks its image and shader as
        // it is added; setting the fields afterwards would be too late for that.
        own.Node.AddComponent(new WaterScript { CanvasImage = other, shader = "WaterfallScript" });
        fx.Host.Step();

        Assert.Null(own.Material);
        Assert.Equal("WaterfallScript", other.Material!.ShaderName);
        // The default alpha of 0.57 still arrives as 1 − 0.57 = 0.43, so choosing the other shader
        // changes only the drawing, not how WaterScript writes its values.
        Assert.Equal(0.43f, other.Material.GetFloat("_Alpha"), 5);
    }

    /// <summary>
    /// The clone must point at its own image and own a separate material. If it shared the
    /// material, its speed of 2 and the first one's 0.46 would overwrite each other in each frame.
    /// </summary>
    [Fact]
    public void ACloneDrawsWithItsOwnMaterial()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage("wd");
        image.Node.AddComponent<WaterScript>();

        var copy = image.Node.Clone();
        var copyWater = copy.GetComponent<WaterScript>()!;
        copyWater.Speed = 2f;
        fx.Host.Step();

        Assert.Same(copy.GetComponent<Image>(), copyWater.CanvasImage);
        Assert.NotSame(image.Material, copyWater.CanvasImage!.Material);
        Assert.Equal(2f, copyWater.CanvasImage.Material!.GetFloat("_Speed"));
        Assert.Equal(0.46f, image.Material!.GetFloat("_Speed"));
    }

    [Fact]
    public void TheWaterfallTakesTheStreakTextureRepeatingAndWritesItsSevenParameters()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage("wf");
        var fall = image.Node.AddComponent<WaterfallScript>();
        fall.LightColor = new Color(1f, 0.5f, 0.25f, 1f);

        fx.Host.Step();

        var m = image.Material!;
        Assert.Equal("WaterfallScript", m.ShaderName);
        Assert.NotNull(fall.__MainTex2);
        // Loading the same path again gives the same object, so the component holds the shared
        // texture and not a copy.
        Assert.Same(fx.Host.Engine.Resources.LoadTexture("ui/WaterfallTexture"), fall.__MainTex2);
        Assert.Same(fall.__MainTex2, m.GetTexture("_MainTex2"));
        Assert.Equal(WrapMode.Repeat, fall.__MainTex2!.Wrap);
        Assert.Equal(1f, m.GetFloat("_Alpha"));
        Assert.Equal(0f, m.GetFloat("_Distortion"));
        Assert.Equal(-0.2f, m.GetFloat("_Speed"));
        Assert.Equal(-0.46f, m.GetFloat("EValue"));
        Assert.Equal(-0.38f, m.GetFloat("TValue"));
        Assert.Equal(-0.62f, m.GetFloat("Light"));
        // The shader's parameter is spelt Lightcolor, with a small c, unlike the field LightColor.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), m.GetColor("Lightcolor"));
    }

    [Fact]
    public void AnAlreadyShownStreakTextureIsUploadedAgainToRepeat()
    {
        using var fx = new EffectsFixture();
        var texture = fx.Host.Engine.Resources.LoadTexture("ui/WaterfallTexture")!;
        // Read before the component exists. The wrap mode alone would not reach a texture already
        // uploaded, so its version has to move as well, and this happens on adding, without a
        // step.
        var version = texture.Version;

        fx.AddImage("wf").Node.AddComponent<WaterfallScript>();

        Assert.Equal(WrapMode.Repeat, texture.Wrap);
        Assert.NotEqual(version, texture.Version);
    }

    [Fact]
    public void AMissingStreakTextureLeavesTheTextureParameterUnset()
    {
        // An empty resources folder makes the texture load come back as null. The fixture is
        // declared inside the try block, so it is disposed before the finally block deletes the
        // folder.
        var empty = Directory.CreateTempSubdirectory("qb-no-resources-").FullName;
        try
        {
            using var fx = new EffectsFixture(empty);
            var image = fx.AddImage("wf");
            var fall = image.Node.AddComponent<WaterfallScript>();

            fx.Host.Step();

            Assert.Null(fall.__MainTex2);
            Assert.False(image.Material!.HasProperty("_MainTex2"));
            // The remaining parameters are still written, so a missing picture does not stop the
            // component's frame work.
            Assert.Equal(-0.2f, image.Material.GetFloat("_Speed"));
            Assert.DoesNotContain(fx.Host.LogLines, l => l.Contains("failed"));
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    /// <summary>
    /// Neither component finds an image on this node, and both must sit idle through adding and two
    /// frames without a line containing "failed" reaching the host's log.
    /// </summary>
    [Fact]
    public void WithoutAnImageTheWaterDoesNothing()
    {
        using var fx = new EffectsFixture();
        var node = fx.Root.CreateChild("bare");
        node.AddComponent<WaterScript>();
        node.AddComponent<WaterfallScript>();

        fx.Host.Step(2);

        Assert.DoesNotContain(fx.Host.LogLines, l => l.Contains("failed"));
    }
}
