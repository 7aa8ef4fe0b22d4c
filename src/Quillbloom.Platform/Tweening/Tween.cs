using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Tweening;

/// <summary>
/// A value going from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds
/// along an easing curve, after an optional delay, optionally played forward and back
/// (ping-pong). Its update handler gets each value; its complete handler runs once at the end.
/// A tween whose target node is destroyed stops without calling either.
/// </summary>
public sealed class Tween
{
    private float _elapsed;
    private float _delayLeft;
    private bool _pingPong;
    private int _loopsLeft;
    private bool _backwards;
    private Action<float>? _onUpdate;
    private Action? _onComplete;

    internal Tween(Node? target, float from, float to, float duration)
    {
        Target = target;
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The node the tween animates; tweens are cancelled with it.</summary>
    public Node? Target { get; }
    public float From { get; }
    public float To { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>The value of the last step.</summary>
    public float Value { get; private set; }

    /// <summary>True once finished or cancelled.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Waits <paramref name="seconds"/> before the tween starts moving.</summary>
    public Tween SetDelay(float seconds) { _delayLeft = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays forward and back <paramref name="loops"/> times (-1 or 0: for ever).</summary>
    public Tween SetPingPong(int loops = -1)
    {
        _pingPong = true;
        _loopsLeft = loops <= 0 ? -1 : loops;
        return this;
    }

    /// <summary>Handler given the value at every step.</summary>
    public Tween OnUpdate(Action<float> handler) { _onUpdate += handler; return this; }

    /// <summary>Handler run once when the tween has finished.</summary>
    public Tween OnComplete(Action handler) { _onComplete += handler; return this; }

    /// <summary>Stops the tween without calling its handlers again.</summary>
    public void Cancel() => IsDone = true;

    internal void Step(float dt)
    {
        if (IsDone) return;
        if (Target is { IsDestroyed: true } or { IsDestroying: true })
        {
            IsDone = true;
            return;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        _elapsed += dt;
        if (Duration <= 0f)
        {
            Emit(To);
            Finish();
            return;
        }
        while (_elapsed >= Duration)
        {
            var overshoot = _elapsed - Duration;
            if (!_pingPong)
            {
                Emit(To);
                Finish();
                return;
            }
            if (_backwards)
            {
                if (_loopsLeft > 0 && --_loopsLeft == 0)
                {
                    Emit(From);
                    Finish();
                    return;
                }
            }
            _backwards = !_backwards;
            _elapsed = overshoot;
        }
        var t = _elapsed / Duration;
        Emit(From + (To - From) * Easing.Evaluate(Ease, _backwards ? 1f - t : t));
    }

    private void Emit(float value)
    {
        Value = value;
        _onUpdate?.Invoke(value);
    }

    private void Finish()
    {
        IsDone = true;
        _onComplete?.Invoke();
    }
}
