using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Scenes;

/// <summary>
/// The scene named "master": the option panel an item press opens over the portrait. Its root
/// carries the panel's fader; the sheet below it (the master node) holds, by position, the
/// cancel button "x", the check button, the colour picker, the two-slider group and the option
/// bar (remove button, opacity slider, side chooser). Everything starts faded out; the menu
/// fades the panel in when it opens it.
/// </summary>
public static class MasterScene
{
    /// <summary>The scene's name, as the menu loads it.</summary>
    public const string Name = DressManager.MasterSceneName;

    /// <summary>Height of the visible sheet in canvas units (a little under half the canvas, so the face stays in view).</summary>
    public const float SheetHeight = MenuLayout.OptionSheetHeight;

    /// <summary>Side of the default slider handle in the option panel.</summary>
    public static Vector2 HandleSize => ColorPicker.HandleSize;

    private const float Width = 960f;
    private const float PickerTop = 164f;
    private const float PadHeight = 136f;
    private const float AreaHeight = 64f + PadGap + PadHeight + PadGap + 64f;
    private const float Gap = 20f;

    // Between the square and the bars above and below it: the square's ring at an edge and a
    // bar's handle at the same end never overlap.
    private const float PadGap = 52f;
    private const float BarHeight = 248f;
    private const float IrisCellHeight = 123.6f;
    private const float CaptionWidth = 230f;
    private const float SliderCell = 72f;
    private const float SliderGap = 20f;

    // Sheets hang a little below the canvas so only their rounded top corners show.
    private const float Overhang = 60f;
    private const float SideOverhang = 24f;

    private static readonly Color Ink = Color.FromBytes(35, 35, 35);
    private static readonly Color Muted = Color.FromBytes(252, 252, 254);
    private static readonly Color DarkPlate = Color.FromBytes(64, 64, 64);
    private static readonly Color Track = Color.FromBytes(214, 214, 218);
    private static readonly Color Accent = Color.FromBytes(92, 132, 240);
    private static readonly Color RemoveTint = Color.FromBytes(252, 226, 226);
    private static readonly Color RemoveInk = Color.FromBytes(170, 40, 48);

    // A colour block multiplies its picture's colour, so a control can look lighter on hover only
    // when it rests a little below its full colour.

    /// <summary>Light controls: resting a shade below their colour, full on hover, darker pressed, faded disabled.</summary>
    private static readonly ColorBlock Controls = new(
        new Color(0.93f, 0.93f, 0.93f),
        Color.White,
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.97f, 0.97f, 0.97f),
        new Color(0.8f, 0.8f, 0.8f, 0.5f));

    /// <summary>The dark check button: its plate is a mid grey shown near black at rest and lighter on hover.</summary>
    private static readonly ColorBlock DarkControls = new(
        new Color(0.55f, 0.55f, 0.55f),
        new Color(0.8f, 0.8f, 0.8f),
        new Color(0.4f, 0.4f, 0.4f),
        new Color(0.65f, 0.65f, 0.65f),
        new Color(0.55f, 0.55f, 0.55f, 0.5f));

    /// <summary>Builds the option panel into <paramref name="scene"/>; its root carries the panel's <see cref="OptionPanelNodes"/>.</summary>
    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        var root = scene.CreateRoot("master").Fill();
        var cp = root.AddFader(0f, blocksInput: false);
        cp.Interactable = false;

        var sheet = root.CreateChild("panel").BottomBar(SheetHeight + Overhang, -Overhang);
        // A little wider than the canvas too, so the picture's soft side edges stay off screen.
        sheet.Rect.SizeDelta = new Vector2(2f * SideOverhang, SheetHeight + Overhang);
        sheet.AddImage(res.LoadSprite("ui/panel"));

        var x = IconButton(sheet, "x", res.LoadSprite("ui/icon_x"), Muted, Ink, Controls, Anchor.TopLeft, new Vector2(40f + SideOverhang, -30f));
        var check = IconButton(sheet, "check", res.LoadSprite("ui/icon_check"), DarkPlate, Color.White, DarkControls, Anchor.TopRight, new Vector2(-40f - SideOverhang, -30f));
        var picker = BuildPicker(sheet, res);
        var (sliders, one, two) = BuildSliderGroup(sheet, res);
        var (bar, remove, opacity, iris) = BuildOptionBar(scene, sheet, res);
        var nodes = root.Attach(new OptionPanelNodes
        {
            Fader = cp, Master = sheet, X = x, Check = check, Picker = picker, Sliders = sliders, One = one, Two = two,
            OptionBar = bar, Remove = remove, Opacity = opacity, Iris = iris,
        });
        picker.Panel = nodes;
        iris.Panel = nodes;
    }

    /// <summary>A large square button at a top corner of the sheet: a rounded plate with the icon on it (child 0 "icon").</summary>
    private static Button IconButton(Node sheet, string name, Sprite? icon, Color plate, Color ink, ColorBlock colors, Vector2 corner, Vector2 position)
    {
        var res = sheet.Engine!.Resources;
        var button = sheet.CreateChild(name).Place(corner, corner, new Vector2(128f, 128f), position)
            .AddButton(res.LoadSprite("ui/button"), plate, colors);
        button.Node.CreateChild("icon").Fill(16f).AddImage(icon, ink).KeepAspect().Passive();
        return button;
    }

    /// <summary>
    /// The colour picker: 0 the hue bar, 1 the saturation slider (standing beside the square, its
    /// track the saturation picture itself), 2 the brightness slider (under the square, black to
    /// white), 3 the preview swatch between the x and check buttons, 4 the saturation square.
    /// </summary>
    private static ColorPicker BuildPicker(Node sheet, ResourceStore res)
    {
        var node = sheet.CreateChild("picker").PlaceTop(PickerTop, Width, AreaHeight);
        // The parts with a colour tab and a transform tab fade the picker and the sliders in turn.
        node.AddFader();
        var picker = node.AddComponent<ColorPicker>();
        var handle = res.LoadSprite("ui/slider_handle");
        var padWidth = Width - 140f;
        var padTop = 64f + PadGap;

        var hue = node.CreateChild("hue").PlaceTop(0f, Width, 64f)
            .AddSlider(res.LoadSprite("ui/hue_bar"), Color.White, Color.Clear, handle, Controls, handleSize: HandleSize.X);

        var saturation = node.CreateChild("saturation").Place(Anchor.TopRight, Anchor.TopRight, new Vector2(96f, PadHeight), new Vector2(0f, -padTop))
            .AddSlider(picker.SwatchSprite, Color.White, Color.Clear, handle, Controls, handleSize: HandleSize.X);
        saturation.Direction = SliderDirection.BottomToTop;
        saturation.Fill = null;
        saturation.Handle!.Rect.AnchorMin = saturation.Handle.Rect.AnchorMax = new Vector2(0.5f, 0f);

        var brightness = node.CreateChild("brightness").Place(Anchor.TopLeft, Anchor.TopLeft, new Vector2(padWidth, 64f), new Vector2(0f, -(padTop + PadHeight + PadGap)))
            .AddSlider(res.LoadSprite("ui/slider_track"), Color.White, Color.White, handle, Controls, handleSize: HandleSize.X);
        // Under the handle the track runs from black to white: the fill is the shade, and stays whole.
        brightness.Fill = null;
        var shade = brightness.Node.GetChild(0).Fill().GetComponent<Image>()!;
        shade.Sprite = picker.ShadeSprite;
        shade.Type = ImageType.Simple;
        foreach (var s in new[] { hue, saturation })
        {
            s.Fill = null;
            s.Node.GetChild(0).SetActive(false);
            s.Node.GetComponent<Image>()!.Type = ImageType.Simple;
        }
        foreach (var s in new[] { hue, saturation, brightness }) s.Handle!.Rect.SizeDelta = HandleSize;

        // Between the x and check buttons at the top of the sheet, above the hue bar; a rim keeps white visible on white.
        var swatchNode = node.CreateChild("img").Place(Anchor.Top, Anchor.Top, new Vector2(300f, 112f), new Vector2(0f, PickerTop - 38f));
        var swatch = swatchNode.AddImage(res.LoadSprite("ui/button_pill")).Passive();
        swatchNode.CreateChild("rim").Fill(-6f).AddImage(res.LoadSprite("ui/panel_outline"), Track).Passive();

        var padNode = node.CreateChild("satu").Place(Anchor.TopLeft, Anchor.TopLeft, new Vector2(padWidth, PadHeight), new Vector2(0f, -padTop));
        var pad = padNode.AddImage(null);
        padNode.CreateChild("shade").Fill().AddImage(picker.ShadeSprite).Passive();
        var ring = padNode.CreateChild("ring").Place(Anchor.BottomRight, Anchor.Centre, new Vector2(72f, 72f), Vector2.Zero);
        ring.AddImage(handle).Passive();
        var square = padNode.AddComponent<SaturationSquare>();
        square.picker = picker;
        square.ring = ring.Rect;

        picker.img = swatch;
        picker.satu = pad;
        picker.HueSlider = hue;
        picker.SaturationSlider = saturation;
        picker.BrightnessSlider = brightness;
        picker.createTexture(picker.H);
        hue.SetValueWithoutNotify(picker.H);
        saturation.SetValueWithoutNotify(picker.S);
        brightness.SetValueWithoutNotify(picker.B);
        hue.OnValueChanged.Add(picker.coloringSpectrum);
        saturation.OnValueChanged.Add(picker.Saturation);
        brightness.OnValueChanged.Add(picker.Brightness);
        swatch.Color = picker.Color;
        return picker;
    }

    /// <summary>The two-slider group shown instead of the picker: sliders "one" and "two" from -1 to 1, stacked; clones stack below them.</summary>
    private static (Node Group, Slider One, Slider Two) BuildSliderGroup(Node sheet, ResourceStore res)
    {
        var node = sheet.CreateChild("sliders").PlaceTop(PickerTop, Width, AreaHeight);
        node.AddFader();
        // Up to four sliders stack in the area; each caption stands to the left of its track.
        node.AddGrid(new Vector2(Width - 40f - CaptionWidth, SliderCell), new Vector2(0f, SliderGap), 1, new Padding(20f + CaptionWidth, 20f, 12f, 0f));
        var pair = new Slider[2];
        foreach (var (name, i) in new[] { ("one", 0), ("two", 1) })
        {
            var slider = pair[i] = node.CreateChild(name).AddSlider(res.LoadSprite("ui/slider_track"), Track, Accent, res.LoadSprite("ui/slider_handle"),
                Controls, -1f, 1f, HandleSize.X);
            slider.Handle!.Rect.SizeDelta = HandleSize;
            slider.SetValueWithoutNotify(0f);
            // Child 2: what the slider changes, set by whoever shows the group.
            slider.Node.CreateChild("label").Place(Anchor.Left, Anchor.Right, new Vector2(CaptionWidth - 24f, SliderCell), new Vector2(-24f, 0f))
                .AddLabel("", 36f, Ink, TextAnchor.MiddleRight).Fit(30f, 36f);
        }
        node.Hidden();
        return (node, pair[0], pair[1]);
    }

    /// <summary>
    /// The option bar at the foot of the sheet, with its own fader: 0 the remove button (label at
    /// child 0), 1 the opacity slider, 2 the side chooser whose cells are half the bar wide.
    /// </summary>
    private static (PanelFader Bar, Button Remove, Slider Opacity, Iris Iris) BuildOptionBar(Scene scene, Node sheet, ResourceStore res)
    {
        var bar = sheet.CreateChild("options").PlaceBottom(Overhang + 24f, Width, BarHeight);
        var cg = bar.AddFader(0f, blocksInput: false);
        cg.Interactable = false;

        var remove = bar.CreateChild("remove").Place(Anchor.BottomLeft, Anchor.BottomLeft, new Vector2(320f, 112f), new Vector2(0f, 6f))
            .AddButton(res.LoadSprite("ui/button_pill"), RemoveTint, Controls);
        remove.Node.CreateChild("label").Fill(new Vector2(104f, 8f), new Vector2(-24f, -8f))
            .AddLabel(Strings.StringTable.Remove[scene.Engine.Settings.GetInt("Lang")], 44f, RemoveInk, TextAnchor.MiddleLeft).OneLine().Fit(30f, 44f);
        remove.Node.CreateChild("icon").Place(Anchor.Left, Anchor.Left, new Vector2(72f, 72f), new Vector2(24f, 0f))
            .AddImage(res.LoadSprite("ui/icon_remove"), RemoveInk).KeepAspect().Passive();
        remove.Node.Hidden();

        var opacity = bar.CreateChild("opacity").Place(Anchor.BottomRight, Anchor.BottomRight, new Vector2(580f, 64f), new Vector2(-10f, 30f))
            .AddSlider(res.LoadSprite("ui/slider_track"), Track, Accent, res.LoadSprite("ui/slider_handle"), Controls, 0f, 1f, HandleSize.X);
        opacity.Handle!.Rect.SizeDelta = HandleSize;
        opacity.SetValueWithoutNotify(1f);
        // Captioned above its left end, in the stored language, like every other slider.
        opacity.Node.CreateChild("caption").Place(Anchor.TopLeft, Anchor.BottomLeft, new Vector2(560f, 52f), new Vector2(0f, 10f))
            .AddLabel(Strings.StringTable.Opacity[scene.Engine.Settings.GetInt("Lang")], 36f, Ink, TextAnchor.MiddleLeft).OneLine().Fit(30f, 36f)
            .InLanguage(Strings.Languages.Code(Strings.Languages.OrEnglish(scene.Engine.Settings.GetInt("Lang"))));
        opacity.Node.Hidden();

        var irisNode = bar.CreateChild("iris").PlaceTop(0f, Width, BarHeight);
        irisNode.AddGrid(new Vector2(Width / 2f, Iris.RowHeight), Vector2.Zero, 2);
        var segments = new List<Button>();
        foreach (var side in new[] { "left", "right" })
        {
            var button = irisNode.CreateChild(side).AddButton(res.LoadSprite("ui/button_pill"), Iris.Grey, Controls);
            // One text size for every segment, whatever the language: both fit at it.
            button.Node.Captioned(button.Node.CreateChild("label").Fill(new Vector2(24f, 16f), new Vector2(-24f, -16f))
                .AddLabel(side, 40f, Color.White).OneLine());
            segments.Add(button);
        }
        var iris = irisNode.AddComponent<Iris>();
        iris.imgs = [.. segments.Select(b => b.Image!)];
        foreach (var button in segments) iris.Bind(button, button.Image!);
        irisNode.Hidden();
        return (cg, remove, opacity, iris);
    }
}
