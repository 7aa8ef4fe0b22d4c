using System.Runtime.ExceptionServices;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Compresses a list of frames on helper threads while the owner takes the results back in list
/// order. A frame is quantised, then settled against what the viewer shows (frames settle strictly
/// in order, and only that short step is serial), then compressed. No helper waits for a frame's
/// turn to settle: whichever helper is free takes the next job, settling first (it lets the frames
/// behind it go on), then compressing a settled frame, then quantising a new one; so a helper that
/// is held up, on a busy machine, holds up only its own frame. Disposing stops the helpers, waits
/// for them and releases what was never taken.
/// </summary>
internal sealed class FramePipeline : IDisposable
{
    private readonly IReadOnlyList<RgbaImage> _frames;
    private readonly RgbaImage? _before;
    private readonly uint[]? _shown;
    private readonly GifSettings _settings;
    private readonly ByteSink?[] _results;
    private readonly ExceptionDispatchInfo?[] _failures;
    // Quantised frames waiting for their turn to settle, by frame.
    private readonly QuantisedFrame?[] _unsettled;
    // Settled frames waiting to be compressed, in any order.
    private readonly Queue<int> _settledFrames = new();
    private readonly QuantisedFrame?[] _toWrite;
    private readonly Thread[] _helpers;
    private readonly object _gate = new();
    // How many frames may be quantised ahead of the next one to settle; bounds the memory held.
    private readonly int _window;
    private int _claimed;
    private int _settled;
    private bool _settling;
    private ExceptionDispatchInfo? _firstFailure;
    private bool _stopping;

    /// <summary>
    /// Starts compressing; <paramref name="before"/> is the source the first frame is drawn over,
    /// if any, and <paramref name="shown"/> what the viewer shows then (null without differencing).
    /// </summary>
    public FramePipeline(IReadOnlyList<RgbaImage> frames, RgbaImage? before, uint[]? shown, GifSettings settings, int helperCount)
    {
        _frames = frames;
        _before = before;
        _shown = shown;
        _settings = settings;
        _results = new ByteSink?[frames.Count];
        _failures = new ExceptionDispatchInfo?[frames.Count];
        _unsettled = new QuantisedFrame?[frames.Count];
        _toWrite = new QuantisedFrame?[frames.Count];
        _window = 2 * helperCount;
        _helpers = new Thread[helperCount];
        var priority = Thread.CurrentThread.Priority;
        for (var i = 0; i < _helpers.Length; i++)
        {
            _helpers[i] = new Thread(Work) { IsBackground = true, Priority = priority, Name = "GIF frame compressor" };
            _helpers[i].Start();
        }
    }

    /// <summary>
    /// Waits for frame <paramref name="index"/> and hands over its blocks; rethrows its failure, or
    /// the failure that stopped the work before this frame was done.
    /// </summary>
    public ByteSink Take(int index)
    {
        lock (_gate)
        {
            while (_results[index] is null && _failures[index] is null && _firstFailure is null) Monitor.Wait(_gate);
            _failures[index]?.Throw();
            var result = _results[index];
            if (result is null) _firstFailure!.Throw();
            _results[index] = null;
            return result!;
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
        for (var i = 0; i < _results.Length; i++)
        {
            _results[i]?.Dispose();
            _results[i] = null;
            _unsettled[i]?.Dispose();
            _unsettled[i] = null;
            _toWrite[i]?.Dispose();
            _toWrite[i] = null;
        }
    }

    private enum Step { Quantise, Settle, Write }

    private void Work()
    {
        var compressor = new FrameCompressor();
        while (true)
        {
            Step step;
            int index;
            QuantisedFrame? frame = null;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping || _firstFailure is not null) return;
                    if (!_settling && _settled < _frames.Count && _unsettled[_settled] is { } next)
                    {
                        (step, index, frame) = (Step.Settle, _settled, next);
                        _unsettled[index] = null;
                        _settling = true;
                        break;
                    }
                    if (_settledFrames.TryDequeue(out index))
                    {
                        (step, frame) = (Step.Write, _toWrite[index]);
                        _toWrite[index] = null;
                        break;
                    }
                    if (_claimed < _frames.Count && (_shown is null || _claimed - _settled < _window))
                    {
                        (step, index) = (Step.Quantise, _claimed++);
                        break;
                    }
                    // Every frame is taken: the helpers still at work do what their frames lead to.
                    if (_claimed >= _frames.Count) return;
                    Monitor.Wait(_gate);
                }
            }

            try
            {
                switch (step)
                {
                    case Step.Quantise:
                        frame = compressor.Quantise(_frames[index], Before(index), _settings);
                        if (_shown is null)
                        {
                            Finish(index, compressor.Write(frame, _settings));
                            frame.Dispose();
                        }
                        else
                        {
                            lock (_gate)
                            {
                                _unsettled[index] = frame;
                                Monitor.PulseAll(_gate);
                            }
                        }
                        break;
                    case Step.Settle:
                        FrameCompressor.Settle(frame!, _frames[index], _shown!);
                        lock (_gate)
                        {
                            _settled = index + 1;
                            _settling = false;
                            _toWrite[index] = frame;
                            _settledFrames.Enqueue(index);
                            Monitor.PulseAll(_gate);
                        }
                        break;
                    case Step.Write:
                        Finish(index, compressor.Write(frame!, _settings));
                        frame!.Dispose();
                        break;
                }
            }
            catch (Exception e)
            {
                frame?.Dispose();
                lock (_gate)
                {
                    // A frame that fails leaves the frames after it without a true picture of the
                    // screen, so the work stops and the owner meets this failure.
                    _failures[index] = ExceptionDispatchInfo.Capture(e);
                    _firstFailure ??= _failures[index];
                    if (step == Step.Settle) _settling = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void Finish(int index, ByteSink result)
    {
        lock (_gate)
        {
            // Released by Dispose if the owner never takes it.
            _results[index] = result;
            Monitor.PulseAll(_gate);
        }
    }

    private RgbaImage? Before(int index)
    {
        if (!_settings.Differencing) return null;
        return index > 0 ? _frames[index - 1] : _before;
    }
}
