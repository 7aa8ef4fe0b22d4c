using Quillbloom.Platform.Ui;

namespace Quillbloom.Items;

/// <summary>
/// An item button of the menu's content: its image is the thumbnail, its child 0 the equipped
/// marker. The menu's pages fill it; what a press does belongs to the item press.
/// </summary>
public sealed class ShopItem : Platform.Scene.Component
{
    /// <summary>True when the equipped marker (child 0) is active in itself.</summary>
    public bool isEquipped() => Node.ChildCount > 0 && Node.GetChild(0).ActiveSelf;

    /// <summary>Sets a panel fader's blocking and interactable flags to <paramref name="on"/>, and its alpha to 1 or 0.</summary>
    public static void TurnThis(PanelFader cg, bool on)
    {
        cg.BlocksInput = on;
        cg.Interactable = on;
        cg.Alpha = on ? 1f : 0f;
    }

    /// <summary><see cref="TurnThis"/> on the fader of <paramref name="child"/>'s parent.</summary>
    public static void TurnCanvas(Platform.Scene.Node child, bool on)
    {
        if (child.Parent?.GetComponent<PanelFader>() is { } cg) TurnThis(cg, on);
    }
}
