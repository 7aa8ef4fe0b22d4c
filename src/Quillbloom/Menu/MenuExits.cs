using Quillbloom.Platform;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The ways out of the dress-up menu besides its check button: Escape, which does what the visible
/// control does, and a tap on the bare portrait, which closes an open slot panel first and
/// otherwise the whole menu.
/// </summary>
public sealed class MenuExits(DressManager dm)
{
    private Engine Engine => dm.Engine;

    /// <summary>Every frame: Escape, then a tap that lands on no UI element while the menu takes such taps.</summary>
    public void Poll()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape)) Escape();
        if (!dm.check || input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began || Engine.Pointer.IsPointerOverUi(touch.Position)) return;
        // A tap on the bare portrait first closes a slot panel that is open over the menu.
        if (dm.CloseSlotPanel?.Invoke() == true) return;
        if (dm.du.Interactable) dm.TurnOffEnd(dm.du);
    }

    /// <summary>
    /// Escape does what the visible control does: the option panel's <c>x</c> while that panel is
    /// open, otherwise it closes the menu as a tap on the bare portrait would. Mid-fade it does nothing.
    /// </summary>
    public void Escape()
    {
        // An open list or a text being typed takes Escape for itself: it closes or cancels just that.
        if (dm.Node.GetComponentsInChildren<Dropdown>().Any(d => d.IsOpen) || dm.Node.GetComponentsInChildren<InputField>().Any(f => f.IsFocused)) return;
        if (dm.OptionPanel is { Fader.Interactable: true, X: var cancel } && cancel.Node.ActiveInHierarchy && cancel.IsInteractable())
        {
            cancel.OnClick.Invoke();
            return;
        }
        if (dm.check && dm.du.Interactable) dm.TurnOffEnd(dm.du);
    }
}
