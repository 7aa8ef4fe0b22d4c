using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Tweening;

/// <summary>Runs every tween once a frame, after the timed sequences.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _scratch = new();
    private readonly Loop.Log _log;

    /// <summary>A runner whose failing handlers are logged to <paramref name="log"/>.</summary>
    public TweenRunner(Loop.Log log) => _log = log;

    /// <summary>Number of tweens still running.</summary>
    public int Count => _tweens.Count;

    /// <summary>A tween of a value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, tied to <paramref name="target"/>.</summary>
    public Tween Value(Node? target, float from, float to, float seconds)
    {
        var tween = new Tween(target, from, to, seconds);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Cancels every tween tied to <paramref name="target"/>, without calling their handlers.</summary>
    public void Cancel(Node target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target) t.Cancel();
        }
    }

    /// <summary>True when a running tween is tied to <paramref name="target"/>.</summary>
    public bool IsTweening(Node target) => _tweens.Any(t => t.Target == target && !t.IsDone);

    internal void Tick(float dt)
    {
        _scratch.Clear();
        _scratch.AddRange(_tweens);
        foreach (var t in _scratch)
        {
            // A failing handler stops its own tween, not the frame loop.
            if (!_log.Guard((Tween: t, Dt: dt), static s => s.Tween.Step(s.Dt), static _ => "A tween's handler failed")) t.Cancel();
        }
        _tweens.RemoveAll(t => t.IsDone);
    }
}
