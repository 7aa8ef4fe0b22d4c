using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// A value between a minimum and a maximum picked along a track: a press on the track jumps
/// there, a drag follows the pointer (a handle grabbed off its centre keeps that offset), and the
/// arrow keys step it while the slider has the keyboard. The fill image grows from the start of
/// the track to the value; the handle's anchors follow the value along the track's axis only, so
/// its size, sprite and rotation stay whatever the scene gives it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private const float KeyStepFraction = 0.1f;

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private Image? _fill;
    private Node? _handle;
    private readonly CallbackList1<float> _onValueChanged = new();
    private float _grabOffset;

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>True to keep the value on whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, kept between the minimum and the maximum; setting a different one runs the change handlers.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which way the value grows; left to right unless set.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The image that fills the track up to the value.</summary>
    public Image? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle's node (child 1 of the slider node in the app's scenes).</summary>
    public Node? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>Handlers given the new value after every change, from the user or from code; a clone starts with none.</summary>
    public CallbackList1<float> OnValueChanged => _onValueChanged;

    /// <inheritdoc />
    public bool AcceptsDrag => IsInteractable();

    /// <inheritdoc />
    public bool DragsAtOnce => true;

    private int Axis => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The node whose rectangle is the track: the handle's parent, else the fill's, else the slider's own.</summary>
    private Node Track => _handle?.Parent ?? _fill?.Node.Parent ?? Node;

    protected internal override void Start() => UpdateVisuals();

    /// <summary>Sets the value without running the change handlers.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _grabOffset = 0f;
        if (_handle != null && IsWithin(e.Hit, _handle) && TryAlongTrack(e.Position, out var pointer) && TryHandleCentre(out var centre))
        {
            _grabOffset = pointer - centre;
        }
        MoveTo(e.Position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => MoveTo(e.Position);

    protected override void UpdateWidget()
    {
        if (!IsSelected || !IsInteractable()) return;
        var input = Engine.Input;
        var (less, more) = Axis == 0 ? (Key.Left, Key.Right) : (Key.Down, Key.Up);
        var step = _wholeNumbers ? 1f : (_max - _min) * KeyStepFraction;
        if (Reversed) step = -step;
        if (input.GetKeyDown(less)) Value = _value - step;
        if (input.GetKeyDown(more)) Value = _value + step;
    }

    private void Set(float value, bool notify)
    {
        var clamped = Clamp(value);
        if (clamped == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = clamped;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(clamped);
    }

    private float Clamp(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        if (float.IsNaN(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        if (!_wholeNumbers) return value;
        var whole = MathF.Round(value);
        if (whole < lo) whole = MathF.Ceiling(lo);
        if (whole > hi) whole = MathF.Floor(hi);
        return whole >= lo && whole <= hi ? whole : value;
    }

    private void MoveTo(Vector2 canvasPoint)
    {
        if (!TryAlongTrack(canvasPoint, out var along)) return;
        var r = Track.Rect.Rect;
        var length = Axis == 0 ? r.Width : r.Height;
        if (length <= 0f) return;
        var start = Axis == 0 ? r.X : r.Y;
        var t = (along - _grabOffset - start) / length;
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private bool TryAlongTrack(Vector2 canvasPoint, out float along)
    {
        along = 0f;
        if (!PointerDispatcher.TryCanvasToLocal(Track.Rect, canvasPoint, out var local)) return false;
        along = Axis == 0 ? local.X : local.Y;
        return true;
    }

    private bool TryHandleCentre(out float along)
    {
        along = 0f;
        var world = _handle!.Rect.WorldMatrix;
        var centre = RectTransform.Project(_handle.Rect.Rect.Center, world);
        return TryAlongTrack(centre, out along);
    }

    private static bool IsWithin(Node? node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var at = Reversed ? 1f - t : t;
        var axis = Axis;
        if (_fill != null)
        {
            var rect = _fill.Node.Rect;
            rect.AnchorMin = With(rect.AnchorMin, axis, Reversed ? at : 0f);
            rect.AnchorMax = With(rect.AnchorMax, axis, Reversed ? 1f : at);
        }
        if (_handle != null)
        {
            var rect = _handle.Rect;
            rect.AnchorMin = With(rect.AnchorMin, axis, at);
            rect.AnchorMax = With(rect.AnchorMax, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
