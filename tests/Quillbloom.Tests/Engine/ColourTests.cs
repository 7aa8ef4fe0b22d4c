/*
 * Checks colour conversion: HSB to RGB and back, float channels to bytes, and hex strings.
 */
using Quillbloom.Platform.Colour;

namespace Quillbloom.Tests.Engine;

public class ColourTests
{
    /// <summary>
    /// Hue is a fraction of a full turn, so 0 and 1 are both red and 1/12, or 30 degrees, is red
    /// with half green. With saturation 0.5 and brightness 0.8 the lowest channel is 0.8 * (1 -
    /// 0.5) = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.4f, 0.8f, 0.8f)]
    [InlineData(0.25f, 0f, 0.3f, 0.3f, 0.3f, 0.3f)]
    [InlineData(1f / 12f, 1f, 1f, 1f, 0.5f, 0f)]
    public void HsbToRgbGivesTheKnownColours(float h, float s, float b, float r, float g, float bl)
    {
        var c = new Hsb(h, s, b).ToColor();
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(bl, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void RgbToHsbRoundTripsAndGreyHasNoHue()
    {
        // The fixed seed repeats the same 500 colours on each run of a given runtime.
        var rng = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            var back = Hsb.FromColor(c).ToColor();
            Assert.Equal(c.R, back.R, 4);
            Assert.Equal(c.G, back.G, 4);
            Assert.Equal(c.B, back.B, 4);
        }
        // Grey has no defined hue, so hue and saturation are expected as exactly 0.
        Assert.Equal(new Hsb(0f, 0f, 0.5f), Hsb.FromColor(new Color(0.5f, 0.5f, 0.5f)));
        Assert.Equal(new Hsb(0f, 0f, 0f), Hsb.FromColor(Color.Black));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, 255)]
    [InlineData(0.5f, 128)]            // 127.5 rounds to the even 128
    [InlineData(0.25f, 64)]
    [InlineData(35f / 255f, 35)]
    public void EightBitConversionClampsScalesAndRoundsHalfToEven(float channel, byte expected) =>
        Assert.Equal(expected, Color.ToByte(channel));

    /// <summary>
    /// Six digits give alpha 1; with eight, the last pair is alpha, so 80 becomes 128/255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#FF800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.False(Color.TryParseHex("123456", out _));
        Assert.False(Color.TryParseHex("#zzzzzz", out _));
        // Right in length, but a space or sign must not pass as a digit.
        Assert.False(Color.TryParseHex("# f0000", out _));
        Assert.False(Color.TryParseHex("#+f0000", out _));
    }
}
