using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;
using Quillbloom.Strings;

namespace Quillbloom.Demos;

/// <summary>
/// A scene that shows what the window can draw: every image draw mode, 3D turns, an image
/// drawn through a shader, a post effect (Tab switches it), and a log line for every touch
/// phase. Window tests assert on its pixels, so its rectangles are fixed.
/// </summary>
public static class DrawingDemoScene
{
    /// <summary>The cells of the demo: name and lower-left corner and size in canvas units.</summary>
    public static readonly IReadOnlyDictionary<string, Rect> Cells = new Dictionary<string, Rect>
    {
        ["solid"] = new(60, 1640, 280, 200),
        ["sliced"] = new(400, 1640, 280, 200),
        ["tiled"] = new(740, 1640, 280, 200),
        ["radial"] = new(100, 1350, 200, 200),
        ["horizontal"] = new(400, 1350, 280, 200),
        ["vertical"] = new(740, 1350, 280, 200),
        ["normal"] = new(60, 1060, 280, 200),
        ["mirrored"] = new(400, 1060, 280, 200),
        ["tilted"] = new(740, 1060, 280, 200),
        ["material"] = new(60, 770, 280, 200),
        ["rotated"] = new(440, 790, 200, 160),
        ["aspect"] = new(780, 770, 200, 200),
        ["softmask"] = new(780, 1850, 160, 40),
    };

    /// <summary>The welcome note in each of the seven languages, with its markup, in language index order.</summary>
    public static readonly IReadOnlyList<(string Language, string Text)> Texts =
        [.. Enumerable.Range(0, Languages.Count).Select(i => (Languages.Code(i), StringTable.Welcome[i]))];

    /// <summary>The rectangle of the label of language <paramref name="i"/> (0..6), top to bottom.</summary>
    public static Rect TextCell(int i) => new(60, 640 - i * 90, 960, 78);

    /// <summary>Corner size of the sliced demo sprite, in its pixels and in canvas units.</summary>
    public const int SliceBorder = 16;

    public static void Build(Scene scene)
    {
        scene.Engine.Time.TargetFrameRate = 24;
        var root = scene.CreateRoot("demo").Fill();
        var cameraNode = root.CreateChild("camera").Tagged(Camera.MainCameraTag);
        var camera = cameraNode.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.12f, 0.13f, 0.2f);
        var effect = cameraNode.AddComponent<ShaderPostEffect>();
        effect.Material = new Material("Grayscale");
        effect.Material.SetFloat("amount", 1f);
        effect.Enabled = false;
        root.AddComponent<DemoController>().Effect = effect;

        Cell(root, "backdrop", new Rect(20, 20, 1040, 1880)).AddPanel(new Color(0.2f, 0.22f, 0.3f)).Passive();

        Cell(root, "solid").AddPanel(Color.Red);
        Cell(root, "sliced").AddImage(SlicedSprite());
        Cell(root, "tiled").AddImage(Checker()).Tiled();
        Cell(root, "radial").AddPanel(Color.White).Filled(FillMethod.Radial360, FillOrigins.RadialTop, 0.25f);
        Cell(root, "horizontal").AddPanel(new Color(0f, 0.8f, 0.2f)).Filled(FillMethod.Horizontal, FillOrigins.Left, 0.5f);
        Cell(root, "vertical").AddPanel(new Color(0.2f, 0.4f, 1f)).Filled(FillMethod.Vertical, FillOrigins.Bottom, 0.5f);

        var halves = HalvesSprite();
        Cell(root, "normal").AddImage(halves);
        Cell(root, "mirrored").Turn(y: 180).AddImage(halves);
        Cell(root, "tilted").Turn(x: 60).AddPanel(new Color(1f, 0.85f, 0.1f));

        var stripes = new Material("DemoStripes");
        stripes.SetFloat("stripes", 8f);
        Cell(root, "material").AddPanel(new Color(1f, 0.6f, 0.8f)).WithMaterial(stripes);

        Cell(root, "rotated").Turn(z: 30).AddPanel(new Color(0.6f, 0.3f, 1f));
        Cell(root, "aspect").AddImage(HalvesSprite()).KeepAspect();

        // A soft mask opaque on its left half only: the yellow child shows there and nowhere else.
        var maskNode = Cell(root, "softmask");
        maskNode.AddImage(LeftHalfMask(), new Color(1f, 1f, 1f, 0f));
        maskNode.AddComponent<SoftMask>();
        maskNode.CreateChild("masked").Fill().AddPanel(new Color(1f, 0.85f, 0.1f));

        for (var i = 0; i < Texts.Count; i++)
        {
            Cell(root, "text-" + Texts[i].Language, TextCell(i))
                .AddLabel(Texts[i].Text, 30, new Color(0.96f, 0.96f, 1f), Platform.Ui.Text.TextAnchor.MiddleLeft)
                .InLanguage(Texts[i].Language).Fit(12, 30);
        }

        var ring = scene.Engine.Resources.LoadSprite("ui/ring");
        if (ring != null)
            Cell(root, "ring", new Rect(1000, 1850, 40, 40)).AddImage(ring, Color.Red).Filled(FillMethod.Radial360, FillOrigins.RadialTop, 0.7f).KeepAspect();
    }

    private static Node Cell(Node root, string name, Rect? rect = null) => root.CreateChild(name).Place(rect ?? Cells[name]);

    /// <summary>64 x 64: green corners of <see cref="SliceBorder"/> pixels, blue edges, a white middle.</summary>
    private static Sprite SlicedSprite()
    {
        const int size = 64;
        var t = new Texture(size, size) { Name = "sliced" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edgeX = x < SliceBorder || x >= size - SliceBorder;
                var edgeY = y < SliceBorder || y >= size - SliceBorder;
                t.SetPixel(x, y, edgeX && edgeY ? new Color(0f, 0.8f, 0f) : edgeX || edgeY ? new Color(0f, 0.2f, 1f) : Color.White);
            }
        }
        t.Apply();
        return new Sprite("sliced", t, border: new Vector4(SliceBorder));
    }

    private static Sprite Checker()
    {
        var t = new Texture(32, 32) { Name = "checker", Filter = FilterMode.Point };
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                t.SetPixel(x, y, (x < 16) ^ (y < 16) ? new Color(1f, 1f, 1f) : new Color(0.95f, 0.5f, 0.1f));
        t.Apply();
        return new Sprite("checker", t);
    }

    /// <summary>64 x 16: opaque on the left half, clear on the right.</summary>
    private static Sprite LeftHalfMask()
    {
        var t = new Texture(64, 16) { Name = "left-half", Filter = FilterMode.Point };
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, x < 32 ? Color.White : Color.Clear);
        t.Apply();
        return new Sprite("left-half", t);
    }

    /// <summary>64 x 32: the left half red, the right half blue, so a mirror image shows at once.</summary>
    private static Sprite HalvesSprite()
    {
        var t = new Texture(64, 32) { Name = "halves", Filter = FilterMode.Point };
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, x < 32 ? Color.Red : new Color(0f, 0.3f, 1f));
        t.Apply();
        return new Sprite("halves", t);
    }
}

/// <summary>A post effect that copies the frame through its material.</summary>
public sealed class ShaderPostEffect : PostEffect
{
    public Material? Material { get; set; }

    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination) =>
        graphics.Blit(source, destination, Material);
}

/// <summary>
/// Switches the demo's post effect with Tab, reads the "solid" cell back from the screen into
/// "readback.png" in the data folder with Z, and writes a log line for every touch phase.
/// </summary>
public sealed class DemoController : Component
{
    public ShaderPostEffect? Effect { get; set; }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Tab) && Effect != null)
        {
            Effect.Enabled = !Effect.Enabled;
            Log.Info("post effect " + (Effect.Enabled ? "on" : "off"));
        }
        if (input.GetKeyDown(Key.Z)) StartSequence(ReadBack());
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Stationary) continue;
            Log.Info($"touch {t.Phase} at {t.Position.X:0},{t.Position.Y:0} taps {t.TapCount}");
        }
    }

    private IEnumerator<object?> ReadBack()
    {
        yield return Platform.Loop.Wait.EndOfFrame;
        var solid = Node.Find("solid")!;
        var corners = solid.Rect.GetWorldCorners();
        var lo = Engine.View.CanvasToScreen(corners[0]);
        var hi = Engine.View.CanvasToScreen(corners[2]);
        var rect = new RectInt((int)MathF.Round(lo.X), (int)MathF.Round(lo.Y), (int)(hi.X - lo.X), (int)(hi.Y - lo.Y));
        var texture = new Texture(rect.Width, rect.Height, TextureFormat.Rgb24);
        Engine.Graphics.ReadPixels(null, rect, texture);
        var path = Path.Combine(Engine.Folders.DataFolder, "readback.png");
        Directory.CreateDirectory(Engine.Folders.DataFolder);
        File.WriteAllBytes(path, Platform.Media.PngCodec.Encode(rect.Width, rect.Height, texture.Pixels, Platform.Media.PngPixelFormat.Rgb24, bottomUp: true));
        Log.Info($"read back {rect.Width}x{rect.Height} at {rect.X},{rect.Y}");
    }
}
