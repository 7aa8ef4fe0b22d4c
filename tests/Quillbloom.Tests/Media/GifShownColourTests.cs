using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace Quillbloom.Tests.Media;

/// <summary>A frame stores only what changes on screen: what the viewer sees, not what the source was.</summary>
public class GifShownColourTests
{
    private const int Side = 128;

    // 16384 colours: far more than a palette holds, so what is shown differs from the source.
    private static readonly RgbaImage Rich = GifPictures.Draw(Side, Side, (x, y) => ((byte)(x * 2), (byte)(y * 2), (byte)(x + y)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PixelsThatChangeToTheColourAlreadyShownCostNothing(bool oneByOne)
    {
        var shown = DecodedGif.From(GifPictures.Encode([Rich])).Frames[0];
        Assert.Contains(Enumerable.Range(0, Side * Side), i => Differs(shown[i], Rich, i));

        // A block of pixels changes its source, but to exactly the colours already on screen; one
        // pixel elsewhere changes to a colour never seen.
        var moved = Copy(Rich);
        for (var y = 20; y < 70; y++)
            for (var x = 30; x < 90; x++)
                Set(moved, x, y, shown[y * Side + x]);
        Set(moved, 100, 110, new Rgba32(255, 0, 255));
        RgbaImage[] frames = [Rich, moved, Copy(moved)];

        var bytes = Encode(frames, oneByOne);
        var rectangles = GifBlocks.ImageRectangles(bytes);
        var gif = DecodedGif.From(bytes);

        Assert.Equal((100, 110, 1, 1), rectangles[1]);
        // Nothing at all changed in the last frame: one transparent pixel keeps its delay.
        Assert.Equal((0, 0, 1, 1), rectangles[2]);
        Assert.Equal(3, gif.Frames.Count);
        var expected = (Rgba32[])shown.Clone();
        expected[110 * Side + 100] = new Rgba32(255, 0, 255);
        Assert.Equal(expected, gif.Frames[1]);
        Assert.Equal(expected, gif.Frames[2]);
    }

    [Fact]
    public void AChangeOfALevelKeepsWhatIsShownButALargerOneIsDrawn()
    {
        var shown = DecodedGif.From(GifPictures.Encode([Rich])).Frames[0];
        var moved = Copy(Rich);
        for (var y = 10; y < 60; y++)
            for (var x = 10; x < 60; x++)
            {
                var s = shown[y * Side + x];
                Set(moved, x, y, new Rgba32((byte)Math.Min(255, s.R + 1), s.G, s.B));
            }
        for (var y = 80; y < 90; y++)
            for (var x = 70; x < 100; x++)
                Set(moved, x, y, new Rgba32(0, 250, 0));

        var bytes = GifPictures.Encode([Rich, moved]);

        Assert.Equal((70, 80, 30, 10), GifBlocks.ImageRectangles(bytes)[1]);
        Assert.True(DecodedGif.From(bytes).MaxError(1, moved) <= Math.Max(1, DecodedGif.From(bytes).MaxError(0, Rich)));
    }

    [Fact]
    public void ASlowDriftIsFollowedAndNeverFallsFarBehind()
    {
        // A flat area whose colour creeps up one level a frame: each small step may be skipped,
        // but the picture on screen must catch up before it is more than a couple of levels off.
        var frames = Enumerable.Range(0, 40).Select(i => GifPictures.Draw(64, 64, (x, y) =>
            x < 32 ? ((byte)(100 + i), (byte)80, (byte)60) : ((byte)(x * 4), (byte)(y / 16 * 40), (byte)200))).ToArray();

        var gif = DecodedGif.From(GifPictures.Encode(frames));

        for (var i = 0; i < frames.Length; i++) Assert.True(gif.MaxError(i, frames[i]) <= 2, $"frame {i}: {gif.MaxError(i, frames[i])} levels off");
    }

    [Fact]
    public void AFrameThatReturnsToItsSourceStillShowsIt()
    {
        // Source frames A, B, A: the third must look like A again, about as closely as the first
        // did, though what is on screen before it is B (a stale screen would leave B's colours).
        var other = GifPictures.Draw(Side, Side, (x, y) => ((byte)(255 - x), (byte)(y * 2), 40));
        RgbaImage[] frames = [Rich, other, Rich];

        var gif = DecodedGif.From(GifPictures.Encode(frames));

        Assert.True(gif.MeanError(2, Rich) < gif.MeanError(0, Rich) + 0.5, $"mean error {gif.MeanError(2, Rich):F2} against {gif.MeanError(0, Rich):F2}");
        Assert.True(gif.MaxError(2, Rich) < 24, $"max error {gif.MaxError(2, Rich)} against {gif.MaxError(0, Rich)}");
        Assert.True(gif.MeanError(1, other) < 3, $"mean error {gif.MeanError(1, other):F2}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameInWhichEveryPixelChangesIsStoredWholeAndTheNextOneDiffersFromIt(bool oneByOne)
    {
        var other = GifPictures.Draw(Side, Side, (x, y) => ((byte)(255 - x * 2), (byte)(x + y), (byte)(y * 2)));
        var touched = Copy(other);
        Set(touched, 5, 6, new Rgba32(255, 0, 255));

        var bytes = Encode([Rich, other, touched], oneByOne);
        var rectangles = GifBlocks.ImageRectangles(bytes);
        var gif = DecodedGif.From(bytes);

        Assert.Equal((0, 0, Side, Side), rectangles[1]);
        // Stored whole, the frame is what the picture alone would be: nothing of the first shows through.
        Assert.Equal(DecodedGif.From(GifPictures.Encode([other])).Frames[0], gif.Frames[1]);
        Assert.Equal((5, 6, 1, 1), rectangles[2]);
        var expected = (Rgba32[])gif.Frames[1].Clone();
        expected[6 * Side + 5] = new Rgba32(255, 0, 255);
        Assert.Equal(expected, gif.Frames[2]);
    }

    private static byte[] Encode(RgbaImage[] frames, bool oneByOne)
    {
        using var encoder = new GifEncoder(0, 5);
        using var stream = new MemoryStream();
        encoder.Start(stream);
        if (oneByOne) foreach (var f in frames) encoder.AddFrame(f);
        else encoder.AddFrames(frames);
        encoder.Finish();
        return stream.ToArray();
    }

    private static bool Differs(Rgba32 shown, RgbaImage source, int i)
    {
        var (r, g, b, _) = source[i % Side, i / Side];
        return shown.R != r || shown.G != g || shown.B != b;
    }

    private static RgbaImage Copy(RgbaImage image) => new(image.Width, image.Height, (byte[])image.Pixels.Clone(), image.Rows);

    private static void Set(RgbaImage image, int x, int y, Rgba32 colour)
    {
        var at = image.RowStart(y) + x * 4;
        image.Pixels[at] = colour.R;
        image.Pixels[at + 1] = colour.G;
        image.Pixels[at + 2] = colour.B;
        image.Pixels[at + 3] = 255;
    }
}

/// <summary>Reads the block structure of a GIF file as written, frame by frame.</summary>
public static class GifBlocks
{
    /// <summary>Left, top, width and height of every image descriptor, in file order.</summary>
    public static List<(int Left, int Top, int Width, int Height)> ImageRectangles(byte[] gif)
    {
        var rectangles = new List<(int, int, int, int)>();
        var pos = 13;
        if ((gif[10] & 0x80) != 0) pos += 3 << ((gif[10] & 7) + 1);
        while (pos < gif.Length && gif[pos] != 0x3B)
        {
            if (gif[pos] == 0x21)
            {
                pos += 2;
                pos = SkipSubBlocks(gif, pos);
                continue;
            }
            if (gif[pos] != 0x2C) throw new InvalidDataException($"unexpected block 0x{gif[pos]:X2} at {pos}");
            int Word(int at) => gif[at] | gif[at + 1] << 8;
            rectangles.Add((Word(pos + 1), Word(pos + 3), Word(pos + 5), Word(pos + 7)));
            var flags = gif[pos + 9];
            pos += 10;
            if ((flags & 0x80) != 0) pos += 3 << ((flags & 7) + 1);
            pos = SkipSubBlocks(gif, pos + 1);
        }
        return rectangles;
    }

    private static int SkipSubBlocks(byte[] gif, int pos)
    {
        while (gif[pos] != 0) pos += gif[pos] + 1;
        return pos + 1;
    }
}
