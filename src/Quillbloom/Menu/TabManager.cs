using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The row of tab buttons under the menu panel: the pressed tab is lit, the panel's other
/// children are hidden (the scene shows the tab's own ones next to <see cref="SwitchTab"/>), and
/// the tab shown before can be brought back when the option panel's <c>x</c> is pressed.
/// </summary>
public sealed class TabManager : Platform.Scene.Component
{
    /// <summary>Resting colour of the active tab.</summary>
    public static readonly Color ActiveColour = Color.FromBytes(192, 231, 255);

    /// <summary>The tab buttons; they are the last children of the menu panel.</summary>
    public Button[] buttons = [];

    /// <summary>The icon of each tab (child 0 of each button), in the order of <see cref="buttons"/>, set by the builder.</summary>
    public Image[]? image;

    /// <summary>The tab active before the current one, and the current one.</summary>
    public Button? lastCaller, nextCaller;

    // The way back that setLast put on x, and the sequence that is waiting to put it there.
    private Action? _back;
    private EditSession? _backOn;
    private Platform.Loop.Sequence? _waiting;

    /// <summary>The press handler of every tab: hides the other panels and lights <paramref name="caller"/>.</summary>
    public void SwitchTab(Button caller)
    {
        // A way back armed for another tab must not fire from a panel opened on this one.
        ForgetWayBack();
        TurnOffChildren();
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var block = b.Colors;
            var on = b == caller;
            var rest = on ? ActiveColour : block.Disabled;
            b.Colors = block with { Normal = rest, Highlighted = rest };
        }
        InkIcons();
        lastCaller = nextCaller;
        nextCaller = caller;
    }

    /// <summary>
    /// Colours each tab's icon black or white, whichever reads better on the tab as drawn: its
    /// resting colour over the white sheet (the accent is translucent, and a light theme makes it light).
    /// </summary>
    public void InkIcons()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var icon = image != null && i < image.Length ? image[i] : null;
            if (icon == null) continue;
            var rest = buttons[i].Colors.Normal;
            var shown = new Color(1f - rest.A + rest.R * rest.A, 1f - rest.A + rest.G * rest.A, 1f - rest.A + rest.B * rest.A, 1f);
            icon.Color = DressManager.InkOn(shown);
        }
    }

    /// <summary>Hides every child of the menu panel except the tab buttons (at its end).</summary>
    public void TurnOffChildren()
    {
        foreach (var child in Node.Children.ToArray())
        {
            if (Array.FindIndex(buttons, b => b.Node == child) < 0) child.SetActive(false);
        }
    }

    /// <summary>Arranges for the option panel's <c>x</c> to bring the previous tab back (bound to the tabs that open the panel themselves).</summary>
    public void InvokeLast()
    {
        ForgetWayBack();
        _waiting = StartSequence(setLast());
    }

    private IEnumerator<object?> setLast()
    {
        var dm = Node.Parent?.GetComponent<DressManager>();
        yield return Wait.Frame;
        if (dm == null) yield break;
        while (dm.OptionPanel == null) yield return Wait.Frame;
        var x = dm.OptionPanel.X;
        _back = () =>
        {
            _back = null;
            // The first tab of a visit (randomize or camera) has no tab before it: stay.
            if (lastCaller is not { } back) return;
            // Pressing it moves lastCaller on, so the tab to rebuild is the one pressed.
            back.OnClick.Invoke();
            if (back.Node.Name == "cust") RefreshClothes();
        };
        _backOn = EditSession.Of(x);
        _backOn.OnCancel(_back);
        _waiting = null;
    }

    private void ForgetWayBack()
    {
        _waiting?.Stop();
        _waiting = null;
        if (_back != null) _backOn?.Withdraw(_back);
        _back = null;
    }

    /// <summary>Shows the category page that was shown last again.</summary>
    public void RefreshClothes()
    {
        var dm = Node.Parent?.GetComponent<DressManager>();
        if (dm == null) return;
        var categories = dm.Menu.CategoryButtons;
        if (dm.lastTab < categories.Length) categories[dm.lastTab].OnClick.Invoke();
    }
}
