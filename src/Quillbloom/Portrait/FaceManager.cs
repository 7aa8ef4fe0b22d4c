using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>
/// The portrait on screen: its image slots and the layer registry <see cref="XtraStuff"/>, which
/// maps an item code (or code + "2" for the second image of a pair) to the image showing that
/// layer. Every other part of the app changes the portrait through <see cref="faceSet"/> and
/// <see cref="Remove"/>.
/// </summary>
public sealed partial class FaceManager : Component
{
    /// <summary>The background picture.</summary>
    public Image bg = null!;

    /// <summary>The fixed face images: 0 nose, 1 head, 2 and 3 left and right eyelashes, 4 body, 5 left eyelid,
    /// 6 blush, 7 right eyelid, 8 chin (its first child is the beard), 9 and 10 the ears the earrings hang from.</summary>
    public Image[] skin = [];

    public Image clothes = null!;
    public Image hair = null!;
    public Image bangs = null!;

    /// <summary>The lips; their parent is the mouth group the face animation moves.</summary>
    public Image lips = null!;

    /// <summary>Per eye: 0 eye white, 1 iris, 2 eyebrow.</summary>
    public List<Image> leftE = new(), rightE = new();

    /// <summary>Half-closed and closed eyelash sprites for blinking.</summary>
    public Sprite? half, blink;

    /// <summary>The two ears, moved by the face animation.</summary>
    public RectTransform ear1 = null!, ear2 = null!;

    /// <summary>The layer registry: ordinal, case-sensitive keys.</summary>
    public Dictionary<string, Image?> XtraStuff = new(StringComparer.Ordinal);

    /// <summary>The kept changes, for undo and redo; it lives as long as the portrait, across menu visits.</summary>
    public PortraitHistory History { get; } = new();

    public CallbackList OnSingleTap = new();
    public CallbackList OnDoubleTap = new();

    /// <summary>Double-tap window in seconds.</summary>
    public float tapThreshold = 0.3f;

    /// <summary>The per-frame input routine, or none while the menu is open.</summary>
    public Action? updateDelegate;

    /// <summary>Time of the last first tap; long ago at start, so a first tap soon after start is not taken for a second one.</summary>
    public float tapTimer = float.NegativeInfinity;

    /// <summary>A single tap is pending.</summary>
    public bool tap;

    /// <summary>Current and previous look targets, in screen pixels from the bottom left.</summary>
    public Vector2 towards, from;

    /// <summary>The running idle or look animation.</summary>
    public Sequence? AnimateRoutine;

    /// <summary>User offsets of the eyes, nose, lips and brows used by the face animation.</summary>
    public float HorzEye, VertEye, VertNose, VertLip, VertEB;

    /// <summary>Puts a face manager on the portrait's node and hands it the scene's image slots.</summary>
    public static FaceManager Install(PortraitSlots slots)
    {
        var fm = slots.Player.AddComponent<FaceManager>();
        fm.bg = slots.Bg;
        fm.skin = slots.Skin;
        fm.clothes = slots.Clothes;
        fm.hair = slots.Hair;
        fm.bangs = slots.Bangs;
        fm.lips = slots.Lips;
        fm.leftE = [.. slots.LeftE];
        fm.rightE = [.. slots.RightE];
        fm.half = slots.Half;
        fm.blink = slots.Blink;
        fm.ear1 = slots.Ear1;
        fm.ear2 = slots.Ear2;
        fm.HorzEye = RestingPose.HorzEye;
        fm.VertEye = RestingPose.VertEye;
        fm.VertNose = RestingPose.VertNose;
        fm.VertLip = RestingPose.VertLip;
        fm.VertEB = RestingPose.VertEB;
        // The bangs keep their shine on the hair itself.
        slots.Bangs.Node.AddComponent<SoftMask>();
        slots.Finish.AddComponent<EffectsManager>();
        // The screen effects wait on the main camera, in the order they apply, until an item switches them on.
        var camera = slots.Camera.Node;
        camera.AddComponent<Platform.Rendering.Effects.ColorRampEffect>().Enabled = false;
        camera.AddComponent<Platform.Rendering.Effects.DitherEffect>().Enabled = false;
        camera.AddComponent<ColorFX>().Enabled = false;
        camera.AddComponent<Platform.Rendering.Effects.BloomEffect>().Enabled = false;
        camera.AddComponent<Glitch>().Enabled = false;
        return fm;
    }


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
        XtraStuff = new Dictionary<string, Image?>(StringComparer.Ordinal)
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
        _startSprites.Clear();
        foreach (var (key, image) in XtraStuff)
        {
            if (image?.Sprite is { } sprite) _startSprites[key] = sprite;
        }
    }

    private readonly Dictionary<string, Sprite> _startSprites = new(StringComparer.Ordinal);

    /// <summary>
    /// The pictures the portrait's layers show when it starts, by registry key. Some share a name
    /// with a catalogue picture of the same layer ("blush"), so a kept portrait names them apart.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> StartSprites => _startSprites;

    /// <summary>
    /// Puts sprite <paramref name="newThang"/> (may be none) of category <paramref name="it"/> on the
    /// portrait, creating the layer's image if needed, and returns what was there before.
    /// </summary>
    public UndoInfo faceSet(Sprite? newThang, itemType it)
    {
        if (newThang != null) Log.Info("set face with " + newThang.Name + " at " + it);
        var hm = new UndoInfo();
        var key = it.Code();
        switch (it)
        {
            case itemType.ebrow: Pair(hm, leftE[2], rightE[2]); break;
            case itemType.bh_air:
                hm.set = hair;
                hm.before = hair.Sprite;
                var size = hair.Node.Rect.Size;
                hm.beforeC2 = new Color(size.X / 1500f, size.Y / 2500f, 0f, 0f);
                break;
            case itemType.b_ngs: Single(hm, bangs); break;
            case itemType.e_ye: Pair(hm, LeftLashes, RightLashes); break;
            case itemType.bg: SetBackground(hm, newThang); break;
            case itemType.CHIN or itemType.HD or itemType.BY_ODY: break;
            case itemType.w_hites: Pair(hm, leftE[0], rightE[0]); break;
            case itemType.iris: Pair(hm, leftE[1], rightE[1]); break;
            case itemType.l_p: Single(hm, lips); break;
            case itemType.n_se: Single(hm, Nose); break;
            case itemType.bEard:
                hm.set = Chin.Node.GetChild(0).GetComponent<Image>();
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
                if (Blush.Node.ActiveSelf) hm.before = Blush.Sprite;
                Blush.Node.SetActive(true);
                XtraStuff[key] = Blush;
                break;
            case itemType.particle_snow or itemType.pArticle_sparkle or itemType.Particle_petal:
                hm.before = newThang;
                XtraStuff[key] = null;
                break;
            case itemType.wdEluxeScript: SetWater(hm); break;
            case itemType.wfFallScript: SetWaterfall(hm); break;
            case itemType.GXlitch:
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
                XtraStuff[key] = null;
                break;
            case itemType.eyelid:
                hm.set = LeftLid;
                hm.set2 = RightLid;
                break;
            case itemType.skin:
                hm.set = Head;
                hm.before = Head.Sprite;
                hm.beforeC2 = lips.Color;
                hm.skinBefore = SkinColours.Of(this);
                break;
            default:
                SetExtraLayer(hm, newThang, it, key);
                break;
        }

        if (hm.set != null)
        {
            XtraStuff[key] = hm.set;
            if (hm.set != bg && it != itemType.wfFallScript) hm.beforeC = hm.set.Color;
            hm.beforeSize = hm.set.Node.Rect.SizeDelta;
            hm.beforeSize2 = hm.set2?.Node.Rect.SizeDelta;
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
        hm.before = left.Sprite;
    }

    private void SetBackground(UndoInfo hm, Sprite? newThang)
    {
        hm.set = bg;
        hm.beforeC = bg.Color;
        hm.before = bg.Sprite;
        hm.beforeC2 = Engine.MainCamera?.BackgroundColor ?? Color.White;
        if (newThang == null)
        {
            bg.Sprite = null;
            bg.Color = Color.Clear;
        }
        else if (bg.Sprite == null || bg.Sprite.Name != newThang.Name)
        {
            bg.Color = Color.White;
        }
    }

    private void SetWater(UndoInfo hm)
    {
        var index = XtraStuff.TryGetValue("wf", out var wf) && wf != null ? wf.Node.SiblingIndex : 0;
        setHm(Vector2.Zero, bg, bg.Node.Parent, index, "wd", hm);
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
        if (index > 0) node.SiblingIndex = index;
        else if (index == -1) node.SiblingIndex = 0;
        node.Rect.AnchoredPosition = pos;
        node.Rect.LocalEulerAngles = Vector3.Zero;
        var image = node.GetComponent<Image>()!;
        XtraStuff[XtraStuff.ContainsKey(key) ? key + "2" : key] = image;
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
        hm.set = newImgAt(key, new Vector2(-posX, posY), dup, parent, index);
        hm.set2 = newImgAt(key, new Vector2(posX, posY), dup, parent, index);
        hm.set.Node.Rect.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var pivot = new Vector2(0f, hm.set.Node.Rect.Pivot.Y);
        hm.set.Node.Rect.Pivot = pivot;
        hm.set2.Node.Rect.Pivot = pivot;
    }

    /// <summary>Takes the layer with registry key <paramref name="key"/> off the portrait.</summary>
    public void Remove(string key)
    {
        if (XtraStuff.TryGetValue(key, out var image) && image != null)
        {
            Log.Info("removoing " + key + " at " + image.Node.Name);
            if (!ItemCodes.IsRemovable(key)) return;
            if (key is "t_" or "bl" or "bE")
            {
                image.Node.SetActive(false);
                XtraStuff.Remove(key);
                return;
            }
            image.Node.Destroy();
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
                LiveEffect("hartic")?.Destroy();
                return;
            }
            XtraStuff.Remove(key);
            return;
        }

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
        var gradient = bangs.GetComponent<FourGradient>();
        if (gradient != null) bangs.Node.DestroyComponent(gradient);
        hair.Material = null;
        if (bangs.GetComponent<SoftMask>() is { } mask) mask.Enabled = true;
        if (bangs.Node.ChildCount > 0) bangs.Node.GetChild(0).SetActive(true);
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
        if (effect != null) effect.Enabled = false;
    }

    private T? MainCameraEffect<T>() where T : PostEffect => Engine.MainCamera?.Node.GetComponent<T>();

    /// <summary>The effect holder, the node tagged "Finish".</summary>
    private Node? EffectHolder() => Engine.FindWithTag("Finish");

    /// <summary>The effect holder's child named <paramref name="name"/> that is not already on its way out.</summary>
    public Node? LiveEffect(string name)
    {
        if (EffectHolder() is not { } holder) return null;
        foreach (var child in holder.Children)
        {
            if (child.Name == name && !child.IsDestroying && !child.IsDestroyed) return child;
        }
        return null;
    }
}
