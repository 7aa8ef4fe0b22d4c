using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Ui;
using static Quillbloom.Tests.Rendering.DrawListFixture;

namespace Quillbloom.Tests.Rendering;

/// <summary>
/// A frame is skipped exactly when it would look like the last one drawn: each thing the
/// drawing reads, changed alone, makes the next frame draw; nothing changed, it is skipped.
/// </summary>
public class FrameSkipTests
{
    /// <summary>A small scene with one of everything the drawing reads.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            var camera = F.Root.CreateChild("camera");
            camera.Tag = Camera.MainCameraTag;
            Camera = camera.AddComponent<Camera>();
            Panel = UiFixture.Box(F.Root, "panel", 0, 0, 1080, 1920);
            Fader = Panel.AddComponent<PanelFader>();
            Mask = Panel.AddComponent<RectMask>();
            Mask.Enabled = false;
            Sprite = new Sprite("picture", Texture(8, 8));
            Image = AddImage(Panel, "image", 100, 100, 200, 200, Sprite);
            Plain = AddImage(Panel, "plain", 400, 100, 200, 200);
            Plain.DrawWithoutSprite = false;
            Shaded = AddImage(Panel, "shaded", 100, 400, 200, 200);
            MaterialTexture = Texture(4, 4);
            Material = new Material("Pattern");
            Material.SetTexture("_Pattern", MaterialTexture);
            Shaded.Material = Material;
            Hair = AddImage(Panel, "hair", 400, 400, 200, 200, new Sprite("hair", Texture(8, 8)));
            SoftMask = Hair.Node.AddComponent<SoftMask>();
            SoftMask.Enabled = false;
            AddImage(Hair.Node, "shine", 0, 0, 50, 50);
            Label = UiFixture.Box(Panel, "label", 100, 700, 400, 80).AddComponent<Label>();
            Label.Text = "hello";
            F.Host.Step(2);
        }

        public UiFixture F { get; } = new();
        public Camera Camera { get; }
        public Node Panel { get; }
        public PanelFader Fader { get; }
        public RectMask Mask { get; }
        public Sprite Sprite { get; }
        public Image Image { get; }
        public Image Plain { get; }
        public Image Shaded { get; }
        public Texture MaterialTexture { get; }
        public Material Material { get; }
        public Image Hair { get; }
        public SoftMask SoftMask { get; }
        public Label Label { get; }
        public FrameSkip Frames => F.Host.Backend.Frames;

        public void Dispose() => F.Dispose();
    }

    private static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["a node moved"] = s => s.Image.Node.Rect.AnchoredPosition += new Vector2(1, 0),
        ["a node turned"] = s => s.Image.Node.Rect.LocalEulerAngles = new Vector3(0, 0, 5),
        ["an ancestor moved"] = s => s.Panel.Rect.AnchoredPosition += new Vector2(10, 0),
        ["a colour"] = s => s.Image.Color = new Color(1, 0, 0, 1),
        ["a state tint"] = s => s.Image.Tint = new Color(0.9f, 0.9f, 0.9f, 1),
        ["another sprite"] = s => s.Image.Sprite = new Sprite("other", Texture(8, 8)),
        ["a sprite's pixels"] = s => s.Sprite.Texture.Apply(),
        ["a texture's filter"] = s => s.Sprite.Texture.Filter = FilterMode.Point,
        ["a texture's wrap"] = s => s.Sprite.Texture.Wrap = WrapMode.Repeat,
        ["an image mode"] = s => s.Image.Type = ImageType.Tiled,
        ["a fill amount"] = s => { s.Image.Type = ImageType.Filled; s.F.Host.Step(); s.Image.FillAmount = 0.5f; },
        ["a rect mask switched on"] = s => s.Mask.Enabled = true,
        ["a soft mask switched on"] = s => s.SoftMask.Enabled = true,
        ["a material parameter"] = s => s.Material.SetFloat("_Speed", 2f),
        ["a material's blend"] = s => s.Material.Blend = BlendKind.Additive,
        ["pixels of a texture set on a material"] = s => s.MaterialTexture.Apply(),
        ["drawing without a sprite"] = s => s.Plain.DrawWithoutSprite = true,
        ["a fader's alpha"] = s => s.Fader.Alpha = 0.5f,
        ["a node deactivated"] = s => s.Image.Node.SetActive(false),
        ["a graphic disabled"] = s => s.Image.Enabled = false,
        ["draw order"] = s => s.Image.Node.SetAsLastSibling(),
        ["a label's text"] = s => s.Label.Text = "hello!",
        ["a label's style"] = s => s.Label.FontSize = 40,
        ["the background colour"] = s => s.Camera.BackgroundColor = Color.White,
        ["a screen size"] = s => s.F.Host.Backend.Resize(600, 960),
        ["a scene loaded"] = s => s.F.Engine.Scenes.LoadNow(1)!.CreateRoot("over").AddComponent<Image>(),
        ["the view moved"] = s => s.F.Engine.WindowLayout = new Framed(new Vector2(30f, 0f)),
    };

    /// <summary>A window layout that shows the canvas at its fit, moved by a few pixels.</summary>
    private sealed class Framed(Vector2 shift) : Platform.Loop.IWindowLayout
    {
        public void Arrange(Platform.Engine engine, int width, int height)
        {
            engine.View.Fit(width, height);
            engine.View.Set(width, height, engine.View.Scale, engine.View.Offset + shift, new Rect(0f, 0f, width, height));
        }
    }

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Fact]
    public void AFrameThatWouldLookTheSameIsNotDrawnAgain()
    {
        using var s = new Scene();
        var drawn = s.Frames.DrawnFrames;
        var skipped = s.Frames.SkippedFrames;

        s.F.Host.Step(5);
        // Writing a value equal to the one there changes nothing either.
        s.Image.Node.Rect.AnchoredPosition = s.Image.Node.Rect.AnchoredPosition;
        s.Image.Color = s.Image.Color;
        s.F.Host.Step();

        Assert.Equal(drawn, s.Frames.DrawnFrames);
        Assert.Equal(skipped + 6, s.Frames.SkippedFrames);
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void EachThingTheDrawingReadsChangedAloneMakesTheNextFrameDraw(string change)
    {
        using var s = new Scene();
        Changes[change](s);
        var drawn = s.Frames.DrawnFrames;

        s.F.Host.Step();
        Assert.Equal(drawn + 1, s.Frames.DrawnFrames);

        // And once drawn, the changed picture is still and skipped again.
        s.F.Host.Step();
        Assert.Equal(drawn + 1, s.Frames.DrawnFrames);
    }

    [Fact]
    public void AFrameWithPostEffectsIsAlwaysDrawn()
    {
        using var s = new Scene();
        s.Camera.Node.AddComponent<Quillbloom.Platform.Rendering.Effects.DitherEffect>();
        s.F.Host.Step();
        var drawn = s.Frames.DrawnFrames;

        s.F.Host.Step(3);

        Assert.Equal(drawn + 3, s.Frames.DrawnFrames);
    }
}
