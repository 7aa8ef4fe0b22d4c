using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;
using Quillbloom.Portrait;

namespace Quillbloom.Demos;

/// <summary>
/// The app's own effects on real pictures, one per quarter of the screen: water over a meadow,
/// a waterfall over clouds, the four-corner gradient on the hair (with its shine drawn in
/// additive light), and a heart pattern over a soft gradient with a transparency ramp at its
/// foot. Tab cycles the screen effect: none, glitch, sepia tint. Window tests read its pixels,
/// so its rectangles are fixed.
/// </summary>
public static class EffectsDemoScene
{
    /// <summary>The quarters of the demo: name and lower-left corner and size in canvas units.</summary>
    public static readonly IReadOnlyDictionary<string, Rect> Cells = new Dictionary<string, Rect>
    {
        ["water"] = new(0, 960, 540, 960),
        ["waterfall"] = new(540, 960, 540, 960),
        ["gradient"] = new(0, 0, 540, 960),
        ["pattern"] = new(540, 0, 540, 960),
    };

    /// <summary>Height of the title bar at the top of every quarter, in canvas units.</summary>
    public const float TitleHeight = 72f;

    /// <summary>Height of the transparency ramp at the foot of the pattern quarter.</summary>
    public const float RampHeight = 150f;

    /// <summary>The hair colour the gradient is laid over.</summary>
    public static readonly Color HairColor = new(0.47f, 0.33f, 0.31f, 1f);

    private static readonly Color SkinColor = new(1f, 0.886f, 0.827f, 1f);

    /// <summary>The tint colour of the sepia screen effect.</summary>
    public static readonly Color SepiaColor = new(0.44f, 0.31f, 0.18f, 1f);

    private const float HairScale = 0.6f;

    public static void Build(Scene scene)
    {
        scene.Engine.Time.TargetFrameRate = 24;
        var res = scene.Engine.Resources;

        var cameraNode = scene.CreateRoot("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.14f);
        var glitch = cameraNode.AddComponent<Glitch>();
        glitch.time = 2f;
        glitch.scanLineJitter = 0.35f;
        glitch.verticalJump = 0.05f;
        glitch.horizontalShake = 0.05f;
        glitch.colorDrift = 0.4f;
        glitch.Enabled = false;
        var tint = cameraNode.AddComponent<ColorFX>();
        tint.Enabled = false;

        var root = scene.CreateRoot("effects").Fill();

        var water = Cell(root, "water");
        Background(water, res.LoadSprite("bg/bgmeadow"));
        var waterImage = Overlay(water, "wd");
        waterImage.Node.AddComponent<WaterScript>();

        var waterfall = Cell(root, "waterfall");
        Background(waterfall, res.LoadSprite("bg/bgclouds"));
        Overlay(waterfall, "wf").Node.AddComponent<WaterfallScript>();

        var gradient = Cell(root, "gradient");
        Background(gradient, res.LoadSprite("bg/bgsea"));
        Hair(gradient, res);

        var pattern = Cell(root, "pattern");
        var patterned = Background(pattern, res.LoadSprite("bg/bggradient"));
        var hearts = patterned.Node.AddComponent<Pattern>();
        hearts.__MainTex2 = res.LoadTexture("xtra/hartic");
        hearts._Alpha = 0.6f;
        hearts.setTexture();
        hearts.updateParams();
        // The ramp widens itself to the quarter's width when it starts.
        var ramp = pattern.CreateChild("ramp").PlaceBottom(TitleHeight, opacity.RampSize, RampHeight);
        ramp.AddPanel(Color.White).Passive();
        ramp.AddComponent<opacity>();

        Title(water, "water");
        Title(waterfall, "waterfall");
        Title(gradient, "four-corner gradient");
        Title(pattern, "pattern");

        var status = Title(root, "Tab: none", "status");
        status.Bar.BottomBar(TitleHeight);

        var controller = root.AddComponent<EffectsDemoController>();
        controller.Glitch = glitch;
        controller.Tint = tint;
        controller.Pattern = hearts;
        controller.Status = status.Label;
    }

    private static Node Cell(Node root, string name) => root.CreateChild(name).Place(Cells[name]);

    private static Image Background(Node cell, Sprite? sprite) => cell.CreateChild("bg").Fill().AddImage(sprite).Passive();

    /// <summary>An effect image over the whole quarter without a sprite, as the portrait makes them.</summary>
    private static Image Overlay(Node cell, string name) => cell.CreateChild(name).Fill().AddPanel(Color.White).Passive();

    private static void Hair(Node cell, Platform.Resources.ResourceStore res)
    {
        var crown = new Vector2(0f, -TitleHeight - 60f);
        var back = HairPart(cell, "hair", res.LoadSprite("portrait/backhair"), crown, HairColor);
        // The face sits between the back hair and the bangs, as on the portrait.
        var faceTop = crown - new Vector2(0f, 410f * HairScale);
        HairPart(cell, "head", res.LoadSprite("portrait/head"), faceTop + new Vector2(0f, 779.12f / 2f * HairScale), SkinColor);
        HairPart(cell, "chin", res.LoadSprite("portrait/chin"), faceTop - new Vector2(0f, 140f * HairScale), SkinColor);
        var bangs = HairPart(cell, "bangs", res.LoadSprite("b_/b_1"), crown, HairColor);
        var gradient = bangs.Node.AddComponent<FourGradient>();
        back.Material = gradient.m;

        bangs.Node.CreateChild("shine").PlaceTop(36f * HairScale, 560f * HairScale, 190f * HairScale)
            .AddImage(res.LoadSprite("portrait/bangs_shine"), new Color(1f, 1f, 1f, 0.8f))
            .WithMaterial(res.LoadMaterial("Additive")).Passive();
    }

    private static Image HairPart(Node cell, string name, Sprite? sprite, Vector2 top, Color color) =>
        cell.CreateChild(name).Place(Anchor.Top, Anchor.Top, (sprite?.NaturalSize ?? Vector2.Zero) * HairScale, top)
            .AddImage(sprite, color).Passive();

    /// <summary>A shaded title bar across the top of <paramref name="cell"/>; child 0 is its label.</summary>
    private static (Node Bar, Label Label) Title(Node cell, string text, string name = "title")
    {
        var bar = cell.CreateChild(name).TopBar(TitleHeight);
        bar.AddPanel(new Color(0.08f, 0.08f, 0.12f, 0.55f)).Passive();
        var label = bar.CreateChild("label").Fill().AddLabel(text, 40f, Color.White);
        return (bar, label);
    }
}

/// <summary>
/// Cycles the demo's screen effect with Tab (none, glitch, sepia tint, writing "screen effect "
/// and its name to the log) and slides the heart pattern diagonally.
/// </summary>
public sealed class EffectsDemoController : Component
{
    private static readonly string[] Modes = ["none", "glitch", "sepia"];
    private int _mode;

    public Glitch? Glitch { get; set; }
    public ColorFX? Tint { get; set; }
    public Pattern? Pattern { get; set; }
    public Label? Status { get; set; }

    /// <summary>The screen effect shown: 0 none, 1 glitch, 2 sepia tint.</summary>
    public int Mode => _mode;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Tab))
        {
            _mode = (_mode + 1) % Modes.Length;
            if (Glitch != null) Glitch.Enabled = _mode == 1;
            if (Tint != null)
            {
                Tint.Enabled = _mode == 2;
                if (Tint.Enabled)
                {
                    Tint.color = EffectsDemoScene.SepiaColor;
                    Tint.updateColor();
                }
            }
            if (Status != null) Status.Text = "Tab: " + Modes[_mode];
            Log.Info("screen effect " + Modes[_mode]);
        }
        if (Pattern != null)
        {
            Pattern._OffsetX = Time.Elapsed * 0.25f;
            Pattern._OffsetY = Time.Elapsed * 0.15f;
            Pattern.updateParams();
        }
    }
}
