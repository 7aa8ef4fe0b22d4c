using System.Buffers;
using System.Text;
using Quillbloom.Platform.Media.Gif;

namespace Quillbloom.Platform.Media;

/// <summary>Writes animated GIF89a files: start a file, add frames in order, then Finish.</summary>
/// <remarks>
/// Each frame gets its own palette (median cut refined by k-means, no dithering); after the first
/// frame only the rectangle that changes on screen is stored, and a pixel whose new colour is the
/// one already shown there is transparent.
/// Bad frames (non-positive or oversized dimensions, too few pixel bytes, a size that differs from
/// the first frame, an empty list) throw <see cref="ArgumentException"/> before anything of them is
/// written. An encoder writes one file and is not shared between threads.
/// </remarks>
public sealed class GifEncoder : IAnimationEncoder
{
    private const int MaxSide = ushort.MaxValue;

    // k-means passes after the box splits, by quality 1, 2, 3, ...; the last entry holds beyond.
    private static readonly int[] RefinePassesByQuality = [3, 2, 2, 1, 1, 1, 1, 1, 1, 0];

    private Stream? _output;
    private EncoderFile? _file;
    private FrameCompressor? _compressor;
    // Most threads an encode uses. More than this mostly adds start-up work per thread (tables,
    // first calls) for a recording of at most a few dozen frames.
    private const int MaxHelpers = 6;

    private RgbaImage? _previous;
    // What a viewer shows after the frames written so far, top row first, packed like palette entries.
    private uint[]? _shown;
    private int _width;
    private int _height;
    private bool _finished;

    /// <summary>An encoder with a repeat count (0 loops forever), a quality (1 best, larger faster) and a frame delay.</summary>
    public GifEncoder(int repeat, int quality, int frameDelay = 70)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(repeat);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(repeat, ushort.MaxValue);
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(frameDelay);
        Repeat = repeat;
        Quality = quality;
        FrameDelay = frameDelay;
    }

    /// <summary>How many times the animation plays again after the first time; 0 loops forever.</summary>
    public int Repeat { get; }

    /// <summary>Palette quality: 1 is best, larger values sample fewer pixels and finish sooner.</summary>
    public int Quality { get; }

    /// <summary>Display time of each frame in milliseconds, stored to the nearest hundredth of a second.</summary>
    public int FrameDelay { get; }

    /// <summary>Whether frames after the first store only their changed pixels; on by default.</summary>
    internal bool Differencing { get; set; } = true;

    /// <summary>Starts a file on a stream that stays open and owned by the caller.</summary>
    public void Start(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite) throw new ArgumentException("The stream is not writable.", nameof(output));
        EnsureNotStarted();
        _output = output;
    }

    /// <summary>
    /// Starts a file at <paramref name="path"/>. The bytes go to a temporary file beside it, which
    /// Finish renames into place, so the path never names half a GIF.
    /// </summary>
    public void Start(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureNotStarted();
        _file = EncoderFile.Create(path);
        _output = _file.Stream;
    }

    /// <summary>Adds the next frame.</summary>
    public void AddFrame(RgbaImage frame)
    {
        var output = EnsureWriting();
        Check(frame, 0, _width, _height);
        _compressor ??= new FrameCompressor();
        if (Differencing) _shown ??= new uint[frame.Width * frame.Height];
        using var blocks = _compressor.Compress(frame, _previous, _shown, Settings());
        WriteFrame(output, frame, blocks);
        Remember(frame);
    }

    /// <summary>
    /// Adds the frames in list order, compressing several at once on helper threads of the caller's
    /// priority, and calls <paramref name="frameWritten"/> on the calling thread with each frame's
    /// index right after that frame is written. The frames must not change until this returns.
    /// </summary>
    public void AddFrames(IReadOnlyList<RgbaImage> frames, Action<int>? frameWritten = null)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var output = EnsureWriting();
        if (frames.Count == 0) throw new ArgumentException("There are no frames to add.", nameof(frames));
        Check(frames[0], 0, _width, _height);
        for (var i = 1; i < frames.Count; i++) Check(frames[i], i, frames[0].Width, frames[0].Height);

        var helpers = Math.Min(Math.Min(Environment.ProcessorCount, MaxHelpers), frames.Count);
        if (helpers <= 1)
        {
            for (var i = 0; i < frames.Count; i++)
            {
                AddFrame(frames[i]);
                frameWritten?.Invoke(i);
            }
            return;
        }

        if (Differencing) _shown ??= new uint[frames[0].Width * frames[0].Height];
        using var pipeline = new FramePipeline(frames, _previous, _shown, Settings(), helpers);
        for (var i = 0; i < frames.Count; i++)
        {
            using (var blocks = pipeline.Take(i)) WriteFrame(output, frames[i], blocks);
            frameWritten?.Invoke(i);
        }
        Remember(frames[^1]);
    }

    /// <summary>Writes the trailer and flushes; a file started from a path is closed and moved into place.</summary>
    public void Finish()
    {
        var output = EnsureWriting();
        if (_width == 0) throw new InvalidOperationException("No frame was added.");
        output.WriteByte(0x3B);
        output.Flush();
        _finished = true;
        _file?.Commit();
        _file = null;
    }

    /// <summary>Releases the encoder; a file started from a path and not finished is deleted.</summary>
    public void Dispose()
    {
        _file?.Discard();
        _file = null;
        if (_previous is not null)
        {
            ArrayPool<byte>.Shared.Return(_previous.Pixels);
            _previous = null;
        }
        _output = null;
        _finished = true;
    }

    private GifSettings Settings() => new(
        DelayCentiseconds: Math.Min((FrameDelay + 5) / 10, ushort.MaxValue),
        SampleStep: Quality,
        RefinePasses: RefinePassesByQuality[Math.Min(Quality, RefinePassesByQuality.Length) - 1],
        Differencing: Differencing);

    private void EnsureNotStarted()
    {
        if (_output is not null || _finished) throw new InvalidOperationException("This encoder has already started a file.");
    }

    private Stream EnsureWriting()
    {
        if (_finished) throw new InvalidOperationException("The file is already finished.");
        return _output ?? throw new InvalidOperationException("Start a file first.");
    }

    private static void Check(RgbaImage? frame, int index, int width, int height)
    {
        if (frame is null) throw new ArgumentException($"Frame {index} is missing.");
        if (frame.Width <= 0 || frame.Height <= 0 || frame.Width > MaxSide || frame.Height > MaxSide)
            throw new ArgumentException($"Frame {index} is {frame.Width} x {frame.Height}; each side must be 1 to {MaxSide} pixels.");
        var needed = (long)frame.Width * frame.Height * 4;
        if (frame.Pixels is null || frame.Pixels.Length < needed)
            throw new ArgumentException($"Frame {index} has {frame.Pixels?.Length ?? 0} pixel bytes; {frame.Width} x {frame.Height} needs {needed}.");
        if (width != 0 && (frame.Width != width || frame.Height != height))
            throw new ArgumentException($"Frame {index} is {frame.Width} x {frame.Height} but the animation is {width} x {height}.");
    }

    private void WriteFrame(Stream output, RgbaImage frame, ByteSink blocks)
    {
        if (_width == 0) WriteHeader(output, frame.Width, frame.Height);
        output.Write(blocks.Written);
    }

    private void WriteHeader(Stream output, int width, int height)
    {
        using var header = new ByteSink(64);
        header.Add("GIF89a"u8);
        header.AddUInt16(width);
        header.AddUInt16(height);
        header.Add(0x70); // no global colour table, 8 bits of colour resolution
        header.Add(0);
        header.Add(0);
        header.Add(0x21);
        header.Add(0xFF);
        header.Add(11);
        header.Add(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        header.Add(3);
        header.Add(1);
        header.AddUInt16(Repeat);
        header.Add(0);
        output.Write(header.Written);
        _width = width;
        _height = height;
    }

    private void Remember(RgbaImage frame)
    {
        if (!Differencing) return;
        var length = frame.Width * frame.Height * 4;
        // Kept in the frame's own row order: the compressor reads rows through each image's order.
        if (_previous is null || _previous.Rows != frame.Rows)
        {
            if (_previous is not null) ArrayPool<byte>.Shared.Return(_previous.Pixels);
            _previous = new RgbaImage(frame.Width, frame.Height, ArrayPool<byte>.Shared.Rent(length), frame.Rows);
        }
        frame.Pixels.AsSpan(0, length).CopyTo(_previous.Pixels);
    }
}
