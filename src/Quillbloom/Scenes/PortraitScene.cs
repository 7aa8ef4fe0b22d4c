using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes.Build;
using static Quillbloom.Portrait.RestingPose;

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
    /// <summary>Height of the torso's continuation below the body's picture, which overlaps it by 8.</summary>
    private const float BodyLowHeight = 720f;

    // The start colours are whole 8-bit channels, as a kept portrait stores colours: the portrait
    // a user starts from comes back from a slot to the pixel.

    /// <summary>Start colour of the skin images (head, body, chin, ears), also the lashes' and nose's derived shade.</summary>
    public static readonly Color Skin = Color.FromBytes(255, 226, 211);

    /// <summary>Start colour of the back hair, bangs and brows.</summary>
    public static readonly Color Hair = Color.FromBytes(120, 84, 79);

    /// <summary>Start colour of the lips.</summary>
    public static readonly Color Lips = Color.FromBytes(237, 140, 148);

    /// <summary>Start colour of both irises.</summary>
    public static readonly Color IrisColor = Color.FromBytes(115, 140, 219);

    /// <summary>Start colour of the blush (the pink is drawn in its sprite).</summary>
    public static readonly Color Blush = Color.FromBytes(255, 232, 219);

    /// <summary>The camera's start background colour, shown while the background image has no picture.</summary>
    public static readonly Color CameraBackground = Color.FromBytes(219, 224, 237);

    /// <summary>Builds the portrait's nodes into <paramref name="scene"/> and returns its slots.</summary>
    public static PortraitSlots Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        Sprite? Load(string name) => res.LoadSprite("portrait/" + name);

        var camera = scene.CreateRoot("Main Camera").Tagged(Camera.MainCameraTag).AddComponent<Camera>();
        camera.BackgroundColor = CameraBackground;

        var player = scene.CreateRoot("Player").Tagged("Player").Fill();
        var bgHolder = player.CreateChild("bgHolder").Fill();
        // A photo with a transparent background leaves the background picture out.
        bgHolder.AddComponent<Backdrop>();
        var bgImage = bgHolder.CreateChild("bg").Fill().Layer(null, Color.Clear);
        // A window of another shape than the canvas shows more of the scene: the background
        // picture grows to cover all of it.
        bgImage.Node.AddComponent<WindowCover>();

        var bust = player.CreateChild("bust").PlaceCentre(Vector2.Zero, new(0, -313.8f));

        // The back hair hangs from its top edge, so every length starts at the crown.
        var hair = bust.CreateChild("hair").Place(Anchor.Centre, Anchor.Top, new(840, 1230), new(0, 953.8f));
        var hairImage = hair.Layer(Load("backhair"), Hair).Natural();

        var body = bust.CreateChild("body").PlaceCentre(BodySize, new(0, -207.2f));
        var bodyImage = body.Layer(Load("body"), Skin);
        // The torso goes on below the body's picture, for windows taller than the canvas.
        body.CreateChild("bodyLow").BottomBar(BodyLowHeight, 8f - BodyLowHeight).Layer(Load("body_low"), Skin)
            .Node.AddComponent<SameColour>().Source = bodyImage;
        var outfit = body.CreateChild("outfit").PlaceCentre(Vector2.Zero, new(0, -255.5f));
        var clothes = outfit.CreateChild("clothes").PlaceCentre(new(1264, 920), Vector2.Zero);
        var clothesImage = clothes.Layer(Load("clothes"), Color.White).Natural();

        var head = bust.CreateChild("head").PlaceCentre(HeadSize, new(0, 543.8f));
        var headImage = head.Layer(Load("head"), Skin);

        var ear1 = head.CreateChild("ear1").Place(HeadPoint(126.3f, -311.85f), Anchor.Centre, new(240, 250), new(288.5f, 271.85f)).Turn(y: 180f);
        var ear1Image = ear1.Layer(Load("ear"), Skin);
        var ear2 = head.CreateChild("ear2").Place(HeadPoint(-111.3f, -311.85f), Anchor.Centre, new(240, 250), new(-303.5f, 271.85f));
        var ear2Image = ear2.Layer(Load("ear"), Skin);

        // The chin hangs from its top edge so that its height slider lengthens it downwards.
        var chin = head.CreateChild("chin").Place(Anchor.Centre, Anchor.Top, new(640, 244.4f), new(0, -140));
        var chinImage = chin.Layer(Load("chin"), Skin);
        var beardImage = chin.CreateChild("beard").PlaceCentre(new(680, 380), new(0, -20)).Layer(null, Hair);
        beardImage.Node.Hidden();

        var left = Eye(head, "w_hites", -1, Load);
        var right = Eye(head, "w_hites", 1, Load);

        var blush = head.CreateChild("blush").Place(HeadPoint(0, -30), Anchor.Centre, new(620, 150), new(0, -100));
        var blushImage = blush.Layer(Load("blush"), Blush).Natural();

        var nose = head.CreateChild("nose").Place(HeadPoint(0, 112.5f), Anchor.Centre, NoseSize, new(0, VertNose - 234.5f));
        var noseImage = nose.Layer(Load("nose"), Skin);

        var mouth = head.CreateChild("mouth").Place(HeadPoint(0, 153.8f), Anchor.Centre, new(240, 132), new(0, VertLip - 438.8f));
        var lips = mouth.CreateChild("lips").PlaceCentre(new(220, 132), Vector2.Zero);
        var lipsImage = lips.Layer(Load("lips"), Lips).Natural();

        var bangs = head.CreateChild("bangs").Place(Anchor.Centre, Anchor.Top, new(840, 640), new(0, 410));
        var bangsImage = bangs.Layer(Load("bangs"), Hair).Natural();
        var shine = bangs.CreateChild("shine").Place(Anchor.Top, Anchor.Top, new(560, 190), new(0, -36));
        var shineImage = shine.Layer(Load("bangs_shine"), Color.White).Natural();

        var intro = player.CreateChild("Intro").Fill();
        TutorialLayout.Build(intro, res);
        var finish = scene.CreateRoot("Finish").Tagged("Finish").Fill();
        var top = scene.CreateRoot("Top").Tagged("Top").Fill();
        var watermark = top.CreateChild("watermark").Place(Anchor.BottomLeft, Anchor.BottomLeft, new(559.8f, 1146.5f), new(282.7f, 78));
        watermark.Layer(Load("watermark"), Color.White);
        var nodes = new PortraitNodes { Shine = shineImage, Beard = beardImage, Intro = intro, Watermark = watermark };
        player.Attach(nodes);
        top.Attach(nodes);

        var menuButton = MenuButton(scene, res);

        return new PortraitSlots
        {
            MenuButton = menuButton,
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

    /// <summary>
    /// A small, quiet button in the portrait's bottom right corner that opens the dress-up menu, for
    /// whoever has forgotten the double tap: translucent white with the customise icon, on its own
    /// root above the picture, faded out until the portrait takes taps.
    /// </summary>
    private static Button MenuButton(Scene scene, Platform.Resources.ResourceStore res)
    {
        var root = scene.CreateRoot("menuButton").Fill();
        // Faded rather than switched off, so the portrait's own nodes stay exactly as they are either way.
        var fader = root.AddFader(alpha: 0f, blocksInput: false);
        fader.Interactable = false;
        var colors = new ColorBlock(new Color(1f, 1f, 1f, 0.62f), new Color(1f, 1f, 1f, 0.9f), new Color(0.85f, 0.85f, 0.88f, 0.95f),
            new Color(1f, 1f, 1f, 0.62f), new Color(1f, 1f, 1f, 0.3f), 1f, 0.1f);
        var button = root.CreateChild("open").Place(Anchor.BottomRight, Anchor.BottomRight, new(112, 112), new(-36, 36))
            .AddButton(res.LoadSprite("ui/button"), Color.White, colors);
        button.Node.CreateChild("icon").PlaceCentre(new(64, 64)).AddImage(res.LoadSprite("ui/tab_customize"), new Color(0.12f, 0.12f, 0.14f, 0.8f))
            .KeepAspect().Passive();
        return button;
    }

    /// <summary>The anchor at point (x, y) of the head rectangle, measured from its centre.</summary>
    private static Vector2 HeadPoint(float x, float y) => new(0.5f + x / HeadSize.X, 0.5f + y / HeadSize.Y);

    private readonly record struct EyeParts(Image White, Image Iris, Image Lid, Image Lashes, Image Brow);

    /// <summary>One eye white with its iris, eyelid, lashes and brow; side -1 is the turned-over left eye.</summary>
    private static EyeParts Eye(Node head, string name, int side, Func<string, Sprite?> load)
    {
        var white = head.CreateChild(name).Place(HeadPoint(0, 89), Anchor.Centre, new(200, 140),
            new(side * (HorzEye + 170.5f), VertEye - 119)).Turn(y: side < 0 ? 180f : 0f);
        var whiteImage = white.Layer(load("eyewhite"), Color.White).Natural();

        // The irises keep an unturned world rotation, so the left one cancels its parent's turn.
        var iris = white.CreateChild("iris").PlaceCentre(IrisSize, new(-5.65f, 11.2f)).Turn(y: side < 0 ? 180f : 0f);
        var irisImage = iris.Layer(load("iris"), IrisColor).Natural();

        var lid = white.CreateChild("eyelid").PlaceCentre(new(230, 130), new(0, 34));
        var lidImage = lid.Layer(load("eyelid"), Color.White).Natural();

        var lashes = white.CreateChild("lashes").PlaceCentre(new(260, 220), Vector2.Zero);
        var lashesImage = lashes.Layer(load("eyelash"), Skin).Natural();

        var brow = white.CreateChild("brow").PlaceCentre(new(220, 130), new(8, VertEB + 81));
        var browImage = brow.Layer(load("brow"), Hair).Natural();

        return new EyeParts(whiteImage, irisImage, lidImage, lashesImage, browImage);
    }

    /// <summary>A picture layer: drawn only while it has a sprite, and never in the pointer's way.</summary>
    private static Image Layer(this Node node, Sprite? sprite, Color color) =>
        node.AddImage(sprite, color).HiddenWithoutSprite().Passive();
}
