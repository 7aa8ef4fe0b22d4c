using System.Globalization;
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Demos;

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

    private static readonly Color Ink = new(0.16f, 0.16f, 0.22f);
    private static readonly Color Accent = new(0.36f, 0.52f, 0.94f);
    private static readonly Color Paper = new(0.95f, 0.93f, 0.90f);

    private static readonly ColorBlock AccentColors = new(
        Color.White, new Color(0.9f, 0.93f, 1f), new Color(0.72f, 0.76f, 0.86f), new Color(0.95f, 0.96f, 1f),
        new Color(0.7f, 0.7f, 0.7f, 0.55f), 1f, 0.08f);

    public static void Build(Scene scene)
    {
        var resources = scene.Engine.Resources;
        var panel = resources.LoadSprite("ui/panel");
        var button = resources.LoadSprite("ui/button");
        var pill = resources.LoadSprite("ui/button_pill");

        var root = scene.CreateRoot("Widget Gallery").Fill();
        root.AddPanel(Paper).Passive();

        root.CreateChild("Main Camera").Tagged(Camera.MainCameraTag).AddComponent<Camera>().BackgroundColor = new Color(0.83f, 0.8f, 0.76f);

        Text(root, "Title", "<b>Widget gallery</b>", 64f).Node.PlaceTop(50f, 960f, 100f);

        // Button and its press count.
        var pressMe = root.CreateChild("Button").PlaceTop(190f, 520f, 140f).AddButton(pill, Accent, AccentColors, "Press me", textColor: Color.White);
        var count = Text(root, "Button Count", "Pressed 0 times", 40f);
        count.Node.PlaceTop(340f, 960f, 60f);
        var presses = 0;
        pressMe.OnClick.Add(() =>
        {
            presses++;
            count.Text = presses == 1 ? "Pressed 1 time" : $"Pressed {presses} times";
        });

        // The faded panel comes first so the slider and the toggle can drive it.
        var faderPanel = root.CreateChild("Fader Panel").PlaceTop(1380f, 960f, 500f);
        faderPanel.AddImage(panel);
        var fader = faderPanel.AddFader();

        // Slider: the panel's opacity in percent.
        var slider = root.CreateChild("Slider").PlaceTop(470f, 840f, 48f).AddSlider(
            resources.LoadSprite("ui/slider_track"), new Color(0.8f, 0.78f, 0.75f), Accent, resources.LoadSprite("ui/slider_handle"), AccentColors, 20f, 100f);
        var sliderValue = Text(root, "Slider Value", "", 40f);
        sliderValue.Node.PlaceTop(540f, 960f, 60f);
        slider.WholeNumbers = true;
        slider.Value = 100f;
        void ShowOpacity(float v)
        {
            fader.Alpha = v / 100f;
            sliderValue.Text = "Panel opacity " + v.ToString("0", CultureInfo.InvariantCulture) + "%";
        }
        ShowOpacity(slider.Value);
        slider.OnValueChanged.Add(ShowOpacity);

        // Toggle: whether the panel's buttons can be pressed.
        var toggle = root.CreateChild("Toggle").PlaceTop(640f, 96f, 96f, -372f).AddToggle(button, resources.LoadSprite("ui/icon_check"), Accent, AccentColors);
        var toggleLabel = Text(root, "Toggle Label", "Panel buttons work", 40f, TextAnchor.MiddleLeft);
        toggleLabel.Node.PlaceTop(640f, 700f, 96f, 86f);
        toggle.IsOn = true;
        toggle.OnValueChanged.Add(on =>
        {
            fader.Interactable = on;
            toggleLabel.Text = on ? "Panel buttons work" : "Panel buttons are off";
        });

        // Input field and its greeting.
        var field = root.CreateChild("Input Field").PlaceTop(800f, 840f, 120f)
            .AddInputField(panel, "Type a name…", Ink, AccentColors, characterLimit: 24, caretColor: Accent);
        var greeting = Text(root, "Greeting", "", 40f);
        greeting.Node.PlaceTop(930f, 960f, 60f);
        // What the user typed is shown as typed, never read as markup.
        field.OnEndEdit.Add(text => greeting.Text = text.Length == 0 ? "" : "Hello, " + Label.Defuse(text) + "!");

        // Dropdown and its choice.
        var dropdown = root.CreateChild("Dropdown").PlaceTop(1030f, 840f, 120f).AddDropdown(button, panel, Languages, Ink, AccentColors);
        dropdown.ListPadding = 24f;
        dropdown.MaxVisibleItems = 6;
        var choice = Text(root, "Dropdown Choice", "Language: " + dropdown.ChosenText, 40f);
        choice.Node.PlaceTop(1160f, 960f, 60f);
        dropdown.OnValueChanged.Add(_ => choice.Text = "Language: " + dropdown.ChosenText);

        Text(root, "Markup Label", Markup, 44f).Node.PlaceTop(1240f, 960f, 120f);

        // Inside the faded panel: a read-out and a scrolling grid of buttons.
        var gridChoice = Text(faderPanel, "Grid Choice", "Pick a cell", 40f);
        gridChoice.Node.PlaceTop(30f, 880f, 60f);
        var scroll = faderPanel.CreateChild("Scroll View").PlaceTop(100f, 880f, 370f).AddScrollArea("Grid");
        var grid = scroll.Content!;
        var layout = grid.AddGrid(new Vector2(200f, 120f), new Vector2(20f, 20f), columns: 4, new Padding(0f, 0f, 10f, 10f));
        for (var i = 1; i <= GridCells; i++)
        {
            var number = i;
            var cell = grid.CreateChild("Cell " + i).AddButton(button, new Color(0.99f, 0.86f, 0.62f), AccentColors, i.ToString(CultureInfo.InvariantCulture), textColor: Ink);
            cell.OnClick.Add(() => gridChoice.Text = "Picked cell " + number);
        }
        layout.Layout();
    }

    /// <summary>A read-out in the gallery's ink, on a new child of <paramref name="parent"/>.</summary>
    private static Label Text(Node parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        parent.CreateChild(name).AddLabel(text, size, Ink, alignment);
}
