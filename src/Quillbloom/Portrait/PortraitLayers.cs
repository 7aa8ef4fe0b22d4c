/*
 * Keeps the portrait's registry, a dictionary from layer key to image, in step with the scene.
 * BuildRegistry must run first, since it creates that dictionary. After that faceSet turns a
 * category into its key, finds or makes the image through a case of its own or a row of the layer
 * table, registers it, and only then puts the new sprite on, so the returned UndoInfo holds the
 * earlier state. Remove goes the other way and hides, destroys or switches off whatever stands
 * behind a key. A registered key with no image marks a layer that has none, such as a particle or
 * a camera effect.
 */
using System.Numerics;
using Quillbloom.Platform;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>
/// What the portrait wears: a picture put on its category's layer (the layer's image made when the
/// category has none yet, cloned from a template and placed where the category's row says) and
/// taken off again, with what was there before handed back for undo. It works on its portrait's
/// images and registry.
/// </summary>
public sealed class PortraitLayers(FaceManager face)
{
    private Engine Engine => face.Engine;
    private Log Log => face.Engine.Log;

    /// <summary>
    /// Read through the portrait on each use, because BuildRegistry replaces the whole dictionary;
    /// a copy kept in a field here would go stale.
    /// </summary>
    private Dictionary<string, Image?> XtraStuff => face.XtraStuff;
    private Image bg => face.bg;
    private Image[] skin => face.skin;
    private Image clothes => face.clothes;
    private Image hair => face.hair;
    private Image bangs => face.bangs;
    private Image lips => face.lips;
    /// <summary>
    /// In both eye lists the positions are fixed: 0 is the eye white, 1 the iris and 2 the brow.
    /// </summary>
    private List<Image> leftE => face.leftE;
    private List<Image> rightE => face.rightE;
    /// <summary>
    /// These names depend on the order of the skin array. Positions 9 and 10 have no name here but
    /// are used as the parents of the earrings, so the array needs at least eleven entries before
    /// earrings can be worn.
    /// </summary>
    private Image Nose => skin[0];
    private Image Head => skin[1];
    private Image LeftLashes => skin[2];
    private Image RightLashes => skin[3];
    private Image LeftLid => skin[5];
    private Image Blush => skin[6];
    private Image RightLid => skin[7];
    private Image Chin => skin[8];

    /// <summary>Creates the layer registry with the portrait's permanent layers, in their start-up order.</summary>
    public void BuildRegistry()
    {
        // Keys are compared by exact case, and that matters: "pa", "Pa" and "pA" are three
        // different particle layers, and "hd" (headphones) is not "HD" (head colour). The right
        // half of a pair sits under the left half's key plus "2".
        face.XtraStuff = new Dictionary<string, Image?>(StringComparer.Ordinal)
        {
            ["b_"] = bangs,
            ["ir"] = leftE[1],
            ["ir2"] = rightE[1],
            ["w_"] = leftE[0],
            ["w_2"] = rightE[0],
            ["ey"] = LeftLid,
            ["ey2"] = RightLid,
            ["bh"] = hair,
            ["e_"] = LeftLashes,
            ["e_2"] = RightLashes,
            ["eb"] = leftE[2],
            ["eb2"] = rightE[2],
            ["l_"] = lips,
            ["n_"] = Nose,
            ["bg"] = bg,
            ["bl"] = Blush,
            ["t_"] = clothes,
            ["BY"] = null,
            ["HD"] = null,
            ["CHIN"] = null,
        };
        // Emptied first so that building the registry again leaves no pictures from an earlier
        // build.
        _startSprites.Clear();
        foreach (var (key, image) in XtraStuff)
        {
            // Entries with no image, and images that show no sprite at this moment, get no start
            // picture, so a lookup by key can miss.
            if (image?.Sprite is { } sprite) _startSprites[key] = sprite;
        }
    }

    /// <summary>
    /// Filled only by BuildRegistry; putting layers on or taking them off later does not change it.
    /// </summary>
    private readonly Dictionary<string, Sprite> _startSprites = new(StringComparer.Ordinal);

    /// <summary>
    /// The pictures the portrait's layers show when it starts, by registry key. Some share a name
    /// with a catalogue picture of the same layer ("blush"), so a kept portrait names them apart.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> StartSprites => _startSprites;

    /// <summary>
    /// The image that is cloned: the blush, the right brow (rightE[2]) or the clothes. A clone
    /// starts with its template's properties, and newImgAt resets only position, rotation, colour
    /// and active state.
    /// </summary>
    private enum Template { Blush, RightBrow, Clothes }

    /// <summary>
    /// TemplateParent makes the clone a sibling of its template; the others hang it below a face
    /// part, so its position is then measured in that part's frame.
    /// </summary>
    private enum Under { TemplateParent, Nose, Lips, RightEarImage }

    /// <summary>
    /// One row of the extra layers: the template cloned, the parent of the clone, the position
    /// (for a pair, x is posX: the left image goes to -x), whether it is a mirrored pair, and the
    /// draw position handed to <see cref="newImgAt"/>.
    /// </summary>
    private sealed record Layer(Template Template, Under Parent, Vector2 Position, bool Pair, Func<PortraitLayers, int> Index);

    /// <summary>
    /// Zero does not mean first: newImgAt leaves the clone where cloning put it, at the end. To be
    /// first, a layer must pass -1.
    /// </summary>
    private static int Last(PortraitLayers _) => 0;
    /// <summary>
    /// The count is taken before the clone exists, so it is the position just past the present last
    /// child. With 12 children (0 to 11) it gives 12. It counts the blush's siblings even for rows
    /// whose clone goes under the nose.
    /// </summary>
    private static int CountOfBlushParent(PortraitLayers f) => f.Blush.Node.Parent!.ChildCount;
    private static int CountOfClothesParent(PortraitLayers f) => f.clothes.Node.Parent!.ChildCount;
    private static int CountOfRightEyeWhite(PortraitLayers f) => f.rightE[0].Node.ChildCount;
    private static int AtBangs(PortraitLayers f) => f.bangs.Node.SiblingIndex;
    /// <summary>
    /// Takes the place of the layer under the key when it is worn with an image, and otherwise asks
    /// the fallback. The mask uses it: the headphones' position if they are on, the bangs' position
    /// if not.
    /// </summary>
    private int At(string key, Func<PortraitLayers, int> otherwise) =>
        XtraStuff.TryGetValue(key, out var i) && i != null ? i.Node.SiblingIndex : otherwise(this);
    /// <summary>
    /// The order of the arguments decides, not the lowest position: with "ha", "fl", "he" a flower
    /// counts only when no hearts are worn.
    /// </summary>
    private int AtFirstOf(params string[] keys)
    {
        foreach (var k in keys)
        {
            if (XtraStuff.TryGetValue(k, out var i) && i != null) return i.Node.SiblingIndex;
        }
        // None of them is worn: 0, which newImgAt reads as last.
        return 0;
    }

    /// <summary>
    /// The positions are functions, not numbers, because child positions shift as layers come and
    /// go; they are worked out at the moment a layer is put on. The table is static, so each
    /// function is handed the instance it should look at.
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
    /// A bow whose name is not listed is placed at (0, 0), as GetValueOrDefault gives the zero
    /// vector.
    /// </summary>
    private static readonly Dictionary<string, Vector2> BowPositions = new(StringComparer.Ordinal)
    {
        ["BOW"] = new(6.4866f, 0f),
        ["BOW2"] = new(0f, 309.29f),
    };

    /// <summary>
    /// Unlike the bows, a name that is not listed here puts nothing on. The -1 of "chokerbow" makes
    /// it the first child of its parent.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Position, Func<PortraitLayers, int> Index)> Neckwear = new(StringComparer.Ordinal)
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
    /// These overlays share one placement in both eyes, while "Se" has a different x for each eye.
    /// </summary>
    private static readonly IReadOnlySet<string> OwnPlaceOverlays = new HashSet<string>(StringComparer.Ordinal) { "se1", "se4", "se5", "se6" };

    /// <summary>
    /// Fills hm.set (and hm.set2 for a pair) for layers that are made on demand. When it returns
    /// with hm.set empty, faceSet registers nothing and changes no sprite, which is how unknown
    /// names and categories without a row are ignored.
    /// </summary>
    private void SetExtraLayer(UndoInfo hm, Sprite? newThang, itemType it, string key)
    {
        // With no sprite the name is empty, so the eye overlays, neckwear and headwear, which are
        // chosen by name, do nothing.
        var name = newThang?.Name ?? "";
        switch (it)
        {
            case itemType.se:
                if (OwnPlaceOverlays.Contains(name)) Overlays(hm, key, new(-3f, 7.783465f), new(-3f, 7.783465f), leftE[2].Node.Parent, rightE[2].Node.Parent, null);
                else if (name == "Se") Overlays(hm, key, new(9.5f, 0.5f), new(-28.2f, 0.5f), leftE[2].Node.Parent, rightE[2].Node.Parent, null);
                return;
            case itemType.xe:
                if (name is "xe" or "xe2")
                    Overlays(hm, key, new(-4.5f, -5.4f), new(-4.5f, -5.4f), leftE[1].Node, rightE[1].Node, Engine.Resources.LoadMaterial("Additive"));
                return;
            case itemType.ZLayered:
                Log.Info("setting Zlayeed");
                setHm(Vector2.Zero, clothes, clothes.Node.Parent, clothes.Node.SiblingIndex + 1, key, hm);
                return;
            case itemType.earing1:
                Earrings(hm, key, EarringPositions.GetValueOrDefault(name));
                return;
            case itemType.BOW:
                // When the neckwear being worn is "chsf", a new bow is inserted at that layer's
                // child position; otherwise it goes past the last sibling of the clothes.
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
                // With x at 0 both halves start on the centre line and grow outwards from it, so
                // they meet in the middle.
                setHmTwice(height, Blush, Blush.Node.Parent, CountOfBlushParent(this), key, hm, 0f);
                // Remove shows the back hair again when the "ct" pair comes off.
                if (name != "ctcr") hair.Node.SetActive(false);
                return;
        }
        // The categories left over are described fully by their table row.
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
        // Must be read before anything is cloned, as the clone would change the child counts and
        // positions it is worked out from.
        var at = row.Index(this);
        if (row.Pair) setHmTwice(row.Position.Y, template, parent, at, key, hm, row.Position.X);
        else setHm(row.Position, template, parent, at, key, hm);
        // The sl1 row is a single layer, and setHm leaves hm.set filled on both of its paths, so
        // it cannot be null here.
        if (it == itemType.sl1) hm.set!.Material = Engine.Resources.LoadMaterial("Additive");
    }

    /// <summary>The eye overlays: one image in each eye, not mirrored; kept where they are once made.</summary>
    private void Overlays(UndoInfo hm, string key, Vector2 left, Vector2 right, Node? leftParent, Node? rightParent, Material? material)
    {
        // Reuse ignores the placements passed in, so going from "se1" to "Se" changes the picture
        // but not where it sits.
        if (XtraStuff.TryGetValue(key, out var existing) && existing != null)
        {
            hm.set = existing;
            hm.set2 = XtraStuff.GetValueOrDefault(key + "2");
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
        if (hm.set2 != null) hm.set2.Material = material;
    }

    /// <summary>A pair of earrings: one image on each ear, both turned over, at the same place in each ear's frame.</summary>
    private void Earrings(UndoInfo hm, string key, Vector2 position)
    {
        // Read once, before the first earring is made, so both ears get the same draw position.
        var index = CountOfRightEyeWhite(this);
        setHm(position, rightE[2], skin[10].Node, index, key, hm);
        var second = new UndoInfo();
        // The second earring is a single layer with its own key, "ea2". It needs its own UndoInfo,
        // because setHm would otherwise overwrite the first one's set and before.
        setHm(position, rightE[2], skin[9].Node, index, key + "2", second);
        hm.set2 = second.set;
        // newImgAt sets the rotation to zero, so the turn has to come after both images exist.
        hm.set!.Node.Rect.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        hm.set2!.Node.Rect.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        XtraStuff[key + "2"] = hm.set2;
    }

    /// <summary>
    /// Puts sprite <paramref name="newThang"/> (may be none) of category <paramref name="it"/> on the
    /// portrait, creating the layer's image if needed, and returns what was there before.
    /// </summary>
    public UndoInfo faceSet(Sprite? newThang, itemType it)
    {
        if (newThang != null) Log.Info("set face with " + newThang.Name + " at " + it);
        var hm = new UndoInfo();
        // The key comes from the category and not from the sprite's name, so a sprite lands on the
        // layer of the category it is passed with.
        var key = it.Code();
        switch (it)
        {
            case itemType.ebrow: Pair(hm, leftE[2], rightE[2]); break;
            case itemType.bh_air:
                hm.set = hair;
                hm.before = hair.Sprite;
                var size = hair.Node.Rect.Size;
                // Here the colour field carries the hair's size as fractions: 750 by 1250 becomes
                // (0.5, 0.5, 0, 0). Multiply by the same 1500 and 2500 to get the size back. Hair
                // has no second image, so the shared step below does not overwrite it.
                hm.beforeC2 = new Color(size.X / 1500f, size.Y / 2500f, 0f, 0f);
                break;
            case itemType.b_ngs: Single(hm, bangs); break;
            case itemType.e_ye: Pair(hm, LeftLashes, RightLashes); break;
            case itemType.bg: SetBackground(hm, newThang); break;
            // Colour-only categories have no image: the sprite is ignored and the UndoInfo comes
            // back empty.
            case itemType.CHIN or itemType.HD or itemType.BY_ODY: break;
            case itemType.w_hites: Pair(hm, leftE[0], rightE[0]); break;
            case itemType.iris: Pair(hm, leftE[1], rightE[1]); break;
            case itemType.l_p: Single(hm, lips); break;
            case itemType.n_se: Single(hm, Nose); break;
            case itemType.bEard:
                hm.set = face.Nodes?.Beard;
                // A beard already worn is put back by a cancel, not taken off.
                if (hm.set is { Node.ActiveSelf: true }) hm.before = hm.set.Sprite;
                hm.set?.Node.SetActive(true);
                XtraStuff[key] = hm.set;
                break;
            case itemType.t_clothes:
                hm.set = clothes;
                clothes.Node.SetActive(true);
                XtraStuff[key] = clothes;
                hm.before = clothes.Sprite;
                break;
            case itemType.blush:
                hm.set = Blush;
                // Must be checked before the node is shown. If the blush was hidden, before stays
                // empty, which tells an undo that nothing was worn.
                if (Blush.Node.ActiveSelf) hm.before = Blush.Sprite;
                Blush.Node.SetActive(true);
                XtraStuff[key] = Blush;
                break;
            case itemType.particle_snow or itemType.pArticle_sparkle or itemType.Particle_petal:
                // No image remembers an earlier picture here, so before is the sprite just passed
                // in.
                hm.before = newThang;
                XtraStuff[key] = null;
                break;
            case itemType.wdEluxeScript: SetWater(hm); break;
            case itemType.wfFallScript: SetWaterfall(hm); break;
            case itemType.GXlitch:
                // When the glitch is already on, its drift is left alone and not set back to 0.25.
                if (!XtraStuff.ContainsKey("GX"))
                {
                    if (MainCameraEffect<Glitch>() is { } glitch)
                    {
                        glitch.Enabled = true;
                        glitch.colorDrift = 0.25f;
                    }
                    XtraStuff["GX"] = null;
                }
                hm.before = newThang;
                break;
            case itemType.FRGradient or itemType.BNry or itemType.BMlm or itemType.RPamp or itemType.CXolor:
                // Only the key is registered. With no image, the shared step below is skipped and
                // Wears returns false for this layer, while HasLayer returns true.
                XtraStuff[key] = null;
                break;
            case itemType.eyelid:
                hm.set = LeftLid;
                hm.set2 = RightLid;
                break;
            case itemType.skin:
                hm.set = Head;
                hm.before = Head.Sprite;
                // A skin change also involves the lips and the other skin colours, so both are
                // saved along with the head's sprite.
                hm.beforeC2 = lips.Color;
                hm.skinBefore = SkinColours.Of(face);
                break;
            default:
                SetExtraLayer(hm, newThang, it, key);
                break;
        }

        if (hm.set != null)
        {
            XtraStuff[key] = hm.set;
            // Two categories have already saved their own beforeC: the background, whose colour
            // may have been changed by now, and the waterfall, which stores its script's light
            // colour.
            if (hm.set != bg && it != itemType.wfFallScript) hm.beforeC = hm.set.Color;
            // Sizes are saved before setNative below can change them.
            hm.beforeSize = hm.set.Node.Rect.SizeDelta;
            hm.beforeSize2 = hm.set2?.Node.Rect.SizeDelta;
            // With no sprite the image is still registered and its old state returned, but picture
            // and size stay as they are.
            if (newThang != null)
            {
                hm.set.Sprite = newThang;
                setNative(hm.set, it);
                if (hm.set2 != null)
                {
                    hm.set2.Sprite = newThang;
                    hm.beforeC2 = hm.set2.Color;
                    setNative(hm.set2, it);
                }
            }
        }
        return hm;
    }

    private static void Single(UndoInfo hm, Image image)
    {
        hm.set = image;
        hm.before = image.Sprite;
    }

    private static void Pair(UndoInfo hm, Image left, Image right)
    {
        hm.set = left;
        hm.set2 = right;
        // Only the left sprite is saved, as both halves are given the same picture.
        hm.before = left.Sprite;
    }

    private void SetBackground(UndoInfo hm, Sprite? newThang)
    {
        hm.set = bg;
        // All the old values are read before the colour or sprite changes below.
        hm.beforeC = bg.Color;
        hm.before = bg.Sprite;
        hm.beforeC2 = Engine.MainCamera?.BackgroundColor ?? Color.White;
        // faceSet skips its sprite step when there is no sprite, so the picture is cleared here.
        if (newThang == null)
        {
            bg.Sprite = null;
            bg.Color = Color.Clear;
        }
        else if (bg.Sprite == null || bg.Sprite.Name != newThang.Name)
        {
            // A different picture starts untinted. Putting on a picture with the same name keeps
            // the present colour.
            bg.Color = Color.White;
        }
    }

    private void SetWater(UndoInfo hm)
    {
        // A new water layer takes the waterfall's child position when one is worn; otherwise 0
        // puts it last.
        var index = XtraStuff.TryGetValue("wf", out var wf) && wf != null ? wf.Node.SiblingIndex : 0;
        setHm(Vector2.Zero, bg, bg.Node.Parent, index, "wd", hm);
        // A reused layer already has its script, and a second one must not be added.
        if (hm.set!.GetComponent<WaterScript>() == null) hm.set.Node.AddComponent<WaterScript>();
        hm.set.Sprite = null;
        // With no picture of its own the overlay is a rectangle its shader paints.
        hm.set.DrawWithoutSprite = true;
        hm.set.Node.Name = "wd";
    }

    private void SetWaterfall(UndoInfo hm)
    {
        setHm(Vector2.Zero, bg, bg.Node.Parent, 0, "wf", hm);
        var script = hm.set!.GetComponent<WaterfallScript>();
        // A new waterfall has no earlier light colour, so beforeC is filled only when the layer
        // was already there.
        if (script == null) hm.set.Node.AddComponent<WaterfallScript>();
        else hm.beforeC = script.LightColor;
        hm.set.Sprite = null;
        hm.set.DrawWithoutSprite = true;
        hm.set.Node.Name = "wf";
    }

    /// <summary>Gives image <paramref name="i"/> its sprite's natural size, except for background, nose and beard.</summary>
    public void setNative(Image i, itemType it)
    {
        if (it is itemType.bg or itemType.n_se or itemType.bEard) return;
        i.SetNativeSize();
    }

    /// <summary>
    /// Clones <paramref name="dup"/> into a new layer image under <paramref name="parent"/> (none: the
    /// template's parent) at draw position <paramref name="index"/> (above 0: that child position;
    /// -1: first; 0 or below: last), placed at <paramref name="pos"/> with no rotation, registered
    /// under <paramref name="key"/> (or key + "2" when the key is taken), active and white.
    /// </summary>
    public Image newImgAt(string key, Vector2 pos, Image dup, Node? parent, int index)
    {
        parent ??= dup.Node.Parent;
        var node = dup.Node.Clone(parent);
        // Positions count only when an image is made; setHm and setHmTwice move a reused image but
        // leave its draw order alone.
        if (index > 0) node.SiblingIndex = index;
        else if (index == -1) node.SiblingIndex = 0;
        node.Rect.AnchoredPosition = pos;
        node.Rect.LocalEulerAngles = Vector3.Zero;
        var image = node.GetComponent<Image>()!;
        // Pairs rely on this: for "he" the first call registers "he" and the second finds it taken
        // and registers "he2". A key registered without an image counts as taken too.
        XtraStuff[XtraStuff.ContainsKey(key) ? key + "2" : key] = image;
        // The template may be hidden (the blush after it is removed, for example) or tinted, and
        // its clone would be too.
        node.SetActive(true);
        image.Color = Color.White;
        return image;
    }

    /// <summary>A single extra layer: reuse the image under <paramref name="key"/> (moved to the placement) or make it.</summary>
    public void setHm(Vector2 placement, Image dup, Node? parent, int index, string key, UndoInfo hm)
    {
        if (XtraStuff.TryGetValue(key, out var existing) && existing != null)
        {
            hm.set = existing;
            hm.before = existing.Sprite;
            // Variants of one category can have different places, so a reused image moves to the
            // new one.
            existing.Node.Rect.AnchoredPosition = placement;
            return;
        }
        hm.set = newImgAt(key, placement, dup, parent, index);
    }

    /// <summary>
    /// A mirrored pair under <paramref name="key"/> and key + "2": the left image at (-posX, posY)
    /// turned over about the vertical axis, the right one at (posX, posY), both with pivot x 0 so
    /// one sprite drawn twice makes a symmetric item.
    /// </summary>
    public void setHmTwice(float posY, Image dup, Node? parent, int index, string key, UndoInfo hm, float posX)
    {
        if (XtraStuff.TryGetValue(key, out var left) && left != null)
        {
            hm.set = left;
            hm.set2 = XtraStuff.GetValueOrDefault(key + "2");
            left.Node.Rect.AnchoredPosition = new Vector2(-posX, posY);
            if (hm.set2 != null) hm.set2.Node.Rect.AnchoredPosition = new Vector2(posX, posY);
            hm.before = left.Sprite;
            return;
        }
        // The left half must be made first, because newImgAt gives the plain key to the first
        // image. For x 65 and y 22.9 the halves go to (-65, 22.9) and (65, 22.9).
        hm.set = newImgAt(key, new Vector2(-posX, posY), dup, parent, index);
        hm.set2 = newImgAt(key, new Vector2(posX, posY), dup, parent, index);
        hm.set.Node.Rect.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // With the pivot on the sprite's left edge, the right half extends to the right of its
        // point and the turned half to the left of its own. The height of the pivot stays the
        // template's.
        var pivot = new Vector2(0f, hm.set.Node.Rect.Pivot.Y);
        hm.set.Node.Rect.Pivot = pivot;
        hm.set2.Node.Rect.Pivot = pivot;
    }

    /// <summary>True when the portrait wears exactly <paramref name="sprite"/> on its category's layer.</summary>
    public bool Wears(Sprite sprite) =>
        XtraStuff.TryGetValue(ItemCodes.CodeOfSprite(sprite.Name), out var slot) && slot != null && slot.Sprite == sprite;

    /// <summary>True when the layer registry has <paramref name="key"/>, with or without an image.</summary>
    public bool HasLayer(string key) => XtraStuff.ContainsKey(key);

    /// <summary>Takes the layer with registry key <paramref name="key"/> off the portrait.</summary>
    public void Remove(string key)
    {
        if (XtraStuff.TryGetValue(key, out var image) && image != null)
        {
            Log.Info("removoing " + key + " at " + image.Node.Name);
            // A permanent layer stays on the portrait and in the registry.
            if (!ItemCodes.IsRemovable(key)) return;
            // These images belong to the portrait for good and are only hidden. Blush and clothes
            // are also templates for other layers, so destroying them would break later clones.
            if (key is "t_" or "bl" or "bE")
            {
                image.Node.SetActive(false);
                XtraStuff.Remove(key);
                return;
            }
            image.Node.Destroy();
            // A pair comes off as a whole: both nodes are destroyed and both keys removed.
            if (XtraStuff.TryGetValue(key + "2", out var second))
            {
                second?.Node.Destroy();
                XtraStuff.Remove(key + "2");
                if (key == "ct") hair.Node.SetActive(true);
                XtraStuff.Remove(key);
                return;
            }
            if (key == "ha")
            {
                XtraStuff.Remove(key);
                // The hearts come with a particle effect under the effect holder, which has to go
                // with them.
                LiveEffect("hartic")?.Destroy();
                return;
            }
            XtraStuff.Remove(key);
            return;
        }

        // Reached when the key has no image or is not registered at all, so an effect is switched
        // off even if its key is missing.
        switch (key)
        {
            case "pa": LiveEffect("particle_snow")?.Destroy(); break;
            case "Pa": LiveEffect("Particle_petal")?.Destroy(); break;
            case "pA": LiveEffect("pArticle_sparkle")?.Destroy(); break;
            case "GX" or "BM" or "CX" or "BN" or "RP": SwitchOffCameraEffect(key); break;
            case "FR": RemoveGradient(); break;
        }
        XtraStuff.Remove(key);
    }

    private void RemoveGradient()
    {
        // Returns bangs and hair to their look without a gradient: the component goes, the hair's
        // material is cleared, and the soft mask and the shine come back.
        var gradient = bangs.GetComponent<FourGradient>();
        if (gradient != null) bangs.Node.DestroyComponent(gradient);
        hair.Material = null;
        if (bangs.GetComponent<SoftMask>() is { } mask) mask.Enabled = true;
        face.Nodes?.Shine.Node.SetActive(true);
    }

    private void SwitchOffCameraEffect(string code)
    {
        PostEffect? effect = code switch
        {
            "GX" => MainCameraEffect<Glitch>(),
            "CX" => MainCameraEffect<ColorFX>(),
            "BM" => MainCameraEffect<Platform.Rendering.Effects.BloomEffect>(),
            "BN" => MainCameraEffect<Platform.Rendering.Effects.DitherEffect>(),
            "RP" => MainCameraEffect<Platform.Rendering.Effects.ColorRampEffect>(),
            _ => null,
        };
        // The effect stays on the camera, only disabled, so faceSet can enable the glitch again
        // later.
        if (effect != null) effect.Enabled = false;
    }

    /// <summary>
    /// Gives null when there is no main camera or the camera's node lacks the effect; callers must
    /// check.
    /// </summary>
    private T? MainCameraEffect<T>() where T : PostEffect => Engine.MainCamera?.Node.GetComponent<T>();

    /// <summary>The effect holder, the node tagged "Finish".</summary>
    private Node? EffectHolder() => Engine.FindWithTag("Finish");

    /// <summary>The effect holder's child named <paramref name="name"/> that is not already on its way out.</summary>
    public Node? LiveEffect(string name)
    {
        if (EffectHolder() is not { } holder) return null;
        foreach (var child in holder.Children)
        {
            // Skipping nodes that are being destroyed means that asking again right after a
            // Destroy does not return the same node.
            if (child.Name == name && !child.IsDestroying && !child.IsDestroyed) return child;
        }
        return null;
    }
}
