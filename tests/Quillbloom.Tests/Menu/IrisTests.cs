/*
 * Drives the side control of the option bar in a headless host. The constructor loads scene 2 and
 * reaches the picker, the button passed as cancel and the control by child position, so reordering
 * those nodes breaks the tests here. Each test registers actions that append to a shared list,
 * presses buttons or moves the picker's slider, then compares the list to see which actions ran
 * and in what order. xUnit builds a new instance per test, so host and list start fresh.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes;
using Xunit;

namespace Quillbloom.Tests.Menu;

/// <summary>The side chooser of the option bar, on the real "master" scene.</summary>
public sealed class IrisTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register });
    private readonly ColorPicker _picker;
    private readonly Iris _iris;
    private readonly Button _x;
    private readonly List<string> _ran = new();

    public IrisTests()
    {
        var scene = _host.Engine.Scenes.LoadNow(2)!;
        _host.Step();
        var master = scene.Roots[0].GetChild(0);
        _picker = master.GetChild(2).GetComponent<ColorPicker>()!;
        _x = master.GetChild(0).GetComponent<Button>()!;
        _iris = _picker.getLeftRight()!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Press(int button) => _iris.imgs[button].GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Aims for the other side of 0.5 from the current S, so the target differs from it: S 0.8
    /// gives 0.2, S 0.5 gives 0.8.
    /// </summary>
    private void PickerMoves() => _picker.Node.GetChild(1).GetComponent<Slider>()!.Value = _picker.S > 0.5f ? 0.2f : 0.8f;

    private string Label(int button) => _iris.imgs[button].Node.GetChild(0).GetComponent<Label>()!.Text;

    [Fact]
    public void GetLeftRightShowsTheControlWithTwoButtonsHalfTheBarWide()
    {
        Assert.True(_iris.Node.ActiveSelf);
        Assert.Equal(2, _iris.imgs.Count);
        var cell = _iris.GetComponent<GridLayout>()!.CellSize;
        Assert.Equal(_iris.Node.Parent!.Rect.Rect.Width / 2f, cell.X);
        Assert.Equal(123.6f, cell.Y, 3);
    }

    [Fact]
    public void ATogglePressTurnsAButtonOnAndOffForThePicker()
    {
        _iris.fillButtons("left", "right", () => _ran.Add("L"), () => _ran.Add("R"));
        Assert.Equal(("left", "right"), (Label(0), Label(1)));

        // A press only switches a side on or off; the actions run when the picker moves, left
        // before right.
        Press(0);
        Press(1);
        Assert.Equal(Iris.On, _iris.imgs[0].Color);
        PickerMoves();
        Assert.Equal(["L", "R"], _ran);

        Press(0);
        Assert.Equal(Iris.Grey, _iris.imgs[0].Color);
        // With the left side off, this move adds only "R" to the list.
        PickerMoves();
        Assert.Equal(["L", "R", "R"], _ran);

        Press(0);
        PickerMoves();
        Assert.Equal(["L", "R", "R", "L", "R"], _ran);
    }

    [Fact]
    public void InSwitchModeTheChosenSideIgnoresPressesAndTheOtherRunsItsActionOnce()
    {
        // Taken before switch mode replaces them, to compare with the look after cancel.
        var sprite = _iris.imgs[0].Sprite;
        var colour = _iris.imgs[0].Color;
        _iris.exclusiveButtons("colour", "shape", () => _ran.Add("colour"), () => _ran.Add("shape"), _x, null);
        Assert.True(_iris.exclusive);
        Assert.Equal(Iris.Chosen, _iris.imgs[0].Color);
        Assert.Equal(Iris.NotChosen, _iris.imgs[1].Color);
        Assert.Equal("butt3", _iris.imgs[0].Sprite!.Name);

        // Button 0 starts as the chosen side, so pressing it runs nothing. Pressing button 1 runs
        // "shape" at once and swaps the two colours, and a later picker move adds no entry.
        Press(0);
        Assert.Empty(_ran);
        Press(1);
        Assert.Equal(["shape"], _ran);
        Assert.Equal(Iris.Chosen, _iris.imgs[1].Color);
        Assert.Equal(Iris.NotChosen, _iris.imgs[0].Color);
        PickerMoves();
        Assert.Equal(["shape"], _ran);

        _x.OnClick.Invoke();
        Assert.False(_iris.exclusive);
        Assert.All(_iris.imgs, i => Assert.Equal((sprite, colour), (i.Sprite, i.Color)));
    }

    [Fact]
    public void TheBottomPairFeedsThePickerAndGoesWithCancel()
    {
        _iris.exclusiveButtons("colour", "shape", () => _ran.Add("colour"), () => _ran.Add("shape"), _x, null);
        _iris.fill2MoreButtons("left", "right", () => _ran.Add("l"), () => _ran.Add("r"), _x, null);
        Assert.Equal(4, _iris.imgs.Count);
        Assert.Equal(4, _iris.listeners.Count);
        // Bottom-left, bottom-right, then the top pair.
        Assert.Equal(_iris.imgs[2].Node, _iris.Node.GetChild(0));
        Assert.Equal(_iris.imgs[3].Node, _iris.Node.GetChild(1));
        Assert.Equal(("left", "right"), (Label(2), Label(3)));

        // The clones press with their own pictures.
        Press(2);
        Press(3);
        Assert.Equal(Iris.On, _iris.imgs[2].Color);
        PickerMoves();
        Assert.Equal(["l", "r"], _ran);
        // Turns the bottom right side off again, so the next move adds "l" alone.
        Press(3);
        PickerMoves();
        Assert.Equal(["l", "r", "l"], _ran);

        _x.OnClick.Invoke();
        // The count of child nodes is read after a whole frame, once the cancelled bottom pair has
        // left the tree.
        _host.Step();
        Assert.Equal(2, _iris.Node.ChildCount);
        Assert.Equal(2, _iris.imgs.Count);
        Assert.Equal(2, _iris.listeners.Count);
    }
}
