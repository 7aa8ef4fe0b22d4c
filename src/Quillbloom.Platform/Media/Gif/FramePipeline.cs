using System.Runtime.ExceptionServices;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Compresses a list of frames on helper threads, each helper taking the next frame not yet taken,
/// while the owner takes the results back in list order. A helper quantises its frame, waits for
/// its turn to settle it against what the viewer shows (frames settle strictly in order, and only
/// that short step is serial), then compresses it while the next frame settles. Disposing stops the
/// helpers, waits for them and releases results that were never taken.
/// </summary>
internal sealed class FramePipeline : IDisposable
{
    private readonly IReadOnlyList<RgbaImage> _frames;
    private readonly RgbaImage? _before;
    private readonly uint[]? _shown;
    private readonly GifSettings _settings;
    private readonly ByteSink?[] _results;
    private readonly ExceptionDispatchInfo?[] _failures;
    private readonly Thread[] _helpers;
    private readonly object _gate = new();
    private int _claimed = -1;
    private int _settled;
    private bool _broken;
    private volatile bool _stopping;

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
        _helpers = new Thread[helperCount];
        var priority = Thread.CurrentThread.Priority;
        for (var i = 0; i < _helpers.Length; i++)
        {
            _helpers[i] = new Thread(Work) { IsBackground = true, Priority = priority, Name = "GIF frame compressor" };
            _helpers[i].Start();
        }
    }

    /// <summary>Waits for frame <paramref name="index"/> and hands over its blocks; rethrows its failure.</summary>
    public ByteSink Take(int index)
    {
        lock (_gate)
        {
            while (_results[index] is null && _failures[index] is null) Monitor.Wait(_gate);
            _failures[index]?.Throw();
            var result = _results[index]!;
            _results[index] = null;
            return result;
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
        }
    }

    private void Work()
    {
        var compressor = new FrameCompressor();
        while (!_stopping)
        {
            var index = Interlocked.Increment(ref _claimed);
            if (index >= _frames.Count) return;

            ByteSink? result = null;
            ExceptionDispatchInfo? failure = null;
            QuantisedFrame? quantised = null;
            var settling = false;
            try
            {
                quantised = compressor.Quantise(_frames[index], Before(index), _settings);
                if (_shown is not null)
                {
                    settling = true;
                    if (!WaitForTurn(index)) return;
                    FrameCompressor.Settle(quantised, _frames[index], _shown);
                    EndTurn(index);
                    settling = false;
                }
                result = compressor.Write(quantised, _settings);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                quantised?.Dispose();
            }
            lock (_gate)
            {
                _results[index] = result;
                _failures[index] = failure;
                // A frame that failed before its turn was over leaves every later frame waiting
                // for a screen that will never be right: they stop, and the owner meets this failure first.
                if (failure is not null && (settling || _shown is not null && _settled <= index)) _broken = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool WaitForTurn(int index)
    {
        lock (_gate)
        {
            while (_settled != index && !_broken && !_stopping) Monitor.Wait(_gate);
            return _settled == index && !_stopping;
        }
    }

    private void EndTurn(int index)
    {
        lock (_gate)
        {
            _settled = index + 1;
            Monitor.PulseAll(_gate);
        }
    }

    private RgbaImage? Before(int index)
    {
        if (!_settings.Differencing) return null;
        return index > 0 ? _frames[index - 1] : _before;
    }
}
