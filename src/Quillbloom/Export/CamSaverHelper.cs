using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Portrait;
using Quillbloom.Scenes.Build;
using Quillbloom.Strings;

namespace Quillbloom.Export;

/// <summary>
/// The camera tab: turns the menu into a viewfinder. The menu fades away, the option panel comes
/// back as a control bar (cancel, the photo/GIF switch, the shutter, crop and full screen), the
/// screen outside the crop window darkens, and the watermark is lent to the window. <c>x</c>
/// leaves the tab and puts every piece back as it was.
/// </summary>
public sealed class CamSaverHelper : Component
{
    /// <summary>Height of the control bar above the canvas's foot.</summary>
    public const float BarHeight = 215.9f;

    /// <summary>The darkening outside the crop window.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.31f);

    /// <summary>The crop window's border.</summary>
    public static readonly Color BorderColour = new(0.15f, 0.15f, 0.15f, 1f);

    /// <summary>The GIF mode's tint of its buttons and of the switch's second label.</summary>
    public static readonly Color GifTint = Color.FromBytes(255, 248, 194);

    /// <summary>Where the watermark sits in the crop window: from the window's lower-right corner, so the mark stays in its corner.</summary>
    public static readonly Vector2 WatermarkSize = new(559.8f, 1146.5f);

    // One side of the photo/GIF switch.
    private const float SwitchCell = 190f, SwitchHeight = 100f;

    /// <summary>The watermark's offset from the crop window's lower-right corner.</summary>
    public static readonly Vector2 WatermarkPosition = new(-24f, 40f);

    private Tab? _tab;
    private bool _opening;

    /// <summary>The open tab, or none.</summary>
    public Tab? Open => _tab;

    /// <summary>When set, photos are drawn at the reference canvas's scale (the camera page's switch).</summary>
    public Func<bool> fullSize = () => false;

    /// <summary>When set, photos leave the background out and are transparent there (the camera page's switch).</summary>
    public Func<bool> transparent = () => false;

    /// <summary>What recordings are saved as (the camera page's choice).</summary>
    public Func<RecordingFormat> format = () => RecordingFormat.Gif;

    /// <summary>Opens the camera tab over the menu of this node's root (the camera page's button).</summary>
    public void CameraTab()
    {
        // A double click on the page's button, or a press while the tab is open, opens nothing more.
        if (_tab != null || _opening) return;
        var dm = Root.GetComponent<DressManager>();
        if (dm == null || dm.IsClosing) return;
        _opening = true;
        StartSequence(setUpInitial(dm));
    }

    private Node Root
    {
        get
        {
            var n = Node;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    /// <summary>Builds the tab once the option panel is there (loading it first when the menu has not yet).</summary>
    public IEnumerator<object?> setUpInitial(DressManager dm)
    {
        if (dm.cpa == null)
        {
            dm.callSwitch();
            yield return Wait.Frame;
        }
        while (dm.OptionPanel == null)
        {
            if (dm.IsClosing || !dm.IsMasterLoading && dm.cpa == null)
            {
                _opening = false;
                yield break;
            }
            yield return Wait.Frame;
        }
        if (dm.IsClosing)
        {
            _opening = false;
            yield break;
        }
        _tab = Build(dm);
        _opening = false;
        yield return Wait.Frame;
    }

    private Tab Build(DressManager dm)
    {
        var res = Engine.Resources;
        var lang = Engine.Settings.GetInt("Lang");
        // The option panel as its builder named it: the bar is made from its sheet and buttons.
        var panel = dm.OptionPanel!;
        var master = panel.Master;
        var cp = panel.Fader;
        var x = panel.X;
        var picker = panel.Picker;
        dm.TurnOff(dm.du, false);
        dm.TurnOn(cp, false);

        var crop = CloneOf(x, "crop", "ui/cropbutt");
        var fullscreen = CloneOf(x, "fullscreen", "ui/crop");
        var check = panel.Check;
        var checkImg = check.Node.Find("icon")?.GetComponent<Image>() ?? check.Image!;

        // The viewfinder spans the part of the window the portrait is framed in: all of it on a
        // tall window (more than the canvas when the window's shape differs), the side beside the
        // docked menu on a wide one.
        var root = Root;
        var finder = new Node("viewfinder");
        finder.SetParent(root, 1);
        finder.Fill();
        var cover = finder.AddComponent<WindowCover>();
        cover.Area = () => Engine.View.Area;
        var cropGo = finder.CreateChild("crop").Fill();
        var cropImage = cropGo.AddImage(null, Color.Clear).Passive();
        var cropC = finder.CreateChild("cropC").Fill();
        var full = cropC.AddImage(null, Color.Clear).Passive();
        var border = cropGo.CreateChild("border").Fill();
        border.AddImage(res.LoadSprite("ui/panel_outline"), BorderColour).Passive();

        var watermark = Engine.FindWithTag("Top") is { } top && top.HandlesOf<PortraitNodes>()?.Watermark is { } mark && mark.Parent == top ? mark : null;
        RectSnapshot? watermarkWas = null;
        var watermarkParent = watermark?.Parent;
        if (watermark != null)
        {
            watermarkWas = RectSnapshot.Of(watermark.Rect);
            watermark.SetParent(cropGo, 1);
            watermark.Place(Anchor.BottomRight, Anchor.BottomRight, WatermarkSize, WatermarkPosition);
        }
        else
        {
            cropGo.CreateChild("watermark").Fill();
        }
        BuildShade(cropGo);

        var note = BuildNote(root, lang);
        var cs = Node.AddComponent<CameraSave>();
        cs.note = note;
        cs.border = border;
        cs.fm = dm.fm;
        cs.fullSize = () => fullSize();
        cs.transparent = () => transparent();
        var recordAs = format();
        cs.format = () => recordAs;
        var lr = picker.getLeftRight()!;
        var bar = master.GetComponent<Image>();
        cs.Init(cropImage, crop, fullscreen, check, [crop.Node, fullscreen.Node, lr.Node, x.Node], bar, dm.load);

        var tab = new Tab
        {
            cs = cs, check = check, checkIMg = checkImg, checkS = checkImg.Sprite, crop = crop, fullscreen = fullscreen, dm = dm, panel = panel,
            cropGo = cropGo, cropC = full, watermark = watermark?.GetComponent<Image>(), watermarkParent = watermarkParent,
            watermarkWas = watermarkWas, lr = lr, cg = lr.Node.Parent?.GetComponent<PanelFader>(), finder = finder, note = note,
            picker = picker.Node,
        };

        check.OnClick.Clear();
        check.OnClick.Add(cs.TakeImage);
        checkImg.Sprite = res.LoadSprite("ui/camera");
        lr.exclusiveButtons(ExportTexts.Photo[lang], (recordAs == RecordingFormat.Apng ? ExportTexts.Apng : ExportTexts.Gif)[lang], () => PhotoMode(tab), () => GifMode(tab), x, null);
        if (tab.cg is { } cg)
        {
            cg.Alpha = 1f;
            cg.Interactable = true;
            cg.BlocksInput = true;
        }
        if (SecondLabel(lr) is { } second) second.Color = GifTint;
        cs.becameReady = () => { if (tab.gif) ShowPlay(tab); };

        LayOut(tab, master, x, lr);
        picker.Node.SetActive(false);
        tab.leave = () => Leave(tab);
        EditSession.Of(x).OnCancel(tab.leave);
        return tab;
    }

    /// <summary>A copy of <paramref name="x"/> beside it, without its press handlers, showing <paramref name="icon"/>.</summary>
    private Button CloneOf(Button x, string name, string icon)
    {
        var node = x.Node.Clone(x.Node.Parent);
        node.Name = name;
        var button = node.GetComponent<Button>()!;
        button.OnClick.Clear();
        if (node.Find("icon")?.GetComponent<Image>() is { } image) image.Sprite = Engine.Resources.LoadSprite(icon);
        return button;
    }

    /// <summary>Four bands around the crop window, reaching far past the window's edges, darken everything outside it.</summary>
    private static void BuildShade(Node cropGo)
    {
        const float Far = 100000f;
        var shade = cropGo.CreateChild("shade").Fill();
        Band(shade, "above", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-Far, 0f), new Vector2(Far, Far));
        Band(shade, "below", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-Far, -Far), new Vector2(Far, 0f));
        Band(shade, "left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(-Far, 0f), Vector2.Zero);
        Band(shade, "right", new Vector2(1f, 0f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(Far, 0f));

        static void Band(Node parent, string name, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
        {
            var node = parent.CreateChild(name);
            var rect = node.Rect;
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = Anchor.Centre;
            rect.OffsetMin = offsetMin;
            rect.OffsetMax = offsetMax;
            node.AddPanel(Shade).Passive();
        }
    }

    /// <summary>The note over the viewfinder: a dark card with the text and the open-folder button.</summary>
    private SaveNote BuildNote(Node root, int lang)
    {
        var res = Engine.Resources;
        var code = Languages.Code(lang);
        var node = root.CreateChild("saveNote").PlaceTop(60f, 980f, 250f);
        var fader = node.AddFader(1f, blocksInput: false);
        node.AddImage(res.LoadSprite("ui/panel"), new Color(0.12f, 0.12f, 0.14f, 0.92f)).Passive();
        var label = node.CreateChild("text").Fill(new Vector2(40f, 20f), new Vector2(-360f, -20f))
            .AddLabel("", 36f, Color.White, TextAnchor.MiddleLeft).Fit(26f, 36f).InLanguage(code);
        label.Wrap = true;
        var open = node.CreateChild("openFolder").Place(Anchor.Right, Anchor.Right, new Vector2(300f, 110f), new Vector2(-30f, 0f))
            .AddButton(res.LoadSprite("ui/button_pill"), Color.White, MenuSceneColours.Light, ExportTexts.OpenFolder[lang], 36f, Color.Black);
        open.Caption()!.Fit(24f, 36f).InLanguage(code);
        var note = node.AddComponent<SaveNote>();
        note.label = label;
        note.openFolder = open;
        note.fader = fader;
        node.SetActive(false);
        return note;
    }

    private static Label? SecondLabel(Iris lr) => lr.LabelOf(1);

    /// <summary>The bar: a low strip at the canvas's foot, <c>x</c> at the left, the switch beside it, the shutter in the middle, crop and full screen at the right.</summary>
    private static void LayOut(Tab tab, Node master, Button x, Iris lr)
    {
        var sheet = master.Rect;
        tab.masterWas = RectSnapshot.Of(sheet);
        // The sheet hangs below the canvas by the same amount as in the option panel, so only the bar shows.
        var overhang = -Math.Min(0f, sheet.AnchoredPosition.Y);
        sheet.SizeDelta = new Vector2(sheet.SizeDelta.X, BarHeight + overhang);

        tab.checkWas = RectSnapshot.Of(tab.check.Node.Rect);
        tab.check.Node.Place(Anchor.Centre, Anchor.Centre, new Vector2(176f, 176f), new Vector2(0f, overhang / 2f));

        tab.xWas = RectSnapshot.Of(x.Node.Rect);
        var side = x.Node.Rect.SizeDelta.X;
        var edge = (BarHeight - side) / 2f;
        x.Node.Place(Anchor.TopLeft, Anchor.TopLeft, new Vector2(side, side), new Vector2(64f, -edge));
        tab.fullscreen.Node.Place(Anchor.TopRight, Anchor.TopRight, new Vector2(side, side), new Vector2(-64f, -edge));
        tab.crop.Node.Place(Anchor.TopRight, Anchor.TopRight, new Vector2(side, side), new Vector2(-64f - side - 32f, -edge));

        // The switch floats just above the bar, over the shutter, its two sides in one row.
        if (lr.Node.Parent is { } options)
        {
            tab.optionsWas = RectSnapshot.Of(options.Rect);
            options.Place(Anchor.Top, Anchor.Bottom, new Vector2(SwitchCell * 2f, SwitchHeight), new Vector2(0f, 24f));
        }
        tab.irisWas = RectSnapshot.Of(lr.Node.Rect);
        lr.Node.Fill();
        if (lr.GetComponent<GridLayout>() is { } grid)
        {
            tab.irisCell = grid.CellSize;
            grid.CellSize = new Vector2(SwitchCell, SwitchHeight);
        }
    }

    /// <summary>Photo mode: the shutter takes a photo and shows the camera.</summary>
    private void PhotoMode(Tab tab)
    {
        if (tab.cs.State != CameraState.Ready) return;
        tab.gif = false;
        tab.check.OnClick.Clear();
        tab.check.OnClick.Add(tab.cs.TakeImage);
        tab.checkIMg.Sprite = Engine.Resources.LoadSprite("ui/camera");
        Tint(tab, Color.White);
    }

    /// <summary>GIF mode: the shutter records and shows play; the crop buttons turn warm.</summary>
    private void GifMode(Tab tab)
    {
        if (tab.cs.State != CameraState.Ready) return;
        tab.gif = true;
        ShowPlay(tab);
        Tint(tab, GifTint);
    }

    private void ShowPlay(Tab tab)
    {
        tab.check.OnClick.Clear();
        tab.check.OnClick.Add(() => tab.cs.TakeVideo(tab.cs.fm, tab.checkIMg, tab.cropC));
        tab.checkIMg.Sprite = Engine.Resources.LoadSprite("ui/play");
    }

    private static void Tint(Tab tab, Color colour)
    {
        foreach (var b in new[] { tab.crop, tab.fullscreen })
        {
            if (b.Node.Find("icon")?.GetComponent<Image>() is { } icon) icon.Color = colour;
        }
    }

    /// <summary>Leaves the tab: every piece goes back where it was and the menu returns.</summary>
    private void Leave(Tab tab)
    {
        if (_tab != tab) return;
        if (!tab.cs.IsIdle) return;
        _tab = null;
        var dm = tab.dm;
        GiveWatermarkBack(tab);
        tab.checkIMg.Sprite = tab.checkS;
        tab.crop.Node.Destroy();
        tab.fullscreen.Node.Destroy();
        tab.finder.Destroy();
        tab.note.Node.Destroy();
        tab.cs.SeeEverything();
        tab.cs.Node.DestroyComponent(tab.cs);
        dm.TurnOff(tab.panel.Fader, true);
        dm.TurnOn(dm.du, true);
        dm.Edit?.End();
        dm.RestoreCheckButton();
        if (SecondLabel(tab.lr) is { } second) second.Color = Color.White;
        tab.checkWas?.Restore(tab.check.Node.Rect);
        tab.masterWas?.Restore(tab.panel.Master.Rect);
        tab.xWas?.Restore(tab.panel.X.Node.Rect);
        if (tab.lr.Node.Parent is { } options) tab.optionsWas?.Restore(options.Rect);
        tab.irisWas?.Restore(tab.lr.Node.Rect);
        if (tab.irisCell is { } cell && tab.lr.GetComponent<GridLayout>() is { } grid) grid.CellSize = cell;
        tab.lr.Node.SetActive(false);
        tab.picker.SetActive(true);
        if (tab.cg is { } cg)
        {
            cg.Alpha = 0f;
            cg.Interactable = false;
            cg.BlocksInput = false;
        }
    }

    private static void GiveWatermarkBack(Tab tab)
    {
        if (tab.watermark is not { } image || tab.watermarkParent is not { IsDestroyed: false } parent || image.Node.IsDestroyed) return;
        image.Node.SetParent(parent, 0);
        tab.watermarkWas?.Restore(image.Node.Rect);
        tab.watermark = null;
    }

    protected override void OnDestroy()
    {
        // However the menu goes, the portrait keeps its watermark.
        if (_tab is { } tab)
        {
            tab.cs.StopAll();
            GiveWatermarkBack(tab);
            _tab = null;
        }
    }

    /// <summary>What the open tab holds, shared by its press handlers.</summary>
    public sealed class Tab
    {
        public CameraSave cs = null!;
        public Button check = null!;
        public Image checkIMg = null!;
        public Platform.Rendering.Sprite? checkS;
        public Button crop = null!;
        public Button fullscreen = null!;
        public DressManager dm = null!;
        public OptionPanelNodes panel = null!;
        public Node cropGo = null!;
        public Image cropC = null!;
        public Image? watermark;
        public Node? watermarkParent;
        public RectSnapshot? watermarkWas, checkWas, masterWas, xWas, optionsWas, irisWas;
        public Vector2? irisCell;
        public Iris lr = null!;
        public PanelFader? cg;
        public Node finder = null!;
        public Node picker = null!;
        public SaveNote note = null!;
        public Action leave = null!;
        public bool gif;
    }
}

/// <summary>A rectangle's placement, kept to be given back exactly.</summary>
public sealed record RectSnapshot(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition)
{
    public static RectSnapshot Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.AnchoredPosition);

    public void Restore(RectTransform r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.SizeDelta = SizeDelta;
        r.AnchoredPosition = AnchoredPosition;
    }
}

/// <summary>Colour blocks of the camera tab's light buttons.</summary>
internal static class MenuSceneColours
{
    public static readonly Platform.Ui.ColorBlock Light = new(
        new Color(0.93f, 0.93f, 0.93f), Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.97f, 0.97f, 0.97f), new Color(0.8f, 0.8f, 0.8f, 0.5f));
}
