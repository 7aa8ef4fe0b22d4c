using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>An on/off switch: a press flips it; its checkmark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;
    private readonly CallbackList1<bool> _onValueChanged = new();

    /// <summary>Whether the toggle is on; setting a different value runs the change handlers.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateVisuals();
        }
    }

    /// <summary>Handlers given the new state after every change; a clone starts with none.</summary>
    public CallbackList1<bool> OnValueChanged => _onValueChanged;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>Sets the state without running the change handlers.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    /// <inheritdoc />
    public override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) return;
        _isOn = on;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(on);
    }

    private void UpdateVisuals()
    {
        if (_checkmark != null) _checkmark.Enabled = _isOn;
    }
}
