using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Tests.Shell;
using Xunit;

namespace Quillbloom.Tests.Items;

/// <summary>The option panel's tests run one at a time: each builds the whole app, and together they would crowd the machine.</summary>
[CollectionDefinition(OptionsFixture.Collection)]
public sealed class OptionPanelCollection;

/// <summary>
/// The portrait with the dress-up menu and its option panel, headless and still (no idle drift),
/// with one of the menu's item buttons to press: the option panel's handlers run from that button
/// as the item press runs them. <see cref="State"/> reads everything a cancel must give back.
/// </summary>
public sealed class OptionsFixture : IDisposable
{
    /// <summary>The test collection of the option panel's tests.</summary>
    public const string Collection = "option panel";

    public OptionsFixture(int lang = 0)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register }).PastTutorial();
        // A still portrait, so a cancel can be compared with the portrait of before to the last unit.
        Host.Engine.Settings.SetInt("motion", 1);
        Host.Engine.Settings.SetInt("Lang", lang);
        Host.Load(0);
        Host.Step();
        Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        // The menu opens as the user opens it, so the portrait's own tap handlers are off.
        Host.Tap(270, 300);
        Host.Tap(270, 300, tapCount: 2);
        for (var i = 0; i < 20 && Host.FindWithTag("Respawn") == null; i++) Host.Step();
        Menu = Host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
        Menu.callSwitch();
        for (var i = 0; i < 20 && Menu.cpa == null; i++) Host.Step();
        if (Menu.cpa == null) throw new InvalidOperationException("the option panel was never bound");
        // The face ends the look the first tap started, and then keeps still.
        Host.StepSeconds(2.5f);
    }

    public HeadlessHost Host { get; }
    public FaceManager Face { get; }
    public DressManager Menu { get; }
    public ColorPicker Picker => Menu.cpa!;
    public Button X => Menu.x!;
    public Camera Camera => Host.Engine.MainCamera!;

    /// <summary>The item button the tests press: the menu's first pooled button.</summary>
    public ShopItem Item => Menu.items[0];

    public Node Group => Menu.SliderGroup!;
    public Slider One => Group.GetChild(0).GetComponent<Slider>()!;
    public Slider Two => Group.GetChild(1).GetComponent<Slider>()!;
    public Slider Opacity => Menu.OptionBar!.GetChild(1).GetComponent<Slider>()!;
    public Iris Iris => Menu.OptionBar!.GetChild(2).GetComponent<Iris>()!;
    public PanelFader Bar => Menu.cg!;
    public PanelFader PickerFader => Picker.GetComponent<PanelFader>()!;
    public PanelFader GroupFader => Group.GetComponent<PanelFader>()!;

    /// <summary>The active sliders of the two-slider group, in order (the group's own and any clones).</summary>
    public List<Slider> Sliders => Group.Children.Where(c => c.ActiveSelf && !c.IsDestroying).Select(c => c.GetComponent<Slider>()!).ToList();

    public T Effect<T>() where T : Component => Camera.Node.GetComponent<T>()!;

    /// <summary>A catalogue sprite by folder and name.</summary>
    public Sprite Sprite(string folder, string name) =>
        Host.Engine.Resources.LoadSprite(folder + "/" + name) ?? throw new InvalidOperationException($"no sprite {folder}/{name}");

    /// <summary>
    /// Presses the item button for <paramref name="sprite"/> of kind <paramref name="i"/>, its
    /// equipped marker showing when <paramref name="worn"/>, and lets the panel fade in.
    /// </summary>
    public void Press(Sprite? sprite, itemType i, bool worn = false)
    {
        Item.Node.GetChild(0).SetActive(worn);
        var before = X.OnClick.Count;
        Item.Press(sprite, i, Menu);
        if (X.OnClick.Count == before) throw new InvalidOperationException("the press opened no panel");
        Host.StepSeconds(0.4f);
    }

    /// <summary>Poses the face where it looks, as the face's animation does after its offsets change.</summary>
    public void Pose() => Face.setFaceAtAngle(Face.towards, Face.lips.Node.Parent!);

    /// <summary>Taps the middle of <paramref name="button"/> as a user would, and lets fades and destroys finish.</summary>
    public void Tap(Button button) => TapNode(button.Node);

    public void TapNode(Node node)
    {
        var corners = node.Rect.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        var screen = Host.Engine.Canvas.CanvasToScreen(centre, Host.Engine.ScreenWidth, Host.Engine.ScreenHeight);
        Host.Tap(screen.X, screen.Y);
        Host.StepSeconds(0.5f);
    }

    /// <summary>Cancels the panel with its x button.</summary>
    public void Cancel() => Tap(X);

    /// <summary>Moves the picker as a user would (hue, saturation, brightness).</summary>
    public void Drag(float h, float s, float b)
    {
        PickerSlider(0).Value = h;
        PickerSlider(1).Value = s;
        PickerSlider(2).Value = b;
    }

    public Slider PickerSlider(int i) => Picker.Node.GetChild(i).GetComponent<Slider>()!;

    /// <summary>
    /// Everything of the portrait a user could see or the next panel could read: each node's
    /// active flag, picture, colour, material, size, position, angles and components; the
    /// registry; the camera's colour and effects; the face offsets.
    /// </summary>
    public List<string> State()
    {
        var lines = new List<string>();
        foreach (var root in new[] { Face.Node, Host.FindWithTag("Finish")! })
        {
            foreach (var node in root.SelfAndDescendants())
            {
                if (node.IsDestroying) continue;
                var image = node.GetComponent<Image>();
                var parts = string.Join("+", node.Components.Select(c => c.GetType().Name + (c.Enabled ? "" : "(off)") +
                    (c is WaterfallScript fall ? " " + fall.LightColor : "")));
                var r = node.Rect;
                lines.Add($"{node.Path} {node.ActiveSelf} {image?.Sprite?.Name} {image?.Color} {image?.Material?.ShaderName} " +
                          $"{r.SizeDelta} {r.AnchoredPosition} {r.LocalEulerAngles} {parts}");
            }
        }
        lines.Add("keys " + string.Join(",", Face.XtraStuff.Keys.Order(StringComparer.Ordinal)));
        lines.Add("camera " + Camera.BackgroundColor);
        lines.Add($"offsets {Face.HorzEye} {Face.VertEye} {Face.VertNose} {Face.VertLip} {Face.VertEB}");
        var g = Effect<Glitch>();
        // Switching the glitch on sets its drift, so a switched-off glitch's drift is nobody's.
        lines.Add(g.Enabled
            ? $"glitch on {g.colorDrift} {g.verticalJump} {g.scanLineJitter} {g.horizontalShake}"
            : $"glitch off {g.verticalJump} {g.scanLineJitter} {g.horizontalShake}");
        var t = Effect<ColorFX>();
        lines.Add($"tint {t.Enabled} {t.color} {t.Amount}");
        var b = Effect<BloomEffect>();
        lines.Add($"bloom {b.Enabled} {b.Radius} {b.Intensity}");
        var d = Effect<DitherEffect>();
        lines.Add($"dither {d.Enabled} {d.DarkColor} {d.LightColor} {d.Opacity}");
        var p = Effect<ColorRampEffect>();
        lines.Add($"ramp {p.Enabled} {p.FirstColor} {p.SecondColor} {p.Opacity}");
        if (Face.bangs.GetComponent<FourGradient>() is { } f)
            lines.Add($"gradient {f._Color1} {f._Color2} {f._Color3} {f._Color4} {f.opacity}");
        return lines;
    }

    /// <summary>The option panel as a fresh press finds it: the group's own two sliders, no handlers, plain handles.</summary>
    public void AssertCleanPanel()
    {
        Xunit.Assert.Equal(2, Group.Children.Count(c => !c.IsDestroying));
        Xunit.Assert.Equal(0, X.OnClick.Count);
        foreach (var s in new[] { One, Two, Opacity })
        {
            Xunit.Assert.Equal(0, s.OnValueChanged.Count);
            Xunit.Assert.Equal(Vector3.Zero, s.Handle!.Rect.LocalEulerAngles);
            Xunit.Assert.Equal(MasterScene.HandleSize, s.Handle.Rect.SizeDelta);
        }
        Xunit.Assert.True(One.Node.ActiveSelf && Two.Node.ActiveSelf);
        Xunit.Assert.False(Opacity.Node.ActiveSelf);
        Xunit.Assert.False(Iris.Node.ActiveSelf);
        Xunit.Assert.Equal(2, Iris.imgs.Count);
        Xunit.Assert.False(Iris.exclusive);
        Xunit.Assert.Equal(0f, Bar.Alpha);
        Xunit.Assert.Equal(1f, PickerFader.Alpha);
        Xunit.Assert.Equal(1f, GroupFader.Alpha);
    }

    /// <summary>Fails with the lines that differ when two states are not the same.</summary>
    public static void AssertSame(List<string> expected, List<string> actual)
    {
        Xunit.Assert.Equal(string.Join("\n", expected.Except(actual)), string.Join("\n", actual.Except(expected)));
        Xunit.Assert.Equal(expected, actual);
    }

    public void Dispose() => Host.Dispose();
}
