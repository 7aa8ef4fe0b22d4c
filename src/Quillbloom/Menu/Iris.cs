using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>
/// The side chooser on the option bar: two (or four) labelled buttons whose colour is their state.
/// A black button is on (the colour picker drives its action), a grey one off. In switch mode the
/// top pair picks one of two actions instead: the chosen side is white, the other translucent.
/// </summary>
public sealed class Iris : Component
{
    /// <summary>The option panel this side chooser is part of, as its builder names its nodes.</summary>
    public OptionPanelNodes? Panel;

    /// <summary>On: the picker drives this button's action.</summary>
    public static readonly Color On = new(0f, 0f, 0f, 1f);

    /// <summary>Off.</summary>
    public static readonly Color Grey = new(0.49f, 0.5f, 0.5f, 0.55f);

    /// <summary>In switch mode, the chosen side.</summary>
    public static readonly Color Chosen = new(1f, 1f, 1f, 1f);

    /// <summary>In switch mode, the side not chosen.</summary>
    public static readonly Color NotChosen = new(0f, 0f, 0f, 0.466f);

    /// <summary>Height of a row of buttons.</summary>
    public const float RowHeight = 123.6f;

    private static readonly Color DarkLabel = new(0.137f, 0.137f, 0.137f, 1f);

    /// <summary>The menu controller (the component of the node tagged "Respawn").</summary>
    public DressManager? dM;

    /// <summary>The button images, the top pair set by the builder: 0 and 1 the top pair, 2 and 3 the bottom pair while it exists.</summary>
    public List<Image> imgs = new();

    /// <summary>The action of each button, in the order of <see cref="imgs"/>.</summary>
    public List<Action?> listeners = new();

    /// <summary>True while the top pair works as a two-way switch.</summary>
    public bool exclusive;

    private Sprite? _savedSprite;
    private Color _savedColor;
    private Node? _bottomLeft, _bottomRight;
    private (Vector2 Size, int Columns)? _cellsBefore;

    protected override void Awake()
    {
        if (GetComponent<GridLayout>() is { } grid)
        {
            var parentWidth = Node.Parent?.Rect.Rect.Width ?? Node.Rect.Rect.Width;
            grid.CellSize = new Vector2(parentWidth / 2f, RowHeight);
        }
        if (dM != null) return;
        dM = FindMenu();
        listeners = [null, null];
    }

    /// <summary>Activates the control and gives the top pair labels <paramref name="l"/> and <paramref name="r"/> and actions <paramref name="la"/> and <paramref name="ra"/>.</summary>
    public void fillButtons(string l, string r, Action? la, Action? ra)
    {
        Node.SetActive(true);
        SetLabel(0, l);
        SetLabel(1, r);
        while (listeners.Count < 2) listeners.Add(null);
        listeners[0] = la;
        listeners[1] = ra;
    }

    /// <summary>
    /// As <see cref="fillButtons"/>, and turns the top pair into a two-way switch (the left side
    /// chosen) until <paramref name="x"/> or <paramref name="remove"/> is pressed.
    /// </summary>
    public void exclusiveButtons(string l, string r, Action? la, Action? ra, Button x, Button? remove)
    {
        fillButtons(l, r, la, ra);
        Log.Info("exclusive!");
        exclusive = true;
        if (imgs.Count < 2) return;
        _savedSprite = imgs[0].Sprite;
        _savedColor = imgs[0].Color;
        var butt3 = Engine.Resources.LoadSprite("ui/butt3");
        imgs[0].Sprite = butt3;
        imgs[1].Sprite = butt3;
        Paint(imgs[0], Chosen);
        Paint(imgs[1], NotChosen);
        EditSession.Of(x).OnCancel(LeaveSwitchMode);
        remove?.OnClick.Add(LeaveSwitchMode);
    }

    /// <summary>
    /// Adds a bottom pair of buttons labelled <paramref name="l"/> and <paramref name="r"/>, whose
    /// actions are <paramref name="la"/> and <paramref name="ra"/>, until <paramref name="x"/> or
    /// <paramref name="remove"/> is pressed. They stand first in the grid.
    /// </summary>
    public void fill2MoreButtons(string l, string r, Action? la, Action? ra, Button x, Button? remove)
    {
        if (imgs.Count == 0) return;
        DropBottomPair();
        var left = imgs[0].Node.Clone(Node);
        left.Name = "bottomLeft";
        var right = left.Clone(Node);
        right.Name = "bottomRight";
        right.SetAsFirstSibling();
        left.SetAsFirstSibling();
        _bottomLeft = left;
        _bottomRight = right;
        var leftImage = left.GetComponent<Image>()!;
        var rightImage = right.GetComponent<Image>()!;
        while (listeners.Count < 2) listeners.Add(null);
        listeners.Insert(2, la);
        listeners.Insert(3, ra);
        imgs.Add(leftImage);
        imgs.Add(rightImage);
        SetLabel(leftImage, l);
        SetLabel(rightImage, r);
        // Copies of a chosen switch side would ignore every press: a new pair starts off.
        if (leftImage.Color == Chosen || leftImage.Color == NotChosen)
        {
            leftImage.Sprite = rightImage.Sprite = _savedSprite ?? leftImage.Sprite;
            Paint(leftImage, Grey);
            Paint(rightImage, Grey);
        }
        // A clone carries no press handlers: each presses with its own picture.
        Bind(left.GetComponent<Button>(), leftImage);
        Bind(right.GetComponent<Button>(), rightImage);
        // Four buttons stand in one row, so they leave the bar's remove button and slider free.
        if (GetComponent<GridLayout>() is { } grid && _cellsBefore == null)
        {
            _cellsBefore = (grid.CellSize, grid.Columns);
            grid.CellSize = grid.CellSize with { X = grid.CellSize.X / 2f };
            grid.Columns = 4;
        }
        EditSession.Of(x).OnCancel(DropBottomPair);
        remove?.OnClick.Add(DropBottomPair);
    }

    /// <summary>
    /// Paints the top pair off, as a fresh choice starts: the first press on a side turns it on,
    /// and the states of an earlier opening do not carry over.
    /// </summary>
    public void TurnButtonsOff()
    {
        for (var i = 0; i < 2 && i < imgs.Count; i++) Paint(imgs[i], Grey);
    }

    /// <summary>Rebuilds the picker's listeners: the action of every button from <paramref name="index"/> on that is on.</summary>
    public void setListeners(int index)
    {
        var picker = Picker;
        if (picker == null) return;
        picker.clearUpdateColor();
        for (var i = Math.Max(0, index); i < listeners.Count && i < imgs.Count; i++)
        {
            if (imgs[i].Color == On && listeners[i] is { } action) picker.UpdateColorAction.Add(action);
        }
    }

    /// <summary>The press of every button: toggles it (or, in switch mode, chooses a side).</summary>
    public void change(Image img)
    {
        if (!exclusive)
        {
            Paint(img, img.Color == On ? Grey : On);
            setListeners(0);
            return;
        }
        if (img.Color == Chosen) return;
        if (img.Color == On)
        {
            Paint(img, Grey);
            setListeners(2);
            return;
        }
        if (img.Color.A == Grey.A)
        {
            Paint(img, On);
            setListeners(2);
            return;
        }
        Paint(img, Chosen);
        if (imgs.Count > 1 && img == imgs[0])
        {
            listeners[0]?.Invoke();
            Paint(imgs[1], NotChosen);
        }
        else
        {
            if (listeners.Count > 1) listeners[1]?.Invoke();
            if (imgs.Count > 0) Paint(imgs[0], NotChosen);
        }
    }

    /// <summary>Takes away the bottom pair and leaves switch mode, as the cancel and remove buttons do.</summary>
    public void ResetButtons()
    {
        DropBottomPair();
        if (exclusive) LeaveSwitchMode();
    }

    /// <summary>Binds a button's press to <see cref="change"/> with its own picture.</summary>
    public void Bind(Button? button, Image image)
    {
        if (button == null) return;
        button.OnClick.Clear();
        button.OnClick.Add(() => change(image));
    }

    private ColorPicker? Picker
    {
        get
        {
            dM ??= FindMenu();
            if (dM?.cpa is { } bound) return bound;
            // Before the menu has bound the panel, the picker beside this control is the one.
            return Panel?.Picker;
        }
    }

    private DressManager? FindMenu() => Node.Engine?.FindWithTag("Respawn")?.GetComponent<DressManager>();

    private void LeaveSwitchMode()
    {
        if (!exclusive) return;
        exclusive = false;
        for (var i = 0; i < 2 && i < imgs.Count; i++)
        {
            imgs[i].Sprite = _savedSprite;
            Paint(imgs[i], _savedColor);
        }
    }

    private void DropBottomPair()
    {
        if (_bottomLeft == null && _bottomRight == null) return;
        foreach (var node in new[] { _bottomLeft, _bottomRight })
        {
            if (node == null) continue;
            if (node.GetComponent<Image>() is { } image)
            {
                var i = imgs.IndexOf(image);
                if (i >= 0)
                {
                    imgs.RemoveAt(i);
                    if (i < listeners.Count) listeners.RemoveAt(i);
                }
            }
            node.Destroy();
        }
        _bottomLeft = _bottomRight = null;
        if (_cellsBefore is { } cells && GetComponent<GridLayout>() is { } grid)
        {
            grid.CellSize = cells.Size;
            grid.Columns = cells.Columns;
        }
        _cellsBefore = null;
    }

    private void SetLabel(int index, string text)
    {
        if (index < imgs.Count) SetLabel(imgs[index], text);
    }

    private static void SetLabel(Image image, string text)
    {
        if (image.Node.CaptionOf() is { } label) label.Text = text;
    }

    /// <summary>The label of button <paramref name="index"/>, or none.</summary>
    public Label? LabelOf(int index) => index >= 0 && index < imgs.Count ? imgs[index].Node.CaptionOf() : null;

    /// <summary>Colours a button with its state, and its label so that it stays readable on it.</summary>
    private static void Paint(Image image, Color state)
    {
        image.Color = state;
        if (image.Node.CaptionOf() is { } label)
        {
            // The segment as it shows over the white sheet: its text black or white, whichever reads better.
            var shown = new Color(1f - state.A + state.R * state.A, 1f - state.A + state.G * state.A, 1f - state.A + state.B * state.A, 1f);
            label.Color = DressManager.InkOn(shown) == Color.White ? Color.White : DarkLabel;
            // The chosen side of a switch reads as chosen by its text too, not by its colour alone.
            if (state == Chosen) label.Styles |= Platform.Ui.Text.FontStyles.Bold;
            else label.Styles &= ~Platform.Ui.Text.FontStyles.Bold;
        }
    }
}
