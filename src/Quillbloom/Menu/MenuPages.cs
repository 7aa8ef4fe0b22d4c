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
public sealed class MenuPages(DressManager dm)
{
    /// <summary>The order in which the background pictures are offered, as positions in <see cref="DressManager.bg"/>.</summary>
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

    /// <summary>The portrait the pages show the worn items and colours of.</summary>
    private FaceManager Portrait => dm.fm;

    /// <summary>Runs the page-change actions (<see cref="DressManager.Switch"/>) once, in the order they were added, and forgets them.</summary>
    public void RunPageChange()
    {
        var actions = dm.Switch;
        if (actions.Count == 0) return;
        // Cleared before running, so an action that queues another for the next page keeps it.
        var now = actions.Snapshot.ToArray();
        actions.Clear();
        foreach (var a in now) a();
    }

    /// <summary>Runs the page-change actions, then shows the top of the content.</summary>
    public void Switching()
    {
        RunPageChange();
        if (dm.actualContent != null) dm.actualContent.AnchoredPosition = dm.actualContent.AnchoredPosition with { Y = 0f };
    }

    /// <summary>
    /// The pool button at position <paramref name="i"/>; when the pool is shorter, copies of
    /// <paramref name="next"/> are added under its parent until it is long enough. A copy starts
    /// plain: an effect thumbnail of the button it was copied from does not come along.
    /// </summary>
    /// <remarks>Single-place builders pass the newest pool button, the one a page configured just before.</remarks>
    public ShopItem Next(int i, ShopItem next)
    {
        while (dm.items.Count <= i)
        {
            var node = next.Node.Clone(next.Node.Parent);
            node.SetAsLastSibling();
            node.Name = "item" + dm.items.Count;
            var copy = node.GetComponent<ShopItem>()!;
            copy.MakePlain();
            dm.items.Add(copy);
        }
        return dm.items[i];
    }

    /// <summary>Hides every pool button from position <paramref name="i"/> on.</summary>
    public void HideFrom(int i)
    {
        for (var k = Math.Max(0, i); k < dm.items.Count; k++) dm.items[k].Node.SetActive(false);
    }

    /// <summary>Fills positions 0 to n-1 with all of <paramref name="arr"/> as <paramref name="it"/>, and hides the rest.</summary>
    public void FillList(Sprite[] arr, itemType it)
    {
        FillList(arr, it, 0, 0, arr.Length);
        HideFrom(arr.Length);
    }

    /// <summary>Fills positions <paramref name="i"/>, i+1, ... with <paramref name="arr"/> from <paramref name="start"/> to <paramref name="len"/>-1.</summary>
    public void FillList(Sprite[] arr, itemType it, int i, int start, int len)
    {
        var next = dm.items[0];
        for (var k = start; k < len; k++)
        {
            next = Next(i + k - start, next);
            Fill(next, arr, k, it, s => dm.isEquipped(s));
        }
    }

    /// <summary>Fills position <paramref name="i"/> with <paramref name="arr"/> at <paramref name="index"/>.</summary>
    public void FillOne(Sprite[] arr, itemType it, int i, int index) =>
        Fill(Next(i, dm.items[^1]), arr, index, it, s => dm.isEquipped(s));

    /// <summary>Fills position <paramref name="i"/> with the accessory picture of <paramref name="it"/>.</summary>
    public void FillOne(Sprite[] arr, itemType it, int i) =>
        Fill(Next(i, dm.items[^1]), dm.xtra, dm.getXtraIndex(it), it, s => dm.isEquipped(s));

    /// <summary>Fills position <paramref name="i"/> with the particle picture of <paramref name="it"/>; it is equipped while its emitter runs.</summary>
    public void FillParticle(Sprite[] arr, itemType it, int i) =>
        Fill(Next(i, dm.items[^1]), dm.xtra, dm.getXtraIndex(it), it, dm.isEquippedParticle);

    private void Fill(ShopItem button, Sprite[] arr, int index, itemType it, Func<Sprite, bool> equipped)
    {
        if (index < 0 || index >= arr.Length)
        {
            // A catalogue folder shorter than the page expects: the place stays, empty and hidden.
            dm.Engine.Log.Warning($"no catalogue picture at {index} for {it}");
            button.Node.SetActive(false);
            return;
        }
        var sprite = arr[index];
        button.SetItem(sprite, it, dm, equipped(sprite));
    }

    /// <summary>Fills position <paramref name="i"/> with a picture (or none) in a colour of the page's choosing.</summary>
    private void Coloured(int i, Sprite? sprite, itemType it, bool equipped, Color tint) =>
        Next(i, dm.items[^1]).SetItem(sprite, it, dm, equipped, tint);

    /// <summary>What every page does first: the previous page's actions run, the content shows its top, and this page's button lights.</summary>
    private void BeginPage(int page)
    {
        Switching();
        dm.lastTab = page;
        if (page < dm.Menu.CategoryButtons.Length) dm.Switch.Add(dm.highlightButton(dm.Menu.CategoryButtons[page]));
    }

    /// <summary>The twelve pages in category-strip order: the catalogue folders each needs loaded, and how it fills the pool.</summary>
    private static readonly (string[] Folders, Action<MenuPages, DressManager> Fill)[] Pages =
    [
        ([], (p, d) => p.FillEyePage()),
        (["ey"], (p, d) => p.FillList(d.eyes, itemType.e_ye)),
        (["ebrows"], (p, d) => p.FillList(d.brows, itemType.ebrow)),
        (["l_ps", "xtra"], (p, d) => p.FillLipsPage()),
        (["n_se"], (p, d) => p.FillList(d.nose, itemType.n_se)),
        (["xtra"], (p, d) => p.FillSkinPage()),
        (["b_"], (p, d) => p.FillList(d.bangs, itemType.b_ngs)),
        (["bh", "guy"], (p, d) => p.FillHairPage()),
        (["clothes", "guy", "xtra"], (p, d) => p.Rows(p.ClothesRows)),
        (["bg"], (p, d) => p.FillBackgroundPage()),
        (["xtra", "guy"], (p, d) => p.Rows(p.MiscRows)),
        (["xtra"], (p, d) => p.FillEffectsPage()),
    ];

    /// <summary>Shows page <paramref name="page"/> (0 to 11): loads the folders it needs, lights its button and fills the pool.</summary>
    public void Show(int page)
    {
        var (folders, fill) = Pages[page];
        foreach (var folder in folders)
        {
            ref var list = ref Catalogue(folder);
            if (list.Length == 0) list = dm.Engine.Resources.LoadAll(folder);
        }
        BeginPage(page);
        fill(this, dm);
    }

    /// <summary>The catalogue list a resource folder fills.</summary>
    private ref Sprite[] Catalogue(string folder)
    {
        switch (folder)
        {
            case "ey": return ref dm.eyes;
            case "ebrows": return ref dm.brows;
            case "l_ps": return ref dm.lips;
            case "n_se": return ref dm.nose;
            case "b_": return ref dm.bangs;
            case "bh": return ref dm.hair;
            case "guy": return ref dm.guy;
            case "clothes": return ref dm.clothes;
            case "bg": return ref dm.bg;
            case "xtra": return ref dm.xtra;
            default: throw new ArgumentOutOfRangeException(nameof(folder), folder, "no catalogue list");
        }
    }

    private void FillEyePage()
    {
        FillOne(dm.eye, itemType.iris, 0, 0);
        FillOne(dm.eye, itemType.w_hites, 1, 1);
        FillOne(dm.eye, itemType.eyelid, 2, 2);
        FillList(dm.eye, itemType.se, 3, 3, 8);
        FillList(dm.eye, itemType.xe, 8, 8, 10);
        HideFrom(10);
    }

    private void FillLipsPage()
    {
        FillList(dm.lips, itemType.l_p);
        FillOne(dm.xtra, itemType.sl1, dm.lips.Length);
        HideFrom(dm.lips.Length + 1);
    }

    private void FillSkinPage()
    {
        var skin = Portrait.skin;
        Coloured(0, null, itemType.skin, true, skin[1].Color);
        Coloured(1, skin[4].Sprite, itemType.BY_ODY, true, skin[4].Color);
        Coloured(2, skin[1].Sprite, itemType.HD, true, skin[1].Color);
        Coloured(3, skin[8].Sprite, itemType.CHIN, true, skin[8].Color);
        FillOne(dm.xtra, itemType.blush, 4);
        FillOne(dm.xtra, itemType.bronzer, 5);
        FillOne(dm.xtra, itemType.freckles, 6);
        FillOne(dm.xtra, itemType.scar, 7);
        FillOne(dm.xtra, itemType.UEye, 8);
        HideFrom(9);
    }

    private void FillHairPage()
    {
        var n = dm.hair.Length;
        FillList(dm.hair, itemType.bh_air);
        FillList(dm.guy, itemType.mUstache, n, 8, 10);
        FillOne(dm.guy, itemType.bEard, n + 2, 0);
        HideFrom(n + 3);
    }

    private void FillBackgroundPage()
    {
        Coloured(0, null, itemType.bg, false, dm.Engine.MainCamera?.BackgroundColor ?? Color.Black);
        for (var k = 0; k < BackgroundOrder.Length; k++) FillOne(dm.bg, itemType.bg, k + 1, BackgroundOrder[k]);
        HideFrom(BackgroundOrder.Length + 1);
    }

    private void FillEffectsPage()
    {
        FillParticle(dm.xtra, itemType.Particle_petal, 0);
        FillParticle(dm.xtra, itemType.particle_snow, 1);
        FillParticle(dm.xtra, itemType.pArticle_sparkle, 2);

        var camera = dm.Engine.MainCamera?.Node;
        var gradientThumb = dm.Engine.Resources.LoadSprite(DressManager.GradientPicture);
        Coloured(3, gradientThumb, itemType.FRGradient, dm.isEquipped("FR"), Color.White);

        var tinted = dm.isEquipped("CX");
        var tint = tinted && camera?.GetComponent<ColorFX>() is { } fx ? fx.color : ColorFX.StartColor;
        Coloured(4, null, itemType.CXolor, tinted, tint);

        var dithered = dm.isEquipped("BN");
        var dither = camera?.GetComponent<DitherEffect>();
        var ditherThumb = dm.Engine.Resources.LoadTexture(DressManager.DitherPicture) is { } bn
            ? new Sprite("BN", bn, new Rect(0f, 0f, bn.Width, bn.Height), new Vector2(0.5f, 0.5f))
            : null;
        Coloured(5, ditherThumb, itemType.BNry, dithered, dithered && dither != null ? dither.LightColor : Color.White);

        var ramped = dm.isEquipped("RP");
        var ramp = camera?.GetComponent<ColorRampEffect>();
        var rampThumb = ramped && ramp != null ? DressManager.CreateRamp(ramp.SecondColor, ramp.FirstColor) : DressManager.CreateRamp(Color.Red, new Color(0f, 0f, 1f, 1f));
        // The previous visit's ramp is no longer shown anywhere once this one replaces it.
        _rampThumb?.Texture.Destroy();
        _rampThumb = rampThumb;
        Coloured(6, rampThumb, itemType.RPamp, ramped, Color.White);

        var watered = dm.isEquipped("wd");
        var water = watered && Portrait.XtraStuff["wd"] is { } wd ? wd.Color : Color.White;
        Coloured(7, null, itemType.wdEluxeScript, watered, water);

        var fallen = dm.isEquipped("wf");
        var fall = fallen && Portrait.XtraStuff["wf"]?.GetComponent<WaterfallScript>() is { } wf ? wf.LightColor : Color.White;
        Coloured(8, null, itemType.wfFallScript, fallen, fall);

        Coloured(9, Picture(dm.xtra, dm.getXtraIndex(itemType.GXlitch)), itemType.GXlitch, dm.isEquipped("GX"), Color.White);
        Coloured(10, Picture(dm.xtra, dm.getXtraIndex(itemType.BMlm)), itemType.BMlm, dm.isEquipped("BM"), Color.White);
        HideFrom(11);
    }

    private static Sprite? Picture(Sprite[] list, int index) => index >= 0 && index < list.Length ? list[index] : null;

    private void Rows((itemType Kind, Func<DressManager, Sprite[]> List, int Index)[] rows)
    {
        var next = dm.items[0];
        for (var k = 0; k < rows.Length; k++)
        {
            var (kind, list, index) = rows[k];
            next = Next(k, next);
            Fill(next, list(dm), index, kind, s => dm.isEquipped(s));
        }
        HideFrom(rows.Length);
    }

    /// <summary>Lets go of the pictures the effects page made; the menu is closing.</summary>
    internal void FreeArt()
    {
        _rampThumb?.Texture.Destroy();
        _rampThumb = null;
    }
}
