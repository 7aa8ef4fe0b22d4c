using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The press of an item button: the item goes on the portrait (a press never takes it off), the
/// option panel is set up for the item's kind, and <c>colorPick</c> opens it with the undo on
/// <c>x</c>. Until the option panel has been bound (the first frames after the first page) a press
/// does nothing, since nothing could be cancelled.
/// </summary>
public sealed class ItemPress(ShopItem item, DressManager dm)
{
    /// <summary>Presses <paramref name="smth"/> of kind <paramref name="i"/>.</summary>
    public void Run(Sprite? smth, itemType i)
    {
        if (dm.fm is not { } fm || dm.OptionPanel is not { } panel || dm.IsClosing) return;
        var (cpa, x) = (panel.Picker, panel.X);
        var equipped = item.EquippedMarker;
        // The portrait is taken before anything changes: a kept result becomes one undo step.
        EditSession.Of(x).Begin(fm, LayersOf(i));
        var fs = fm.faceSet(smth, i);
        if (ShopItem.isSpecialFX(i))
        {
            new ScreenEffectPanels(item, fm).Open(i, dm, fs);
            return;
        }
        if (i is itemType.GXlitch or itemType.n_se or itemType.eyelid or itemType.CHIN or itemType.BY_ODY or itemType.HD)
        {
            new ItemOptionPanels(item, fm).SlidersOnly(cpa, dm, fs, i);
            dm.colorPick(fs, i, equipped);
            return;
        }
        if (fs.set is not { } set)
        {
            if (ItemCodes.IsParticle(i.ToString())) new ItemOptionPanels(item, fm).Particle(cpa, smth?.Name, dm);
        }
        else if (i is itemType.eear or itemType.hesidehorn or itemType.w_hites)
        {
            new ItemOptionPanels(item, fm).SeparateColors(cpa, fs, x);
        }
        else if (i == itemType.bg)
        {
            var camera = item.Engine.MainCamera;
            if (smth != null && ShopItem.IsPattern(smth.Name))
            {
                new ItemOptionPanels(item, fm).Background(cpa, fs, x);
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
                new ShapePanels(item, fm).Open(cpa, x, i, fs);
            cpa.Color = set.Color;
            cpa.Reset();
        }
        cpa.Node.SetActive(true);
        dm.colorPick(fs, i, equipped);
    }

    /// <summary>The layers a press of kind <paramref name="i"/> may change: its own, and the lips with the skin.</summary>
    private static string[] LayersOf(itemType i) => i == itemType.skin ? [i.Code(), "l_"] : [i.Code()];
}
