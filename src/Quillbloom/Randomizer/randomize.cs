using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Randomizer;

/// <summary>
/// The random portrait, on the node of the randomize button: one press builds a new face from the
/// catalogue as a preview in the option panel. Check keeps it (and takes off for good the layers
/// the preview hid); <c>x</c> brings back exactly the portrait that was there. The face
/// proportions are in randomize.Params.cs, the colours in randomize.Colors.cs.
/// </summary>
public sealed partial class randomize : Component
{
    /// <summary>The menu, found on the root of this node when the button is pressed.</summary>
    public DressManager? dm;

    /// <summary>
    /// Categories that do not go together, first member first: a draw that holds the first member
    /// and another one keeps only one of the two, each with even chance.
    /// </summary>
    public static readonly IReadOnlyList<itemType[]> ConflictGroups =
    [
        [itemType.msk, itemType.b0odnos, itemType.bood, itemType.JBandage, itemType.lippiercing, itemType.bubble],
        [itemType.bood, itemType.starfreckles],
        [itemType.BOW, itemType.chneckwear],
        [itemType.bronzer, itemType.UEye],
        [itemType.glasses, itemType.EPatch, itemType.scar],
        [itemType.harts, itemType.flower],
        [itemType.freckles, itemType.starfreckles, itemType.bDaid],
        [itemType.hesidehorn, itemType.eear, itemType.flower],
        [itemType.ctetopband, itemType.hdphones],
    ];

    /// <summary>What every random portrait is built on: brows, back hair, bangs, lashes, background, lips, clothes and blush.</summary>
    private static readonly itemType[] AlwaysDrawn =
    [
        itemType.ebrow, itemType.bh_air, itemType.b_ngs, itemType.e_ye, itemType.bg, itemType.l_p, itemType.t_clothes, itemType.blush,
    ];

    // The preview draws from its own generator, seeded from the app's at the press: the wait for the
    // catalogue can take more or fewer frames, and the face's idle drift draws from the app's
    // generator meanwhile, yet the same seed and the same presses still give the same portrait.
    private GameRandom? _rng;
    private bool _previewing;

    // Set once a preview is up and can be rolled again; the cancel actions that were on x before
    // the first roll (a tab's way back) and what puts the lowered option panel back.
    private bool _rolled;
    private Action[] _xBefore = [];
    private Action? _raise;

    /// <summary>The name of the menu root's child that rolls again while a preview shows, where the randomize button was.</summary>
    public const string AgainName = "again";

    /// <summary>True from a press until its preview is kept or cancelled: a second press meanwhile starts nothing.</summary>
    public bool IsPreviewing => _previewing;

    private GameRandom Rand => _rng ?? Engine.Random;

    /// <summary>The randomize button's press: loads the whole catalogue and starts the preview.</summary>
    public void random()
    {
        // A press while a preview shows rolls a new one in its place; a double click, or a press
        // while a preview is still being built, starts nothing more.
        if (_previewing)
        {
            if (_rolled) Reroll();
            return;
        }
        dm = RootOf(Node).GetComponent<DressManager>();
        if (dm == null || dm.IsClosing || dm.IsEditingTheme) return;
        _previewing = true;
        _rng = new GameRandom(Engine.Random.Range(int.MinValue, int.MaxValue));
        dm.LoadAll();
        StartSequence(randHelper());
    }

    /// <summary>Builds the preview: waits for the option panel and the catalogue, puts the drawn categories on, colours and proportions them.</summary>
    public IEnumerator<object?> randHelper()
    {
        var menu = dm!;
        if (menu.cpa == null)
        {
            menu.callSwitch();
            yield return Wait.Frame;
            while (menu.cpa == null)
            {
                if (!menu.IsMasterLoading)
                {
                    _previewing = false;
                    yield break;
                }
                yield return Wait.Frame;
            }
        }
        else
        {
            yield return Wait.Frame;
        }
        while (menu.load.loaddd) yield return Wait.Frame;
        if (menu.IsClosing || menu.x is not { } x || menu.CheckButton is not { } check || menu.cp is not { } panel || menu.fm is not { } fm)
        {
            _previewing = false;
            yield break;
        }

        // The preview's panel shows only x and check; an item press brings the picker back.
        var edit = EditSession.Of(x);
        // A roll again starts from the portrait of before the first roll, put back just now: the
        // session's portrait of before is that one too, so check records one step from it.
        if (!_rerolling) _xBefore = x.OnClick.Snapshot.ToArray();
        edit.Begin(fm, Enum.GetValues<itemType>().Select(it => it.Code()).Distinct().ToArray());
        menu.cpa!.Node.SetActive(false);
        var draws = DrawSet();
        var bgColour = fm.bg.Color;
        check.OnClick.Clear();
        var switchable = SwitchableLayers(fm);
        RememberSizes(fm);

        var records = new List<UndoInfo>();
        foreach (var it in Enum.GetValues<itemType>())
        {
            var sprite = getRandomSprite(it);
            var key = it.Code();
            if (sprite != null && ItemCodes.IsRemovable(key) && fm.XtraStuff.TryGetValue(key, out var worn))
            {
                // What is worn is hidden, never put on again: check takes it off, x shows it again.
                HideWorn(fm, key, worn, edit, check);
                continue;
            }
            if (!draws.Contains(it)) continue;
            records.Add(fm.faceSet(sprite, it));
            if (it == itemType.harts && fm.LiveEffect(HeartEmitter) == null && At(menu.xtra, ItemCodes.HeartParticlePosition) is { } hearts)
                menu.setUpParticles(hearts, 1, Color.White, true);
        }

        // Rolled again, the panels are already where a preview wants them: no fade.
        menu.HoldFades = _rerolling;
        try
        {
            menu.colorPick(records);
        }
        finally
        {
            menu.HoldFades = false;
        }
        _rerolling = false;
        var raise = LowerPanel(menu);
        _raise = raise;
        FixBackHair(fm, menu);
        yield return Wait.Frame;
        RandomizeColors(records, bgColour);
        randomizeParams(fm, x);
        // Clothes, blush and beard stay in the scene when taken off: after the records' undo, give
        // those the preview put on back exactly the picture, colour and size they had while off.
        edit.OnCancel(() => switchable.Restore(fm));

        check.OnClick.Add(() =>
        {
            _previewing = false;
            _rolled = false;
            ShowAgain(menu, false);
            // The hidden layers came off in the handlers before this one: the kept step sees them gone.
            edit.Keep();
            menu.TurnOffEnd(panel);
        });
        edit.OnCancel(() =>
        {
            _previewing = false;
            _rolled = false;
            ShowAgain(menu, false);
            menu.RestoreCheckButton();
            StartSequence(AfterFadeOut(raise));
        });
        _rolled = true;
        ShowAgain(menu, true);
    }

    private bool _rerolling;

    /// <summary>
    /// Rolls again while a preview shows: the preview's own cancel actions put the portrait of
    /// before back (the panels stay as they are), then a new preview is built from it. x still
    /// brings back the portrait of before the first roll, and check keeps the last one.
    /// </summary>
    private void Reroll()
    {
        var menu = dm;
        if (menu?.x is not { } x || menu.IsClosing) return;
        _rolled = false;
        var mine = x.OnClick.Snapshot.ToArray().Where(h => Array.IndexOf(_xBefore, h) < 0).ToArray();
        menu.HoldFades = true;
        try
        {
            foreach (var undo in mine) undo();
        }
        finally
        {
            menu.HoldFades = false;
        }
        // The cancel ended the session and cleared x: what was there before the first roll comes back.
        x.OnClick.Clear();
        foreach (var h in _xBefore) x.OnClick.Add(h);
        _raise?.Invoke();
        _raise = null;
        _previewing = true;
        _rerolling = true;
        StartSequence(randHelper());
    }

    /// <summary>
    /// Shows or hides the roll-again button: at the randomize button's place (the menu sheet is
    /// faded out under the preview), looking like it, so a second press lands where the first did.
    /// </summary>
    private void ShowAgain(DressManager menu, bool on)
    {
        var again = menu.Node.Find(AgainName);
        if (again == null) return;
        if (on && again.GetComponent<Button>() is { } b && Node.Find("randomButton")?.GetComponent<Button>() is { } original)
        {
            b.Colors = original.Colors;
            if (b.Caption() is { } label && original.Caption() is { } text)
            {
                // The language may have changed since the menu was built.
                label.Text = text.Text;
                label.Language = text.Language;
                label.Color = text.Color;
            }
            if (again.Find("icon")?.GetComponent<Image>() is { } icon && original.Node.Find("icon")?.GetComponent<Image>() is { } look) icon.Color = look.Color;
            b.OnClick.Clear();
            b.OnClick.Add(random);
        }
        again.SetActive(on);
    }

    /// <summary>
    /// The preview's panel has only x and check to show: its sheet sinks until just their row is
    /// above the foot of the canvas, so the whole new face, clothes included, stays in view.
    /// Returns what puts the sheet back.
    /// </summary>
    private static Action LowerPanel(DressManager menu)
    {
        if (menu.MasterNode is not { } sheet) return () => { };
        var rect = sheet.Rect;
        var rest = rect.AnchoredPosition;
        rect.AnchoredPosition = rest with { Y = rest.Y - (MenuLayout.OptionSheetHeight - PreviewSheetHeight) };
        return () => rect.AnchoredPosition = rest;
    }

    /// <summary>How much of the option panel's sheet shows during a preview: the row of x and check.</summary>
    public const float PreviewSheetHeight = 200f;

    /// <summary>Puts the sheet back once the panel has faded out, unless a new preview has taken it meanwhile.</summary>
    private IEnumerator<object?> AfterFadeOut(Action raise)
    {
        yield return Wait.Seconds(DressManager.FadeOutSeconds);
        if (!_previewing) raise();
    }

    /// <summary>
    /// The categories this preview puts on: the base set, headwear with chance 0.8, a layered
    /// garment with chance 0.6, up to seven random accessories, and the skin; then the conflict
    /// groups thinned out.
    /// </summary>
    public HashSet<itemType> DrawSet()
    {
        var n = Rand.Range(0, 15);
        var draws = new HashSet<itemType>(AlwaysDrawn);
        if (Rand.Value < 0.8f) draws.Add(itemType.ctetopband);
        if (Rand.Value > 0.4f) draws.Add(itemType.ZLayered);
        if (n >= 2)
        {
            for (var i = 0; i < n / 2; i++) draws.Add((itemType)Rand.Range(5, 48));
        }
        draws.Add(itemType.skin);
        foreach (var group in ConflictGroups)
        {
            var first = group[0];
            for (var i = 1; i < group.Length && draws.Contains(first); i++)
            {
                if (!draws.Contains(group[i])) continue;
                draws.Remove(Rand.Value > 0.5f ? first : group[i]);
            }
        }
        return draws;
    }

    /// <summary>
    /// A random catalogue sprite for category <paramref name="it"/>, or none (the colour-only and
    /// screen-effect categories, and a background drawn without a picture).
    /// </summary>
    public Sprite? getRandomSprite(itemType it)
    {
        var m = dm!;
        switch (it)
        {
            case itemType.ebrow: return Any(m.brows);
            case itemType.bh_air: return Any(m.hair);
            case itemType.b_ngs: return Any(m.bangs);
            case itemType.e_ye: return Any(m.eyes);
            case itemType.bg:
                // One chance in size + 1 of no picture at all.
                var r = Rand.Range(0, m.bg.Length + 1);
                return r < m.bg.Length ? m.bg[r] : null;
            case itemType.CHIN or itemType.HD or itemType.BY_ODY: return null;
            case itemType.w_hites: return At(m.eye, 1);
            case itemType.iris: return At(m.eye, 0);
            case itemType.se: return At(m.eye, Rand.Range(3, 8));
            case itemType.xe: return At(m.eye, Rand.Range(8, 10));
            case itemType.l_p: return Any(m.lips);
            case itemType.n_se: return Any(m.nose);
            case itemType.mUstache: return At(m.guy, Rand.Range(8, m.guy.Length));
            case itemType.bEard: return At(m.guy, 0);
            case itemType.ZLayered: return At(m.clothes, Rand.Range(15, 17));
            case itemType.t_clothes: return At(m.clothes, Rand.Range(10, 15));
            case itemType.earing1: return At(m.guy, Rand.Range(5, 7));
            case itemType.EARRING3: return At(m.guy, 7);
            case itemType.BOW: return At(m.clothes, Rand.Range(0, 3));
            case itemType.chneckwear: return Rand.Value > 0.25f ? At(m.clothes, Rand.Range(3, 6)) : At(m.guy, 1);
            case itemType.glasses: return At(m.clothes, Rand.Range(6, 9));
            case itemType.overalls: return At(m.clothes, 9);
            case itemType.ctetopband: return Rand.Value > 0.75f ? At(m.xtra, 6) : At(m.guy, Rand.Range(2, 5));
            case itemType.eear: return At(m.xtra, Rand.Range(7, 11));
            case itemType.hesidehorn: return At(m.xtra, Rand.Range(18, 21));
            // Only asked whether there is one: a particle effect is never put on by the preview.
            case itemType.particle_snow or itemType.pArticle_sparkle or itemType.Particle_petal: return At(m.xtra, Rand.Range(30, 33));
        }
        if ((int)it is >= 14 and <= 47) return At(m.xtra, ItemCodes.XtraIndex(it));
        return null;
    }

    private const string HeartEmitter = "hartic";

    /// <summary>
    /// Hides the worn layer <paramref name="key"/> for the preview: <c>x</c> shows it again as it
    /// was, check takes it off. Hidden headwear gives the back hair back while the preview shows.
    /// </summary>
    private static void HideWorn(FaceManager fm, string key, Image? worn, EditSession edit, Button check)
    {
        // A particle effect holds no image: there is nothing to hide or show again.
        if (worn != null)
        {
            var shown = worn.Node.ActiveSelf;
            worn.Node.SetActive(false);
            var second = fm.XtraStuff.TryGetValue(key + "2", out var pair) ? pair : null;
            var secondShown = second?.Node.ActiveSelf ?? false;
            second?.Node.SetActive(false);
            var hair = fm.hair.Node;
            var hairShown = hair.ActiveSelf;
            if (key == "ct") hair.SetActive(true);
            edit.OnCancel(() =>
            {
                worn.Node.SetActive(shown);
                second?.Node.SetActive(secondShown);
                // Headwear that hid the back hair hides it again.
                if (key == "ct") hair.SetActive(hairShown);
            });
        }
        check.OnClick.Add(() => fm.Remove(key));
    }

    /// <summary>Some bangs only go with certain back hair; the hair then takes its own natural size.</summary>
    private void FixBackHair(FaceManager fm, DressManager menu)
    {
        var hair = menu.hair;
        if (hair.Length == 0) return;
        var bangs = fm.bangs.Sprite?.Name;
        Sprite? pick;
        if (bangs == "b_0")
        {
            pick = hair[0];
        }
        else if (fm.hair.Sprite?.Name == "bh3")
        {
            pick = Rand.Value > 0.5f ? At(hair, Rand.Range(0, 2)) : At(hair, Rand.Range(3, hair.Length));
        }
        else if (bangs is "b_6" or "b_7")
        {
            pick = At(hair, 2);
        }
        else
        {
            return;
        }
        if (pick == null) return;
        fm.hair.Sprite = pick;
        // Every back hair is drawn at its own size; another's size would stretch it.
        fm.hair.SetNativeSize();
    }

    private Sprite? Any(Sprite[] list) => list.Length == 0 ? null : list[Rand.Range(0, list.Length)];

    private static Sprite? At(Sprite[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private static Node RootOf(Node node)
    {
        while (node.Parent != null) node = node.Parent;
        return node;
    }

    /// <summary>The clothes, blush and beard images as they are, worn or not, with their registry entries.</summary>
    private static SwitchableState SwitchableLayers(FaceManager fm) =>
        new([.. new[] { ("t_", fm.clothes), ("bl", fm.skin[6]), ("bE", fm.Nodes?.Beard) }
            .Where(l => l.Item2 != null)
            .Select(l => new SwitchableLayer(l.Item1, l.Item2!, fm.XtraStuff.ContainsKey(l.Item1), l.Item2!.Node.ActiveSelf, l.Item2.Sprite, l.Item2.Color,
                l.Item2.Node.Rect.SizeDelta))]);

    private sealed record SwitchableLayer(string Key, Image Image, bool Registered, bool Shown, Sprite? Sprite, Color Color, System.Numerics.Vector2 Size);

    private sealed record SwitchableState(SwitchableLayer[] Layers)
    {
        /// <summary>Takes off again what was off before the preview, with the picture, colour and size it had.</summary>
        public void Restore(FaceManager fm)
        {
            foreach (var l in Layers)
            {
                if (l.Registered) continue;
                if (fm.XtraStuff.ContainsKey(l.Key)) fm.Remove(l.Key);
                l.Image.Node.SetActive(l.Shown);
                l.Image.Sprite = l.Sprite;
                l.Image.Color = l.Color;
                l.Image.Node.Rect.SizeDelta = l.Size;
            }
        }
    }
}
