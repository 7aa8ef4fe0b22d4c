/*
 * Turns drawn pictures into GIF bytes, decodes them again with DecodedGif and compares the result
 * with the input pixel by pixel. Where a test needs only the finished bytes it goes through
 * GifPictures.Encode; where the order of calls matters it drives GifEncoder itself: Start, then
 * AddFrame or AddFrames, then Finish, then Dispose. Pictures whose colours fit the palette must
 * come back with zero error, while richer ones are held to a mean or maximum error. The remaining
 * tests cover rejected input and what is left on disk with and without Finish. Random pictures use
 * fixed seeds, so a failure repeats.
 */
using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Media;

public sealed class GifEncoderTests
{
    /// <summary>
    /// GIF stores a delay in hundredths of a second, so 70 becomes 7 and 100 becomes 10, while 44
    /// has no exact form and must come back as 4. 65535 is the largest loop count that fits the
    /// format's 16-bit field.
    /// </summary>
    [Theory]
    [InlineData(0, 70, 7)]
    [InlineData(3, 100, 10)]
    [InlineData(65535, 44, 4)]
    public void AnimationRoundTripsWithItsSizeTimingAndLoopCount(int repeat, int delay, int centiseconds)
    {
        var frames = GifPictures.Animation(120, 200, 24);

        var gif = DecodedGif.From(GifPictures.Encode(frames, repeat, quality: 5, delay));

        Assert.Equal((120, 200), (gif.Width, gif.Height));
        Assert.Equal(24, gif.Frames.Count);
        Assert.All(gif.Delays, d => Assert.Equal(centiseconds, d));
        Assert.Equal(repeat, gif.Repeat);
        // Frame i is compared with input i, so a lost, repeated or swapped frame shows up here
        // even when the frame count is right.
        for (var i = 0; i < frames.Count; i++) Assert.True(gif.MeanError(i, frames[i]) < 2.5, $"frame {i}: mean error {gif.MeanError(i, frames[i]):F2}");
    }

    [Fact]
    public void QualityOneIsAtLeastAsCloseAsAFasterQuality()
    {
        var frames = GifPictures.Animation(120, 200, 6);

        var best = DecodedGif.From(GifPictures.Encode(frames, quality: 1));
        var fast = DecodedGif.From(GifPictures.Encode(frames, quality: 20));

        var bestError = Enumerable.Range(0, 6).Average(i => best.MeanError(i, frames[i]));
        var fastError = Enumerable.Range(0, 6).Average(i => fast.MeanError(i, frames[i]));
        // The 0.05 slack lets quality 1 come out a hair worse on these pictures without failing.
        // The next check bounds the fast setting by itself, since two equally bad results would
        // satisfy this one.
        Assert.True(bestError <= fastError + 0.05, $"quality 1: {bestError:F3}, quality 20: {fastError:F3}");
        Assert.True(fastError < 4, $"quality 20 mean error {fastError:F2}");
    }

    [Fact]
    public void TopRowOfThePictureIsTheLastRowOfTheInput()
    {
        // Rows stored bottom first: red at the bottom, then green, then blue at the top.
        byte[] pixels =
        [
            255, 0, 0, 255, 255, 0, 0, 255,
            0, 255, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 0, 0, 255, 255,
        ];

        var gif = DecodedGif.From(GifPictures.Encode([new RgbaImage(2, 3, pixels, RowOrder.BottomUp)]));

        // Decoded pixels run from the top left, row by row, two to a row here: index 0 is the top
        // row, 2 starts the middle row and 5 ends the bottom row. A picture written upside down
        // would swap blue and red.
        var shown = gif.Frames[0];
        Assert.Equal((0, 0, 255), (shown[0].R, shown[0].G, shown[0].B));
        Assert.Equal((0, 255, 0), (shown[2].R, shown[2].G, shown[2].B));
        Assert.Equal((255, 0, 0), (shown[5].R, shown[5].G, shown[5].B));
    }

    /// <summary>
    /// The counts sit around palette size steps: 1 and 2, then 3 just over two, 17 just over
    /// sixteen, and 255, which leaves one of the 256 entries free. Nothing has to be approximated,
    /// so the permitted error is zero.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(255)]
    public void FramesOfAtMost255ColoursDecodeExactly(int colourCount)
    {
        var colours = RandomColours(colourCount, seed: colourCount);
        var first = Noise(96, 96, colours, seed: 1);
        // Seed 1 repeats the picks of the first frame, so only pixels with x 30 to 54 and y 20 to
        // 59 can differ. The patch starts at pixel 20 * 96 = 1920, well past the leading run that
        // holds each colour once, so the full set stays in the frame. With one colour the patch
        // changes nothing.
        var changed = Noise(96, 96, colours, seed: 1, patch: (30, 20, 25, 40), patchSeed: 2);
        // The order covers an unchanged frame, a change in one area, a return to the earlier
        // picture and a change across the whole frame. An error in what the encoder believes is on
        // screen would carry into the later frames.
        RgbaImage[] frames = [first, first, changed, first, Noise(96, 96, colours, seed: 3)];

        var gif = DecodedGif.From(GifPictures.Encode(frames));

        Assert.Equal(frames.Length, gif.Frames.Count);
        for (var i = 0; i < frames.Length; i++) Assert.Equal(0, gif.MaxError(i, frames[i]));
    }

    /// <summary>
    /// With 256 colours in use the palette has no spare entry, which the tests with at most 255
    /// colours do not reach. Both sides are also longer than 255, so neither fits in a single byte.
    /// </summary>
    [Fact]
    public void AFrameOf256ColoursInLongNoiseDecodesExactly()
    {
        // Noise keeps the code table filling up, so the coder restarts its table many times.
        var frame = Noise(300, 257, RandomColours(256, seed: 9), seed: 4);

        var gif = DecodedGif.From(GifPictures.Encode([frame]));

        Assert.Equal(0, gif.MaxError(0, frame));
    }

    [Fact]
    public void OneColourFramesAreExactAndSmall()
    {
        RgbaImage[] frames = [GifPictures.Solid(338, 600, 35, 35, 35), GifPictures.Solid(338, 600, 35, 35, 35), GifPictures.Solid(338, 600, 200, 10, 90)];

        var bytes = GifPictures.Encode(frames);
        var gif = DecodedGif.From(bytes);

        Assert.Equal(3, gif.Frames.Count);
        for (var i = 0; i < frames.Length; i++) Assert.Equal(0, gif.MaxError(i, frames[i]));
        // One frame has 338 * 600 = 202800 pixels, so 4096 bytes for three frames is reachable
        // only if long runs of one colour are really compressed.
        Assert.True(bytes.Length < 4096, $"{bytes.Length} bytes");
    }

    [Fact]
    public void AFrameOfManyMoreThan256ColoursStaysClose()
    {
        // 16384 colours spread evenly over a plane: 256 entries leave cells about 16 levels wide,
        // so about 4 levels of mean error is what any 256-colour palette can do here.
        var frame = GifPictures.Draw(128, 128, (x, y) => ((byte)(x * 2), (byte)(y * 2), (byte)(x + y)));

        var gif = DecodedGif.From(GifPictures.Encode([frame]));

        Assert.True(gif.MeanError(0, frame) < 4.5, $"mean error {gif.MeanError(0, frame):F2}");
        // A mean can hide a few badly wrong pixels, so the worst one is bounded as well.
        Assert.True(gif.MaxError(0, frame) < 24, $"max error {gif.MaxError(0, frame)}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(601, 3)]
    [InlineData(3, 601)]
    [InlineData(2, 1)]
    public void OddSizesRoundTrip(int width, int height)
    {
        // Math.Max keeps the divisor at 1 when a side is one pixel long, where width - 1 would be
        // zero. Shift 0 gives blue 40 and shift 5 gives 140, so the second frame changes
        // everywhere and the third repeats it.
        RgbaImage Picture(int shift) => GifPictures.Draw(width, height, (x, y) =>
            ((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), (byte)(40 + shift * 20)));
        RgbaImage[] frames = [Picture(0), Picture(5), Picture(5)];

        var gif = DecodedGif.From(GifPictures.Encode(frames));

        Assert.Equal((width, height, 3), (gif.Width, gif.Height, gif.Frames.Count));
        // The 601 by 3 picture has 256 reds times 3 greens, 768 colours in a frame, so a small
        // error is allowed here instead of an exact match.
        for (var i = 0; i < frames.Length; i++) Assert.True(gif.MeanError(i, frames[i]) < 3, $"frame {i}: {gif.MeanError(i, frames[i]):F2}");
    }

    [Fact]
    public void AddingFramesOneByOneGivesTheSameFileAsAddingTheList()
    {
        var frames = GifPictures.Animation(64, 80, 8);
        // Byte equality at the end depends on these settings matching the defaults of
        // GifPictures.Encode; change one and the other must follow.
        using var encoder = new GifEncoder(0, 5);
        using var stream = new MemoryStream();
        encoder.Start(stream);
        foreach (var frame in frames.Take(3)) encoder.AddFrame(frame);
        encoder.AddFrames(frames.Skip(3).ToList());
        encoder.Finish();

        Assert.Equal(GifPictures.Encode(frames), stream.ToArray());
    }

    /// <summary>
    /// Each list has one thing wrong. The 70000 wide picture has its full 280000 bytes, so only the
    /// width can be refused, and a 4 by 4 picture needs 64 bytes, so 63 and 60 are short. In the
    /// last two entries the first frame is good, which forces the whole list to be checked before
    /// the first write.
    /// </summary>
    public static TheoryData<string, RgbaImage[]> BadFrameLists => new()
    {
        { "no frames", [] },
        { "zero width", [new RgbaImage(0, 4, [], RowOrder.BottomUp)] },
        { "negative height", [new RgbaImage(4, -2, new byte[64], RowOrder.BottomUp)] },
        { "wider than a GIF can be", [new RgbaImage(70000, 1, new byte[280000], RowOrder.BottomUp)] },
        { "pixels too short", [new RgbaImage(4, 4, new byte[63], RowOrder.BottomUp)] },
        { "second frame of another size", [GifPictures.Solid(4, 4, 1, 2, 3), GifPictures.Solid(4, 5, 1, 2, 3)] },
        { "third frame too short", [GifPictures.Solid(4, 4, 1, 2, 3), GifPictures.Solid(4, 4, 1, 2, 3), new RgbaImage(4, 4, new byte[60], RowOrder.BottomUp)] },
    };

    [Theory]
    [MemberData(nameof(BadFrameLists))]
    public void BadFramesAreRejectedBeforeAnythingIsWritten(string because, RgbaImage[] frames)
    {
        using var encoder = new GifEncoder(0, 5);
        using var stream = new MemoryStream();
        encoder.Start(stream);

        var error = Assert.Throws<ArgumentException>(() => encoder.AddFrames(frames));

        Assert.False(string.IsNullOrWhiteSpace(error.Message), because);
        // Start has already been called, so a length of zero also shows that it puts nothing in
        // the stream before a valid frame arrives.
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void AFrameOfAnotherSizeThanTheFirstIsRejected()
    {
        using var encoder = new GifEncoder(0, 5);
        using var stream = new MemoryStream();
        encoder.Start(stream);
        encoder.AddFrame(GifPictures.Solid(8, 8, 9, 9, 9));
        // Taken after the good frame, so the check below sees only what the rejected one adds.
        var written = stream.Length;

        Assert.Throws<ArgumentException>(() => encoder.AddFrame(GifPictures.Solid(8, 9, 9, 9, 9)));
        Assert.Equal(written, stream.Length);
    }

    /// <summary>
    /// Each row breaks a single setting: a loop count on either side of 0 to 65535, a quality below
    /// 1, and a negative delay.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 70)]
    [InlineData(65536, 5, 70)]
    [InlineData(0, 0, 70)]
    [InlineData(0, 5, -10)]
    public void OutOfRangeSettingsAreRejected(int repeat, int quality, int delay) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GifEncoder(repeat, quality, delay));

    [Fact]
    public void AFileStartedFromAPathAppearsOnlyWhenFinished()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "out.gif");
        using (var encoder = new GifEncoder(0, 5))
        {
            encoder.Start(path);
            encoder.AddFrames(GifPictures.Animation(40, 30, 3));
            // Until Finish the output must not be visible under its final name, so nobody can open
            // a half-written file.
            Assert.False(File.Exists(path));
            encoder.Finish();
        }

        Assert.Equal(["out.gif"], folder.FileNames());
        Assert.Equal(3, DecodedGif.From(path).Frames.Count);
    }

    [Fact]
    public void AFileThatIsNotFinishedLeavesNothingBehind()
    {
        using var folder = new TemporaryFolder();
        // The block ends without Finish, so Dispose alone has to clean up. The folder is listed
        // after that and before its own Dispose deletes it.
        using (var encoder = new GifEncoder(0, 5))
        {
            encoder.Start(Path.Combine(folder.Path, "out.gif"));
            encoder.AddFrames(GifPictures.Animation(40, 30, 3));
        }

        Assert.Empty(folder.FileNames());
    }

    private static (byte, byte, byte)[] RandomColours(int count, int seed)
    {
        var random = new Random(seed);
        // The set drops repeats, so the loop runs until there are exactly count different colours;
        // a plain list could hold fewer and weaken the palette tests.
        var colours = new HashSet<(byte, byte, byte)>();
        while (colours.Count < count) colours.Add(((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        return [.. colours];
    }

    // Every colour of the set appears (in order first, then at random), so the palette must hold all of them.
    private static RgbaImage Noise(int width, int height, (byte, byte, byte)[] colours, int seed, (int X, int Y, int W, int H)? patch = null, int patchSeed = 0)
    {
        // Two generators keep the patch from using up numbers of the main sequence, so frames with
        // the same seed match outside the patch.
        var random = new Random(seed);
        var patchRandom = new Random(patchSeed);
        // Picks are made up front, so they do not depend on the order in which Draw asks for
        // pixels. The picture needs at least as many pixels as there are colours, or the last ones
        // never appear.
        var picks = new int[width * height];
        for (var i = 0; i < picks.Length; i++) picks[i] = i < colours.Length ? i : random.Next(colours.Length);
        return GifPictures.Draw(width, height, (x, y) =>
        {
            // The pick is random among the same colours, so a patch pixel may by chance equal the
            // one it replaces.
            if (patch is { } p && x >= p.X && x < p.X + p.W && y >= p.Y && y < p.Y + p.H) return colours[patchRandom.Next(colours.Length)];
            return colours[picks[y * width + x]];
        });
    }
}
