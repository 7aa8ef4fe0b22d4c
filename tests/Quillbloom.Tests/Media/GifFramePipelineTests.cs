using Quillbloom.Platform.Media;
using Quillbloom.Platform.Media.Gif;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Media;

/// <summary>
/// The helpers that compress frames side by side: the owner gets every frame's blocks in order,
/// the same bytes as compressing them one after another, and a frame that cannot be compressed
/// fails the frames from it on instead of leaving the owner waiting.
/// </summary>
public sealed class GifFramePipelineTests
{
    private static readonly GifSettings Settings = new(DelayCentiseconds: 7, SampleStep: 5, RefinePasses: 1, Differencing: true);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void FramesComeBackInOrderAsOneThreadWouldWriteThem(int helpers)
    {
        var frames = GifPictures.Animation(90, 150, 20);
        var expected = OneAfterAnother(frames);

        using var pipeline = new FramePipeline(frames, null, new uint[90 * 150], Settings, helpers);
        for (var i = 0; i < frames.Count; i++)
        {
            using var blocks = pipeline.Take(i);
            Assert.True(blocks.Written.SequenceEqual(expected[i]), $"frame {i} differs");
        }
    }

    [Fact]
    public async Task AFrameThatFailsFailsItselfAndTheFramesAfterItWithoutAHang()
    {
        var frames = GifPictures.Animation(90, 150, 12).ToList();
        // Too few pixel bytes for its size: quantising it throws.
        frames[5] = new RgbaImage(90, 150, new byte[16], RowOrder.BottomUp);

        var taking = Task.Run(() =>
        {
            using var pipeline = new FramePipeline(frames, null, new uint[90 * 150], Settings, 4);
            var outcomes = new List<bool>();
            for (var i = 0; i < frames.Count; i++)
            {
                try
                {
                    pipeline.Take(i).Dispose();
                    outcomes.Add(true);
                }
                catch (ArgumentException)
                {
                    outcomes.Add(false);
                }
            }
            return outcomes;
        });

        var taken = await taking.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(taken[5]);
        Assert.All(taken.Skip(5), ok => Assert.False(ok));
    }

    private static List<byte[]> OneAfterAnother(IReadOnlyList<RgbaImage> frames)
    {
        var compressor = new FrameCompressor();
        var shown = new uint[frames[0].Width * frames[0].Height];
        var blocks = new List<byte[]>();
        for (var i = 0; i < frames.Count; i++)
        {
            using var sink = compressor.Compress(frames[i], i > 0 ? frames[i - 1] : null, shown, Settings);
            blocks.Add(sink.Written.ToArray());
        }
        return blocks;
    }
}
