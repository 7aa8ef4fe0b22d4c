using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// An interactable widget: an <see cref="Interactable"/> flag and a colour block whose colour for
/// the current state (disabled, pressed, hovered, selected or normal, in that precedence) tints the
/// target graphic, fading over the block's fade duration.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    private Graphic? _target;
    private ColorBlock _colors = ColorBlock.Default;
    private SelectionState _state;
    private bool _shown;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>The graphic the colour block tints.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (ReferenceEquals(_target, value)) return;
            if (_target != null) _target.Tint = Color.White;
            _target = value;
            ShowNow();
        }
    }

    /// <summary>The state colours; a new block shows at once.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ShowNow();
        }
    }

    /// <summary>Whether the widget reacts to the pointer and keys.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The state the widget shows.</summary>
    public SelectionState State => _state;

    /// <summary>True when the widget and every panel fader above it are interactable.</summary>
    public bool IsInteractable() => Interactable && Node != null && PanelFader.IsInteractable(Node);

    /// <summary>True while the widget has the keyboard.</summary>
    public bool IsSelected => Node?.Engine?.Pointer.Selected == this;

    /// <inheritdoc />
    public virtual bool AcceptsPointer => IsInteractable();

    /// <summary>Gives the widget the keyboard.</summary>
    public void Select() => Engine.Pointer.Select(this);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEvent e) { }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEvent e) { }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEvent e) { }

    /// <summary>Called when the widget gets the keyboard.</summary>
    protected internal virtual void OnSelect() { }

    /// <summary>Called when the widget loses the keyboard (another one was pressed, or a press landed on nothing).</summary>
    protected internal virtual void OnDeselect() { }

    /// <summary>Called once a frame after the widget's look has been brought up to date.</summary>
    protected virtual void UpdateWidget() { }

    protected internal override void OnEnable() => ShowNow();

    protected internal sealed override void Update()
    {
        var state = CurrentState();
        var target = _colors.For(state);
        if (!_shown)
        {
            ShowNow();
        }
        else if (state != _state || target != _fadeTo)
        {
            _state = state;
            StartFade(target);
        }
        else if (_fadeElapsed < _fadeDuration)
        {
            _fadeElapsed += Node.Engine?.Time.DeltaTime ?? 0f;
            ApplyTint(Color.Lerp(_fadeFrom, _fadeTo, _fadeDuration <= 0f ? 1f : _fadeElapsed / _fadeDuration));
        }
        UpdateWidget();
    }

    protected internal override Component CreateCopy()
    {
        var copy = (Selectable)base.CreateCopy();
        copy._shown = false;
        return copy;
    }

    /// <summary>Works out the state from the pointer, the keyboard and the interactable flags.</summary>
    private SelectionState CurrentState()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        var pointer = Node.Engine?.Pointer;
        if (pointer == null) return SelectionState.Normal;
        var inside = pointer.IsPointerInside(Node);
        if (pointer.IsPressing(this)) return inside ? SelectionState.Pressed : IsSelected ? SelectionState.Selected : SelectionState.Normal;
        if (inside && !pointer.IsPressingAny) return SelectionState.Highlighted;
        return IsSelected ? SelectionState.Selected : SelectionState.Normal;
    }

    private void StartFade(Color target)
    {
        _fadeFrom = _target?.Tint ?? target;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = MathF.Max(0f, _colors.FadeDuration);
        if (_fadeDuration <= 0f) ApplyTint(target);
    }

    private void ShowNow()
    {
        if (Node == null) return;
        _state = Node.Engine != null ? CurrentState() : (Interactable ? SelectionState.Normal : SelectionState.Disabled);
        _fadeTo = _fadeFrom = _colors.For(_state);
        _fadeElapsed = _fadeDuration = 0f;
        ApplyTint(_fadeTo);
        _shown = true;
    }

    private void ApplyTint(Color c)
    {
        if (_target != null) _target.Tint = c;
    }
}
