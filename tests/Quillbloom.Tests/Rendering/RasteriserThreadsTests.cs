using Quillbloom.Platform.Raylib;

namespace Quillbloom.Tests.Rendering;

public sealed class RasteriserThreadsTests
{
    [Theory]
    // width, height, processors, threads
    [InlineData(540, 960, 15, 4)]
    [InlineData(1080, 1920, 15, 4)]
    [InlineData(1600, 900, 15, 4)]
    [InlineData(2160, 3840, 15, 15)]
    [InlineData(1440, 2560, 15, 8)]
    [InlineData(540, 960, 2, 2)]
    [InlineData(2160, 3840, 1, 1)]
    [InlineData(0, 0, 8, 4)]
    public void LargerWindowsGetMoreThreadsButNeverMoreThanTheProcessors(int width, int height, int processors, int threads) =>
        Assert.Equal(threads, RasteriserThreads.For(width, height, processors));

    [Theory]
    [InlineData(null, "4")]
    [InlineData("", "4")]
    [InlineData("12", null)]
    [InlineData("0", null)]
    public void AThreadCountTheUserSetIsLeftAlone(string? set, string? given) =>
        Assert.Equal(given, RasteriserThreads.ValueFor(540, 960, 15, name => name == RasteriserThreads.Variable ? set : null));
}
