using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The twelve category pages and the builders that fill the pool of item buttons. The pool only
/// grows: a page reconfigures the buttons it needs, clones when the pool is too short, and hides
/// the rest.
/// </summary>
public sealed partial class DressManager
{
    /// <summary>Resource paths of the pictures the effects page makes its buttons from.</summary>
    public const string GradientPicture = "ui/wig", DitherPicture = "ui/BN";

    /// <summary>The order in which the background pictures are offered, as positions in <see cref="bg"/>.</summary>
    private static readonly int[] BackgroundOrder = [11, 5, 6, 8, 3, 9, 7, 4, 10, 0, 2, 1, 12];

    /// <summary>The clothes page after the clothes themselves: kind, list and position of each button.</summary>
    private (itemType Kind, Func<DressManager, Sprite[]> List, int Index)[] ClothesRows =>
    [
        (itemType.t_clothes, d => d.clothes, 10), (itemType.t_clothes, d => d.clothes, 13), (itemType.t_clothes, d => d.clothes, 14),
        (itemType.t_clothes, d => d.clothes, 11), (itemType.t_clothes, d => d.clothes, 12),
        (itemType.ZLayered, d => d.clothes, 15), (itemType.ZLayered, d => d.clothes, 16),
        (itemType.ctetopband, d => d.guy, 2), (itemType.ctetopband, d => d.guy, 3), (itemType.ctetopband, d => d.guy, 4),
        (itemType.BOW, d => d.clothes, 1), (itemType.BOW, d => d.clothes, 2), (itemType.BOW, d => d.clothes, 0),
        (itemType.chneckwear, d => d.clothes, 3), (itemType.chneckwear, d => d.clothes, 4), (itemType.chneckwear, d => d.clothes, 5),
        (itemType.chneckwear, d => d.guy, 1),
        (itemType.glasses, d => d.clothes, 6), (itemType.glasses, d => d.clothes, 7), (itemType.glasses, d => d.clothes, 8),
        (itemType.EPatch, d => d.xtra, 11), (itemType.msk, d => d.xtra, 24), (itemType.overalls, d => d.clothes, 9),
    ];

    /// <summary>The misc page's buttons: kind, list and position of each.</summary>
    private (itemType Kind, Func<DressManager, Sprite[]> List, int Index)[] MiscRows =>
    [
        (itemType.starfreckles, d => d.xtra, 31), (itemType.bubble, d => d.xtra, 5), (itemType.hdphones, d => d.xtra, 17),
        (itemType.ctetopband, d => d.xtra, 6),
        (itemType.eear, d => d.xtra, 7), (itemType.eear, d => d.xtra, 8), (itemType.eear, d => d.xtra, 9), (itemType.eear, d => d.xtra, 10),
        (itemType.hesidehorn, d => d.xtra, 18), (itemType.hesidehorn, d => d.xtra, 19), (itemType.hesidehorn, d => d.xtra, 20),
        (itemType.harts, d => d.xtra, 15), (itemType.flower, d => d.xtra, 12), (itemType.lippiercing, d => d.xtra, 23),
        (itemType.nosepiercing, d => d.xtra, 25),
        (itemType.earing1, d => d.guy, 5), (itemType.earing1, d => d.guy, 6), (itemType.EARRING3, d => d.guy, 7),
        (itemType.b0odnos, d => d.xtra, 0), (itemType.bood, d => d.xtra, 3), (itemType.JBandage, d => d.xtra, 22),
        (itemType.bDaid, d => d.xtra, 1), (itemType.hrclip, d => d.xtra, 21), (itemType.sx_tears, d => d.xtra, 32),
    ];

    // Pictures the effects page makes for itself; each is let go of when the next visit makes a
    // new one, and all of them when the menu closes.
    private Sprite? _rampThumb;

    /// <summary>The twelve page operations in category-strip order: button i opens page i.</summary>
    public Action[] PageOperations() =>
        [eye_, eyes_, brows_, lips_, nose_, skin_, bangs_, hair_, clothes_, bg_, xtra_, effects];

    /// <summary>Runs the page-change actions, then shows the top of the content.</summary>
    public void switching()
    {
        callSwitch();
        if (actualContent != null) actualContent.AnchoredPosition = actualContent.AnchoredPosition with { Y = 0f };
    }

    /// <summary>
    /// The pool button at position <paramref name="i"/>; when the pool is shorter, copies of
    /// <paramref name="next"/> are added under its parent until it is long enough. A copy starts
    /// plain: an effect thumbnail of the button it was copied from does not come along.
    /// </summary>
    /// <remarks>Single-place builders pass the newest pool button, the one a page configured just before.</remarks>
    public ShopItem getnext(int i, ShopItem next)
    {
        while (items.Count <= i)
        {
            var node = next.Node.Clone(next.Node.Parent);
            node.SetAsLastSibling();
            node.Name = "item" + items.Count;
            var copy = node.GetComponent<ShopItem>()!;
            copy.MakePlain();
            items.Add(copy);
        }
        return items[i];
    }

    /// <summary>Hides every pool button from position <paramref name="i"/> on.</summary>
    public void DeactivateExtra(int i)
    {
        for (var k = Math.Max(0, i); k < items.Count; k++) items[k].Node.SetActive(false);
    }

    /// <summary>Fills positions 0 to n-1 with all of <paramref name="arr"/> as <paramref name="it"/>, and hides the rest.</summary>
    public void button_helper(Sprite[] arr, itemType it)
    {
        button_helper(arr, it, 0, 0, arr.Length);
        DeactivateExtra(arr.Length);
    }

    /// <summary>Fills positions <paramref name="i"/>, i+1, ... with <paramref name="arr"/> from <paramref name="start"/> to <paramref name="len"/>-1.</summary>
    public void button_helper(Sprite[] arr, itemType it, int i, int start, int len)
    {
        var next = items[0];
        for (var k = start; k < len; k++)
        {
            next = getnext(i + k - start, next);
            Fill(next, arr, k, it, s => isEquipped(s));
        }
    }

    /// <summary>Fills position <paramref name="i"/> with <paramref name="arr"/> at <paramref name="index"/>.</summary>
    public void button_single(Sprite[] arr, itemType it, int i, int index) =>
        Fill(getnext(i, items[^1]), arr, index, it, s => isEquipped(s));

    /// <summary>Fills position <paramref name="i"/> with the accessory picture of <paramref name="it"/>.</summary>
    public void button_single(Sprite[] arr, itemType it, int i) =>
        Fill(getnext(i, items[^1]), xtra, getXtraIndex(it), it, s => isEquipped(s));

    /// <summary>Fills position <paramref name="i"/> with the particle picture of <paramref name="it"/>; it is equipped while its emitter runs.</summary>
    public void button_helper_particles(Sprite[] arr, itemType it, int i) =>
        Fill(getnext(i, items[^1]), xtra, getXtraIndex(it), it, isEquippedParticle);

    private void Fill(ShopItem button, Sprite[] arr, int index, itemType it, Func<Sprite, bool> equipped)
    {
        if (index < 0 || index >= arr.Length)
        {
            // A catalogue folder shorter than the page expects: the place stays, empty and hidden.
            Log.Warning($"no catalogue picture at {index} for {it}");
            button.Node.SetActive(false);
            return;
        }
        var sprite = arr[index];
        button.SetItem(sprite, it, this, equipped(sprite));
    }

    /// <summary>Fills position <paramref name="i"/> with a picture (or none) in a colour of the page's choosing.</summary>
    private void Coloured(int i, Sprite? sprite, itemType it, bool equipped, Color tint) =>
        getnext(i, items[^1]).SetItem(sprite, it, this, equipped, tint);

    /// <summary>What every page does first: the previous page's actions run, the content shows its top, and this page's button lights.</summary>
    private void BeginPage(int page)
    {
        switching();
        lastTab = page;
        if (page < Menu.CategoryButtons.Length) Switch.Add(highlightButton(Menu.CategoryButtons[page]));
    }

    /// <summary>The twelve pages in category-strip order: the catalogue folders each needs loaded, and how it fills the pool.</summary>
    private static readonly (string[] Folders, Action<DressManager> Fill)[] Pages =
    [
        ([], d => d.FillEyePage()),
        (["ey"], d => d.button_helper(d.eyes, itemType.e_ye)),
        (["ebrows"], d => d.button_helper(d.brows, itemType.ebrow)),
        (["l_ps", "xtra"], d => d.FillLipsPage()),
        (["n_se"], d => d.button_helper(d.nose, itemType.n_se)),
        (["xtra"], d => d.FillSkinPage()),
        (["b_"], d => d.button_helper(d.bangs, itemType.b_ngs)),
        (["bh", "guy"], d => d.FillHairPage()),
        (["clothes", "guy", "xtra"], d => d.Rows(d.ClothesRows)),
        (["bg"], d => d.FillBackgroundPage()),
        (["xtra", "guy"], d => d.Rows(d.MiscRows)),
        (["xtra"], d => d.FillEffectsPage()),
    ];

    /// <summary>Page 0: iris, eye whites, eyelids and the eye overlays.</summary>
    public void eye_() => ShowPage(0);

    /// <summary>Page 1: the eyelashes.</summary>
    public void eyes_() => ShowPage(1);

    /// <summary>Page 2: the eyebrows.</summary>
    public void brows_() => ShowPage(2);

    /// <summary>Page 3: the lips, then the lip shine.</summary>
    public void lips_() => ShowPage(3);

    /// <summary>Page 4: the noses.</summary>
    public void nose_() => ShowPage(4);

    /// <summary>Page 5: skin colour, body, head and chin, then the skin details.</summary>
    public void skin_() => ShowPage(5);

    /// <summary>Page 6: the bangs.</summary>
    public void bangs_() => ShowPage(6);

    /// <summary>Page 7: the back hair, then the moustaches and the beard.</summary>
    public void hair_() => ShowPage(7);

    /// <summary>Page 8: clothes, layered garments, headwear, bows, neckwear, glasses, patch, mask, overalls.</summary>
    public void clothes_() => ShowPage(8);

    /// <summary>Page 9: the plain camera colour, then the background pictures.</summary>
    public void bg_() => ShowPage(9);

    /// <summary>Page 10: the accessories.</summary>
    public void xtra_() => ShowPage(10);

    /// <summary>Page 11: the particles and the screen effects, each button showing the effect as it is worn.</summary>
    public void effects() => ShowPage(11);

    private void ShowPage(int page)
    {
        var (folders, fill) = Pages[page];
        foreach (var folder in folders)
        {
            ref var list = ref Catalogue(folder);
            if (list.Length == 0) list = Engine.Resources.LoadAll(folder);
        }
        BeginPage(page);
        fill(this);
    }

    /// <summary>The catalogue list a resource folder fills.</summary>
    private ref Sprite[] Catalogue(string folder)
    {
        switch (folder)
        {
            case "ey": return ref eyes;
            case "ebrows": return ref brows;
            case "l_ps": return ref lips;
            case "n_se": return ref nose;
            case "b_": return ref bangs;
            case "bh": return ref hair;
            case "guy": return ref guy;
            case "clothes": return ref clothes;
            case "bg": return ref bg;
            case "xtra": return ref xtra;
            default: throw new ArgumentOutOfRangeException(nameof(folder), folder, "no catalogue list");
        }
    }

    private void FillEyePage()
    {
        button_single(eye, itemType.iris, 0, 0);
        button_single(eye, itemType.w_hites, 1, 1);
        button_single(eye, itemType.eyelid, 2, 2);
        button_helper(eye, itemType.se, 3, 3, 8);
        button_helper(eye, itemType.xe, 8, 8, 10);
        DeactivateExtra(10);
    }

    private void FillLipsPage()
    {
        button_helper(lips, itemType.l_p);
        button_single(xtra, itemType.sl1, lips.Length);
        DeactivateExtra(lips.Length + 1);
    }

    private void FillSkinPage()
    {
        var skin = fm.skin;
        Coloured(0, null, itemType.skin, true, skin[1].Color);
        Coloured(1, skin[4].Sprite, itemType.BY_ODY, true, skin[4].Color);
        Coloured(2, skin[1].Sprite, itemType.HD, true, skin[1].Color);
        Coloured(3, skin[8].Sprite, itemType.CHIN, true, skin[8].Color);
        button_single(xtra, itemType.blush, 4);
        button_single(xtra, itemType.bronzer, 5);
        button_single(xtra, itemType.freckles, 6);
        button_single(xtra, itemType.scar, 7);
        button_single(xtra, itemType.UEye, 8);
        DeactivateExtra(9);
    }

    private void FillHairPage()
    {
        var n = hair.Length;
        button_helper(hair, itemType.bh_air);
        button_helper(guy, itemType.mUstache, n, 8, 10);
        button_single(guy, itemType.bEard, n + 2, 0);
        DeactivateExtra(n + 3);
    }

    private void FillBackgroundPage()
    {
        Coloured(0, null, itemType.bg, false, Engine.MainCamera?.BackgroundColor ?? Color.Black);
        for (var k = 0; k < BackgroundOrder.Length; k++) button_single(bg, itemType.bg, k + 1, BackgroundOrder[k]);
        DeactivateExtra(BackgroundOrder.Length + 1);
    }

    private void FillEffectsPage()
    {
        button_helper_particles(xtra, itemType.Particle_petal, 0);
        button_helper_particles(xtra, itemType.particle_snow, 1);
        button_helper_particles(xtra, itemType.pArticle_sparkle, 2);

        var camera = Engine.MainCamera?.Node;
        var gradientThumb = Engine.Resources.LoadSprite(GradientPicture);
        Coloured(3, gradientThumb, itemType.FRGradient, isEquipped("FR"), Color.White);

        var tinted = isEquipped("CX");
        var tint = tinted && camera?.GetComponent<ColorFX>() is { } fx ? fx.color : ColorFX.StartColor;
        Coloured(4, null, itemType.CXolor, tinted, tint);

        var dithered = isEquipped("BN");
        var dither = camera?.GetComponent<DitherEffect>();
        var ditherThumb = Engine.Resources.LoadTexture(DitherPicture) is { } bn
            ? new Sprite("BN", bn, new Rect(0f, 0f, bn.Width, bn.Height), new Vector2(0.5f, 0.5f))
            : null;
        Coloured(5, ditherThumb, itemType.BNry, dithered, dithered && dither != null ? dither.LightColor : Color.White);

        var ramped = isEquipped("RP");
        var ramp = camera?.GetComponent<ColorRampEffect>();
        var rampThumb = ramped && ramp != null ? CreateRamp(ramp.SecondColor, ramp.FirstColor) : CreateRamp(Color.Red, new Color(0f, 0f, 1f, 1f));
        // The previous visit's ramp is no longer shown anywhere once this one replaces it.
        _rampThumb?.Texture.Destroy();
        _rampThumb = rampThumb;
        Coloured(6, rampThumb, itemType.RPamp, ramped, Color.White);

        var watered = isEquipped("wd");
        var water = watered && fm.XtraStuff["wd"] is { } wd ? wd.Color : Color.White;
        Coloured(7, null, itemType.wdEluxeScript, watered, water);

        var fallen = isEquipped("wf");
        var fall = fallen && fm.XtraStuff["wf"]?.GetComponent<WaterfallScript>() is { } wf ? wf.LightColor : Color.White;
        Coloured(8, null, itemType.wfFallScript, fallen, fall);

        Coloured(9, Picture(xtra, getXtraIndex(itemType.GXlitch)), itemType.GXlitch, isEquipped("GX"), Color.White);
        Coloured(10, Picture(xtra, getXtraIndex(itemType.BMlm)), itemType.BMlm, isEquipped("BM"), Color.White);
        DeactivateExtra(11);
    }

    private static Sprite? Picture(Sprite[] list, int index) => index >= 0 && index < list.Length ? list[index] : null;

    private void Rows((itemType Kind, Func<DressManager, Sprite[]> List, int Index)[] rows)
    {
        var next = items[0];
        for (var k = 0; k < rows.Length; k++)
        {
            var (kind, list, index) = rows[k];
            next = getnext(k, next);
            Fill(next, list(this), index, kind, s => isEquipped(s));
        }
        DeactivateExtra(rows.Length);
    }

    /// <summary>Lets go of the pictures the effects page made; the menu is closing.</summary>
    private void FreePageArt()
    {
        _rampThumb?.Texture.Destroy();
        _rampThumb = null;
    }
}
