/*
 * Encodes small known animations and checks them from two sides. The ffmpeg tests write the file
 * to disk, decode it to raw RGBA and compare it with the source frames, and ffprobe supplies the
 * timing. The structural test splits the bytes into PNG chunks and checks their order, fields,
 * sequence numbers and checksums without any outside tool. The last test watches the folder while
 * frames are refused or accepted. Most of them share one five-frame fixture, whose positions and
 * sizes the expected rectangles are worked out from, so the two must change together.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Media;

/// <summary>Animated PNG files: read back by ffmpeg pixel for pixel, and their chunks as a decoder meets them.</summary>
public sealed class ApngEncoderTests
{
    /// <summary>
    /// Small enough that the gradient's factors stay within a byte: 47 * 5 = 235, 35 * 7 = 245 and
    /// 255 - 47 * 3 = 114.
    /// </summary>
    private const int W = 48, H = 36;

    /// <summary>
    /// A still gradient with a small square that appears, stays put for a frame, moves, and then
    /// one pixel at the far corner that changes on its own; with <paramref name="alpha"/>, the
    /// square is half transparent and the corner pixel fully so.
    /// </summary>
    private static List<RgbaImage> Fixture(bool alpha)
    {
        // A negative squareX means no square at all. Coordinates count from the top left, as in
        // the expected rectangles.
        RgbaImage Frame(int squareX, int squareY, bool corner) => Paint((x, y) =>
        {
            if (corner && x == W - 1 && y == H - 1) return (250, 10, 10, alpha ? (byte)0 : (byte)255);
            if (squareX >= 0 && x >= squareX && x < squareX + 6 && y >= squareY && y < squareY + 5) return (20, 200, 90, alpha ? (byte)128 : (byte)255);
            return ((byte)(x * 5), (byte)(y * 7), (byte)(255 - x * 3), 255);
        });
        // Each step gives the encoder another case: first appearance, no change, a move that
        // touches two places, and a single pixel in the last row and column.
        return [Frame(-1, 0, false), Frame(10, 8, false), Frame(10, 8, false), Frame(30, 20, false), Frame(30, 20, true)];
    }

    /// <summary>
    /// Paints with y from the top but stores the rows bottom up: row 0 goes to offset 35 * 48 * 4 =
    /// 6720, the last row of the buffer. An encoder that ignored the row order would therefore
    /// produce upside-down frames and fail the comparisons.
    /// </summary>
    private static RgbaImage Paint(Func<int, int, (byte R, byte G, byte B, byte A)> paint)
    {
        var pixels = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
        {
            var row = (H - 1 - y) * W * 4;
            for (var x = 0; x < W; x++)
            {
                var (r, g, b, a) = paint(x, y);
                pixels[row + x * 4] = r;
                pixels[row + x * 4 + 1] = g;
                pixels[row + x * 4 + 2] = b;
                pixels[row + x * 4 + 3] = a;
            }
        }
        return new RgbaImage(W, H, pixels, RowOrder.BottomUp);
    }

    /// <summary>
    /// The calls have to come in this order, and the bytes are taken only after Finish, when the
    /// file is complete.
    /// </summary>
    private static byte[] Encode(IReadOnlyList<RgbaImage> frames, int repeat = 0, int delay = 70)
    {
        using var encoder = new ApngEncoder(repeat, delay);
        using var stream = new MemoryStream();
        encoder.Start(stream);
        encoder.AddFrames(frames);
        encoder.Finish();
        return stream.ToArray();
    }

    [FactWhenToolExists("ffmpeg")]
    public void FfmpegDecodesEveryOpaqueFrameToExactlyThePixelsGivenWithTheirTiming() => DecodesExactly(alpha: false);

    [FactWhenToolExists("ffmpeg")]
    public void FfmpegDecodesEveryFrameWithAlphaToExactlyThePixelsGiven() => DecodesExactly(alpha: true);

    private static void DecodesExactly(bool alpha)
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.png");
        var frames = Fixture(alpha);
        File.WriteAllBytes(path, Encode(frames));

        // Passthrough keeps ffmpeg from dropping or repeating frames to fit a steady rate, so the
        // output holds one picture for each stored frame, the unchanged one included.
        var raw = Tool.Run("ffmpeg", "-v", "error", "-i", path, "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgba", "-");
        var frameBytes = W * H * 4;
        // A frame takes 48 * 36 * 4 = 6912 bytes, so five frames make 34,560; a lost or extra
        // frame shows here before any pixel is compared.
        Assert.Equal(frames.Count * frameBytes, raw.Length);
        for (var i = 0; i < frames.Count; i++)
        {
            for (var y = 0; y < H; y++)
            {
                var decoded = raw.AsSpan(i * frameBytes + y * W * 4, W * 4);
                // The decoder's rows run from the top while the source is stored bottom up;
                // RowStart finds the matching row.
                var given = frames[i].Pixels.AsSpan(frames[i].RowStart(y), W * 4);
                // A fully transparent pixel has no colour to speak of.
                for (var x = 0; x < W; x++)
                {
                    if (given[x * 4 + 3] == 0) Assert.Equal(0, decoded[x * 4 + 3]);
                    else Assert.True(decoded.Slice(x * 4, 4).SequenceEqual(given.Slice(x * 4, 4)), $"frame {i} pixel ({x}, {y})");
                }
            }
        }
        // ffprobe prints one line for each packet, in seconds, so 70 ms reads as 0.07. Parsing
        // with the invariant culture keeps the point a decimal point on every machine.
        var durations = System.Text.Encoding.UTF8.GetString(Tool.Run("ffprobe", "-v", "error", "-show_entries", "packet=duration_time", "-of", "csv=p=0", path))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(frames.Count, durations.Length);
        Assert.All(durations, d => Assert.Equal(0.07, double.Parse(d, CultureInfo.InvariantCulture), 3));
    }

    [Fact]
    public void AfterTheFirstFrameOnlyTheChangedRectangleIsStoredAndTheChunksAreInOrder()
    {
        var frames = Fixture(alpha: false);
        var chunks = Chunks(Encode(frames, repeat: 0, delay: 70));

        Assert.Equal("IHDR", chunks[0].Type);
        // Byte 9 of IHDR is the colour type: 2 is RGB without alpha, 6 is RGB with alpha. Opaque
        // frames must get the smaller form, and the alpha fixture at the end must get 6.
        Assert.Equal(2, chunks[0].Body[9]);
        Assert.Equal("acTL", chunks[1].Type);
        Assert.Equal(frames.Count, BinaryPrimitives.ReadInt32BigEndian(chunks[1].Body));
        // A play count of 0 means the animation repeats without end.
        Assert.Equal(0, BinaryPrimitives.ReadInt32BigEndian(chunks[1].Body.AsSpan(4)));
        Assert.Equal("IEND", chunks[^1].Type);
        // The first frame is the default image: its control comes before the first IDAT.
        Assert.Equal("fcTL", chunks[2].Type);
        Assert.Equal("IDAT", chunks[3].Type);

        var controls = chunks.Where(c => c.Type == "fcTL").Select(c => c.Body).ToList();
        // In fcTL the sequence number comes first, then width at 4, height at 8, x at 12 and y at
        // 16, each four bytes.
        var areas = controls.Select(b => (X: Read(b, 12), Y: Read(b, 16), W: Read(b, 4), H: Read(b, 8))).ToList();
        // The unchanged third frame still needs a rectangle and gets a single pixel. For the
        // fourth, the old square (10 to 15, 8 to 12) and the new one (30 to 35, 20 to 24) are
        // covered together: x 10 to 35 is 26 wide and y 8 to 24 is 17 high.
        Assert.Equal([(0, 0, W, H), (10, 8, 6, 5), (0, 0, 1, 1), (10, 8, 26, 17), (W - 1, H - 1, 1, 1)], areas);
        Assert.All(controls, b =>
        {
            // The delay is stored as a fraction of a second, 70/1000.
            Assert.Equal(70, BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(20)));
            Assert.Equal(1000, BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(22)));
            // Nothing is cleared after a frame and nothing is blended into: each frame's rectangle replaces what is shown.
            Assert.Equal(0, b[24]);
            Assert.Equal(0, b[25]);
        });
        // One sequence over frame controls and frame data, from 0 with no gap.
        var sequence = chunks.Where(c => c.Type is "fcTL" or "fdAT").Select(c => Read(c.Body, 0)).ToList();
        Assert.Equal(Enumerable.Range(0, sequence.Count), sequence);
        Assert.All(chunks, c => Assert.True(c.CrcOk, c.Type + " has a bad checksum"));
        Assert.Equal(6, Chunks(Encode(Fixture(alpha: true)))[0].Body[9]);
    }

    [Fact]
    public void BadFramesThrowBeforeAnythingIsWrittenAndLeaveNoFileBehind()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.png");
        var frames = Fixture(alpha: false);
        // The wrong size comes last, after five good frames, so the encoder has to check the whole
        // list before it writes the first one.
        frames.Add(GifPictures.Solid(W + 1, H, 1, 2, 3));
        using (var encoder = new ApngEncoder(0))
        {
            encoder.Start(path);
            Assert.Throws<ArgumentException>(() => encoder.AddFrames(frames));
            Assert.Throws<ArgumentException>(() => encoder.AddFrames([]));
        }
        // Checked after the encoder is disposed: a start without any accepted frames must leave
        // the folder empty.
        Assert.Empty(folder.FileNames());

        using (var encoder = new ApngEncoder(0))
        {
            encoder.Start(path);
            encoder.AddFrames(Fixture(alpha: false));
            // While encoding there is one file, but under another name, so nobody can pick up a
            // half-written clip; Finish leaves only the requested name.
            Assert.Single(folder.FileNames());
            Assert.False(File.Exists(path), "the path named a file before it was finished");
            encoder.Finish();
        }
        Assert.Equal(["clip.png"], folder.FileNames());
    }

    private static int Read(byte[] body, int at) => BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(at));

    private sealed record Chunk(string Type, byte[] Body, bool CrcOk);

    /// <summary>
    /// Splits a PNG into chunks. Each is a four-byte length, a four-byte type, the body and a
    /// four-byte checksum, so the next one starts 12 + length further on; an empty IEND advances by
    /// 12. A length that runs past the data throws from the slicing.
    /// </summary>
    private static List<Chunk> Chunks(byte[] png)
    {
        Assert.Equal(PngCodec.Signature.ToArray(), png[..8]);
        var chunks = new List<Chunk>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the body but not the length, hence the start at + 4
            // and the size of 4 + length.
            chunks.Add(new Chunk(type, body, crc == Crc32.Compute(png.AsSpan(at + 4, 4 + length))));
            at += 12 + length;
        }
        return chunks;
    }

    /// <summary>Command-line decoders, run only where they are installed.</summary>
    internal static class Tool
    {
        /// <summary>
        /// Returns the tool's standard output as raw bytes, and fails the test with its error text
        /// when the exit code is not 0.
        /// </summary>
        public static byte[] Run(string tool, params string[] arguments)
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            using var output = new MemoryStream();
            // Standard error is read in the background while standard output is copied; reading
            // them one after the other could hang once the unread pipe filled up.
            var errors = process.StandardError.ReadToEndAsync();
            // The base stream is used because the text reader would decode the pixel bytes as
            // characters and damage them.
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{tool} failed: {errors.Result}");
            return output.ToArray();
        }
    }
}
