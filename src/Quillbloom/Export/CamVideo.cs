using System.Buffers;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Export;

/// <summary>
/// The GIF recorder, a post effect on the scene camera: each drawn frame it cuts the crop window
/// out of the picture (at most 600 pixels high) and queues its pixels; its frame writer thread
/// writes them to raw files in the recording folder. Recording stops at the user's word, after
/// 61 frames, or when the writer cannot write, and then calls back once with the files written.
/// </summary>
/// <remarks>
/// At most <see cref="QueueLimit"/> frames wait in memory: when the writer falls behind, frames
/// are skipped, not queued. The writer sleeps on the queue's lock until a frame or the stop comes.
/// </remarks>
public sealed class CamVideo : PostEffect
{
    /// <summary>The tallest frame recorded; a taller crop is scaled down to it.</summary>
    public const int MaxHeight = 600;

    /// <summary>Frames that may wait for the writer before capture skips frames.</summary>
    public const int QueueLimit = 10;

    /// <summary>The frame rate recording runs at.</summary>
    public const int FrameRate = 14;

    /// <summary>Stop requested by the user.</summary>
    public volatile bool done;

    /// <summary>Captured frames waiting for the writer, oldest first; guarded by its own lock.</summary>
    public readonly Queue<byte[]> frameQueue = new();

    /// <summary>The recording folder.</summary>
    public string recordingPath = "";

    /// <summary>The frame writer.</summary>
    public Thread? encoderThread;

    /// <summary>The last frame number captured; recording stops once more than this many frames are in.</summary>
    public int maxFrames = 60;

    /// <summary>The picture scaled to the recording size; none when no scaling is needed.</summary>
    public RenderTarget? tempTarget;

    /// <summary>The cut-out of one frame, 24-bit RGB, rows from the bottom up.</summary>
    public Texture? tempFrame;

    /// <summary>Frames captured so far.</summary>
    public int frameNumber;

    /// <summary>Frames the writer has written so far; also the number of the next frame file.</summary>
    public int savingFrameNumber;

    /// <summary>The capture rectangle in window (or scaled target) pixels, from the lower left.</summary>
    public RectInt r;

    /// <summary>Called once when recording ends, with the number of frame files written.</summary>
    public Action<int>? cb;

    /// <summary>The red progress ring on the shutter.</summary>
    public Image? fill;

    /// <summary>Frame width and height in pixels.</summary>
    public int w, h;

    /// <summary>The frame writer is running.</summary>
    public volatile bool threadIsProcessing;

    /// <summary>The frame writer is to stop.</summary>
    public volatile bool terminateThreadWhenDone;

    private volatile Exception? _writeError;
    private bool _ended;
    private int _frameBytes;

    /// <summary>Why the writer stopped early (a full disk, a folder taken away), or none.</summary>
    public Exception? WriteError => _writeError;

    /// <summary>Frames the capture skipped because the writer was behind.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>True once the recording has ended and the callback has run.</summary>
    public bool Ended => _ended;

    /// <summary>
    /// Prepares and starts a recording of <paramref name="view"/>'s window rectangle: the frame
    /// rate goes to 14, the recording folder is made and the writer starts. <paramref name="fullview"/>
    /// spans the whole window the picture covers.
    /// </summary>
    public void init(Image view, Image fullview, Action<int> callback, Image? fi, string dataFolder)
    {
        Time.TargetFrameRate = FrameRate;
        recordingPath = Path.Combine(dataFolder, RecordingFolder.Name);
        cb = callback;
        fill = fi;
        lock (frameQueue) frameQueue.Clear();

        var rect = CameraSave.RectToScreenSpace(view.Node.Rect, Engine);
        var full = CameraSave.RectToScreenSpace(fullview.Node.Rect, Engine);
        var (targetW, targetH) = (full.Width, full.Height);
        (r, w, h) = (rect, rect.Width, rect.Height);
        if (h > MaxHeight)
        {
            var g = MaxHeight / (float)h;
            w = (int)(g * rect.Width);
            h = MaxHeight;
            r = new RectInt((int)(g * rect.X), (int)(g * rect.Y), w, h);
            targetW = (int)(g * full.Width);
            targetH = (int)(g * full.Height);
            // The scaled rectangle may reach a pixel past the scaled target's edge once both are cut.
            r = new RectInt(Math.Min(r.X, Math.Max(0, targetW - w)), Math.Min(r.Y, Math.Max(0, targetH - h)), w, h);
        }
        Log.Info("stat:" + w + ", " + h);
        if (w <= 0 || h <= 0) throw new InvalidOperationException("The crop window holds no pixels.");

        Directory.CreateDirectory(recordingPath);
        tempTarget = targetW != Engine.ScreenWidth || targetH != Engine.ScreenHeight
            ? Engine.Graphics.CreateRenderTarget(Math.Max(1, targetW), Math.Max(1, targetH))
            : null;
        tempFrame = new Texture(w, h, TextureFormat.Rgb24) { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp, Name = "recording frame" };
        _frameBytes = w * h * 3;

        threadIsProcessing = true;
        terminateThreadWhenDone = false;
        encoderThread = new Thread(EncodeAndSave) { IsBackground = true, Name = "GIF frame writer" };
        encoderThread.Start();
    }

    /// <summary>Ends the recording in the frame after the stop, the frame limit or a write failure: the frame then is not captured.</summary>
    protected override void Update()
    {
        if (!_ended && (done || frameNumber > maxFrames || _writeError != null)) End();
    }

    /// <summary>The capture hook: cut the window out of the drawn frame and queue it, then pass the picture on unchanged.</summary>
    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination)
    {
        if (!_ended && !done && frameNumber <= maxFrames && tempFrame != null) Capture(graphics, source);
        graphics.Blit(source, destination);
        if (fill != null) fill.FillAmount = Math.Min(1f, frameNumber / (float)maxFrames);
    }

    /// <summary>Cuts one frame out of <paramref name="source"/>; skipped while the writer has <see cref="QueueLimit"/> frames waiting.</summary>
    public void Capture(Graphics graphics, RenderTarget source)
    {
        lock (frameQueue)
        {
            if (frameQueue.Count >= QueueLimit)
            {
                SkippedFrames++;
                return;
            }
        }
        var from = source;
        if (tempTarget != null)
        {
            graphics.Blit(source, tempTarget);
            from = tempTarget;
        }
        graphics.ReadPixels(from, r, tempFrame!);
        var bytes = ArrayPool<byte>.Shared.Rent(_frameBytes);
        tempFrame!.Pixels.AsSpan(0, _frameBytes).CopyTo(bytes);
        if (tempTarget != null) graphics.Discard(tempTarget);
        lock (frameQueue)
        {
            frameQueue.Enqueue(bytes);
            Monitor.Pulse(frameQueue);
        }
        frameNumber++;
    }

    /// <summary>
    /// Stops the writer (it finishes the file it is writing and leaves the rest of the queue),
    /// calls back with the files written, takes the progress ring away and switches the hook off.
    /// Runs once.
    /// </summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        StopWriter();
        Enabled = false;
        fill?.Node.Destroy();
        fill = null;
        cb?.Invoke(savingFrameNumber);
    }

    /// <summary>Asks the writer to stop and waits for it; at most one file's writing is waited for.</summary>
    public void StopWriter()
    {
        terminateThreadWhenDone = true;
        lock (frameQueue) Monitor.PulseAll(frameQueue);
        encoderThread?.Join();
        encoderThread = null;
    }

    /// <summary>The frames still queued, oldest first; the queue is left empty. Call once the writer has stopped.</summary>
    public List<byte[]> TakeQueued()
    {
        lock (frameQueue)
        {
            var frames = frameQueue.ToList();
            frameQueue.Clear();
            return frames;
        }
    }

    /// <summary>Bytes of one frame: width × height × 3.</summary>
    public int FrameBytes => _frameBytes;

    /// <summary>The frame writer's body: writes queued frames to numbered files until told to stop or a write fails.</summary>
    public void EncodeAndSave()
    {
        try
        {
            while (threadIsProcessing)
            {
                byte[]? frame = null;
                lock (frameQueue)
                {
                    while (frameQueue.Count == 0 && !terminateThreadWhenDone) Monitor.Wait(frameQueue);
                    if (terminateThreadWhenDone) break;
                    frame = frameQueue.Dequeue();
                }
                try
                {
                    FrameFiles.Write(recordingPath, savingFrameNumber, frame.AsSpan(0, _frameBytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _writeError = e;
                    break;
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(frame);
                }
                savingFrameNumber++;
                if (terminateThreadWhenDone) break;
            }
        }
        finally
        {
            threadIsProcessing = false;
            terminateThreadWhenDone = false;
        }
    }

    protected override void OnDisable()
    {
        if (threadIsProcessing || encoderThread != null) StopWriter();
    }

    protected override void OnDestroy()
    {
        if (encoderThread != null) StopWriter();
        foreach (var frame in TakeQueued()) ArrayPool<byte>.Shared.Return(frame);
        if (tempTarget != null) Engine?.Graphics.Release(tempTarget);
        tempTarget = null;
        tempFrame = null;
    }
}
