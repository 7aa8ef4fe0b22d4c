using Quillbloom.Platform;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// An item button of the menu's content: its image is the thumbnail, its button carries one press
/// handler, its child 0 is the equipped marker (<see cref="EquippedMarker"/>). The menu's pages fill it with <see cref="SetItem(Sprite?, itemType, DressManager, bool)"/>;
/// a press puts the item on the portrait and opens the option panel for it. The press is
/// <see cref="ItemPress"/>'s, the thumbnail <see cref="ItemThumbnail"/>'s, the tile's tone
/// <see cref="TileTone"/>'s, the screen effects' own looks <see cref="EffectThumbnails"/>' and the
/// option panel's set-ups those of the <see cref="OptionPanelSetup"/> classes.
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>
    /// The equipped marker, set by the menu's builder on the template; the pages' copies of the
    /// template hold their own marker, since a clone points a node field at its copy.
    /// </summary>
    public Node? EquippedMarker;

    /// <summary>The folder beside the settings store that keeps the thumbnails.</summary>
    public const string ThumbnailFolder = ItemThumbnail.Folder;

    /// <summary>The thumbnails of <paramref name="engine"/>'s catalogue, kept in its data folder.</summary>
    public static ThumbnailCache Thumbnails(Engine engine) => ItemThumbnail.Cache(engine);

    /// <summary>The button's picture as a thumbnail made at its drawn size (see <see cref="ItemThumbnail"/>).</summary>
    private ItemThumbnail Thumbnail => _thumbnail ??= new ItemThumbnail(this);

    private ItemThumbnail? _thumbnail;

    protected override void Update() => _thumbnail?.Poll();

    // A copy of the button shows what this one shows until it is filled, through a state of its own.
    protected override void OnCloned(CloneMap map) => _thumbnail = _thumbnail?.CopyFor(this);

    /// <summary>The resource picture the water effect's button shows.</summary>
    public const string WaterPicture = EffectThumbnails.WaterPicture;

    /// <summary>The resource texture the waterfall effect's button shows, whole.</summary>
    public const string WaterfallPicture = EffectThumbnails.WaterfallPicture;

    /// <summary>
    /// Fills the button with <paramref name="smth"/> of kind <paramref name="i"/>: an equipped item
    /// is tinted with its colour on the portrait, any other white.
    /// </summary>
    public void SetItem(Sprite? smth, itemType i, DressManager dm, bool equipped)
    {
        var im = GetComponent<Image>();
        if (im == null) return;
        if (equipped)
        {
            Log.Info("set color!");
            // Screen effects and particles are registered without an image: they keep the tint they had.
            if (dm.fm is { } portrait && portrait.XtraStuff.TryGetValue(i.Code(), out var slot) && slot != null) im.Color = slot.Color;
        }
        else
        {
            im.Color = Color.White;
        }
        Helper(im, smth, i, dm, equipped);
    }

    /// <summary>Fills the button with <paramref name="smth"/> of kind <paramref name="i"/>, tinted <paramref name="change"/>.</summary>
    public void SetItem(Sprite? smth, itemType i, DressManager dm, bool equipped, Color change)
    {
        var im = GetComponent<Image>();
        if (im == null) return;
        im.Color = change;
        Helper(im, smth, i, dm, equipped);
    }

    /// <summary>What both fills share: picture, press handler, equipped marker, the effects' own thumbnails, shown.</summary>
    public void Helper(Image im, Sprite? smth, itemType i, DressManager dm, bool equipped)
    {
        Thumbnail.Show(im, smth, i);
        // An item without a picture (a plain colour, the skin tone) shows its tint as a swatch.
        im.DrawWithoutSprite = true;
        if (GetComponent<Button>() is { } b) SetUpButton(b, smth, i, dm);
        EquippedMarker?.SetActive(equipped);
        new EffectThumbnails(this, dm).Show(im, i);
        ToneTile(im);
        Node.SetActive(true);
    }

    /// <summary>The tile tone for pictures that are light overall (see <see cref="TileTone"/>).</summary>
    public static Color DarkTile => TileTone.Dark;

    /// <summary>The tile tone for pictures that are dark overall.</summary>
    public static Color LightTile => TileTone.Light;

    /// <summary>Gives the thumbnail's tile the tone that stands apart from the item as shown (see <see cref="TileTone.Apply"/>).</summary>
    public static void ToneTile(Image im) => TileTone.Apply(im);

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b) => TileTone.Contrast(a, b);

    /// <summary>The relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c) => TileTone.Luminance(c);

    /// <summary>Gives <paramref name="b"/> exactly one press handler: the press of this item.</summary>
    public void SetUpButton(Button b, Sprite? smth, itemType i, DressManager dm)
    {
        b.OnClick.Clear();
        b.OnClick.Add(() => Press(smth, i, dm));
    }

    /// <summary>
    /// The press: the item goes on the portrait and the option panel opens for it with the undo on
    /// <c>x</c> (see <see cref="ItemPress"/>).
    /// </summary>
    public void Press(Sprite? smth, itemType i, DressManager dm) => new ItemPress(this, dm).Run(smth, i);

    /// <summary>True for a pattern background: "p" as the third character of its picture's name.</summary>
    public static bool IsPattern(string name) => name.Length > 2 && name[2] == 'p';

    /// <summary>True when the equipped marker is active in itself.</summary>
    public bool isEquipped() => EquippedMarker is { ActiveSelf: true };

    /// <summary>Sets a panel fader's blocking and interactable flags to <paramref name="on"/>, and its alpha to 1 or 0.</summary>
    public static void TurnThis(PanelFader cg, bool on)
    {
        cg.BlocksInput = on;
        cg.Interactable = on;
        cg.Alpha = on ? 1f : 0f;
    }

    /// <summary><see cref="TurnThis"/> on the fader of <paramref name="child"/>'s parent.</summary>
    public static void TurnCanvas(Node child, bool on)
    {
        if (child.Parent?.GetComponent<PanelFader>() is { } cg) TurnThis(cg, on);
    }

    /// <summary>
    /// True for the screen effects that configure the option panel themselves: water, waterfall,
    /// gradient, dither, bloom, ramp and tint. The glitch is adjusted by sliders only.
    /// </summary>
    public static bool isSpecialFX(itemType i) => (int)i is >= 51 and <= 58 && i != itemType.GXlitch;

    /// <summary>
    /// Leaves a button that was copied from another with nothing of that one's effect thumbnail:
    /// no gradient and its material, simple drawing.
    /// </summary>
    public void MakePlain()
    {
        var im = GetComponent<Image>();
        _thumbnail?.Forget();
        foreach (var gradient in Node.GetComponents<FourGradient>().ToArray()) Node.DestroyComponent(gradient);
        if (im == null) return;
        im.Material = null;
        im.Type = ImageType.Simple;
    }

    // The option panel's set-up per item kind, by name: the slider kinds, the particles, the
    // pattern backgrounds and the parts coloured apart are ItemOptionPanels', the shape controls
    // ShapePanels' and the screen effects ScreenEffectPanels'. Below them, the item's state the
    // set-ups read; the sliders' shared helpers are OptionSliders'.

    /// <summary>The equipped marker's state: the item was on the portrait when its page was built.</summary>
    internal bool Worn => isEquipped();

    /// <summary>The equipped marker, handed to <c>colorPick</c>.</summary>
    internal Node? Marker => EquippedMarker;

    /// <summary>The UI language the labels are taken in ("Lang", 0 when absent).</summary>
    internal int Lang => Engine.Settings.GetInt("Lang");

    /// <summary>True when <paramref name="i"/>'s picture <paramref name="sprite"/> has shape controls (see <see cref="ShapePanels"/>).</summary>
    public static bool HasTransform(itemType i, Sprite? sprite) => ShapePanels.HasTransform(i, sprite);

    /// <summary>Turns the option panel into a colour tab and a transform tab for part <paramref name="i"/> (see <see cref="ShapePanels"/>).</summary>
    public void handleExclusive(ColorPicker cpa, Button x, FaceManager fm, itemType i, UndoInfo fs) =>
        new ShapePanels(this, fm).Open(cpa, x, i, fs);

    /// <summary>Sets up the panel for screen effect <paramref name="i"/> and opens it (see <see cref="ScreenEffectPanels"/>).</summary>
    public void SpecialFX(itemType i, DressManager dm, UndoInfo fs) => new ScreenEffectPanels(this, dm.fm).Open(i, dm, fs);

    /// <summary>Hides the colour picker, shows the two-slider group and returns its sliders <c>one</c> and <c>two</c>.</summary>
    public static Slider[] getSliders(ColorPicker cpa)
    {
        var panel = cpa.Panel!;
        cpa.Node.SetActive(false);
        panel.Sliders.SetActive(true);
        return [panel.One, panel.Two];
    }

    /// <summary>The option bar's opacity slider (child 1), made active and with no value handler left.</summary>
    public static Slider getOpacitySlider(Node cpa)
    {
        var slider = cpa.GetComponent<ColorPicker>()!.Panel!.Opacity;
        slider.Node.SetActive(true);
        slider.OnValueChanged.Clear();
        return slider;
    }

    /// <summary>
    /// Chin, head, body, nose, glitch and eyelids: the picker gives way to the two sliders (the
    /// eyelids also get the opacity slider), each slider drives one property from where it is now.
    /// </summary>
    public void handleSlidersOnly(ColorPicker cpa, DressManager dm, UndoInfo fs, itemType i) => new ItemOptionPanels(this, dm.fm).SlidersOnly(cpa, dm, fs, i);

    /// <summary>
    /// The particles, <paramref name="smth"/> being their sprite's name: worn ones start the picker
    /// on their emitter's colour; new ones come off again with a cancel.
    /// </summary>
    public void handleParticle(ColorPicker cpa, string? smth, DressManager dm) => new ItemOptionPanels(this, dm.fm).Particle(cpa, smth, dm);

    /// <summary>
    /// A pattern background: the side chooser offers the pattern and the scene behind it; the
    /// picker starts on the pattern's colour, which a cancel gives back.
    /// </summary>
    public void handleBackground(ColorPicker cpa, UndoInfo fs, Button x) => new ItemOptionPanels(this).Background(cpa, fs, x);

    /// <summary>
    /// The pairs coloured apart (extra ears, horns, eye whites): the side chooser offers left and
    /// right; until one is chosen the picker colours both. The colours go back with the undo.
    /// </summary>
    public void handleSeparateColors(ColorPicker cpa, UndoInfo fs, Button x) => new ItemOptionPanels(this).SeparateColors(cpa, fs, x);

    /// <summary>An angle read back in 0..360 as the turn it is, in (-180, 180] (see <see cref="OptionSliders.Signed"/>).</summary>
    internal static float Signed(float degrees) => OptionSliders.Signed(degrees);

    /// <summary>The post effect <typeparamref name="T"/> on the main camera.</summary>
    internal T? CameraEffect<T>() where T : Component => Engine.MainCamera?.Node.GetComponent<T>();
}
