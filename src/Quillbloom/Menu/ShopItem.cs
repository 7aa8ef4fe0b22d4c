using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// An item button of the menu's content: its image is the thumbnail, its button carries one press
/// handler, its child 0 is the equipped marker (<see cref="EquippedMarker"/>). The menu's pages fill it with <see cref="SetItem(Sprite?, itemType, DressManager, bool)"/>;
/// a press puts the item on the portrait and opens the option panel for it.
/// </summary>
public sealed partial class ShopItem : Component
{
    /// <summary>
    /// The equipped marker, set by the menu's builder on the template; the pages' copies of the
    /// template hold their own marker, since a clone points a node field at its copy.
    /// </summary>
    public Node? EquippedMarker;

    /// <summary>The resource picture the water effect's button shows.</summary>
    public const string WaterPicture = "ui/Water";

    /// <summary>The resource texture the waterfall effect's button shows, whole.</summary>
    public const string WaterfallPicture = "ui/WaterfallTexture";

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
        ShowPicture(im, smth, i);
        // An item without a picture (a plain colour, the skin tone) shows its tint as a swatch.
        im.DrawWithoutSprite = true;
        if (GetComponent<Button>() is { } b) SetUpButton(b, smth, i, dm);
        EquippedMarker?.SetActive(equipped);
        EffectThumbnail(im, i, dm);
        ToneTile(im);
        Node.SetActive(true);
    }

    /// <summary>The tile tone for pictures that are light overall: most items are drawn white, to be tinted.</summary>
    public static readonly Color DarkTile = new(0.16f, 0.17f, 0.21f);

    /// <summary>The tile tone for pictures that are dark overall.</summary>
    public static readonly Color LightTile = new(0.96f, 0.96f, 0.97f);

    /// <summary>
    /// Gives the thumbnail's tile (the image's backing) the tone that stands apart from the item
    /// as shown: its drawn pixels' mean colour times the tint, on a dark tile when it is light and
    /// on a light tile when it is dark, so that a white shirt and black brows both read.
    /// </summary>
    public static void ToneTile(Image im)
    {
        if (im.Backing == null) return;
        // The tint scales what the picture draws (exactly so for the grey pictures most items are).
        var tint = Luminance(im.Color with { A = 1f });
        var tone = (im.Sprite?.DrawnLuminance(0.5f) ?? 1f) * tint;
        var onLight = (Luminance(LightTile) + 0.05f) / (tone + 0.05f);
        var onDark = (tone + 0.05f) / (Luminance(DarkTile) + 0.05f);
        // Mid tones go on the dark tile: thin strokes drawn small blend towards the tile, and
        // lose less of their contrast against a dark one.
        im.BackingColor = onDark * 1.5f >= onLight ? DarkTile : LightTile;
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c)
    {
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Gives <paramref name="b"/> exactly one press handler: the press of this item.</summary>
    public void SetUpButton(Button b, Sprite? smth, itemType i, DressManager dm)
    {
        b.OnClick.Clear();
        b.OnClick.Add(() => Press(smth, i, dm));
    }

    /// <summary>
    /// The press: the item goes on the portrait (a press never takes it off), the option panel is
    /// set up for the item's kind, and <c>colorPick</c> opens it with the undo on <c>x</c>. Until
    /// the option panel has been bound (the first frames after the first page) a press does nothing,
    /// since nothing could be cancelled.
    /// </summary>
    public void Press(Sprite? smth, itemType i, DressManager dm)
    {
        if (dm.fm is not { } fm || dm.OptionPanel is not { } panel || dm.IsClosing) return;
        var (cpa, x) = (panel.Picker, panel.X);
        var equipped = EquippedMarker;
        // The portrait is taken before anything changes: a kept result becomes one undo step.
        EditSession.Of(x).Begin(fm, LayersOf(i));
        var fs = fm.faceSet(smth, i);
        if (isSpecialFX(i))
        {
            SpecialFX(i, dm, fs);
            return;
        }
        if (i is itemType.GXlitch or itemType.n_se or itemType.eyelid or itemType.CHIN or itemType.BY_ODY or itemType.HD)
        {
            handleSlidersOnly(cpa, dm, fs, i);
            dm.colorPick(fs, i, equipped);
            return;
        }
        if (fs.set is not { } set)
        {
            if (ItemCodes.IsParticle(i.ToString())) handleParticle(cpa, smth?.Name, dm);
        }
        else if (i is itemType.eear or itemType.hesidehorn or itemType.w_hites)
        {
            handleSeparateColors(cpa, fs, x);
        }
        else if (i == itemType.bg)
        {
            var camera = Engine.MainCamera;
            if (smth != null && IsPattern(smth.Name))
            {
                handleBackground(cpa, fs, x);
            }
            else if (smth != null && (fs.before == null || fs.before.Name != set.Sprite?.Name))
            {
                // A new plain picture starts on a black camera, so the picker's brightness fades the picture itself.
                if (camera != null) camera.BackgroundColor = Color.Black;
            }
            if (camera != null) cpa.Color = camera.BackgroundColor;
            cpa.Reset();
        }
        else
        {
            if (i is itemType.bh_air or itemType.b_ngs or itemType.e_ye or itemType.iris or itemType.l_p or itemType.ebrow)
                handleExclusive(cpa, x, fm, i, fs);
            cpa.Color = set.Color;
            cpa.Reset();
        }
        cpa.Node.SetActive(true);
        dm.colorPick(fs, i, equipped);
    }

    /// <summary>The layers a press of kind <paramref name="i"/> may change: its own, and the lips with the skin.</summary>
    private static string[] LayersOf(itemType i) => i == itemType.skin ? [i.Code(), "l_"] : [i.Code()];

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
    /// The screen effects' buttons draw their effect: water and waterfall show their own pictures,
    /// the gradient wears the portrait's gradient, glitch and bloom are sliced and the dither tiled.
    /// Whatever is changed here is undone at the next page change, so a reused button starts plain.
    /// </summary>
    private void EffectThumbnail(Image im, itemType i, DressManager dm)
    {
        switch (i)
        {
            case itemType.wdEluxeScript:
                im.Sprite = Engine.Resources.LoadSprite(WaterPicture);
                break;
            case itemType.wfFallScript:
                // A picture of its own on every fill: the thumbnail is the whole texture, centred.
                if (Engine.Resources.LoadTexture(WaterfallPicture) is { } fall)
                {
                    // The waterfall itself makes the streaks repeat; sampled so from the start, the
                    // thumbnail's edges look the same before and after the water is first worn.
                    WaterfallScript.RepeatOutsideEdges(fall);
                    im.Sprite = new Sprite("WaterfallTexture", fall, new Rect(0f, 0f, fall.Width, fall.Height), new Vector2(0.5f, 0.5f));
                }
                break;
            case itemType.GXlitch or itemType.BMlm:
                im.Type = ImageType.Sliced;
                dm.Switch.Add(() => im.Type = ImageType.Simple);
                break;
            case itemType.BNry:
                im.Type = ImageType.Tiled;
                dm.Switch.Add(() => im.Type = ImageType.Simple);
                break;
            case itemType.FRGradient:
                var gradient = Node.AddComponent<FourGradient>();
                gradient.opacity = 1f;
                // The gradient may be registered before the bangs wear one (a press not finished yet): then the defaults show.
                if (dm.fm is { } portrait && portrait.XtraStuff.ContainsKey("FR") && portrait.bangs?.GetComponent<FourGradient>() is { } worn)
                {
                    gradient._Color1 = worn._Color1;
                    gradient._Color2 = worn._Color2;
                    gradient._Color3 = worn._Color3;
                    gradient._Color4 = worn._Color4;
                }
                gradient.updateParams();
                dm.Switch.Add(() =>
                {
                    Log.Info("destroy prev!");
                    Node.DestroyComponent(gradient);
                });
                break;
        }
    }

    /// <summary>
    /// Leaves a button that was copied from another with nothing of that one's effect thumbnail:
    /// no gradient and its material, simple drawing.
    /// </summary>
    public void MakePlain()
    {
        var im = GetComponent<Image>();
        _pending = null;
        _shown = null;
        foreach (var gradient in Node.GetComponents<FourGradient>().ToArray()) Node.DestroyComponent(gradient);
        if (im == null) return;
        im.Material = null;
        im.Type = ImageType.Simple;
    }
}
