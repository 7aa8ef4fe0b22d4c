/*
 * Checks which node receives a press, a wheel turn or a hover when graphics overlap, are masked,
 * or lie under a PanelFader. Tests build boxes on the fixture's canvas, run a frame, then send
 * taps or separate touch phases at canvas points and record which click handlers ran. Results are
 * often joined into one string, so an empty string means nobody was pressed and a double press
 * would show as a repeated name. Stacking follows sibling order, with children over parents and
 * later scenes over earlier ones.
 */
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class PointerDispatchTests
{
    /// <summary>A pressable box: its name, parent ("root" or an earlier box), scene, canvas rectangle and flags.</summary>
    public sealed record Box(string Name, string Parent, float X, float Y, float W, float H, int Scene = 0, bool Raycast = true, bool Active = true);

    public static TheoryData<Box[], float, float, string> Layouts => new()
    {
        // Later siblings are drawn, and so hit, on top.
        { [new("a", "root", 100, 100, 400, 400), new("b", "root", 300, 300, 400, 400)], 350, 350, "b" },
        { [new("a", "root", 100, 100, 400, 400), new("b", "root", 300, 300, 400, 400)], 150, 150, "a" },
        // A child is drawn after its parent; outside the child the parent takes the press.
        { [new("a", "root", 100, 100, 600, 600), new("b", "a", 50, 50, 100, 100)], 175, 175, "b" },
        { [new("a", "root", 100, 100, 600, 600), new("b", "a", 50, 50, 100, 100)], 500, 500, "a" },
        // A later sibling of the parent covers the parent's children too.
        { [new("a", "root", 100, 100, 600, 600), new("b", "a", 50, 50, 100, 100), new("c", "root", 0, 0, 300, 300)], 175, 175, "c" },
        // A scene loaded later is drawn on top of the earlier one.
        { [new("a", "root", 100, 100, 400, 400), new("b", "root", 100, 100, 400, 400, Scene: 1)], 300, 300, "b" },
        // Graphics that are not raycast targets, and inactive nodes, let the press through.
        { [new("a", "root", 100, 100, 400, 400), new("b", "root", 100, 100, 400, 400, Raycast: false)], 300, 300, "a" },
        { [new("a", "root", 100, 100, 400, 400), new("b", "root", 100, 100, 400, 400, Active: false)], 300, 300, "a" },
        { [new("a", "root", 100, 100, 400, 400)], 700, 700, "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void APressGoesToTheTopmostButtonUnderThePointer(Box[] boxes, float x, float y, string expected)
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        var overlayRoot = (Node?)null;
        var nodes = new Dictionary<string, Node> { ["root"] = f.Root };
        foreach (var b in boxes)
        {
            // The overlay scene is loaded when the first box asks for it and is then reused. Other
            // parents come from the dictionary, so a box must be listed after its parent.
            var parent = b.Parent == "root" && b.Scene == 1 ? overlayRoot ??= LoadOverlay(f) : nodes[b.Parent];
            var button = UiFixture.AddButton(parent, b.Name, b.X, b.Y, b.W, b.H);
            // Turning off the raycast flag leaves the button active, so this case tests hit
            // filtering apart from inactive nodes.
            button.Image!.RaycastTarget = b.Raycast;
            button.Node.SetActive(b.Active);
            button.OnClick.Add(() => pressed.Add(b.Name));
            nodes[b.Name] = button.Node;
        }
        f.Host.Step();

        f.Tap(x, y);

        Assert.Equal(expected, string.Join(",", pressed));
    }

    private static Node LoadOverlay(UiFixture f)
    {
        var scene = f.Engine.Scenes.LoadNow(1)!;
        var root = scene.CreateRoot("overlay");
        // Stretching the root over the canvas lets boxes in this scene use the same coordinates as
        // those under the fixture's root.
        root.Rect.Stretch();
        return root;
    }

    /// <summary>
    /// The panel spans 50 to 750 and its button 150 to 350, so (200, 200) hits the button and (500,
    /// 500) the panel's image. A blocking panel that is not interactable still takes the press, so
    /// neither button runs. Without blocking, even the panel's own button is passed over and the
    /// one below is pressed.
    /// </summary>
    [Theory]
    [InlineData(true, true, 200, 200, "top")]
    [InlineData(true, false, 200, 200, "")]
    [InlineData(true, true, 500, 500, "")]
    [InlineData(false, true, 200, 200, "below")]
    [InlineData(false, false, 500, 500, "below")]
    public void APanelFaderBlocksWhatLiesBelowUnlessItLetsInputThrough(bool blocksInput, bool interactable, float x, float y, string expected)
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        var below = UiFixture.AddButton(f.Root, "below", 100, 100, 600, 600);
        below.OnClick.Add(() => pressed.Add("below"));
        var panel = UiFixture.Box(f.Root, "panel", 50, 50, 700, 700);
        panel.AddComponent<Image>();
        var fader = panel.AddComponent<PanelFader>();
        fader.BlocksInput = blocksInput;
        fader.Interactable = interactable;
        var top = UiFixture.AddButton(panel, "top", 100, 100, 200, 200);
        top.OnClick.Add(() => pressed.Add("top"));
        f.Host.Step();

        f.Tap(x, y);

        Assert.Equal(expected, string.Join(",", pressed));
    }

    /// <summary>
    /// Coming back to "a" after leaving it still counts. Release over "b" presses neither button,
    /// because the touch did not begin there.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "a")]
    [InlineData(650, 150, "")]
    [InlineData(900, 900, "")]
    public void APressCountsOnlyWhenReleasedOverTheButtonItWentDownOn(float releaseX, float releaseY, string expected)
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        UiFixture.AddButton(f.Root, "a", 100, 100, 300, 300).OnClick.Add(() => pressed.Add("a"));
        UiFixture.AddButton(f.Root, "b", 600, 100, 300, 300).OnClick.Add(() => pressed.Add("b"));
        f.Host.Step();

        // Down on a, wander over b and off everything, then come up where the case says.
        f.Touch(TouchPhase.Began, 200, 200);
        f.Touch(TouchPhase.Moved, 700, 200);
        f.Touch(TouchPhase.Moved, 950, 950);
        f.Touch(TouchPhase.Ended, releaseX, releaseY);

        Assert.Equal(expected, string.Join(",", pressed));
    }

    [Fact]
    public void ACancelledTouchPressesNothing()
    {
        using var f = new UiFixture();
        var presses = 0;
        UiFixture.AddButton(f.Root, "a", 100, 100, 300, 300).OnClick.Add(() => presses++);
        f.Host.Step();
        f.Touch(TouchPhase.Began, 200, 200);
        // The touch is cancelled inside the button, where a normal release would have clicked, so
        // the phase alone makes the difference.
        f.Touch(TouchPhase.Canceled, 200, 200);
        Assert.Equal(0, presses);
    }

    [Fact]
    public void AMaskHidesItsChildrenFromThePointerOutsideItsRectangle()
    {
        using var f = new UiFixture();
        var pressed = new List<string>();
        var view = UiFixture.Box(f.Root, "view", 100, 100, 400, 400);
        view.AddComponent<RectMask>();
        // Half of the button sticks out above the view.
        UiFixture.AddButton(view, "inner", 0, 300, 400, 200).OnClick.Add(() => pressed.Add("inner"));
        f.Host.Step();

        f.Tap(300, 450);
        f.Tap(300, 550);

        Assert.Equal("inner", string.Join(",", pressed));
        // The hidden part must not count as UI either. The query takes a screen position, so the
        // canvas point is converted first.
        Assert.False(f.Engine.Pointer.IsPointerOverUi(f.Screen(300, 550)));
    }

    [Fact]
    public void ALabelOverAButtonTakesNoHitSoTheButtonIsPressed()
    {
        using var f = new UiFixture();
        var presses = 0;
        UiFixture.AddButton(f.Root, "button", 100, 100, 400, 200).OnClick.Add(() => presses++);
        // The caption is added later and has the same rectangle, so it lies on top. The press gets
        // through because labels are not raycast targets by default.
        UiFixture.Box(f.Root, "caption", 100, 100, 400, 200).AddComponent<Label>().Text = "over the button";
        f.Host.Step();
        f.Tap(300, 200);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndLaterPressesStillWork()
    {
        using var f = new UiFixture();
        var presses = 0;
        // The exception must stay inside the dispatch: if it escaped from the first tap, the test
        // would end before the second button was tried.
        UiFixture.AddButton(f.Root, "bad", 100, 100, 300, 300).OnClick.Add(() => throw new InvalidOperationException("boom"));
        UiFixture.AddButton(f.Root, "good", 500, 100, 300, 300).OnClick.Add(() => presses++);
        f.Host.Step();
        f.Tap(200, 200);
        f.Tap(600, 200);
        Assert.Equal(1, presses);
        // The log line has to name the button by its node path and carry the exception's message.
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("warning: Button on 'root/bad' failed") && l.Contains("boom"));
    }

    [Fact]
    public void TheWheelGoesToWhatThePointerIsOverAndHoverNeedsNoButton()
    {
        using var f = new UiFixture();
        var view = UiFixture.Box(f.Root, "view", 100, 100, 400, 400);
        view.AddComponent<Image>();
        var recorder = view.AddComponent<WheelRecorder>();
        f.Host.Step();

        // The wheel amount is queued before the hover that delivers it. The first goes to the
        // view, the second is sent over empty canvas and must reach nobody.
        f.Host.Backend.Pending.Wheel = 2f;
        f.Hover(new Vector2(300, 300));
        f.Host.Backend.Pending.Wheel = 1f;
        f.Hover(new Vector2(800, 800));

        Assert.Equal([2f], recorder.Turns);
        // Leaving the view clears Hovered, and moving back sets it again, with no touch or button
        // press involved.
        Assert.Null(f.Engine.Pointer.Hovered);
        f.Hover(new Vector2(300, 300));
        Assert.Same(view, f.Engine.Pointer.Hovered);
    }

    /// <summary>
    /// Receives wheel events as a component on the hovered node and keeps their amounts in order,
    /// so a missing, extra or misdirected turn changes the list.
    /// </summary>
    private sealed class WheelRecorder : Component, IScrollHandler
    {
        public List<float> Turns { get; } = new();
        public void OnScroll(PointerEvent e) => Turns.Add(e.Wheel);
    }
}
