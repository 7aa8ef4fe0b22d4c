/*
 * Exercises buttons in a small UI scene: each test builds one through UiFixture, steps the host so
 * the scene is live, sends hovers, touches or taps at fixed points, and then reads the button's
 * state, its image's tint or the handlers that ran. The tint is kept apart from the image's own
 * colour and the two are multiplied for drawing. Time only advances through the fixture, so fades
 * can be checked frame by frame.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The five colours all differ, so a tint identifies the state that produced it.
    /// </summary>
    private static readonly Color NormalC = new(1f, 0f, 0f);
    private static readonly Color HighlightedC = new(0f, 1f, 0f);
    private static readonly Color PressedC = new(0f, 0f, 1f);
    private static readonly Color SelectedC = new(1f, 1f, 0f);
    private static readonly Color DisabledC = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The default fade of zero makes a tint change complete at once, so tests that are not about
    /// fading can compare exact colours.
    /// </summary>
    private static ColorBlock Block(float fade = 0f, float multiplier = 1f) =>
        new(NormalC, HighlightedC, PressedC, SelectedC, DisabledC, multiplier, fade);

    /// <summary>
    /// Pointer histories and settings that lead to a state; the theory below pairs each with the
    /// state it must end in.
    /// </summary>
    public enum Setup { Nothing, Hover, HoldDown, HoldDownThenSlideOff, TappedThenPointerAway, TappedThenHover, NotInteractable, FaderNotInteractable, HoverWhileAnotherIsHeld }

    [Theory]
    [InlineData(Setup.Nothing, SelectionState.Normal)]
    [InlineData(Setup.Hover, SelectionState.Highlighted)]
    [InlineData(Setup.HoldDown, SelectionState.Pressed)]
    [InlineData(Setup.HoldDownThenSlideOff, SelectionState.Selected)]
    [InlineData(Setup.TappedThenPointerAway, SelectionState.Selected)]
    [InlineData(Setup.TappedThenHover, SelectionState.Highlighted)]
    [InlineData(Setup.NotInteractable, SelectionState.Disabled)]
    [InlineData(Setup.FaderNotInteractable, SelectionState.Disabled)]
    [InlineData(Setup.HoverWhileAnotherIsHeld, SelectionState.Normal)]
    public void TheColourBlockTintsTheImageForEachStateAndLeavesItsOwnColourAlone(Setup setup, SelectionState expected)
    {
        using var f = new UiFixture();
        var fader = f.Root.AddComponent<PanelFader>();
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        UiFixture.AddButton(f.Root, "other", 600, 100, 300, 200);
        button.Colors = Block();
        var own = new Color(0.5f, 1f, 1f, 0.8f);
        button.Image!.Color = own;
        // The scene runs a frame before any input, so each setup starts from a settled button.
        f.Host.Step();

        switch (setup)
        {
            case Setup.Hover: f.Hover(new Vector2(200, 200)); break;
            case Setup.HoldDown: f.Touch(TouchPhase.Began, 200, 200); break;
            // Sliding off while still holding leaves the button Selected, not Pressed, because the
            // touch that began on it has selected it.
            case Setup.HoldDownThenSlideOff: f.Touch(TouchPhase.Began, 200, 200); f.Touch(TouchPhase.Moved, 800, 800); break;
            case Setup.TappedThenPointerAway: f.Tap(200, 200); f.Hover(new Vector2(800, 800)); break;
            case Setup.TappedThenHover: f.Tap(200, 200); f.Hover(new Vector2(200, 200)); break;
            case Setup.NotInteractable: button.Interactable = false; f.Hover(new Vector2(200, 200)); break;
            case Setup.FaderNotInteractable: fader.Interactable = false; f.Hover(new Vector2(200, 200)); break;
            // The touch begins on the other button and slides onto this one, which must stay
            // Normal: a pointer held elsewhere does not highlight it.
            case Setup.HoverWhileAnotherIsHeld: f.Touch(TouchPhase.Began, 700, 200); f.Touch(TouchPhase.Moved, 200, 200); break;
        }

        Assert.Equal(expected, button.State);
        Assert.Equal(Block().For(expected), button.Image.Tint);
        Assert.Equal(own, button.Image.Color);
        // The drawn colour is the product of both: with the highlight's green (0, 1, 0), an own
        // colour of (0.5, 1, 1) is drawn as (0, 1, 0).
        Assert.Equal(own * Block().For(expected), button.Image.DrawColor);
    }

    [Fact]
    public void AStateChangeFadesOverTheFadeDuration()
    {
        // Frames of 0.05 s make the 0.2 s fade last four steps, so two steps reach the midpoint.
        using var f = new UiFixture(frameSeconds: 0.05f);
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        button.Colors = Block(fade: 0.2f);
        f.Host.Step();
        Assert.Equal(NormalC, button.Image!.Tint);

        f.Hover(new Vector2(200, 200));
        // The hover only starts the fade; the tint has not moved until the host steps.
        Assert.Equal(NormalC, button.Image.Tint);
        f.Host.Step(2);
        var halfway = Color.Lerp(NormalC, HighlightedC, 0.5f);
        AssertClose(halfway, button.Image.Tint);

        // Leaving half way fades back from where the colour had got to.
        f.Hover(null);
        AssertClose(halfway, button.Image.Tint);
        f.Host.Step(2);
        // The new fade runs its full duration from the midpoint (0.5, 0.5, 0), so two steps later
        // the tint is (0.75, 0.25, 0) and two more complete it.
        AssertClose(Color.Lerp(halfway, NormalC, 0.5f), button.Image.Tint);
        f.Host.Step(2);
        Assert.Equal(NormalC, button.Image.Tint);
    }

    [Fact]
    public void TheMultiplierScalesEveryStateColourAndIsCappedAtFullIntensity()
    {
        var block = new ColorBlock(new Color(0.2f, 0.4f, 0.8f, 0.5f), default, default, default, default, 2f);
        // Alpha is scaled like the other channels, 0.5 * 2 = 1, while blue would reach 1.6 and is
        // held at 1.
        Assert.Equal(new Color(0.4f, 0.8f, 1f, 1f), block.For(SelectionState.Normal));
    }

    [Fact]
    public void ANewColourBlockShowsAtOnce()
    {
        using var f = new UiFixture();
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        button.Colors = Block(fade: 1f);
        f.Host.Step();
        button.Colors = Block(fade: 1f) with { Normal = PressedC };
        // There is no step between the assignment and this check, so a new block skips its
        // one-second fade.
        Assert.Equal(PressedC, button.Image!.Tint);
    }

    [Fact]
    public void APressRunsTheHandlersItHeldWhenItStartedEvenWhenOneRemovesItself()
    {
        using var f = new UiFixture();
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        var calls = new List<string>();
        // Declared before the lambda is assigned so that the handler can refer to itself when it
        // removes itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            button.OnClick.Remove(once!);
            button.OnClick.Add(() => calls.Add("added"));
        };
        button.OnClick.Add(once);
        button.OnClick.Add(() => calls.Add("always"));
        f.Host.Step();

        f.Tap(200, 200);
        // The press works from the handlers present at its start: removing one does not skip the
        // next, and the one added meanwhile waits for the second tap.
        Assert.Equal("once,always", string.Join(",", calls));
        calls.Clear();
        f.Tap(200, 200);
        Assert.Equal("always,added", string.Join(",", calls));
        calls.Clear();
        button.OnClick.Clear();
        f.Tap(200, 200);
        Assert.Empty(calls);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresPressesUntilItIsInteractableAgain()
    {
        using var f = new UiFixture();
        var presses = 0;
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        button.OnClick.Add(() => presses++);
        button.Interactable = false;
        f.Host.Step();
        f.Tap(200, 200);
        button.Interactable = true;
        f.Tap(200, 200);
        // Only the second tap counts; the first is dropped, not kept until the button is enabled.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void ACloneTintsItsOwnImageAndStartsWithoutHandlers()
    {
        using var f = new UiFixture();
        var presses = 0;
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        button.OnClick.Add(() => presses++);
        button.Colors = Block();
        var copy = button.Node.Clone().GetComponent<Button>()!;
        // Moves the copy away from the source, so the pointer at x = 700 reaches only the copy.
        copy.Node.Rect.AnchoredPosition = new Vector2(600, 100);
        f.Host.Step();

        // The copy must refer to the image on its own node; a reference still pointing at the
        // source would tint the wrong button.
        Assert.Same(copy.Node.GetComponent<Image>(), copy.Image);
        Assert.Equal(0, copy.OnClick.Count);
        f.Hover(new Vector2(700, 200));
        Assert.Equal(HighlightedC, copy.Image!.Tint);
        Assert.Equal(NormalC, button.Image!.Tint);
        f.Tap(700, 200);
        Assert.Equal(0, presses);
    }

    /// <summary>
    /// Compares to three decimals because fade colours are built up from floating-point frame
    /// times.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
