using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

using Quillbloom.Scenes.Build;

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

    /// <summary>The quiet button that opens the menu for those who do not know the double tap; shown while the gestures are.</summary>
    public Button? menuButton;

    /// <summary>False keeps <see cref="menuButton"/> hidden for good (a picture drawn without the UI).</summary>
    public bool offersMenuButton = true;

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
        fm.menuButton = slots.MenuButton;
        slots.MenuButton?.OnClick.Add(fm.OpenFromButton);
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


    /// <summary>The portrait's inner nodes as its builder names them; none on a portrait built without them.</summary>
    public PortraitNodes? Nodes => Node.HandlesOf<PortraitNodes>();

    /// <summary>Creates the layer registry with the portrait's permanent layers, in their start-up order.</summary>
    public void BuildRegistry() => Layers.BuildRegistry();

    /// <summary>
    /// The pictures the portrait's layers show when it starts, by registry key. Some share a name
    /// with a catalogue picture of the same layer ("blush"), so a kept portrait names them apart.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> StartSprites => Layers.StartSprites;

    /// <summary>What the portrait wears, layer by layer; the members below forward to it.</summary>
    public PortraitLayers Layers => field ??= new PortraitLayers(this);

    /// <summary>
    /// Puts sprite <paramref name="newThang"/> (may be none) of category <paramref name="it"/> on the
    /// portrait, creating the layer's image if needed, and returns what was there before.
    /// </summary>
    public UndoInfo faceSet(Sprite? newThang, itemType it) => Layers.faceSet(newThang, it);

    /// <summary>Gives image <paramref name="i"/> its sprite's natural size, except for background, nose and beard.</summary>
    public void setNative(Image i, itemType it) => Layers.setNative(i, it);

    /// <summary>
    /// Clones <paramref name="dup"/> into a new layer image under <paramref name="parent"/> (none: the
    /// template's parent) at draw position <paramref name="index"/> (above 0: that child position;
    /// -1: first; 0 or below: last), placed at <paramref name="pos"/> with no rotation, registered
    /// under <paramref name="key"/> (or key + "2" when the key is taken), active and white.
    /// </summary>
    public Image newImgAt(string key, Vector2 pos, Image dup, Node? parent, int index) => Layers.newImgAt(key, pos, dup, parent, index);

    /// <summary>A single extra layer: reuse the image under <paramref name="key"/> (moved to the placement) or make it.</summary>
    public void setHm(Vector2 placement, Image dup, Node? parent, int index, string key, UndoInfo hm) => Layers.setHm(placement, dup, parent, index, key, hm);

    /// <summary>
    /// A mirrored pair under <paramref name="key"/> and key + "2": the left image at (-posX, posY)
    /// turned over about the vertical axis, the right one at (posX, posY), both with pivot x 0 so
    /// one sprite drawn twice makes a symmetric item.
    /// </summary>
    public void setHmTwice(float posY, Image dup, Node? parent, int index, string key, UndoInfo hm, float posX) => Layers.setHmTwice(posY, dup, parent, index, key, hm, posX);

    /// <summary>Takes the layer with registry key <paramref name="key"/> off the portrait.</summary>
    public void Remove(string key) => Layers.Remove(key);

    /// <summary>The effect holder's child named <paramref name="name"/> that is not already on its way out.</summary>
    public Node? LiveEffect(string name) => Layers.LiveEffect(name);
}
