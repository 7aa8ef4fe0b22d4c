/*
 * Pins the shape of the "master" scene, whose parts are reached by child position and not by name.
 * The constructor loads the scene once per test case and keeps its first root, and At walks from
 * that root along a path of child indexes. The contract table checks name and component at each
 * position; the other tests check the picker's references, the slider ranges and the state the
 * panel starts in. Moving or inserting a node shifts the indexes after it and breaks these paths.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes;
using Xunit;

namespace Quillbloom.Tests.Menu;

/// <summary>The "master" scene's tree, as the menu's code reaches into it by position.</summary>
public sealed class ColorPickPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register });
    private readonly Node _root;

    public ColorPickPanelTests()
    {
        var scene = _host.Engine.Scenes.LoadAdditive(MasterScene.Name)!;
        // The roots are read only after these steps and the loaded check, because an additive load
        // is not taken to be complete when the call returns.
        _host.Step(2);
        Assert.True(scene.IsLoaded);
        _root = scene.Roots[0];
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Child positions from the scene's first root, the node's name, and the component it carries.</summary>
    public static TheoryData<string, string, Type> Contract => new()
    {
        { "", "master", typeof(PanelFader) },
        { "0", "panel", typeof(Image) },
        { "0/0", "x", typeof(Button) },
        { "0/1", "check", typeof(Button) },
        { "0/2", "picker", typeof(ColorPicker) },
        { "0/2/0", "hue", typeof(Slider) },
        { "0/2/1", "saturation", typeof(Slider) },
        { "0/2/2", "brightness", typeof(Slider) },
        { "0/2/3", "img", typeof(Image) },
        { "0/2/4", "satu", typeof(Image) },
        { "0/3", "sliders", typeof(PanelFader) },
        { "0/3/0", "one", typeof(Slider) },
        { "0/3/1", "two", typeof(Slider) },
        { "0/4", "options", typeof(PanelFader) },
        { "0/4/0", "remove", typeof(Button) },
        { "0/4/0/0", "label", typeof(Label) },
        { "0/4/1", "opacity", typeof(Slider) },
        { "0/4/2", "iris", typeof(Iris) },
        { "0/4/2/0", "left", typeof(Button) },
        { "0/4/2/0/0", "label", typeof(Label) },
        { "0/4/2/1", "right", typeof(Button) },
        { "0/4/2/1/0", "label", typeof(Label) },
    };

    /// <summary>
    /// Follows one child index per path part: "0/4/2" is child 0 of the root, then its child 4,
    /// then that node's child 2. The empty path has no parts left after the split and gives the
    /// root itself.
    /// </summary>
    private Node At(string path)
    {
        var node = _root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries)) node = node.GetChild(int.Parse(part));
        return node;
    }

    [Theory]
    [MemberData(nameof(Contract))]
    public void EveryPartSitsWhereTheMenuLooksForIt(string path, string name, Type component)
    {
        var node = At(path);
        Assert.Equal(name, node.Name);
        // A derived component also passes, and the node may carry others besides it.
        Assert.Contains(node.Components, c => component.IsInstanceOfType(c));
    }

    [Fact]
    public void ThePickerOwnsItsSwatchesAndEverySliderHasItsHandleAtChildOne()
    {
        var picker = At("0/2").GetComponent<ColorPicker>()!;
        Assert.Same(At("0/2/3").GetComponent<Image>(), picker.img);
        Assert.Same(At("0/2/4").GetComponent<Image>(), picker.satu);
        foreach (var path in new[] { "0/2/0", "0/2/1", "0/2/2", "0/3/0", "0/3/1", "0/4/1" })
        {
            var slider = At(path).GetComponent<Slider>()!;
            Assert.Same(At(path).GetChild(1), slider.Handle);
        }
        // The two shape sliders run either side of zero, while opacity runs from 0 to 1.
        Assert.Equal((-1f, 1f), (At("0/3/0").GetComponent<Slider>()!.MinValue, At("0/3/0").GetComponent<Slider>()!.MaxValue));
        Assert.Equal((-1f, 1f), (At("0/3/1").GetComponent<Slider>()!.MinValue, At("0/3/1").GetComponent<Slider>()!.MaxValue));
        Assert.Equal((0f, 1f), (At("0/4/1").GetComponent<Slider>()!.MinValue, At("0/4/1").GetComponent<Slider>()!.MaxValue));
    }

    [Fact]
    public void ThePanelStartsFadedOutWithOnlyThePickerReady()
    {
        var cp = _root.GetComponent<PanelFader>()!;
        Assert.Equal((0f, false, false), (cp.Alpha, cp.Interactable, cp.BlocksInput));
        var cg = At("0/4").GetComponent<PanelFader>()!;
        Assert.Equal((0f, false, false), (cg.Alpha, cg.Interactable, cg.BlocksInput));
        // ActiveSelf is the node's own flag, so the picker counts as active here although the
        // panel above it is faded out.
        Assert.True(At("0/2").ActiveSelf);
        Assert.False(At("0/3").ActiveSelf);
        Assert.False(At("0/4/0").ActiveSelf);
        Assert.False(At("0/4/1").ActiveSelf);
        Assert.False(At("0/4/2").ActiveSelf);
        // Faded out, the panel lets clicks through to the menu and the portrait.
        var overSheet = new System.Numerics.Vector2(270f, 100f);
        Assert.False(_host.Engine.Pointer.IsPointerOverUi(overSheet));
        // The same point is tested again with the fader opened, which shows that the fader's state
        // decides whether the panel catches the pointer, and not the point chosen.
        cp.Alpha = 1f;
        cp.Interactable = cp.BlocksInput = true;
        Assert.True(_host.Engine.Pointer.IsPointerOverUi(overSheet));
    }
}
