using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Scenes.Build;

/// <summary>
/// Makes a node into a widget: each helper adds the widget's picture and component to the node,
/// creates the widget's parts as its children in a fixed order (named below, so that code and
/// window tests can find them by position or name), and returns the widget. Place the node first:
/// <c>root.CreateChild("Button").PlaceTop(190, 520, 140).AddButton(pill, accent, colors, "Press me")</c>.
/// </summary>
public static class WidgetBuilders
{
    /// <summary>
    /// A button: an image of <paramref name="sprite"/> in <paramref name="color"/>, tinted by
    /// <paramref name="colors"/>; with <paramref name="text"/>, child 0 is its one-line label
    /// "Label", inset 16 units from the sides.
    /// </summary>
    public static Button AddButton(this Node node, Sprite? sprite, Color color, ColorBlock colors,
        string? text = null, float textSize = 44f, Color? textColor = null)
    {
        var image = node.AddImage(sprite, color);
        var button = node.AddComponent<Button>();
        button.Image = image;
        button.Colors = colors;
        if (text != null) node.CreateChild("Label").Fill(new Vector2(16f, 0f), new Vector2(-16f, 0f)).AddLabel(text, textSize, textColor).OneLine();
        return button;
    }

    /// <summary>The label a button was made with (child 0), or none.</summary>
    public static Label? Caption(this Button button) =>
        button.Node.ChildCount > 0 ? button.Node.GetChild(0).GetComponent<Label>() : null;

    /// <summary>
    /// A horizontal slider over <paramref name="min"/>..<paramref name="max"/>: the node's image
    /// is the <paramref name="track"/>; child 0 "Fill" is the track drawn in
    /// <paramref name="fillColor"/> up to the value, child 1 "Handle" the
    /// <paramref name="handleSize"/> square handle the colour block tints.
    /// </summary>
    public static Slider AddSlider(this Node node, Sprite? track, Color trackColor, Color fillColor, Sprite? handle, ColorBlock colors,
        float min = 0f, float max = 1f, float handleSize = 81f)
    {
        node.AddImage(track, trackColor);
        var fill = node.CreateChild("Fill").Fill().AddImage(track, fillColor).Passive();
        var knob = node.CreateChild("Handle").Place(Anchor.Left, Anchor.Centre, new Vector2(handleSize), Vector2.Zero).AddImage(handle);
        var slider = node.AddComponent<Slider>();
        slider.Colors = colors;
        slider.TargetGraphic = knob;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fill;
        slider.Handle = knob.Node;
        return slider;
    }

    /// <summary>
    /// A check box: the node's image is the <paramref name="box"/> the colour block tints; child 0
    /// "Checkmark" is the <paramref name="check"/> mark in <paramref name="checkColor"/>,
    /// <paramref name="inset"/> units inside the box, shown while the toggle is on.
    /// </summary>
    public static Toggle AddToggle(this Node node, Sprite? box, Sprite? check, Color checkColor, ColorBlock colors, float inset = 14f)
    {
        var background = node.AddImage(box);
        var mark = node.CreateChild("Checkmark").Fill(inset).AddImage(check, checkColor).Passive();
        var toggle = node.AddComponent<Toggle>();
        toggle.Colors = colors;
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        return toggle;
    }

    /// <summary>
    /// A one-line text field on a <paramref name="background"/> image: child 0 "Placeholder"
    /// shows <paramref name="placeholder"/> in faded italics while the field is empty, child 1
    /// "Text" what was typed; both <paramref name="inset"/> units from the sides.
    /// </summary>
    public static InputField AddInputField(this Node node, Sprite? background, string placeholder, Color ink, ColorBlock colors,
        float textSize = 44f, float inset = 40f, int characterLimit = 0, Color? caretColor = null)
    {
        node.AddImage(background);
        var hint = node.LineChild("Placeholder", placeholder, textSize, ink.WithAlpha(ink.A * 0.45f), inset).Styled(FontStyles.Italic);
        var text = node.LineChild("Text", "", textSize, ink, inset);
        var field = node.AddComponent<InputField>();
        field.Colors = colors;
        field.TextLabel = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        field.CaretColor = caretColor;
        return field;
    }

    /// <summary>
    /// A dropdown of <paramref name="options"/> on a <paramref name="background"/> image: child 0
    /// "Label" shows the chosen option; the list opens on <paramref name="listSprite"/> with items
    /// <paramref name="itemHeight"/> high.
    /// </summary>
    public static Dropdown AddDropdown(this Node node, Sprite? background, Sprite? listSprite, IEnumerable<string> options, Color ink, ColorBlock colors,
        float textSize = 44f, float inset = 40f, float itemHeight = 110f)
    {
        node.AddImage(background);
        var caption = node.LineChild("Label", "", textSize, ink, inset);
        var dropdown = node.AddComponent<Dropdown>();
        dropdown.Colors = colors;
        dropdown.CaptionLabel = caption;
        dropdown.ListSprite = listSprite;
        dropdown.ItemColors = colors;
        dropdown.ItemHeight = itemHeight;
        dropdown.SetOptions(options);
        return dropdown;
    }

    /// <summary>A one-line, left-aligned label on a new child that fills the node but for <paramref name="inset"/> at each side.</summary>
    private static Label LineChild(this Node node, string name, string text, float size, Color color, float inset) =>
        node.CreateChild(name).Fill(new Vector2(inset, 0f), new Vector2(-inset, 0f)).AddLabel(text, size, color, TextAnchor.MiddleLeft).OneLine();

    /// <summary>Lays the node's children out in a grid of <paramref name="cell"/>-sized cells, <paramref name="columns"/> wide (0: as many as fit).</summary>
    public static GridLayout AddGrid(this Node node, Vector2 cell, Vector2 spacing, int columns = 0, Padding padding = default)
    {
        var grid = node.AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.Columns = columns;
        grid.Padding = padding;
        return grid;
    }

    /// <summary>
    /// Fades the node and everything under it together; while <paramref name="blocksInput"/>,
    /// its graphics catch the pointer, and while not interactable its widgets ignore it.
    /// </summary>
    public static PanelFader AddFader(this Node node, float alpha = 1f, bool blocksInput = true)
    {
        var fader = node.AddComponent<PanelFader>();
        fader.Alpha = alpha;
        fader.BlocksInput = blocksInput;
        return fader;
    }

    /// <summary>
    /// A vertical scroll area: the node becomes a clipping viewport that takes the wheel and drags
    /// (over its gaps too), and child 0 <paramref name="contentName"/>, as wide as the viewport
    /// and hung from its top, is the content that scrolls. Put the items under
    /// <see cref="ScrollContent.Content"/> (often with <see cref="AddGrid"/>).
    /// </summary>
    public static ScrollContent AddScrollArea(this Node node, string contentName = "Content")
    {
        node.AddPanel(Color.Clear);
        node.AddComponent<RectMask>();
        var scroll = node.AddComponent<ScrollContent>();
        var content = node.CreateChild(contentName);
        var rect = content.Rect;
        rect.AnchorMin = Anchor.TopLeft;
        rect.AnchorMax = Anchor.TopRight;
        rect.Pivot = Anchor.Top;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return scroll;
    }
}
