using Quillbloom.Menu;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Items;

/// <summary>
/// The option panel's set-up per kind of item, one method for each branch of the press. Each
/// puts the item's effect on, starts the picker on the item's colour, and gives <c>x</c> what
/// takes a newly added item off again; the sliders, the side chooser and the opacity slider of
/// each kind are wired here too as they come.
/// </summary>
public sealed partial class ShopItem
{
    /// <summary>The equipped marker's state: the item was on the portrait when its page was built.</summary>
    private bool Worn => isEquipped();

    private Node? Marker => Node.ChildCount > 0 ? Node.GetChild(0) : null;

    /// <summary>
    /// The screen effects (water, waterfall, gradient, dither, bloom, ramp, tint): the effect is
    /// switched on, the picker starts on its colour, a cancel takes a newly added one off again,
    /// and the panel opens.
    /// </summary>
    public void SpecialFX(itemType i, DressManager dm, UndoInfo fs)
    {
        if (dm.fm is not { } fm || dm.cpa is not { } cpa || dm.x is not { } x) return;
        var code = i.Code();
        var worn = Worn;
        // An effect this press switched on goes off again with a cancel.
        if (!worn) x.OnClick.Add(() => fm.Remove(code));
        var camera = Engine.MainCamera?.Node;
        switch (i)
        {
            case itemType.wdEluxeScript when worn && fs.set != null:
                StartPicker(cpa, fs.set.Color);
                break;
            case itemType.wfFallScript when worn && fs.set?.GetComponent<WaterfallScript>() is { } fall:
                StartPicker(cpa, fall.LightColor);
                break;
            case itemType.FRGradient:
                var gradient = worn ? fm.bangs.GetComponent<FourGradient>() : null;
                gradient ??= WearGradient(fm);
                StartPicker(cpa, gradient._Color1);
                break;
            case itemType.BNry when camera?.GetComponent<DitherEffect>() is { } dither:
                StartPicker(cpa, dither.LightColor);
                dither.Enabled = true;
                break;
            case itemType.RPamp when camera?.GetComponent<ColorRampEffect>() is { } ramp:
                StartPicker(cpa, worn ? ramp.FirstColor : new Platform.Colour.Color(0f, 0f, 1f, 1f));
                ramp.Enabled = true;
                break;
            case itemType.CXolor when camera?.GetComponent<ColorFX>() is { } tint:
                StartPicker(cpa, worn ? tint.color : ColorFX.StartColor);
                tint.Enabled = true;
                break;
            case itemType.BMlm:
                dm.colorPick(fs, i, Marker);
                if (camera?.GetComponent<BloomEffect>() is { } bloom) bloom.Enabled = true;
                return;
        }
        cpa.Node.SetActive(true);
        dm.colorPick(fs, i, Marker);
    }

    /// <summary>
    /// The kinds adjusted by sliders (glitch, nose, eyelids, chin, head, body). A glitch this press
    /// switched on goes off again with a cancel.
    /// </summary>
    public void handleSlidersOnly(ColorPicker cpa, DressManager dm, UndoInfo fs, itemType i)
    {
        if (i == itemType.GXlitch && !Worn && dm.x is { } x && dm.fm is { } fm) x.OnClick.Add(() => fm.Remove("GX"));
    }

    /// <summary>
    /// The particles, <paramref name="smth"/> being their sprite's name: worn ones start the picker
    /// on their emitter's colour; new ones come off again with a cancel.
    /// </summary>
    public void handleParticle(ColorPicker cpa, string? smth, DressManager dm)
    {
        if (smth == null) return;
        if (Worn)
        {
            if (dm.Emitter(smth) is { } emitter) StartPicker(cpa, emitter.StartColor.Min);
            return;
        }
        if (dm.x is { } x && dm.fm is { } fm) x.OnClick.Add(() => fm.Remove(ItemCodes.CodeOfSprite(smth)));
    }

    /// <summary>The kinds whose left and right images can be coloured apart (extra ears, horns, eye whites): the picker starts on the left one.</summary>
    public void handleSeparateColors(ColorPicker cpa, UndoInfo fs, Button x)
    {
        if (fs.set != null) StartPicker(cpa, fs.set.Color);
        cpa.Node.SetActive(true);
    }

    /// <summary>A pattern background: the picker starts on the pattern's colour (the press then moves it to the camera's).</summary>
    public void handleBackground(ColorPicker cpa, UndoInfo fs, Button x)
    {
        if (fs.set != null) StartPicker(cpa, fs.set.Color);
        cpa.Node.SetActive(true);
    }

    /// <summary>The base layers with options of their own (back hair, bangs, lashes, irises, lips, brows).</summary>
    public void handleExclusive(ColorPicker cpa, Button x, FaceManager fm, itemType i, UndoInfo fs)
    {
    }

    /// <summary>
    /// Puts the four-corner gradient on the bangs and the back hair: the bangs' soft mask and shine
    /// give way to it. Taking "FR" off the portrait undoes all of it.
    /// </summary>
    private static FourGradient WearGradient(FaceManager fm)
    {
        var bangs = fm.bangs;
        if (bangs.GetComponent<SoftMask>() is { } mask) mask.Enabled = false;
        if (bangs.Node.ChildCount > 0) bangs.Node.GetChild(0).SetActive(false);
        var gradient = bangs.GetComponent<FourGradient>() ?? bangs.Node.AddComponent<FourGradient>();
        fm.hair.Material = bangs.Material;
        return gradient;
    }

    private static void StartPicker(ColorPicker cpa, Platform.Colour.Color c)
    {
        cpa.Color = c;
        cpa.Reset();
    }
}
