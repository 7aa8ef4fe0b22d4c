/*
 * Checks the helpers that scenes use to place nodes and to build widgets. The placement test runs
 * each helper on a child of a known parent rectangle and compares world corners with a rectangle
 * worked out by hand. The other tests build widgets and look at their child names and references,
 * tap them through the fixture's pointer, or scroll an area past its end. Names and child order
 * matter because the widgets' parts are checked by index as well as by name.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;
using Quillbloom.Tests.Ui;

namespace Quillbloom.Tests.Scenes;

public class SceneBuildTests
{
    /// <summary>The parent every placement is measured in: 1000 x 800 canvas units with its lower-left corner at (40, 100).</summary>
    private static readonly Rect Parent = new(40, 100, 1000, 800);

    /// <summary>
    /// Expected rectangles are in world units, so the parent's corner (40, 100) is included. For
    /// "top", x is 40 + 500 + 50 - 200 = 390 and y is 900 - 30 - 100 = 770. For "corner", the
    /// child's top right stands at (1040 - 10, 900 - 5), which puts its lower left at (940, 835).
    /// For "offsets", the width is 1000 - 5 - 7 = 988.
    /// </summary>
    public static TheoryData<string, Func<Node, Node>, Rect> Placements => new()
    {
        { "top", n => n.PlaceTop(30, 400, 100, x: 50), new Rect(390, 770, 400, 100) },
        { "bottom", n => n.PlaceBottom(20, 400, 100), new Rect(340, 120, 400, 100) },
        { "centre", n => n.PlaceCentre(new Vector2(200, 100), new Vector2(10, -20)), new Rect(450, 430, 200, 100) },
        { "corner", n => n.Place(Anchor.TopRight, Anchor.TopRight, new Vector2(90, 60), new Vector2(-10, -5)), new Rect(940, 835, 90, 60) },
        { "rect", n => n.Place(new Rect(10, 20, 30, 40)), new Rect(50, 120, 30, 40) },
        { "fill", n => n.Fill(), Parent },
        { "inset", n => n.Fill(10), new Rect(50, 110, 980, 780) },
        { "offsets", n => n.Fill(new Vector2(5, 6), new Vector2(-7, -8)), new Rect(45, 106, 988, 786) },
        { "top bar", n => n.TopBar(72, top: 8), new Rect(40, 820, 1000, 72) },
        { "bottom bar", n => n.BottomBar(72, bottom: 4), new Rect(40, 104, 1000, 72) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void EveryPlacementSetsTheWholeRectangle(string name, Func<Node, Node> place, Rect expected)
    {
        using var f = new UiFixture();
        var parent = f.Root.CreateChild("parent").Place(Parent);
        // Start each child from a very different placement, so a helper that leaves a part of
        // the rectangle as it was shows up.
        var child = parent.CreateChild(name).Place(Anchor.BottomRight, Anchor.TopLeft, new Vector2(7, 9), new Vector2(300, -200)).Turn();
        // An odd pivot as well: a helper that did not allow for it would put the rectangle in the
        // wrong place.
        child.Rect.Pivot = new Vector2(0.1f, 0.9f);

        // Helpers return the node they were given, which is what lets calls be chained.
        Assert.Same(child, place(child));

        // Corner 0 is the lower left and corner 2 the upper right; together they fix both position
        // and size.
        var corners = child.Rect.GetWorldCorners();
        AssertNear(new Vector2(expected.X, expected.Y), corners[0]);
        AssertNear(new Vector2(expected.XMax, expected.YMax), corners[2]);
    }

    [Fact]
    public void ChildrenComeInCallOrderWithTheirDocumentedNames()
    {
        using var f = new UiFixture();
        var colors = ColorBlock.Default;
        var button = f.Root.CreateChild("button").AddButton(null, Color.White, colors, "Go");
        var slider = f.Root.CreateChild("slider").AddSlider(null, Color.White, Color.Black, null, colors);
        var toggle = f.Root.CreateChild("toggle").AddToggle(null, null, Color.Black, colors);
        var field = f.Root.CreateChild("field").AddInputField(null, "Name", Color.Black, colors);
        var dropdown = f.Root.CreateChild("dropdown").AddDropdown(null, null, ["one", "two"], Color.Black, colors);
        var scroll = f.Root.CreateChild("scroll").AddScrollArea("Items");

        // Each Add call works on the node it is called on, so the root has just the six nodes
        // created here, in call order.
        Assert.Equal(["button", "slider", "toggle", "field", "dropdown", "scroll"], f.Root.Children.Select(c => c.Name));
        Assert.Equal(["Label"], button.Node.Children.Select(c => c.Name));
        Assert.Equal("Go", button.Caption()!.Text);
        Assert.Equal(["Fill", "Handle"], slider.Node.Children.Select(c => c.Name));
        // The widget's own reference must be the child found at that index, not merely one with
        // the same name.
        Assert.Same(slider.Node.GetChild(1), slider.Handle);
        Assert.Same(slider.Node.GetChild(0).GetComponent<Image>(), slider.Fill);
        Assert.Equal(["Checkmark"], toggle.Node.Children.Select(c => c.Name));
        Assert.Equal(["Placeholder", "Text"], field.Node.Children.Select(c => c.Name));
        Assert.Same(field.Node.GetChild(1).GetComponent<Label>(), field.TextLabel);
        Assert.Equal(["Label"], dropdown.Node.Children.Select(c => c.Name));
        Assert.Equal(["Items"], scroll.Node.Children.Select(c => c.Name));
        Assert.Same(scroll.Node.GetChild(0), scroll.Content);
    }

    [Fact]
    public void BuiltWidgetsAnswerThePointer()
    {
        using var f = new UiFixture();
        var colors = ColorBlock.Default;
        var presses = 0;
        var button = f.Root.CreateChild("button").Place(new Rect(100, 1500, 300, 120)).AddButton(null, Color.White, colors, "Go");
        button.OnClick.Add(() => presses++);
        // The slider runs from x = 100 to 900 over the values 0 to 10. The tap at x = 300 is a
        // quarter of the way along, so the value becomes 2.5.
        var slider = f.Root.CreateChild("slider").Place(new Rect(100, 1200, 800, 40)).AddSlider(null, Color.White, Color.Black, null, colors, 0f, 10f);
        var toggle = f.Root.CreateChild("toggle").Place(new Rect(100, 900, 100, 100)).AddToggle(null, null, Color.Black, colors);
        f.Host.Step();

        // The taps go to the middle of the button, a quarter along the slider, and the middle of
        // the toggle.
        f.Tap(250, 1560);
        f.Tap(300, 1220);
        f.Tap(150, 950);
        f.Host.Step();

        Assert.Equal(1, presses);
        Assert.Equal(2.5f, slider.Value, 2);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
    }

    [Fact]
    public void AScrollAreaClipsAndScrollsItsContent()
    {
        using var f = new UiFixture();
        var scroll = f.Root.CreateChild("view").Place(new Rect(100, 400, 800, 400)).AddScrollArea();
        // Four columns take 4 x 180 + 3 x 20 = 780, which fits the width of 800. Twelve cells make
        // three rows, 3 x 180 + 2 x 20 = 580 high, more than the view's 400, so there is something
        // to scroll.
        var grid = scroll.Content!.AddGrid(new Vector2(180, 180), new Vector2(20, 20), columns: 4);
        var content = scroll.Content!;
        for (var i = 0; i < 12; i++) content.CreateChild("cell " + i).AddPanel(Color.White);
        // Laid out by hand once the cells exist, so the content's size takes them in before the
        // step.
        grid.Layout();
        f.Host.Step();

        Assert.True(RectMask.Clips(scroll.Node));
        Assert.Equal(800f, content.Rect.Size.X, 1);
        Assert.True(scroll.MaxOffset > 0f);
        // Far beyond the end on purpose: the offset must be held at the maximum.
        scroll.Offset = 10_000f;
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
    }

    /// <summary>
    /// Compares with a tolerance of 0.01 units, since corners come out of float arithmetic.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
