/*
 * Builds a whole screen of working controls in one call to Build, which makes the node tree from
 * top to bottom. The private Add helpers create a widget's nodes and components and return the
 * main component; Build then places it with PlaceTop and attaches a listener that writes to a
 * read-out label. There is no stored state beyond the shared colours: the press count, the fader
 * and the labels live on as variables captured by the listeners. Order matters where a listener or
 * a first read-out needs something built earlier, as the slider needs the panel's fader.
 */
using System.Globalization;
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Scenes;

/// <summary>
/// Every UI widget on one screen, wired to read-outs that show what they did: a button that
/// counts its presses, a slider that sets the opacity of the panel below, a toggle that makes
/// that panel's buttons work or not, a text field that greets, a language dropdown, a label with
/// markup, and a scrolling grid of buttons inside the faded panel. Window tests find the widgets
/// by the node names below.
/// </summary>
public static class WidgetGalleryScene
{
    /// <summary>The languages the dropdown offers, in its order.</summary>
    public static readonly IReadOnlyList<string> Languages = ["English", "Español", "Français", "中文", "日本語", "Русский", "ไทย"];

    /// <summary>Buttons in the scrolling grid.</summary>
    public const int GridCells = 20;

    /// <summary>The markup shown by the markup label.</summary>
    public const string Markup = "<b>Bold</b>, <i>italic</i>, <u>underlined</u>, <color=#d6336c>coloured</color> and <size=130%>bigger</size> text.";

    /// <summary>
    /// The colour AddLabel gives its text; button labels and the input placeholder replace it
    /// afterwards.
    /// </summary>
    private static readonly Color Ink = new(0.16f, 0.16f, 0.22f);
    private static readonly Color Accent = new(0.36f, 0.52f, 0.94f);
    private static readonly Color Paper = new(0.95f, 0.93f, 0.90f);

    /// <summary>
    /// One tint set shared by the buttons, slider, toggle, input field, dropdown and the dropdown's
    /// items, so a change here shows on them all.
    /// </summary>
    private static readonly ColorBlock AccentColors = new(
        Color.White, new Color(0.9f, 0.93f, 1f), new Color(0.72f, 0.76f, 0.86f), new Color(0.95f, 0.96f, 1f),
        new Color(0.7f, 0.7f, 0.7f, 0.55f), 1f, 0.08f);

    /// <summary>
    /// Rows sit at hand-set distances from the top, so nothing moves by itself when a height
    /// changes. The title covers 50 to 150, the button 190 to 330, and so on down to the panel at
    /// 1380 to 1880; making one row taller means shifting those under it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var resources = scene.Engine.Resources;
        var panel = resources.LoadSprite("ui/panel");
        var button = resources.LoadSprite("ui/button");
        var pill = resources.LoadSprite("ui/button_pill");

        var root = scene.CreateRoot("Widget Gallery");
        root.Rect.Stretch();
        var paper = root.AddComponent<Image>();
        paper.Color = Paper;
        // The backdrop covers the whole root, so it is kept out of pointer hits and only paints.
        paper.RaycastTarget = false;

        var cameraNode = root.CreateChild("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.AddComponent<Camera>().BackgroundColor = new Color(0.83f, 0.8f, 0.76f);

        var title = AddLabel(root, "Title", "<b>Widget gallery</b>", 64f, TextAnchor.MiddleCenter);
        PlaceTop(title.Node, 50f, 960f, 100f);

        // Button and its press count.
        var pressMe = AddButton(root, "Button", "Press me", pill, Accent, Color.White);
        PlaceTop(pressMe.Node, 190f, 520f, 140f);
        var count = AddLabel(root, "Button Count", "Pressed 0 times", 40f, TextAnchor.MiddleCenter);
        PlaceTop(count.Node, 340f, 960f, 60f);
        // Captured by the click listener, so the count outlives this method and starts from zero
        // with a new Build.
        var presses = 0;
        pressMe.OnClick.Add(() =>
        {
            presses++;
            count.Text = presses == 1 ? "Pressed 1 time" : $"Pressed {presses} times";
        });

        // The faded panel comes first so the slider and the toggle can drive it.
        var faderPanel = root.CreateChild("Fader Panel");
        PlaceTop(faderPanel, 1380f, 960f, 500f);
        AddImage(faderPanel, panel, Color.White);
        var fader = faderPanel.AddComponent<PanelFader>();

        // Slider: the panel's opacity in percent.
        var slider = AddSlider(root, resources.LoadSprite("ui/slider_track"), resources.LoadSprite("ui/slider_handle"));
        PlaceTop(slider.Node, 470f, 840f, 48f);
        var sliderValue = AddLabel(root, "Slider Value", "", 40f, TextAnchor.MiddleCenter);
        PlaceTop(sliderValue.Node, 540f, 960f, 60f);
        // The range goes in before the value, so 100 is already a permitted value when it is
        // assigned. The minimum of 20 keeps the panel faintly visible at the lowest setting.
        slider.MinValue = 20f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.Value = 100f;
        // Takes the slider's percentage and drives both the fader and the read-out, so the two
        // cannot disagree: 55 gives an alpha of 0.55 and "Panel opacity 55%".
        void ShowOpacity(float v)
        {
            fader.Alpha = v / 100f;
            sliderValue.Text = "Panel opacity " + v.ToString("0", CultureInfo.InvariantCulture) + "%";
        }
        // The listener is not attached yet when the value is set above, so this call fills the
        // read-out, which was created empty.
        ShowOpacity(slider.Value);
        slider.OnValueChanged.Add(ShowOpacity);

        // Toggle: whether the panel's buttons can be pressed.
        var toggle = AddToggle(root, button, resources.LoadSprite("ui/icon_check"));
        // The offset lines the box up with the 840-wide rows: 96 wide and centred at -372, it runs
        // from -420 to -324. The label, 700 wide and centred at 86, starts at -264, which leaves a
        // gap of 60.
        PlaceTop(toggle.Node, 640f, 96f, 96f, -372f);
        var toggleLabel = AddLabel(root, "Toggle Label", "Panel buttons work", 40f, TextAnchor.MiddleLeft);
        PlaceTop(toggleLabel.Node, 640f, 700f, 96f, 86f);
        // Set before the listener is attached, so the label's starting text has to match the on
        // state by hand.
        toggle.IsOn = true;
        toggle.OnValueChanged.Add(on =>
        {
            fader.Interactable = on;
            toggleLabel.Text = on ? "Panel buttons work" : "Panel buttons are off";
        });

        // Input field and its greeting.
        var field = AddInputField(root, panel);
        PlaceTop(field.Node, 800f, 840f, 120f);
        var greeting = AddLabel(root, "Greeting", "", 40f, TextAnchor.MiddleCenter);
        PlaceTop(greeting.Node, 930f, 960f, 60f);
        // What the user typed is shown as typed, never read as markup.
        field.OnEndEdit.Add(text => greeting.Text = text.Length == 0 ? "" : "Hello, " + Label.Defuse(text) + "!");

        // Dropdown and its choice.
        var dropdown = AddDropdown(root, button, panel);
        PlaceTop(dropdown.Node, 1030f, 840f, 120f);
        // AddDropdown has already filled in the options, so the chosen text can be read here for
        // the first read-out.
        var choice = AddLabel(root, "Dropdown Choice", "Language: " + dropdown.ChosenText, 40f, TextAnchor.MiddleCenter);
        PlaceTop(choice.Node, 1160f, 960f, 60f);
        dropdown.OnValueChanged.Add(_ => choice.Text = "Language: " + dropdown.ChosenText);

        var markup = AddLabel(root, "Markup Label", Markup, 44f, TextAnchor.MiddleCenter);
        PlaceTop(markup.Node, 1240f, 960f, 120f);

        // Inside the faded panel: a read-out and a scrolling grid of buttons.
        var gridChoice = AddLabel(faderPanel, "Grid Choice", "Pick a cell", 40f, TextAnchor.MiddleCenter);
        // Tops inside the panel count from the panel's own top edge: the read-out covers 30 to 90
        // and the scroll view 100 to 470 of its 500 units.
        PlaceTop(gridChoice.Node, 30f, 880f, 60f);
        var view = faderPanel.CreateChild("Scroll View");
        PlaceTop(view, 100f, 880f, 370f);
        // Paints nothing visible, but gives the view a graphic over its full area, including the
        // gaps between cells.
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollContent>();
        var grid = view.CreateChild("Grid");
        // Anchored along the view's top edge, the grid takes the view's width and starts with no
        // height; the pivot at the top makes added height extend downwards.
        grid.Rect.AnchorMin = new Vector2(0f, 1f);
        grid.Rect.AnchorMax = Vector2.One;
        grid.Rect.Pivot = new Vector2(0.5f, 1f);
        grid.Rect.SizeDelta = Vector2.Zero;
        var layout = grid.AddComponent<GridLayout>();
        // Four cells of 200 with three gaps of 20 need 860 of the view's 880 units. Twenty cells
        // make five rows, 680 high before padding, which is more than the 370 the view shows, so
        // the grid has something to scroll.
        layout.Columns = 4;
        layout.CellSize = new Vector2(200f, 120f);
        layout.Spacing = new Vector2(20f, 20f);
        layout.Padding = new Padding(0f, 0f, 10f, 10f);
        scroll.Content = grid;
        for (var i = 1; i <= GridCells; i++)
        {
            // A for loop has one variable shared by all its closures; without this copy, a click
            // on any cell would report 21, the value that ended the loop.
            var number = i;
            var cell = AddButton(grid, "Cell " + i, i.ToString(CultureInfo.InvariantCulture), button, new Color(0.99f, 0.86f, 0.62f), Ink);
            cell.OnClick.Add(() => gridChoice.Text = "Picked cell " + number);
        }
        // Runs once all the cells exist, so that the arrangement includes them all.
        layout.Layout();
    }

    /// <summary>
    /// Hangs a node from the middle of its parent's top edge. A larger top means further down,
    /// hence the sign change, and x shifts the node's centre sideways from the parent's centre.
    /// </summary>
    private static void PlaceTop(Node node, float top, float width, float height, float x = 0f)
    {
        var rect = node.Rect;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -top);
    }

    private static Image AddImage(Node node, Sprite? sprite, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        // Slicing needs a border to cut along, so a sprite without one, or no sprite at all, is
        // drawn as a simple image.
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        return image;
    }

    private static Label AddLabel(Node parent, string name, string text, float size, TextAnchor alignment)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Ink;
        return label;
    }

    /// <summary>
    /// Stretches the label over its parent and then insets the left and right edges only: 16 on a
    /// 200-wide cell leaves 168 for text. The offsets are measured from the anchors, so the stretch
    /// comes first.
    /// </summary>
    private static Label Fill(Label label, float inset)
    {
        label.Node.Rect.Stretch();
        label.Node.Rect.OffsetMin = new Vector2(inset, 0f);
        label.Node.Rect.OffsetMax = new Vector2(-inset, 0f);
        return label;
    }

    /// <summary>
    /// Leaves position and size to the caller: Build places the large button itself, while the grid
    /// layout arranges the cells.
    /// </summary>
    private static Button AddButton(Node parent, string name, string text, Sprite? sprite, Color color, Color textColor)
    {
        var node = parent.CreateChild(name);
        AddImage(node, sprite, color);
        var button = node.AddComponent<Button>();
        button.Colors = AccentColors;
        var label = Fill(AddLabel(node, "Label", text, 44f, TextAnchor.MiddleCenter), 16f);
        label.Color = textColor;
        label.Wrap = false;
        return button;
    }

    private static Slider AddSlider(Node parent, Sprite? track, Sprite? handleSprite)
    {
        var node = parent.CreateChild("Slider");
        AddImage(node, track, new Color(0.8f, 0.78f, 0.75f));
        var fill = node.CreateChild("Fill");
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(1f, 1f);
        fill.Rect.SizeDelta = Vector2.Zero;
        var fillImage = AddImage(fill, track, Accent);
        // The fill lies over the track, so it is kept from taking pointer hits meant for the
        // slider underneath.
        fillImage.RaycastTarget = false;
        var handle = node.CreateChild("Handle");
        handle.Rect.AnchorMin = new Vector2(0f, 0.5f);
        handle.Rect.AnchorMax = new Vector2(0f, 0.5f);
        handle.Rect.SizeDelta = new Vector2(81f, 81f);
        AddImage(handle, handleSprite, Color.White);
        var slider = node.AddComponent<Slider>();
        slider.Colors = AccentColors;
        // The tints act on the handle rather than on the track.
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.Fill = fillImage;
        slider.Handle = handle;
        return slider;
    }

    private static Toggle AddToggle(Node parent, Sprite? box, Sprite? check)
    {
        var node = parent.CreateChild("Toggle");
        var background = AddImage(node, box, Color.White);
        var mark = node.CreateChild("Checkmark");
        mark.Rect.Stretch();
        // Inset by 14 on all four sides, so the mark measures 68 in the 96-unit box.
        mark.Rect.OffsetMin = new Vector2(14f);
        mark.Rect.OffsetMax = new Vector2(-14f);
        var markImage = AddImage(mark, check, Accent);
        markImage.RaycastTarget = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.Colors = AccentColors;
        toggle.TargetGraphic = background;
        toggle.Checkmark = markImage;
        return toggle;
    }

    private static InputField AddInputField(Node parent, Sprite? panel)
    {
        var node = parent.CreateChild("Input Field");
        AddImage(node, panel, Color.White);
        var placeholder = Fill(AddLabel(node, "Placeholder", "Type a name…", 44f, TextAnchor.MiddleLeft), 40f);
        placeholder.Color = Ink.WithAlpha(0.45f);
        placeholder.Styles = FontStyles.Italic;
        placeholder.Wrap = false;
        // Uses the placeholder's size, alignment and inset, so typed text begins where the hint
        // stood.
        var text = Fill(AddLabel(node, "Text", "", 44f, TextAnchor.MiddleLeft), 40f);
        text.Wrap = false;
        var field = node.AddComponent<InputField>();
        field.Colors = AccentColors;
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;
        field.CaretColor = Accent;
        return field;
    }

    private static Dropdown AddDropdown(Node parent, Sprite? button, Sprite? panel)
    {
        var node = parent.CreateChild("Dropdown");
        AddImage(node, button, Color.White);
        var caption = Fill(AddLabel(node, "Label", "", 44f, TextAnchor.MiddleLeft), 40f);
        caption.Wrap = false;
        var dropdown = node.AddComponent<Dropdown>();
        dropdown.Colors = AccentColors;
        dropdown.CaptionLabel = caption;
        dropdown.ListSprite = panel;
        dropdown.ItemColors = AccentColors;
        dropdown.ItemHeight = 110f;
        dropdown.ListPadding = 24f;
        // One fewer than the seven languages, so the open list cannot show them all at once.
        dropdown.MaxVisibleItems = 6;
        // Comes after the caption label is assigned, and before the return because Build reads the
        // chosen text straight away.
        dropdown.SetOptions(Languages);
        return dropdown;
    }
}
