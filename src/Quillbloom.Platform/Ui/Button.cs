using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// A pressable picture: one target image tinted by the colour block, and the press handlers run
/// when the pointer goes down and comes up on it. A press runs exactly the handlers the list held
/// when it started, even when they add or remove handlers.
/// </summary>
public sealed class Button : Selectable
{
    private readonly CallbackList _onClick = new();

    /// <summary>The image the colour block tints (the image on the button's node unless set).</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>The press handlers, run in the order they were added; a clone starts with none.</summary>
    public CallbackList OnClick => _onClick;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Image>();

    /// <inheritdoc />
    public override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) _onClick.Invoke();
    }
}
