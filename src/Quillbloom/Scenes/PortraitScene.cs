using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Scenes;

/// <summary>
/// Lays out scene 0, the portrait: the node tagged "Player" with its background, back hair,
/// body, clothes, head and face parts in draw order, the effect holder "Finish" and the
/// watermark under "Top". The numbers are those of art/LAYOUT.md, in canvas units with y up,
/// at the neutral pose, facing straight ahead (no tilts); the face animation poses the parts
/// from the first frame on. The left eye white and the right-hand ear are turned over.
/// </summary>
public static class PortraitScene
{
    /// <summary>The head image's base size; face parts are anchored at points of this rectangle.</summary>
    public static readonly Vector2 HeadSize = new(726f, 779.12f);

    /// <summary>The body image's base size.</summary>
    public static readonly Vector2 BodySize = new(1264f, 878f);

    /// <summary>The nose image's size (never the sprite's natural size).</summary>
    public static readonly Vector2 NoseSize = new(352f, 304f);

    /// <summary>Start colour of the skin images (head, body, chin, ears), also the lashes' and nose's derived shade.</summary>
    public static readonly Color Skin = new(1f, 0.886f, 0.827f, 1f);

    /// <summary>Start colour of the back hair, bangs and brows.</summary>
    public static readonly Color Hair = new(0.47f, 0.33f, 0.31f, 1f);

    /// <summary>Start colour of the lips.</summary>
    public static readonly Color Lips = new(0.93f, 0.55f, 0.58f, 1f);

    /// <summary>Start colour of both irises.</summary>
    public static readonly Color IrisColor = new(0.45f, 0.55f, 0.86f, 1f);

    /// <summary>Start colour of the blush (the pink is drawn in its sprite).</summary>
    public static readonly Color Blush = new(1f, 0.91f, 0.86f, 1f);

    /// <summary>The camera's start background colour, shown while the background image has no picture.</summary>
    public static readonly Color CameraBackground = new(0.86f, 0.88f, 0.93f, 1f);

    /// <summary>The image slots and nodes of the portrait, as the portrait's controller takes them.</summary>
    public sealed class Slots
    {
        /// <summary>The portrait's node, tagged "Player".</summary>
        public required Node Player { get; init; }

        /// <summary>The background picture.</summary>
        public required Image Bg { get; init; }

        /// <summary>0 nose, 1 head, 2 left lashes, 3 right lashes, 4 body, 5 left eyelid, 6 blush, 7 right eyelid, 8 chin, 9 right-hand ear, 10 left-hand ear.</summary>
        public required Image[] Skin { get; init; }

        /// <summary>The clothes, also the template of every garment.</summary>
        public required Image Clothes { get; init; }

        /// <summary>The back hair.</summary>
        public required Image Hair { get; init; }

        /// <summary>The bangs; child 0 is their shine.</summary>
        public required Image Bangs { get; init; }

        /// <summary>The lips; their parent is the mouth group the face animation moves.</summary>
        public required Image Lips { get; init; }

        /// <summary>Left eye: 0 eye white, 1 iris, 2 eyebrow.</summary>
        public required Image[] LeftE { get; init; }

        /// <summary>Right eye: 0 eye white, 1 iris, 2 eyebrow.</summary>
        public required Image[] RightE { get; init; }

        /// <summary>The half-closed lashes shown while blinking.</summary>
        public Sprite? Half { get; init; }

        /// <summary>The closed lashes shown while blinking.</summary>
        public Sprite? Blink { get; init; }

        /// <summary>The right-hand ear (turned over).</summary>
        public required RectTransform Ear1 { get; init; }

        /// <summary>The left-hand ear.</summary>
        public required RectTransform Ear2 { get; init; }

        /// <summary>The beard layer, the chin's first child; inactive until a beard is worn.</summary>
        public required Image Beard { get; init; }

        /// <summary>Child 2 of the portrait, left empty for the first-run tutorial.</summary>
        public required Node Intro { get; init; }

        /// <summary>The effect holder, tagged "Finish"; particle emitters go under it.</summary>
        public required Node Finish { get; init; }

        /// <summary>The node tagged "Top"; its child 0 is the watermark.</summary>
        public required Node Top { get; init; }

        /// <summary>The scene's main camera.</summary>
        public required Camera Camera { get; init; }
    }

    /// <summary>Start values of the five face offsets; the face is drawn for these.</summary>
    public const float HorzEye = 0f, VertEye = 0f, VertNose = 0f, VertLip = 0f, VertEB = 0f;

    /// <summary>Builds the portrait's nodes into <paramref name="scene"/> and returns its slots.</summary>
    public static Slots Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        Sprite? Load(string name) => res.LoadSprite("portrait/" + name);

        var cameraNode = scene.CreateRoot("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        var camera = cameraNode.AddComponent<Camera>();
        camera.BackgroundColor = CameraBackground;

        var player = scene.CreateRoot("Player");
        player.Tag = "Player";
        player.Rect.Stretch();

        var bgHolder = player.CreateChild("bgHolder");
        bgHolder.Rect.Stretch();
        var bg = bgHolder.CreateChild("bg");
        bg.Rect.Stretch();
        var bgImage = AddImage(bg, null, Color.Clear);

        var bust = Place(player.CreateChild("bust"), Centre, Centre, Vector2.Zero, new(0, -313.8f));

        // The back hair hangs from its top edge, so every length starts at the crown.
        var hair = Place(bust.CreateChild("hair"), Centre, new(0.5f, 1f), new(840, 1230), new(0, 953.8f));
        var hairImage = AddImage(hair, Load("backhair"), Hair, natural: true);

        var body = Place(bust.CreateChild("body"), Centre, Centre, BodySize, new(0, -207.2f));
        var bodyImage = AddImage(body, Load("body"), Skin);
        var outfit = Place(body.CreateChild("outfit"), Centre, Centre, Vector2.Zero, new(0, -255.5f));
        var clothes = Place(outfit.CreateChild("clothes"), Centre, Centre, new(1264, 920), Vector2.Zero);
        var clothesImage = AddImage(clothes, Load("clothes"), Color.White, natural: true);

        var head = Place(bust.CreateChild("head"), Centre, Centre, HeadSize, new(0, 543.8f));
        var headImage = AddImage(head, Load("head"), Skin);

        var ear1 = Place(head.CreateChild("ear1"), HeadPoint(126.3f, -311.85f), Centre, new(240, 250), new(288.5f, 271.85f));
        ear1.Rect.LocalEulerAngles = new(0, 180f, 0);
        var ear1Image = AddImage(ear1, Load("ear"), Skin);
        var ear2 = Place(head.CreateChild("ear2"), HeadPoint(-111.3f, -311.85f), Centre, new(240, 250), new(-303.5f, 271.85f));
        var ear2Image = AddImage(ear2, Load("ear"), Skin);

        // The chin hangs from its top edge so that its height slider lengthens it downwards.
        var chin = Place(head.CreateChild("chin"), Centre, new(0.5f, 1f), new(640, 244.4f), new(0, -140));
        var chinImage = AddImage(chin, Load("chin"), Skin);
        var beard = Place(chin.CreateChild("beard"), Centre, Centre, new(680, 380), new(0, -20));
        var beardImage = AddImage(beard, null, Hair);
        beard.SetActive(false);

        var left = Eye(head, "w_hites", -1, Load);
        var right = Eye(head, "w_hites", 1, Load);

        var blush = Place(head.CreateChild("blush"), HeadPoint(0, -30), Centre, new(620, 150), new(0, -100));
        var blushImage = AddImage(blush, Load("blush"), Blush, natural: true);

        var nose = Place(head.CreateChild("nose"), HeadPoint(0, 112.5f), Centre, NoseSize, new(0, VertNose - 234.5f));
        var noseImage = AddImage(nose, Load("nose"), Skin);

        var mouth = Place(head.CreateChild("mouth"), HeadPoint(0, 153.8f), Centre, new(240, 132), new(0, VertLip - 438.8f));
        var lips = Place(mouth.CreateChild("lips"), Centre, Centre, new(220, 132), Vector2.Zero);
        var lipsImage = AddImage(lips, Load("lips"), Lips, natural: true);

        var bangs = Place(head.CreateChild("bangs"), Centre, new(0.5f, 1f), new(840, 640), new(0, 410));
        var bangsImage = AddImage(bangs, Load("bangs"), Hair, natural: true);
        var shine = Place(bangs.CreateChild("shine"), new(0.5f, 1f), new(0.5f, 1f), new(560, 190), new(0, -36));
        AddImage(shine, Load("bangs_shine"), Color.White, natural: true);

        var intro = player.CreateChild("Intro");
        intro.Rect.Stretch();

        var finish = scene.CreateRoot("Finish");
        finish.Tag = "Finish";
        finish.Rect.Stretch();

        var top = scene.CreateRoot("Top");
        top.Tag = "Top";
        top.Rect.Stretch();
        var watermark = Place(top.CreateChild("watermark"), Vector2.Zero, Vector2.Zero, new(559.8f, 1146.5f), new(282.7f, 78));
        AddImage(watermark, Load("watermark"), Color.White).RaycastTarget = false;

        return new Slots
        {
            Player = player,
            Bg = bgImage,
            Skin = [noseImage, headImage, left.Lashes, right.Lashes, bodyImage, left.Lid, blushImage, right.Lid, chinImage, ear1Image, ear2Image],
            Clothes = clothesImage,
            Hair = hairImage,
            Bangs = bangsImage,
            Lips = lipsImage,
            LeftE = [left.White, left.Iris, left.Brow],
            RightE = [right.White, right.Iris, right.Brow],
            Half = Load("eyelash_half"),
            Blink = Load("eyelash_blink"),
            Ear1 = ear1.Rect,
            Ear2 = ear2.Rect,
            Beard = beardImage,
            Intro = intro,
            Finish = finish,
            Top = top,
            Camera = camera,
        };
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The anchor at point (x, y) of the head rectangle, measured from its centre.</summary>
    private static Vector2 HeadPoint(float x, float y) => new(0.5f + x / HeadSize.X, 0.5f + y / HeadSize.Y);

    private readonly record struct EyeParts(Image White, Image Iris, Image Lid, Image Lashes, Image Brow);

    /// <summary>One eye white with its iris, eyelid, lashes and brow; side -1 is the turned-over left eye.</summary>
    private static EyeParts Eye(Node head, string name, int side, Func<string, Sprite?> load)
    {
        var white = Place(head.CreateChild(name), HeadPoint(0, 89), Centre, new(200, 140),
            new(side * (HorzEye + 170.5f), VertEye - 119));
        white.Rect.LocalEulerAngles = new(0, side < 0 ? 180f : 0f, 0);
        var whiteImage = AddImage(white, load("eyewhite"), Color.White, natural: true);

        var iris = Place(white.CreateChild("iris"), Centre, Centre, new(115, 104), new(-5.65f, 11.2f));
        // The irises keep an unturned world rotation, so the left one cancels its parent's turn.
        iris.Rect.LocalEulerAngles = new(0, side < 0 ? 180f : 0f, 0);
        var irisImage = AddImage(iris, load("iris"), IrisColor, natural: true);

        var lid = Place(white.CreateChild("eyelid"), Centre, Centre, new(230, 130), new(0, 34));
        var lidImage = AddImage(lid, load("eyelid"), Color.White, natural: true);

        var lashes = Place(white.CreateChild("lashes"), Centre, Centre, new(260, 220), Vector2.Zero);
        var lashesImage = AddImage(lashes, load("eyelash"), Skin, natural: true);

        var brow = Place(white.CreateChild("brow"), Centre, Centre, new(220, 130), new(8, VertEB + 81));
        var browImage = AddImage(brow, load("brow"), Hair, natural: true);

        return new EyeParts(whiteImage, irisImage, lidImage, lashesImage, browImage);
    }

    private static Node Place(Node node, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = anchor;
        node.Rect.Pivot = pivot;
        node.Rect.SizeDelta = size;
        node.Rect.AnchoredPosition = position;
        return node;
    }

    private static Image AddImage(Node node, Sprite? sprite, Color color, bool natural = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.DrawWithoutSprite = false;
        image.RaycastTarget = false;
        if (natural) image.SetNativeSize();
        return image;
    }
}
