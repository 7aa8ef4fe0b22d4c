/*
 * Tests the camera's glitch effect by calling OnRenderImage by hand with small render targets.
 * That call turns the public strengths into shader parameters, moves the roll phase on by the
 * frame time and copies the source to the destination. Host.Step supplies the time, so the tests
 * step before rendering wherever a result depends on it.
 */
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Effects;

public class GlitchTests
{
    /// <summary>
    /// The targets come from the fixture's graphics, so the caller must keep the fixture alive
    /// while using them. The strengths are left at their defaults.
    /// </summary>
    private static (Glitch Glitch, RenderTarget Source, RenderTarget Destination) Setup(EffectsFixture fx)
    {
        var glitch = fx.CameraNode.AddComponent<Glitch>();
        return (glitch, fx.Graphics.CreateRenderTarget(8, 8), fx.Graphics.CreateRenderTarget(8, 8));
    }

    /// <summary>
    /// The rows fit these formulas: displacement 0.002 + jitter³ × 0.05, threshold 1 − 1.2 × jitter
    /// held at 0 or above, shake × 0.2 and drift × 0.04. Jitter 0.5 gives 0.002 + 0.00625 = 0.00825
    /// and 1 − 0.6 = 0.4; jitter 1 would give a threshold of −0.2, so 0 is written.
    /// </summary>
    [Theory]
    // jitter, jump, shake, drift -> scan-line displacement, threshold, shake written, drift amount
    [InlineData(0f, 0f, 0f, 0f, 0.002f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.1f, 0.5f, 0.5f, 0.00825f, 0.4f, 0.1f, 0.02f)]
    [InlineData(1f, 0.2f, 1f, 1f, 0.052f, 0f, 0.2f, 0.04f)]
    public void StrengthsBecomeTheShaderParameters(float jitter, float jump, float shake, float drift,
        float displacement, float threshold, float shakeWritten, float driftAmount)
    {
        using var fx = new EffectsFixture();
        var (glitch, source, destination) = Setup(fx);
        glitch.scanLineJitter = jitter;
        glitch.verticalJump = jump;
        glitch.horizontalShake = shake;
        glitch.colorDrift = drift;
        glitch.time = 3f;
        // Time has to pass first, or the drift phase checked at the end, elapsed time × 3, would
        // be compared at zero.
        fx.Host.Step(2);

        glitch.OnRenderImage(fx.Graphics, source, destination);

        var m = glitch._material!;
        Assert.Equal("Glitch", m.ShaderName);
        var scan = m.GetVector("_ScanLineJitter");
        Assert.Equal(displacement, scan.X, 5);
        Assert.Equal(threshold, scan.Y, 5);
        Assert.Equal(Vector2.Zero, new Vector2(scan.Z, scan.W));
        Assert.Equal(new Vector4(jump, glitch._verticalJumpTime, 0f, 0f), m.GetVector("_VerticalJump"));
        Assert.Equal(shakeWritten, m.GetFloat("_HorizontalShake"), 5);
        var colorDrift = m.GetVector("_ColorDrift");
        Assert.Equal(driftAmount, colorDrift.X, 5);
        Assert.Equal(fx.Host.Engine.Time.Elapsed * 3f, colorDrift.Y, 4);
    }

    [Fact]
    public void TheRollPhaseGrowsWithTheFrameTimeAndKeepsOneMaterial()
    {
        using var fx = new EffectsFixture();
        var (glitch, source, destination) = Setup(fx);
        glitch.verticalJump = 0.2f;

        fx.Host.Step();
        glitch.OnRenderImage(fx.Graphics, source, destination);
        var material = glitch._material;
        for (var i = 0; i < 9; i++)
        {
            fx.Host.Step();
            glitch.OnRenderImage(fx.Graphics, source, destination);
        }

        Assert.Same(material, glitch._material);
        // Ten pairs of step and render, at 1/24 second a frame: 10 × 0.041667 × 0.2 × 11.3 ≈
        // 0.9417. The phase adds up from frame to frame, so a step without its render, or two
        // renders in one step, would change the total.
        Assert.Equal(10 * (1f / 24f) * 0.2f * 11.3f, glitch._verticalJumpTime, 4);
        Assert.Equal(glitch._verticalJumpTime, glitch._material!.GetVector("_VerticalJump").Y);
    }

    [Fact]
    public void WithoutAVerticalJumpThePictureDoesNotRoll()
    {
        using var fx = new EffectsFixture();
        var (glitch, source, destination) = Setup(fx);
        // The default jump strength is a factor in each addition, so the phase stays at exactly 0
        // however many frames pass.
        for (var i = 0; i < 5; i++)
        {
            fx.Host.Step();
            glitch.OnRenderImage(fx.Graphics, source, destination);
        }
        Assert.Equal(0f, glitch._verticalJumpTime);
    }

    [Fact]
    public void TheFrameIsCopiedToTheDestination()
    {
        using var fx = new EffectsFixture();
        var (glitch, source, destination) = Setup(fx);
        // A single red pixel on a clear picture shows up both a lost copy and a shifted one: (3,
        // 5) must be red and its right-hand neighbour clear.
        var picture = new Texture(8, 8);
        picture.SetPixel(3, 5, Color.Red);
        picture.Apply();
        fx.Graphics.Blit(picture, source);

        glitch.OnRenderImage(fx.Graphics, source, destination);

        var read = new Texture(8, 8);
        // A render target's pixels have to be read back into a texture before GetPixel can look at
        // them.
        fx.Graphics.ReadPixels(destination, new RectInt(0, 0, 8, 8), read);
        Assert.Equal(Color.Red, read.GetPixel(3, 5));
        Assert.Equal(Color.Clear, read.GetPixel(4, 5));
    }
}
