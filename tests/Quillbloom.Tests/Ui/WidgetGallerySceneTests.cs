/*
 * Runs the widget gallery scene in a headless host and uses it as a person would, by tapping,
 * dragging, scrolling and typing. Nodes are found by name, their current corners are turned into
 * window positions, and the results are read mostly from labels that the scene updates. The names
 * and label texts are therefore a contract between the scene and these tests. xUnit creates the
 * class anew for each test case, so no state carries over from one to the next.
 */
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Demos;

namespace Quillbloom.Tests.Ui;

public sealed class WidgetGallerySceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions
    {
        Canvas = QuillbloomApp.Canvas,
        Width = 540,
        Height = 960,
        RegisterScenes = s => s.Register(0, "widgets", WidgetGalleryScene.Build),
    });

    public WidgetGallerySceneTests()
    {
        // The frame after loading lets the scene settle before a test reads any node's position.
        _host.Load(0);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Throws with the name, so a renamed node fails clearly instead of as a null reference later.
    /// </summary>
    private Node Node(string name) => _host.FindNode(name) ?? throw new Xunit.Sdk.XunitException($"no node '{name}'");

    /// <summary>Window position (origin bottom left) of the centre of a node, plus a fraction of its width.</summary>
    private Vector2 ScreenOf(string name, float alongX = 0.5f)
    {
        // Corner 0 is the bottom left, 1 the top left and 3 the bottom right. The corners are read
        // at each call, so a position taken before scrolling or opening something may be out of
        // date afterwards.
        var c = Node(name).Rect.GetWorldCorners();
        var canvas = new Vector2(c[0].X + (c[3].X - c[0].X) * alongX, (c[0].Y + c[1].Y) / 2f);
        return QuillbloomApp.Canvas.CanvasToScreen(canvas, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
    }

    private void Tap(string name, float alongX = 0.5f)
    {
        var p = ScreenOf(name, alongX);
        _host.Tap(p.X, p.Y);
    }

    private string Text(string name) => Node(name).GetComponent<Label>()!.Text;

    [Theory]
    [InlineData("Button", typeof(Button), true)]
    [InlineData("Slider", typeof(Slider), true)]
    [InlineData("Toggle", typeof(Toggle), true)]
    [InlineData("Input Field", typeof(InputField), true)]
    [InlineData("Dropdown", typeof(Dropdown), true)]
    [InlineData("Markup Label", typeof(Label), true)]
    [InlineData("Fader Panel", typeof(PanelFader), true)]
    [InlineData("Scroll View", typeof(ScrollContent), true)]
    [InlineData("Main Camera", typeof(Camera), true)]
    [InlineData("Grid", typeof(GridLayout), false)]
    [InlineData("Cell 20", typeof(Button), false)]
    public void EveryWidgetHasItsOwnNameAndThoseOutsideTheScrollViewSitOnTheCanvas(string name, Type component, bool onCanvas)
    {
        var node = Node(name);
        Assert.Contains(node.Components, c => component.IsInstanceOfType(c));
        // The grid and its cells lie inside the scroll view and may reach beyond the canvas, so
        // only their component is checked.
        if (!onCanvas) return;
        var corners = node.Rect.GetWorldCorners();
        Assert.All(corners, c => Assert.True(QuillbloomApp.Canvas.Bounds.Contains(c), $"{name} corner {c} off the canvas"));
    }

    [Fact]
    public void TheCameraIsTheMainOneAndTheButtonsAreNineSliced()
    {
        Assert.Same(Node("Main Camera").GetComponent<Camera>(), _host.Engine.MainCamera);
        foreach (var name in new[] { "Button", "Cell 1", "Fader Panel", "Slider", "Input Field" })
        {
            var image = Node(name).GetComponent<Image>()!;
            Assert.Equal(ImageType.Sliced, image.Type);
            // A sliced image with a zero border would have no fixed edges, so the type alone is
            // not enough.
            Assert.NotEqual(Vector4.Zero, image.Sprite!.Border);
        }
    }

    [Fact]
    public void TheButtonCountsItsPresses()
    {
        Tap("Button");
        Tap("Button");
        Assert.Equal("Pressed 2 times", Text("Button Count"));
    }

    [Fact]
    public void TheSliderSetsThePanelsOpacity()
    {
        // The press lands on the handle's centre, so there is no grab distance to carry along. The
        // drag ends at the track's left edge, where the opacity is 20 % and not 0.
        var from = ScreenOf("Handle");
        var to = ScreenOf("Slider", 0.0f);
        _host.Touch(TouchPhase.Began, from.X, from.Y);
        _host.Step();
        _host.Touch(TouchPhase.Moved, to.X, to.Y);
        _host.Step();
        _host.Touch(TouchPhase.Ended, to.X, to.Y);
        _host.Step();
        Assert.Equal("Panel opacity 20%", Text("Slider Value"));
        // Read at a cell rather than from the label, which shows that the fade reaches the panel's
        // buttons.
        Assert.Equal(0.2f, PanelFader.EffectiveAlpha(Node("Cell 1")), 4);
    }

    [Fact]
    public void TheToggleSwitchesThePanelsButtonsOffAndOn()
    {
        Tap("Cell 1");
        Assert.Equal("Picked cell 1", Text("Grid Choice"));
        Tap("Toggle");
        Assert.Equal("Panel buttons are off", Text("Toggle Label"));
        // The choice must still read cell 1 after this tap; picking cell 1 first is what makes an
        // ignored press visible.
        Tap("Cell 2");
        Assert.Equal("Picked cell 1", Text("Grid Choice"));
        Assert.Equal(SelectionState.Disabled, Node("Cell 2").GetComponent<Button>()!.State);
        Tap("Toggle");
        Tap("Cell 2");
        Assert.Equal("Picked cell 2", Text("Grid Choice"));
    }

    [Fact]
    public void TheGridScrollsToItsLastRowAndNoFurther()
    {
        var view = ScreenOf("Scroll View");
        _host.Backend.Pending.PointerPosition = view;
        // Far more than the grid needs, so the offset has to stop at its maximum.
        _host.Backend.Pending.Wheel = -50f;
        _host.Step(2);
        var scroll = Node("Scroll View").GetComponent<ScrollContent>()!;
        // Without this, a grid that fits its view would pass the next check with 0 equal to 0.
        Assert.True(scroll.MaxOffset > 0f);
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 3);
        // Works only once scrolled, as the tap goes to where the cell is now.
        Tap("Cell 20");
        Assert.Equal("Picked cell 20", Text("Grid Choice"));
    }

    [Fact]
    public void TypingANameAndPressingEnterGreets()
    {
        // The tap gives the field the keyboard; the text needs its own frame before Enter is
        // pressed.
        Tap("Input Field");
        _host.Type("Ada");
        _host.Step();
        _host.PressKey(Key.Enter);
        _host.Step();
        Assert.Equal("Hello, Ada!", Text("Greeting"));
        Assert.False(Node("Placeholder").GetComponent<Label>()!.Enabled);
    }

    [Fact]
    public void PickingALanguageShowsIt()
    {
        // The list has to be open before an option can be tapped.
        Tap("Dropdown");
        Tap("Option 2");
        Assert.Equal("Language: Français", Text("Dropdown Choice"));
        // Searched from the dropdown's own node, so a label of the same name elsewhere cannot be
        // picked up.
        Assert.Equal("Français", Node("Dropdown").Find("Label")!.GetComponent<Label>()!.Text);
    }
}
