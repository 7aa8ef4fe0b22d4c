using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillbloom.Platform.Media;

/// <summary>
/// Writes animated PNG files: full 8-bit colour with no palette, alpha only when a frame has
/// any, and every frame shown for the same delay. Start a file, add all frames in one call
/// (the file's header counts them), then Finish.
/// </summary>
/// <remarks>
/// The first frame is the file's default image. Every later frame stores only the smallest
/// rectangle that holds all its pixels that differ from the frame before, and replaces what is
/// there (no blending), so each frame decodes to exactly the pixels it was given. A frame equal
/// to the one before stores a single unchanged pixel and keeps its place in the timing. Frames
/// are filtered and compressed on helper threads of the caller's priority and written in order.
/// Bad frames (non-positive or oversized dimensions, too few pixel bytes, a size that differs from
/// the first frame, an empty list) throw <see cref="ArgumentException"/> before anything is written.
/// </remarks>
public sealed class ApngEncoder : IAnimationEncoder
{
    private const int MaxSide = int.MaxValue / 8;

    // Compressed data is split into chunks of at most this size, as in a still PNG.
    private const int MaxDataChunk = 1 << 20;

    private const int MaxHelpers = 6;

    private Stream? _output;
    private EncoderFile? _file;
    private bool _written;
    private bool _finished;

    /// <summary>An encoder with a repeat count (0 loops forever) and a frame delay in milliseconds.</summary>
    public ApngEncoder(int repeat, int frameDelay = 70)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(repeat);
        ArgumentOutOfRangeException.ThrowIfNegative(frameDelay);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frameDelay, ushort.MaxValue);
        Repeat = repeat;
        FrameDelay = frameDelay;
    }

    /// <summary>How many times the animation plays again after the first time; 0 loops forever.</summary>
    public int Repeat { get; }

    /// <summary>Display time of each frame in milliseconds, stored exactly.</summary>
    public int FrameDelay { get; }

    /// <summary>How hard the frames are compressed; the default balances size and time.</summary>
    public CompressionLevel Level { get; init; } = CompressionLevel.Optimal;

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
    /// Finish renames into place, so the path never names half a file.
    /// </summary>
    public void Start(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureNotStarted();
        _file = EncoderFile.Create(path);
        _output = _file.Stream;
    }

    /// <summary>
    /// Writes every frame, in list order, and calls <paramref name="frameWritten"/> on the calling
    /// thread with each frame's index right after that frame is written. The frames must not
    /// change until this returns. Only one call per file.
    /// </summary>
    public void AddFrames(IReadOnlyList<RgbaImage> frames, Action<int>? frameWritten = null)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (_output is null) throw new InvalidOperationException("Start the file first.");
        if (_written) throw new InvalidOperationException("The frames of this file have been written already.");
        if (frames.Count == 0) throw new ArgumentException("There are no frames to add.", nameof(frames));
        for (var i = 0; i < frames.Count; i++) Check(frames[i], i, frames[0].Width, frames[0].Height);
        _written = true;

        var width = frames[0].Width;
        var height = frames[0].Height;
        var alpha = frames.Any(HasAlpha);
        var bytesPerPixel = alpha ? 4 : 3;
        WriteHeader(_output, width, height, alpha, frames.Count);

        var sequence = 0;
        using var pipeline = new Pipeline(frames, bytesPerPixel, Level, Math.Min(Math.Min(Environment.ProcessorCount, MaxHelpers), frames.Count));
        for (var i = 0; i < frames.Count; i++)
        {
            var frame = pipeline.Take(i);
            WriteFrameControl(_output, sequence++, frame.Area);
            var data = frame.Data.GetBuffer().AsSpan(0, (int)frame.Data.Length);
            for (var start = 0; start < data.Length || start == 0; start += MaxDataChunk)
            {
                var piece = data.Slice(start, Math.Min(MaxDataChunk, data.Length - start));
                if (i == 0) WriteChunk(_output, "IDAT"u8, piece);
                else WriteFrameData(_output, sequence++, piece);
                if (data.Length == 0) break;
            }
            frame.Data.Dispose();
            frameWritten?.Invoke(i);
        }
    }

    /// <summary>Writes the end of the file and flushes; a file started from a path is closed and moved into place.</summary>
    public void Finish()
    {
        if (_output is null) throw new InvalidOperationException("Start the file first.");
        if (!_written) throw new InvalidOperationException("No frame was added.");
        if (_finished) throw new InvalidOperationException("The file is finished already.");
        WriteChunk(_output, "IEND"u8, []);
        _output.Flush();
        _finished = true;
        _file?.Commit();
        _file = null;
    }

    /// <summary>Releases the encoder; a file started from a path and not finished is deleted.</summary>
    public void Dispose()
    {
        _file?.Discard();
        _file = null;
    }

    private void EnsureNotStarted()
    {
        if (_output is not null) throw new InvalidOperationException("This encoder has started a file already.");
    }

    private static void Check(RgbaImage? frame, int index, int width, int height)
    {
        if (frame is null) throw new ArgumentException($"Frame {index} is missing.");
        if (frame.Width <= 0 || frame.Height <= 0 || frame.Width > MaxSide || frame.Height > MaxSide)
            throw new ArgumentException($"Frame {index} is {frame.Width} x {frame.Height}, not a size a PNG can hold.");
        if (!frame.IsComplete) throw new ArgumentException($"Frame {index} holds {frame.Pixels.Length} bytes, fewer than its {frame.Width} x {frame.Height} pixels need.");
        if (frame.Width != width || frame.Height != height)
            throw new ArgumentException($"Frame {index} is {frame.Width} x {frame.Height}; the first frame is {width} x {height}.");
    }

    private static bool HasAlpha(RgbaImage frame)
    {
        var pixels = frame.Pixels;
        var n = frame.Width * frame.Height * 4;
        for (var i = 3; i < n; i += 4)
        {
            if (pixels[i] != 255) return true;
        }
        return false;
    }

    private void WriteHeader(Stream output, int width, int height, bool alpha, int frameCount)
    {
        output.Write(PngCodec.Signature);
        Span<byte> header = stackalloc byte[PngHeader.Length];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;
        header[9] = (byte)(alpha ? PngColorType.Rgba : PngColorType.Rgb);
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        Span<byte> control = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(control, (uint)frameCount);
        BinaryPrimitives.WriteUInt32BigEndian(control[4..], (uint)Repeat);
        WriteChunk(output, "acTL"u8, control);
    }

    private void WriteFrameControl(Stream output, int sequence, Area area)
    {
        Span<byte> body = stackalloc byte[26];
        BinaryPrimitives.WriteUInt32BigEndian(body, (uint)sequence);
        BinaryPrimitives.WriteUInt32BigEndian(body[4..], (uint)area.Width);
        BinaryPrimitives.WriteUInt32BigEndian(body[8..], (uint)area.Height);
        BinaryPrimitives.WriteUInt32BigEndian(body[12..], (uint)area.X);
        BinaryPrimitives.WriteUInt32BigEndian(body[16..], (uint)area.Y);
        BinaryPrimitives.WriteUInt16BigEndian(body[20..], (ushort)FrameDelay);
        BinaryPrimitives.WriteUInt16BigEndian(body[22..], 1000);
        // Leave the frame as it is for the next one, which replaces its rectangle outright.
        body[24] = 0;
        body[25] = 0;
        WriteChunk(output, "fcTL"u8, body);
    }

    private static void WriteFrameData(Stream output, int sequence, ReadOnlySpan<byte> data)
    {
        var body = new byte[4 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(body, (uint)sequence);
        data.CopyTo(body.AsSpan(4));
        WriteChunk(output, "fdAT"u8, body);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var chunk = new byte[12 + body.Length];
        PngEncoder.WriteChunk(chunk, type, body);
        output.Write(chunk);
    }

    /// <summary>A frame's rectangle in the image, top row 0.</summary>
    internal readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>
    /// The smallest rectangle holding every pixel of <paramref name="frame"/> that differs from
    /// <paramref name="before"/>; a single pixel at the top left when none does.
    /// </summary>
    internal static Area Changed(RgbaImage frame, RgbaImage before)
    {
        int x0 = frame.Width, y0 = frame.Height, x1 = -1, y1 = -1;
        var a = frame.Pixels;
        var b = before.Pixels;
        var rowBytes = frame.Width * 4;
        for (var y = 0; y < frame.Height; y++)
        {
            var rowA = a.AsSpan(frame.RowStart(y), rowBytes);
            var rowB = b.AsSpan(before.RowStart(y), rowBytes);
            var first = rowA.CommonPrefixLength(rowB);
            if (first == rowBytes) continue;
            var last = rowBytes - 1;
            while (rowA[last] == rowB[last]) last--;
            x0 = Math.Min(x0, first / 4);
            x1 = Math.Max(x1, last / 4);
            if (y0 > y) y0 = y;
            y1 = y;
        }
        return x1 < 0 ? new Area(0, 0, 1, 1) : new Area(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The pixels of <paramref name="area"/>, top row first, <paramref name="bytesPerPixel"/> 3 or 4.</summary>
    private static byte[] Cut(RgbaImage frame, Area area, int bytesPerPixel)
    {
        var cut = new byte[area.Width * area.Height * bytesPerPixel];
        var pixels = frame.Pixels;
        var o = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            var i = frame.RowStart(y) + area.X * 4;
            if (bytesPerPixel == 4)
            {
                pixels.AsSpan(i, area.Width * 4).CopyTo(cut.AsSpan(o));
                o += area.Width * 4;
                continue;
            }
            for (var x = 0; x < area.Width; x++, i += 4)
            {
                cut[o++] = pixels[i];
                cut[o++] = pixels[i + 1];
                cut[o++] = pixels[i + 2];
            }
        }
        return cut;
    }

    private sealed record Compressed(Area Area, MemoryStream Data);

    /// <summary>
    /// Compresses frames ahead of the writer on helper threads, each taking the next frame not yet
    /// taken, at most a few frames ahead so memory stays bounded; the writer takes them in order.
    /// </summary>
    private sealed class Pipeline : IDisposable
    {
        private readonly IReadOnlyList<RgbaImage> _frames;
        private readonly int _bytesPerPixel;
        private readonly CompressionLevel _level;
        private readonly Compressed?[] _done;
        private readonly Thread[] _helpers;
        private readonly object _gate = new();
        private readonly int _ahead;
        private int _next;
        private int _taken;
        private bool _stopping;
        private Exception? _error;

        public Pipeline(IReadOnlyList<RgbaImage> frames, int bytesPerPixel, CompressionLevel level, int helpers)
        {
            _frames = frames;
            _bytesPerPixel = bytesPerPixel;
            _level = level;
            _done = new Compressed?[frames.Count];
            _ahead = Math.Max(2, helpers * 2);
            _helpers = new Thread[Math.Max(1, helpers)];
            for (var i = 0; i < _helpers.Length; i++)
            {
                _helpers[i] = new Thread(Work) { IsBackground = true, Priority = Thread.CurrentThread.Priority, Name = "APNG compressor" };
                _helpers[i].Start();
            }
        }

        public Compressed Take(int index)
        {
            lock (_gate)
            {
                while (_done[index] is null && _error is null) Monitor.Wait(_gate);
                if (_error is not null) throw new InvalidOperationException("A frame could not be compressed.", _error);
                var frame = _done[index]!;
                _done[index] = null;
                _taken = index + 1;
                Monitor.PulseAll(_gate);
                return frame;
            }
        }

        private void Work()
        {
            while (true)
            {
                int index;
                lock (_gate)
                {
                    while (!_stopping && _next < _frames.Count && _next >= _taken + _ahead) Monitor.Wait(_gate);
                    if (_stopping || _next >= _frames.Count) return;
                    index = _next++;
                }
                try
                {
                    var frame = _frames[index];
                    var area = index == 0 ? new Area(0, 0, frame.Width, frame.Height) : Changed(frame, _frames[index - 1]);
                    var data = PngEncoder.Compress(area.Width, area.Height, Cut(frame, area, _bytesPerPixel), _bytesPerPixel, false, _level);
                    lock (_gate)
                    {
                        _done[index] = new Compressed(area, data);
                        Monitor.PulseAll(_gate);
                    }
                }
                catch (Exception e)
                {
                    lock (_gate)
                    {
                        _error ??= e;
                        Monitor.PulseAll(_gate);
                    }
                    return;
                }
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            foreach (var helper in _helpers) helper.Join();
            foreach (var left in _done) left?.Data.Dispose();
        }
    }
}
