namespace Quillbloom.Platform.Media;

/// <summary>
/// Encodes a list of frames into an animation file (a GIF, or an animated PNG) on its own background thread. It reports progress 0
/// before the first frame and (i + 1) / count after frame i, then calls the completion callback
/// exactly once; both callbacks run on the worker's thread, in that order.
/// </summary>
/// <remarks>
/// On success the completion callback gets the output path, and the file there is complete and
/// closed. On failure (bad frames, a path that cannot be written, a full disk, a cancel, anything
/// thrown inside) nothing escapes the thread: no file is left at the path or beside it,
/// <see cref="Error"/> holds the exception, and the completion callback gets a null path. Error is
/// set before the callback runs. The worker owns the encoder it is given and disposes it when it
/// is done. When the process exits (the app quits, or is asked to end) every worker still running
/// is cancelled and waited for, so no half-written temporary file outlives it.
/// </remarks>
public sealed class GifWorker
{
    private static int _lastId;
    private static readonly HashSet<GifWorker> Running = [];
    private static bool _exitHooked;

    // How long the process's exit waits for cancelled workers; cancelling takes one frame's time.
    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(5);

    private readonly IAnimationEncoder _encoder;
    private readonly RgbaImage[] _frames;
    private readonly string _path;
    private readonly Action<int, string?> _completed;
    private readonly Action<int, float>? _progress;
    private readonly Thread _thread;
    private volatile Exception? _error;
    private volatile bool _cancelled;

    /// <summary>A worker that will encode <paramref name="frames"/> with <paramref name="encoder"/> into <paramref name="path"/>.</summary>
    public GifWorker(
        IAnimationEncoder encoder,
        IReadOnlyList<RgbaImage> frames,
        string path,
        Action<int, string?> completed,
        Action<int, float>? progress,
        ThreadPriority priority = ThreadPriority.BelowNormal)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(completed);
        _encoder = encoder;
        _frames = [.. frames];
        _path = path;
        _completed = completed;
        _progress = progress;
        Id = Interlocked.Increment(ref _lastId);
        _thread = new Thread(Run) { IsBackground = true, Priority = priority, Name = $"{(encoder is GifEncoder ? "GIF" : "animation")} encoder {Id}" };
    }

    /// <summary>This worker's id, passed to both callbacks.</summary>
    public int Id { get; }

    /// <summary>The output file's path.</summary>
    public string Path => _path;

    /// <summary>Why the encoding failed, or null while it has not failed.</summary>
    public Exception? Error => _error;

    /// <summary>Whether the worker's thread is still running.</summary>
    public bool IsAlive => _thread.IsAlive;

    /// <summary>Starts the worker's thread.</summary>
    public void Start()
    {
        lock (Running)
        {
            if (!_exitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => CancelAll(ExitPatience);
                _exitHooked = true;
            }
            Running.Add(this);
        }
        try
        {
            _thread.Start();
        }
        catch
        {
            lock (Running) Running.Remove(this);
            throw;
        }
    }

    /// <summary>
    /// Asks the worker to stop after the frame it is writing: the encoding then fails with an
    /// <see cref="OperationCanceledException"/>, its temporary file is deleted and the completion
    /// callback gets a null path, as for any failure. Does nothing once the file is finished.
    /// </summary>
    public void Cancel() => _cancelled = true;

    /// <summary>Cancels every running worker and waits up to <paramref name="patience"/> for them all to end.</summary>
    public static void CancelAll(TimeSpan patience)
    {
        GifWorker[] running;
        lock (Running) running = [.. Running];
        foreach (var worker in running) worker.Cancel();
        var deadline = DateTime.UtcNow + patience;
        foreach (var worker in running)
        {
            var left = deadline - DateTime.UtcNow;
            worker.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
    }

    /// <summary>Waits for the worker's thread to end; false when the timeout passes first.</summary>
    public bool Join(TimeSpan timeout) => _thread.Join(timeout);

    private void Run()
    {
        string? finished = null;
        try
        {
            if (_frames.Length == 0) throw new ArgumentException("There are no frames to encode.");
            ThrowIfCancelled();
            _encoder.Start(_path);
            _progress?.Invoke(Id, 0f);
            var count = _frames.Length;
            _encoder.AddFrames(_frames, i =>
            {
                ThrowIfCancelled();
                _progress?.Invoke(Id, (i + 1) / (float)count);
            });
            ThrowIfCancelled();
            _encoder.Finish();
            finished = _path;
        }
        catch (Exception e)
        {
            _error = e;
        }

        try
        {
            // Deletes the temporary file when the encoding did not finish.
            _encoder.Dispose();
        }
        catch (Exception e)
        {
            // Releasing a file on a failing disk can throw again; the first failure is the one to report.
            _error ??= e;
        }

        try
        {
            _completed(Id, finished);
        }
        catch (Exception e)
        {
            // A throwing callback must not take the process down with it; keep what it threw.
            _error ??= e;
        }
        finally
        {
            lock (Running) Running.Remove(this);
        }
    }

    private void ThrowIfCancelled()
    {
        if (_cancelled) throw new OperationCanceledException("The encoding was cancelled.");
    }
}
