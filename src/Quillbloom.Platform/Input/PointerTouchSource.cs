using System.Numerics;

namespace Quillbloom.Platform.Input;

/// <summary>
/// Turns a pointer button (the left mouse button) into touch 0: began on press, moved or
/// stationary while held, ended on release. A press within <see cref="DoubleTapSeconds"/> and
/// <see cref="DoubleTapPixels"/> of the previous press has tap count 2, as a phone counts taps.
/// </summary>
public sealed class PointerTouchSource
{
    /// <summary>Longest time between two presses of a double tap.</summary>
    public const double DoubleTapSeconds = 0.3;

    /// <summary>Farthest distance between two presses of a double tap, in window pixels.</summary>
    public const float DoubleTapPixels = 12f;

    private bool _down;
    private Vector2 _last;
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPos;
    private int _tapCount;

    /// <summary>
    /// The touch for this frame given the button state and position (window pixels, origin bottom
    /// left) at <paramref name="time"/> seconds; none when the button is up and was up.
    /// </summary>
    public Touch? Next(bool buttonDown, Vector2 position, double time)
    {
        if (buttonDown && !_down)
        {
            var close = time - _lastPressTime <= DoubleTapSeconds && Vector2.Distance(position, _lastPressPos) <= DoubleTapPixels;
            _tapCount = close ? Math.Min(_tapCount + 1, 2) : 1;
            _lastPressTime = time;
            _lastPressPos = position;
            _down = true;
            _last = position;
            return new Touch(0, TouchPhase.Began, position, Vector2.Zero, _tapCount);
        }
        if (buttonDown)
        {
            var delta = position - _last;
            _last = position;
            return new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta, _tapCount);
        }
        if (_down)
        {
            _down = false;
            var delta = position - _last;
            _last = position;
            return new Touch(0, TouchPhase.Ended, position, delta, _tapCount);
        }
        return null;
    }
}
