/*
 * Tests a component that paints an image with four corner colours sharing one opacity. Adding it
 * creates a material, writes the default corners and hands the material to the image. Later
 * changes to the fields reach the shader only through updateSingleParam, for one corner, or
 * updateParams, for all four. Destruction takes effect with the host's next step, which is why the
 * last two tests step before they look.
 */
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

public class FourGradientTests
{
    /// <summary>
    /// Index 0 belongs to _Color1 and index 3 to _Color4, hence the shifts by one in the loops
    /// below.
    /// </summary>
    private static readonly Color[] DefaultCorners =
    [
        new(0f, 0f, 0f, 0.55f),
        new(0.54f, 0f, 0f, 0.55f),
        new(1f, 0.54f, 0.68f, 0.55f),
        new(0.69f, 0.91f, 1f, 0.55f),
    ];

    [Fact]
    public void ANewGradientDrawsItsImageWithTheDefaultCornersAtAlphaPointFiftyFive()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        var gradient = image.Node.AddComponent<FourGradient>();

        Assert.NotNull(gradient.m);
        Assert.Same(gradient.m, image.Material);
        Assert.Equal("4Gradient", gradient.m!.ShaderName);
        for (var i = 0; i < 4; i++) Assert.Equal(DefaultCorners[i], gradient.m.GetColor($"_Color{i + 1}"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void ACornerOutsideOneToFourChangesNothing(int corner)
    {
        using var fx = new EffectsFixture();
        var gradient = fx.AddImage().Node.AddComponent<FourGradient>();
        // Taken before the call, because the version moves when the material is written: an equal
        // number afterwards shows there was no write at all, not merely a write of equal values.
        var version = gradient.m!.Version;
        // The fields now differ from the defaults in the material, so a stray write to a corner
        // would show up in the colours too.
        gradient._Color1 = gradient._Color2 = gradient._Color3 = gradient._Color4 = Color.White;
        gradient.opacity = 1f;

        gradient.updateSingleParam(corner);

        Assert.Equal(version, gradient.m.Version);
        for (var i = 0; i < 4; i++) Assert.Equal(DefaultCorners[i], gradient.m.GetColor($"_Color{i + 1}"));
    }

    /// <summary>
    /// With corner 2, _Color2 becomes (0.2, 0.4, 0.6, 0.9): the field's own alpha of 1 gives way to
    /// the opacity. The other three keep their default colours and the old alpha of 0.55, although
    /// their fields and the opacity have changed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void OneCornerIsWrittenWithTheCurrentOpacityAndTheOthersStay(int corner)
    {
        using var fx = new EffectsFixture();
        var gradient = fx.AddImage().Node.AddComponent<FourGradient>();
        gradient._Color1 = gradient._Color2 = gradient._Color3 = gradient._Color4 = new Color(0.2f, 0.4f, 0.6f, 1f);
        gradient.opacity = 0.9f;

        gradient.updateSingleParam(corner);

        for (var i = 1; i <= 4; i++)
        {
            var expected = i == corner ? new Color(0.2f, 0.4f, 0.6f, 0.9f) : DefaultCorners[i - 1];
            Assert.Equal(expected, gradient.m!.GetColor($"_Color{i}"));
        }
    }

    [Fact]
    public void UpdateParamsWritesEveryCornerWithTheNewOpacity()
    {
        using var fx = new EffectsFixture();
        var gradient = fx.AddImage().Node.AddComponent<FourGradient>();
        gradient.opacity = 0.3f;
        gradient._Color4 = new Color(0.1f, 0.2f, 0.3f, 0.8f);

        gradient.updateParams();

        // The alpha of 0.8 in the field is ignored and the shared opacity of 0.3 is written
        // instead.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.3f), gradient.m!.GetColor("_Color4"));
        for (var i = 0; i < 3; i++) Assert.Equal(DefaultCorners[i] with { A = 0.3f }, gradient.m.GetColor($"_Color{i + 1}"));
        Assert.Equal(new Color(1f, 1f, 1f, 0.3f), gradient.withOpacity(Color.White));
    }

    [Fact]
    public void RemovingTheGradientLetsTheImageDrawPlainlyAgain()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        var gradient = image.Node.AddComponent<FourGradient>();

        image.Node.DestroyComponent(gradient);
        fx.Host.Step();

        Assert.Null(image.Material);
        Assert.Null(image.Node.GetComponent<FourGradient>());
    }

    /// <summary>
    /// The old gradient's clean-up runs in the step, after the new one has put its material on the
    /// image. It may therefore clear the image's material only if that is still its own, or the
    /// rebuilt page would lose its gradient.
    /// </summary>
    [Fact]
    public void AGradientGoingAtTheEndOfTheFrameLeavesTheNewOneOnItsImage()
    {
        using var fx = new EffectsFixture();
        var image = fx.AddImage();
        var old = image.Node.AddComponent<FourGradient>();

        // The page is rebuilt within one frame: the old gradient goes, a new one comes.
        image.Node.DestroyComponent(old);
        var fresh = image.Node.AddComponent<FourGradient>();
        fx.Host.Step();

        Assert.NotNull(fresh.m);
        Assert.Same(fresh.m, image.Material);
    }
}
