using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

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
    public const string Name = "master";

    /// <summary>Height of the visible sheet in canvas units (a little under half the canvas, so the face stays in view).</summary>
    public const float SheetHeight = 912f;

    /// <summary>Side of the default slider handle in the option panel.</summary>
    public static readonly Vector2 HandleSize = new(80.99f, 80.99f);

    private const float Width = 960f;
    private const float PickerTop = 176f;
    private const float PadHeight = 240f;
    private const float BarHeight = 248f;
    private const float IrisCellHeight = 123.6f;

    // Sheets hang a little below the canvas so only their rounded top corners show.
    private const float Overhang = 60f;

    private static readonly Color Ink = Color.FromBytes(35, 35, 35);
    private static readonly Color Muted = Color.FromBytes(236, 236, 238);
    private static readonly Color Track = Color.FromBytes(214, 214, 218);
    private static readonly Color Accent = Color.FromBytes(92, 132, 240);
    private static readonly Color RemoveTint = Color.FromBytes(252, 226, 226);
    private static readonly Color RemoveInk = Color.FromBytes(170, 40, 48);

    /// <summary>Hover a little lighter, pressed darker, disabled faded: the block every control here uses.</summary>
    private static readonly ColorBlock Controls = new(
        Color.White,
        new Color(1.08f, 1.08f, 1.08f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(1.04f, 1.04f, 1.04f),
        new Color(0.8f, 0.8f, 0.8f, 0.5f));

    /// <summary>Builds the option panel into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        var root = scene.CreateRoot("master");
        root.Rect.Stretch();
        var cp = root.AddComponent<PanelFader>();
        cp.Alpha = 0f;
        cp.Interactable = false;
        cp.BlocksInput = false;

        var sheet = root.CreateChild("panel");
        sheet.Rect.AnchorMin = Vector2.Zero;
        sheet.Rect.AnchorMax = new Vector2(1f, 0f);
        sheet.Rect.Pivot = new Vector2(0.5f, 0f);
        sheet.Rect.SizeDelta = new Vector2(0f, SheetHeight + Overhang);
        sheet.Rect.AnchoredPosition = new Vector2(0f, -Overhang);
        var sheetImage = sheet.AddComponent<Image>();
        sheetImage.Sprite = res.LoadSprite("ui/panel");
        sheetImage.Type = ImageType.Sliced;

        IconButton(sheet, "x", res.LoadSprite("ui/icon_x"), Muted, Ink, new Vector2(0f, 1f), new Vector2(40f, -30f));
        IconButton(sheet, "check", res.LoadSprite("ui/icon_check"), Ink, Color.White, new Vector2(1f, 1f), new Vector2(-40f, -30f));
        BuildPicker(sheet, res);
        BuildSliderGroup(sheet, res);
        BuildOptionBar(sheet, res);
    }

    /// <summary>A large square button at a top corner of the sheet: a rounded plate with the icon on it.</summary>
    private static Button IconButton(Node sheet, string name, Sprite? icon, Color plate, Color ink, Vector2 corner, Vector2 position)
    {
        var node = sheet.CreateChild(name);
        Place(node, corner, corner, new Vector2(128f, 128f), position);
        var image = node.AddComponent<Image>();
        image.Sprite = sheet.Engine!.Resources.LoadSprite("ui/button");
        image.Type = ImageType.Sliced;
        image.Color = plate;
        var button = node.AddComponent<Button>();
        button.Colors = Controls;
        var glyph = node.CreateChild("icon");
        glyph.Rect.Stretch();
        glyph.Rect.OffsetMin = new Vector2(16f, 16f);
        glyph.Rect.OffsetMax = new Vector2(-16f, -16f);
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.Sprite = icon;
        glyphImage.PreserveAspect = true;
        glyphImage.Color = ink;
        glyphImage.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// The colour picker: 0 the hue bar, 1 the saturation slider (standing beside the square, its
    /// track the saturation picture itself), 2 the brightness slider (under the square, black to
    /// white), 3 the preview swatch between the x and check buttons, 4 the saturation square.
    /// </summary>
    private static void BuildPicker(Node sheet, ResourceStore res)
    {
        var node = sheet.CreateChild("picker");
        Place(node, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(Width, 64f + 24f + PadHeight + 24f + 64f), new Vector2(0f, -(Overhang + PickerTop)));
        var picker = node.AddComponent<ColorPicker>();
        var handle = res.LoadSprite("ui/slider_handle");
        var padWidth = Width - 130f;

        var hue = AddSlider(node, "hue", res.LoadSprite("ui/hue_bar"), Color.White, handle, new Vector2(Width, 64f));
        Place(hue.Node, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(Width, 64f), Vector2.Zero);
        hue.Node.GetComponent<Image>()!.Type = ImageType.Simple;

        var saturation = AddSlider(node, "saturation", picker.SwatchSprite, Color.White, handle, new Vector2(96f, PadHeight));
        Place(saturation.Node, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(96f, PadHeight), new Vector2(0f, -88f));
        saturation.Direction = SliderDirection.BottomToTop;
        saturation.Node.GetComponent<Image>()!.Type = ImageType.Simple;

        var brightness = AddSlider(node, "brightness", res.LoadSprite("ui/slider_track"), Color.White, handle, new Vector2(padWidth, 64f));
        Place(brightness.Node, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(padWidth, 64f), new Vector2(0f, -(88f + PadHeight + 24f)));
        var shade = brightness.Node.GetChild(0).GetComponent<Image>()!;
        shade.Sprite = picker.ShadeSprite;
        shade.Type = ImageType.Simple;
        shade.Color = Color.White;

        var swatchNode = node.CreateChild("img");
        // Between the x and check buttons at the top of the sheet, above the hue bar.
        Place(swatchNode, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(300f, 112f), new Vector2(0f, PickerTop - 38f));
        var swatch = swatchNode.AddComponent<Image>();
        swatch.Sprite = res.LoadSprite("ui/button_pill");
        swatch.Type = ImageType.Sliced;
        swatch.RaycastTarget = false;
        var rim = swatchNode.CreateChild("rim");
        rim.Rect.Stretch();
        rim.Rect.OffsetMin = new Vector2(-6f, -6f);
        rim.Rect.OffsetMax = new Vector2(6f, 6f);
        rim.SetAsFirstSibling();
        var rimImage = rim.AddComponent<Image>();
        rimImage.Sprite = res.LoadSprite("ui/panel_outline");
        rimImage.Type = ImageType.Sliced;
        rimImage.Color = Track;
        rimImage.RaycastTarget = false;

        var padNode = node.CreateChild("satu");
        Place(padNode, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(padWidth, PadHeight), new Vector2(0f, -88f));
        var pad = padNode.AddComponent<Image>();
        var padShade = padNode.CreateChild("shade");
        padShade.Rect.Stretch();
        var padShadeImage = padShade.AddComponent<Image>();
        padShadeImage.Sprite = picker.ShadeSprite;
        padShadeImage.RaycastTarget = false;
        var ring = padNode.CreateChild("ring");
        Place(ring, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), Vector2.Zero);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = handle;
        ringImage.RaycastTarget = false;
        var square = padNode.AddComponent<SaturationSquare>();
        square.picker = picker;
        square.ring = ring.Rect;

        picker.img = swatch;
        picker.satu = pad;
        picker.createTexture(picker.H);
        hue.OnValueChanged.Add(picker.coloringSpectrum);
        saturation.OnValueChanged.Add(picker.Saturation);
        brightness.OnValueChanged.Add(picker.Brightness);
        hue.SetValueWithoutNotify(picker.H);
        saturation.SetValueWithoutNotify(picker.S);
        brightness.SetValueWithoutNotify(picker.B);
        swatch.Color = picker.Color;
    }

    /// <summary>The two-slider group shown instead of the picker: sliders "one" and "two" from -1 to 1, stacked; clones stack below them.</summary>
    private static void BuildSliderGroup(Node sheet, ResourceStore res)
    {
        var node = sheet.CreateChild("sliders");
        Place(node, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(Width, 64f + 24f + PadHeight + 24f + 64f), new Vector2(0f, -(Overhang + PickerTop)));
        node.AddComponent<PanelFader>();
        var grid = node.AddComponent<GridLayout>();
        grid.Columns = 1;
        grid.CellSize = new Vector2(Width - 40f, 96f);
        grid.Spacing = new Vector2(0f, 12f);
        grid.Padding = new Padding(20f, 20f, 8f, 8f);
        foreach (var name in new[] { "one", "two" })
        {
            var slider = AddSlider(node, name, res.LoadSprite("ui/slider_track"), Track, res.LoadSprite("ui/slider_handle"), new Vector2(Width - 40f, 96f));
            slider.MinValue = -1f;
            slider.MaxValue = 1f;
            slider.SetValueWithoutNotify(0f);
        }
        node.SetActive(false);
    }

    /// <summary>
    /// The option bar at the foot of the sheet, with its own fader: 0 the remove button (label at
    /// child 0), 1 the opacity slider, 2 the side chooser whose cells are half the bar wide.
    /// </summary>
    private static void BuildOptionBar(Node sheet, ResourceStore res)
    {
        var bar = sheet.CreateChild("options");
        Place(bar, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(Width, BarHeight), new Vector2(0f, Overhang + 36f));
        var cg = bar.AddComponent<PanelFader>();
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.BlocksInput = false;

        var remove = bar.CreateChild("remove");
        Place(remove, Vector2.Zero, Vector2.Zero, new Vector2(320f, 112f), new Vector2(0f, 6f));
        var removeImage = remove.AddComponent<Image>();
        removeImage.Sprite = res.LoadSprite("ui/button_pill");
        removeImage.Type = ImageType.Sliced;
        removeImage.Color = RemoveTint;
        remove.AddComponent<Button>().Colors = Controls;
        var removeLabel = remove.CreateChild("label");
        removeLabel.Rect.Stretch();
        removeLabel.Rect.OffsetMin = new Vector2(104f, 8f);
        removeLabel.Rect.OffsetMax = new Vector2(-24f, -8f);
        var removeText = AddLabel(removeLabel, "remove", RemoveInk);
        removeText.Alignment = TextAnchor.MiddleLeft;
        var removeIcon = remove.CreateChild("icon");
        Place(removeIcon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(24f, 0f));
        var removeIconImage = removeIcon.AddComponent<Image>();
        removeIconImage.Sprite = res.LoadSprite("ui/icon_remove");
        removeIconImage.Color = RemoveInk;
        removeIconImage.RaycastTarget = false;
        remove.SetActive(false);

        var opacity = AddSlider(bar, "opacity", res.LoadSprite("ui/slider_track"), Track, res.LoadSprite("ui/slider_handle"), new Vector2(580f, 64f));
        Place(opacity.Node, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(580f, 64f), new Vector2(-10f, 30f));
        opacity.MinValue = 0f;
        opacity.MaxValue = 1f;
        opacity.SetValueWithoutNotify(1f);
        opacity.Node.SetActive(false);

        var irisNode = bar.CreateChild("iris");
        Place(irisNode, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(Width, BarHeight), Vector2.Zero);
        var grid = irisNode.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(Width / 2f, IrisCellHeight);
        grid.Padding = new Padding(0f, 0f, 0f, 0f);
        for (var i = 0; i < 2; i++)
        {
            var b = irisNode.CreateChild(i == 0 ? "left" : "right");
            b.Rect.SizeDelta = new Vector2(Width / 2f, IrisCellHeight);
            var image = b.AddComponent<Image>();
            image.Sprite = res.LoadSprite("ui/button_pill");
            image.Type = ImageType.Sliced;
            image.Color = new Color(0.49f, 0.5f, 0.5f, 0.55f);
            b.AddComponent<Button>().Colors = Controls;
            var label = b.CreateChild("label");
            label.Rect.Stretch();
            label.Rect.OffsetMin = new Vector2(24f, 16f);
            label.Rect.OffsetMax = new Vector2(-24f, -16f);
            AddLabel(label, i == 0 ? "left" : "right", Color.White);
        }
        irisNode.SetActive(false);
    }

    /// <summary>
    /// A slider on a new node: the track is the node's own picture, child 0 the fill (or the
    /// track's overlay), child 1 the handle, the default 80.99 handle unless the kind changes it.
    /// </summary>
    private static Slider AddSlider(Node parent, string name, Sprite? track, Color trackColour, Sprite? handle, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.Rect.SizeDelta = size;
        var trackImage = node.AddComponent<Image>();
        trackImage.Sprite = track;
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = trackColour;

        var fill = node.CreateChild("fill");
        fill.Rect.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = track;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;

        var handleNode = node.CreateChild("handle");
        var vertical = size.Y > size.X;
        handleNode.Rect.AnchorMin = handleNode.Rect.AnchorMax = vertical ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
        handleNode.Rect.SizeDelta = HandleSize;
        var handleImage = handleNode.AddComponent<Image>();
        handleImage.Sprite = handle;

        var slider = node.AddComponent<Slider>();
        slider.Colors = Controls;
        slider.TargetGraphic = handleImage;
        slider.Handle = handleNode;
        // Only the plain sliders fill up to their value; the hue and saturation tracks show colours instead.
        if (track != null && track.Name == "slider_track" && name is not "brightness") slider.Fill = fillImage;
        else fillImage.Color = Color.Clear;
        return slider;
    }

    private static Label AddLabel(Node node, string text, Color colour)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 44f;
        label.AutoSize = true;
        label.AutoSizeMin = 30f;
        label.AutoSizeMax = 44f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = colour;
        return label;
    }

    private static void Place(Node node, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = anchor;
        node.Rect.Pivot = pivot;
        node.Rect.SizeDelta = size;
        node.Rect.AnchoredPosition = position;
    }
}
