using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>The option panel's pieces and the colour wiring's named members; the work is <see cref="Menu.ColorPick"/>'s.</summary>
public sealed partial class DressManager
{
    /// <summary>The option bar (master node, child 4); none until the panel is bound.</summary>
    public Node? OptionBar => OptionPanel?.OptionBar.Node;

    /// <summary>The option bar's fader; none until the panel is bound.</summary>
    public PanelFader? cg => OptionPanel?.OptionBar;

    /// <summary>The remove button (option bar, child 0); none until the panel is bound.</summary>
    public Button? RemoveButton => OptionPanel?.Remove;

    /// <summary>The two-slider group (master node, child 3); none until the panel is bound.</summary>
    public Node? SliderGroup => OptionPanel?.Sliders;

    /// <summary>The option panel's colour wiring and its undo (see <see cref="Menu.ColorPick"/>).</summary>
    public ColorPick ColorPick => field ??= new ColorPick(this);

    /// <summary>
    /// Opens the option panel for one applied item: the menu fades out, the picker is connected
    /// to what changed, <c>x</c> gets the undo, and an item that was already worn (its button's
    /// <paramref name="equipped"/> marker showing) of a removable kind gets the remove button.
    /// </summary>
    public void colorPick(UndoInfo ui, itemType it, Node? equipped) => ColorPick.Open(ui, it, equipped);

    /// <summary>
    /// Opens the option panel after several changes at once (the random portrait): <c>x</c> undoes
    /// them all, in list order. The picker is not connected and nothing can be removed.
    /// </summary>
    public void colorPick(IReadOnlyList<UndoInfo> uiArr) => ColorPick.Open(uiArr);

    /// <summary>Connects the colour picker to the image <paramref name="ui"/> changed, by what that image is.</summary>
    public void setCPAListeners(UndoInfo ui) => ColorPick.Connect(ui);

    /// <summary>Undoes one record: the first case that fits what it holds.</summary>
    public void UndoChanges(UndoInfo ui) => ColorPick.Undo(ui);

    /// <summary>Gives the changed images their sprite, colour and size from before the press.</summary>
    public void UndoHelper(UndoInfo ui) => ColorPick.RestoreImages(ui);

    /// <summary>Sizes <paramref name="i"/> to its sprite's natural size, unless the sprite is a beard.</summary>
    public void setNative(Image i) => ColorPick.SetNative(i);

    /// <summary>
    /// Recolours the whole skin with <paramref name="change"/>: the head, body and chin take it, the
    /// nose a shade of it; with <paramref name="changeMore"/> also the lashes, the blush and the
    /// lips (blended from <paramref name="lips"/> towards the skin's grey).
    /// </summary>
    public void changeSkin(Color change, Color lips, bool changeMore) => ColorPick.ChangeSkin(change, lips, changeMore);

    /// <summary>The picker's form of <see cref="changeSkin(Color, Color, bool)"/>: saturation damped to 70 %, brightness lifted a tenth towards 1.</summary>
    public void changeSkin(Hsb change, float alpha, Color lips) => ColorPick.ChangeSkin(change, alpha, lips);

    /// <summary>
    /// Leaves the option panel as a fresh press expects it: no remove button, option bar faded
    /// out, slider group and opacity slider hidden and unwired with their handles as built, the
    /// side chooser back to two plain buttons and hidden, and no picker listener.
    /// </summary>
    public void CleanPanel() => ColorPick.Clean();
}
