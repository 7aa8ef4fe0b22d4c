/*
 * Checks how a slider turns taps, drags, arrow keys and assignments into a value, and how that
 * value moves its fill and handle. MakeSlider builds the same track for each test, and AlongTrack
 * turns a fraction of that track into a canvas point to press. Tests that send pointer or key
 * input step the host once after the setup, while those that only assign values read the result
 * without running a frame.
 */
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class SliderTests
{
    /// <summary>
    /// Named for a horizontal track, which spans x 140 to 940 and y 500 to 540; a vertical one
    /// swaps the two axes.
    /// </summary>
    private const float TrackX = 140f, TrackY = 500f, TrackLength = 800f, TrackThickness = 40f;

    /// <summary>A slider whose track is the node itself, with a fill (child 0) and a 60 x 60 handle (child 1).</summary>
    internal static Slider MakeSlider(UiFixture f, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Swapping both position and size keeps the long side starting at 140, so AlongTrack needs
        // only to swap its coordinates.
        var node = vertical
            ? UiFixture.Box(f.Root, "slider", TrackY, TrackX, TrackThickness, TrackLength)
            : UiFixture.Box(f.Root, "slider", TrackX, TrackY, TrackLength, TrackThickness);
        node.AddComponent<Image>();
        var fill = node.CreateChild("fill");
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = Vector2.One;
        fill.Rect.SizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        var handle = node.CreateChild("handle");
        handle.Rect.SizeDelta = new Vector2(60f, 60f);
        handle.AddComponent<Image>();
        var slider = node.AddComponent<Slider>();
        slider.Direction = direction;
        slider.Fill = fillImage;
        slider.Handle = handle;
        return slider;
    }

    /// <summary>
    /// The fraction counts from the left or bottom end whatever the slider's direction, so 0.25 on
    /// a RightToLeft slider is three quarters of the way through its range. For a horizontal track
    /// 0.25 gives (140 + 200, 520).
    /// </summary>
    private static Vector2 AlongTrack(SliderDirection direction, float fraction)
    {
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var along = TrackX + fraction * TrackLength;
        var across = TrackY + TrackThickness / 2f;
        return vertical ? new Vector2(across, along) : new Vector2(along, across);
    }

    /// <summary>
    /// The expected value is min + part * (max - min), where the part is 1 - fraction for
    /// RightToLeft and TopToBottom: 10 to 30 at 0.25 gives 10 + 5 = 15. With whole numbers, 2.6
    /// becomes 3 and 2.4 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, SliderDirection.LeftToRight, 0.25f, 0.25f)]
    [InlineData(10f, 30f, false, SliderDirection.LeftToRight, 0.25f, 15f)]
    [InlineData(-5f, 5f, false, SliderDirection.LeftToRight, 0.5f, 0f)]
    [InlineData(0f, 10f, true, SliderDirection.LeftToRight, 0.26f, 3f)]
    [InlineData(0f, 10f, true, SliderDirection.LeftToRight, 0.24f, 2f)]
    [InlineData(0f, 1f, false, SliderDirection.RightToLeft, 0.25f, 0.75f)]
    [InlineData(0f, 1f, false, SliderDirection.BottomToTop, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, SliderDirection.TopToBottom, 0.25f, 0.75f)]
    public void AClickOnTheTrackJumpsToThatPartOfTheRange(float min, float max, bool whole, SliderDirection direction, float fraction, float expected)
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f, direction);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        f.Host.Step();

        var at = AlongTrack(direction, fraction);
        f.Tap(at.X, at.Y);

        Assert.Equal(expected, slider.Value, 4);
    }

    /// <summary>
    /// NaN has to be caught apart from the range check, since comparisons with it are false and a
    /// plain clamp lets it through; it ends at the minimum, 2. With a minimum of 0.5, 0.6 rounds to
    /// 1, which is still in range.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -0.5f, 0f)]
    [InlineData(2f, 8f, false, float.NaN, 2f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, true, 4.4f, 4f)]
    [InlineData(0.5f, 10f, true, 0.6f, 1f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    public void ValuesSetFromCodeAreKeptInRangeAndOnWholeNumbersWhenAsked(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void HandlersRunOncePerChangeWhetherTheUserOrCodeMovesTheValue()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);
        f.Host.Step();

        // Only the first of these four assignments reaches the handler: 4.2 rounds to the 4
        // already held, the next 4 changes nothing, and 6 is set silently.
        slider.Value = 4f;
        slider.Value = 4.2f;
        slider.Value = 4f;
        slider.SetValueWithoutNotify(6f);
        var at = AlongTrack(SliderDirection.LeftToRight, 0.8f);
        // The tap at 80 % moves the value from 6 to 8 and is reported; the second finds 8 already
        // there.
        f.Tap(at.X, at.Y);
        f.Tap(at.X, at.Y);
        // Lowering the maximum pulls the value from 8 down to 5, which counts as a change and is
        // reported.
        slider.MaxValue = 5f;

        Assert.Equal([4f, 8f, 5f], seen);
        seen.Clear();
        slider.OnValueChanged.Clear();
        // The value does change here, so an empty list shows that Clear removed the handler.
        slider.Value = 1f;
        Assert.Empty(seen);
    }

    [Fact]
    public void DraggingFollowsThePointerAndAHandleGrabbedOffCentreDoesNotJump()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f);
        slider.Value = 0.5f;
        f.Host.Step();

        // The handle's centre is at 50 %; grab it 20 units right of the centre and drag 200 units.
        var centre = AlongTrack(SliderDirection.LeftToRight, 0.5f);
        // The handle spans x 510 to 570, so a press at 560 lands on it and the distance of 20 is
        // kept for the whole drag.
        f.Touch(TouchPhase.Began, centre.X + 20f, centre.Y);
        Assert.Equal(0.5f, slider.Value, 4);
        // The pointer is at 660, less the 20 gives 640, and (640 - 140) / 800 = 0.625. The 300
        // units of movement across the track have no effect.
        f.Touch(TouchPhase.Moved, centre.X + 120f, centre.Y + 300f);
        Assert.Equal(0.625f, slider.Value, 4);
        f.Touch(TouchPhase.Moved, centre.X + 220f, centre.Y);
        f.Touch(TouchPhase.Ended, centre.X + 220f, centre.Y);
        Assert.Equal(0.75f, slider.Value, 4);

        // Dragging beyond the end stops at the maximum.
        f.Drag(AlongTrack(SliderDirection.LeftToRight, 0.2f), new Vector2(2000f, centre.Y));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void TheFillAndTheHandleFollowTheValueAndTheHandleKeepsItsSizeAndTurn()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f);
        var handle = slider.Handle!;
        // Both anchors share one point, so the size comes from SizeDelta alone and must stay 90 x
        // 70 while the slider moves the anchors.
        handle.Rect.AnchorMin = new Vector2(0f, 0.5f);
        handle.Rect.AnchorMax = new Vector2(0f, 0.5f);
        handle.Rect.SizeDelta = new Vector2(90f, 70f);
        handle.Rect.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        slider.MinValue = 0f;
        slider.MaxValue = 4f;
        slider.Value = 1f;

        // A value of 1 in 0 to 4 is a quarter: the fill stretches from 0 to 0.25 and the handle's
        // anchors move to x 0.25, keeping their y of 0.5.
        Assert.Equal(new Vector2(0f, 0f), slider.Fill!.Node.Rect.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1f), slider.Fill.Node.Rect.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0.5f), handle.Rect.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 0.5f), handle.Rect.AnchorMax);
        Assert.Equal(new Vector2(90f, 70f), handle.Rect.Size);
        Assert.Equal(45f, handle.Rect.LocalEulerAngles.Z);
        var world = handle.Rect.WorldPosition;
        Assert.Equal(TrackX + 0.25f * TrackLength, world.X, 3);
    }

    [Fact]
    public void ArrowKeysStepTheSliderThatHasTheKeyboard()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = 5f;
        f.Host.Step();
        // Not selected yet, so the key must leave the value at 5.
        f.PressKey(Key.Right);
        Assert.Equal(5f, slider.Value);

        slider.Select();
        // Whole numbers step by 1: 5 + 1 + 1 - 1 = 6.
        f.PressKey(Key.Right);
        f.PressKey(Key.Right);
        f.PressKey(Key.Left);
        Assert.Equal(6f, slider.Value);
    }
}
