/*
 * Puts extra items on the portrait as images modelled on a template, and leaves the images made in
 * the caller's UndoInfo. SetExtraLayer first handles the item types that need their own rules,
 * often by sprite name, and those cases return; the other types are looked up in the Layers table.
 * Draw positions are functions, run at the moment of use, because sibling indices shift as layers
 * come and go. XtraStuff holds the layers by key, with "2" appended for a second eye or ear image,
 * so what is already worn decides where some later items go.
 */
using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>Where each extra layer is cloned from, placed and drawn.</summary>
public sealed partial class FaceManager
{
    /// <summary>
    /// SetExtraLayer turns these into Blush, rightE[2] and clothes; clothes is its fallback arm, so
    /// a new value without an arm of its own would clone clothes.
    /// </summary>
    private enum Template { Blush, RightBrow, Clothes }

    /// <summary>
    /// TemplateParent depends on the row's template: with Blush it is the parent of Blush, with
    /// RightBrow the parent of rightE[2]. RightEarImage is skin[10].
    /// </summary>
    private enum Under { TemplateParent, Nose, Lips, RightEarImage }

    /// <summary>
    /// One row of the extra layers: the template cloned, the parent of the clone, the position
    /// (for a pair, x is posX: the left image goes to -x), whether it is a mirrored pair, and the
    /// draw position handed to <see cref="newImgAt"/>.
    /// </summary>
    private sealed record Layer(Template Template, Under Parent, Vector2 Position, bool Pair, Func<FaceManager, int> Index);

    /// <summary>
    /// Gives index 0; the parameter is there only to fit the Index delegate of a row.
    /// </summary>
    private static int Last(FaceManager _) => 0;
    /// <summary>
    /// One past the last child at the time of the call: with 12 children, at indices 0 to 11, it
    /// gives 12. Blush must have a parent.
    /// </summary>
    private static int CountOfBlushParent(FaceManager f) => f.Blush.Node.Parent!.ChildCount;
    private static int CountOfClothesParent(FaceManager f) => f.clothes.Node.Parent!.ChildCount;
    /// <summary>
    /// Counts the children of rightE[0], even for images that go under the ear nodes skin[9] and
    /// skin[10].
    /// </summary>
    private static int CountOfRightEyeWhite(FaceManager f) => f.rightE[0].Node.ChildCount;
    private static int AtBangs(FaceManager f) => f.bangs.Node.SiblingIndex;
    /// <summary>
    /// The place of the layer under this key, or the fallback's answer when there is none. An entry
    /// can exist and hold null, hence both tests. For msk, a layer "hd" at index 7 gives 7; without
    /// one, the index of bangs.
    /// </summary>
    private int At(string key, Func<FaceManager, int> otherwise) =>
        XtraStuff.TryGetValue(key, out var i) && i != null ? i.Node.SiblingIndex : otherwise(this);
    /// <summary>
    /// The order of the keys is their priority, not their position: for eear, with no "ha", "fl" at
    /// 9 and "he" at 4, the result is 9.
    /// </summary>
    private int AtFirstOf(params string[] keys)
    {
        foreach (var k in keys)
        {
            if (XtraStuff.TryGetValue(k, out var i) && i != null) return i.Node.SiblingIndex;
        }
        return 0;
    }

    /// <summary>
    /// A type handled in the switch of SetExtraLayer never reaches this table, so a row added here
    /// for one would have no effect.
    /// </summary>
    private static readonly Dictionary<itemType, Layer> Layers = new()
    {
        [itemType.bronzer] = new(Template.Blush, Under.TemplateParent, new(65f, 22.9f), true, _ => 2),
        [itemType.mUstache] = new(Template.Blush, Under.Nose, new(0f, -111.4f), false, CountOfBlushParent),
        [itemType.UEye] = new(Template.Blush, Under.TemplateParent, new(22.3f, -31.5f), true, f => f.leftE[0].Node.SiblingIndex),
        [itemType.EARRING3] = new(Template.RightBrow, Under.RightEarImage, new(59.8f, -13.2f), false, CountOfRightEyeWhite),
        [itemType.bDaid] = new(Template.Blush, Under.Nose, new(0f, 24.8f), true, Last),
        [itemType.JBandage] = new(Template.Blush, Under.TemplateParent, new(-160.7f, -386.9f), false, AtBangs),
        [itemType.glasses] = new(Template.Blush, Under.TemplateParent, new(0f, 0.83f), false, Last),
        [itemType.freckles] = new(Template.Blush, Under.TemplateParent, new(0f, -124.67f), false, f => f.Nose.Node.SiblingIndex + 1),
        [itemType.starfreckles] = new(Template.Blush, Under.TemplateParent, new(0f, -156.6f), false, f => f.Blush.Node.SiblingIndex + 1),
        [itemType.lippiercing] = new(Template.Blush, Under.Lips, new(0f, 32.9f), false, _ => 4),
        [itemType.nosepiercing] = new(Template.Blush, Under.Nose, new(-50.9f, -51f), false, CountOfBlushParent),
        [itemType.overalls] = new(Template.Clothes, Under.TemplateParent, Vector2.Zero, false, CountOfClothesParent),
        [itemType.sl1] = new(Template.Blush, Under.Lips, new(0.55f, 11.1f), false, Last),
        [itemType.sx_tears] = new(Template.RightBrow, Under.TemplateParent, new(29.7f, -39.86f), false, CountOfRightEyeWhite),
        [itemType.bubble] = new(Template.Blush, Under.TemplateParent, new(0f, -322.5f), false, Last),
        [itemType.EPatch] = new(Template.RightBrow, Under.TemplateParent, new(-177f, -68f), false, Last),
        [itemType.hdphones] = new(Template.Blush, Under.TemplateParent, new(0f, 452.1f), true, AtBangs),
        [itemType.msk] = new(Template.Blush, Under.TemplateParent, new(0f, -121f), true, f => f.At("hd", AtBangs)),
        [itemType.scar] = new(Template.RightBrow, Under.TemplateParent, new(-7.828147f, 16.29871f), false, Last),
        [itemType.eear] = new(Template.Blush, Under.TemplateParent, new(121.5f, 485.8f), true, f => f.AtFirstOf("ha", "fl", "he")),
        [itemType.hesidehorn] = new(Template.Blush, Under.TemplateParent, new(146.3f, 497.49f), true, f => f.AtFirstOf("ha", "fl")),
        [itemType.hrclip] = new(Template.Blush, Under.TemplateParent, new(320.5f, 170.4f), false, f => f.bangs.Node.SiblingIndex + 1),
        [itemType.harts] = new(Template.Blush, Under.TemplateParent, new(6f, 524.4f), false, Last),
        [itemType.b0odnos] = new(Template.Blush, Under.Nose, new(45f, -47f), false, CountOfBlushParent),
        [itemType.bood] = new(Template.Blush, Under.TemplateParent, new(138f, -16.1f), false, Last),
        [itemType.flower] = new(Template.Blush, Under.TemplateParent, new(0f, 336.5f), false,
            f => f.XtraStuff.TryGetValue("ha", out var ha) && ha != null ? ha.Node.SiblingIndex
                : f.XtraStuff.TryGetValue("ct", out var ct) && ct != null ? ct.Node.SiblingIndex + 1 : 0),
    };

    /// <summary>Positions of the sprites that sit at their own places, by sprite name.</summary>
    private static readonly Dictionary<string, Vector2> EarringPositions = new(StringComparer.Ordinal)
    {
        ["earing1"] = new(96.8f, -102.5f),
        ["earing2"] = new(105.9f, -88.7f),
    };

    /// <summary>
    /// A name not listed still gets its bow, at (0, 0), unlike neckwear, where an unlisted name
    /// adds nothing.
    /// </summary>
    private static readonly Dictionary<string, Vector2> BowPositions = new(StringComparer.Ordinal)
    {
        ["BOW"] = new(6.4866f, 0f),
        ["BOW2"] = new(0f, 309.29f),
    };

    /// <summary>
    /// The draw position varies with the sprite as well as the place, so each name carries its own
    /// index function.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Position, Func<FaceManager, int> Index)> Neckwear = new(StringComparer.Ordinal)
    {
        ["choker"] = (new(-7.8f, 486.5f), f => f.clothes.Node.SiblingIndex),
        ["chokerbow"] = (new(-1f, 531.46f), _ => -1),
        ["chsf"] = (new(0f, 284.2f), CountOfClothesParent),
        ["chokers"] = (new(-5.6f, 595.61f), f => f.clothes.Node.SiblingIndex),
    };

    /// <summary>Headwear heights; every one but "ctcr" hides the back hair.</summary>
    private static readonly Dictionary<string, float> Headwear = new(StringComparer.Ordinal)
    {
        ["ctcr"] = 551.46f,
        ["ctband"] = 504f,
        ["ctbeanie"] = 587.2f,
        ["ctpuff"] = 597.7f,
    };

    /// <summary>
    /// These names share one offset in both eyes. Case counts: "Se" is not in the set and has
    /// offsets of its own.
    /// </summary>
    private static readonly IReadOnlySet<string> OwnPlaceOverlays = new HashSet<string>(StringComparer.Ordinal) { "se1", "se4", "se5", "se6" };

    private void SetExtraLayer(UndoInfo hm, Sprite? newThang, itemType it, string key)
    {
        // The name is a dictionary key below, and a null key would throw, so a missing sprite is
        // given a non-null name.
        var name = newThang?.Name ?? "";
        switch (it)
        {
            case itemType.se:
                if (OwnPlaceOverlays.Contains(name)) Overlays(hm, key, new(-3f, 7.783465f), new(-3f, 7.783465f), leftE[2].Node.Parent, rightE[2].Node.Parent, null);
                else if (name == "Se") Overlays(hm, key, new(9.5f, 0.5f), new(-28.2f, 0.5f), leftE[2].Node.Parent, rightE[2].Node.Parent, null);
                return;
            case itemType.xe:
                // Other names leave hm untouched. The parents are the leftE[1] and rightE[1] nodes
                // themselves, where the se overlays use the parents of leftE[2] and rightE[2].
                if (name is "xe" or "xe2")
                    Overlays(hm, key, new(-4.5f, -5.4f), new(-4.5f, -5.4f), leftE[1].Node, rightE[1].Node, Engine.Resources.LoadMaterial("Additive"));
                return;
            case itemType.ZLayered:
                Log.Info("setting Zlayeed");
                // Asks for the index just after clothes: with clothes at 4, the layer gets 5.
                setHm(Vector2.Zero, clothes, clothes.Node.Parent, clothes.Node.SiblingIndex + 1, key, hm);
                return;
            case itemType.earing1:
                Earrings(hm, key, EarringPositions.GetValueOrDefault(name));
                return;
            case itemType.BOW:
                // While the neckwear worn is "chsf", the bow is given that layer's own index;
                // otherwise it goes to the end of the siblings of clothes.
                var index = XtraStuff.TryGetValue("ch", out var ch) && ch != null && ch.Sprite?.Name == "chsf"
                    ? ch.Node.SiblingIndex
                    : CountOfClothesParent(this);
                setHm(BowPositions.GetValueOrDefault(name), clothes, clothes.Node.Parent, index, key, hm);
                return;
            case itemType.chneckwear:
                if (Neckwear.TryGetValue(name, out var neck)) setHm(neck.Position, clothes, clothes.Node.Parent, neck.Index(this), key, hm);
                return;
            case itemType.ctetopband:
                if (!Headwear.TryGetValue(name, out var height)) return;
                // With posX 0 both images of the pair share the centre line, at the height from
                // the table.
                setHmTwice(height, Blush, Blush.Node.Parent, CountOfBlushParent(this), key, hm, 0f);
                // Nothing in this method turns the hair on again.
                if (name != "ctcr") hair.Node.SetActive(false);
                return;
        }
        // A type with neither a case nor a row ends here with hm unchanged.
        if (!Layers.TryGetValue(it, out var row)) return;
        var template = row.Template switch
        {
            Template.Blush => Blush,
            Template.RightBrow => rightE[2],
            _ => clothes,
        };
        var parent = row.Parent switch
        {
            Under.Nose => Nose.Node,
            Under.Lips => lips.Node,
            Under.RightEarImage => skin[10].Node,
            _ => template.Node.Parent,
        };
        // Read before the image is requested, so a child count does not include the new layer.
        var at = row.Index(this);
        // The pair call takes y first and x last: bronzer at (65, 22.9) passes height 22.9 and
        // posX 65, for images at -65 and 65.
        if (row.Pair) setHmTwice(row.Position.Y, template, parent, at, key, hm, row.Position.X);
        else setHm(row.Position, template, parent, at, key, hm);
        // Must follow the placing call, which is relied on to have filled hm.set.
        if (it == itemType.sl1) hm.set!.Material = Engine.Resources.LoadMaterial("Additive");
    }

    /// <summary>The eye overlays: one image in each eye, not mirrored; kept where they are once made.</summary>
    private void Overlays(UndoInfo hm, string key, Vector2 left, Vector2 right, Node? leftParent, Node? rightParent, Material? material)
    {
        if (XtraStuff.TryGetValue(key, out var existing) && existing != null)
        {
            // Reusing the pair ignores the offsets and parents passed in; the new sprite is not
            // assigned in this method.
            hm.set = existing;
            hm.set2 = XtraStuff.GetValueOrDefault(key + "2");
            // Keeps the sprite shown so far, read before anything replaces it.
            hm.before = existing.Sprite;
        }
        else
        {
            hm.set = newImgAt(key, left, leftE[2], leftParent, 1);
            hm.set2 = newImgAt(key, right, rightE[2], rightParent, 1);
        }
        // Without a material the images keep the one they have.
        if (material == null) return;
        hm.set.Material = material;
        // The second image can be null when the pair was reused and no entry was found under key +
        // "2".
        if (hm.set2 != null) hm.set2.Material = material;
    }

    /// <summary>A pair of earrings: one image on each ear, both turned over, at the same place in each ear's frame.</summary>
    private void Earrings(UndoInfo hm, string key, Vector2 position)
    {
        // Read once, so both ears get the same index even if adding the first image changes the
        // count.
        var index = CountOfRightEyeWhite(this);
        setHm(position, rightE[2], skin[10].Node, index, key, hm);
        // The call for the other ear needs its own UndoInfo, or it would overwrite the first image
        // in hm.set; only its image is then carried over to hm.set2.
        var second = new UndoInfo();
        setHm(position, rightE[2], skin[9].Node, index, key + "2", second);
        hm.set2 = second.set;
        // Half a turn about the vertical axis swaps the picture's left and right.
        hm.set!.Node.Rect.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        hm.set2!.Node.Rect.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Records the second earring under its own key, where a later lookup of key + "2" finds
        // it.
        XtraStuff[key + "2"] = hm.set2;
    }
}
