/*
 * Clones a slider, toggle, dropdown, input field, scroll view and button, then operates the copies
 * with simulated taps, typing, touches and the wheel. Each test builds a widget on a UiFixture,
 * often with the Make method of that widget's own test class, brings it into a known state and
 * copies it with CloneAbove. It then uses the copy and checks two things: the copy's references
 * lead to nodes in its own tree, and the original's state has not moved.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Ui;

namespace Quillbloom.Tests.Engine;

/// <summary>Each widget cloned from a working one works on its own: its parts are its own children and the original stays as it was.</summary>
public class WidgetCloneTests
{
    private static bool IsWithin(Node? node, Node root)
    {
        // The walk begins at the node itself, so the root counts as within itself; a null node
        // skips the loop and gives false.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == root) return true;
        }
        return false;
    }

    /// <summary>Clones the widget's node and moves the copy <paramref name="dy"/> canvas units up, clear of the original.</summary>
    private static T CloneAbove<T>(UiFixture f, T widget, float dy) where T : Component
    {
        var copy = widget.Node.Clone();
        copy.Rect.AnchoredPosition += new Vector2(0f, dy);
        // The frame gives the copy's components their Start and first Update before a test sends
        // them input.
        f.Host.Step();
        return copy.GetComponent<T>()!;
    }

    [Fact]
    public void AClonedSliderMovesItsOwnFillAndHandle()
    {
        using var f = new UiFixture();
        var slider = SliderTests.MakeSlider(f);
        // The original's parts are held from before the cloning, so the later checks look at these
        // very nodes whatever the slider refers to by then.
        var (fill, handle) = (slider.Fill!.Node, slider.Handle!);
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);
        slider.Value = 0.25f;
        f.Host.Step();

        var copy = CloneAbove(f, slider, 600f);
        Assert.Same(copy.Node.Find("fill")!.GetComponent<Image>(), copy.Fill);
        Assert.Same(copy.Node.Find("handle"), copy.Handle);
        Assert.Equal(0.25f, copy.Value);

        // The horizontal position is 140 + 0.75 * 800 = 740, three quarters along the track, at
        // the height of the raised copy.
        f.Tap(140 + 0.75f * 800, 1120);
        Assert.Equal(0.75f, copy.Value, 3);
        Assert.Equal(0.75f, copy.Handle!.Rect.AnchorMin.X, 3);
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(0.25f, handle.Rect.AnchorMin.X, 3);
        Assert.Equal(0.25f, fill.Rect.AnchorMax.X, 3);
        // Only the 0.25 set before cloning was seen, so the copy's change to 0.75 does not call
        // the handler added to the original.
        Assert.Equal([0.25f], seen);
    }

    [Fact]
    public void AClonedToggleShowsItsOwnCheckmark()
    {
        using var f = new UiFixture();
        var toggle = ToggleTests.MakeToggle(f);
        var mark = toggle.Checkmark!;
        f.Host.Step();

        var copy = CloneAbove(f, toggle, 300f);
        f.Tap(150, 450);

        Assert.True(copy.IsOn);
        Assert.Same(copy.Node.Find("mark")!.GetComponent<Image>(), copy.Checkmark);
        Assert.True(copy.Checkmark!.Enabled);
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void AClonedDropdownHasItsOwnCaptionOptionsAndList()
    {
        using var f = new UiFixture();
        var dropdown = DropdownTests.MakeDropdown(f);
        var caption = dropdown.CaptionLabel!;
        // ToList takes a snapshot; without it, the later comparison could set the original's list
        // against itself and pass even if the copy had added to it.
        var options = dropdown.Options.ToList();
        dropdown.Show();

        var copy = CloneAbove(f, dropdown, -600f);
        // The clone is made while the original's list is open, and that state must not be carried
        // over.
        Assert.False(copy.IsOpen);
        Assert.True(dropdown.IsOpen);
        // Closing the original lets the final check prove that a tap on the copy opens only the
        // copy.
        dropdown.Hide();

        copy.AddOptions(["Esperanto"]);
        // The old options have the indexes 0 to Count - 1, so Count is the index of the entry just
        // added.
        copy.Value = options.Count;
        Assert.Same(copy.Node.Find("caption")!.GetComponent<Label>(), copy.CaptionLabel);
        Assert.Equal("Esperanto", copy.CaptionLabel!.Text);
        Assert.Equal(options, dropdown.Options);
        Assert.Equal(options[0], caption.Text);

        f.Tap(500, 850);
        Assert.True(copy.IsOpen);
        Assert.False(dropdown.IsOpen);
    }

    [Fact]
    public void AClonedInputFieldEditsItsOwnLabelAndKeepsNoneOfTheOriginalsEdit()
    {
        using var f = new UiFixture();
        var field = InputFieldTests.MakeField(f, "Mia");
        var (label, placeholder) = (field.TextLabel!, field.Placeholder!);
        // The tap gives the field focus and the typed "!" makes its text "Mia!", so the clone is
        // taken in the middle of an edit.
        f.Tap(500, 150);
        f.Type("!");
        Assert.True(field.IsFocused);

        var copy = CloneAbove(f, field, 400f);
        Assert.False(copy.IsFocused);
        Assert.Same(copy.Node.Find("text")!.GetComponent<Label>(), copy.TextLabel);
        Assert.Same(copy.Node.Find("placeholder")!.GetComponent<Label>(), copy.Placeholder);

        f.Tap(500, 550);
        f.Type("?");
        f.PressKey(Platform.Input.Key.Enter);
        // The copy starts from the text as it stood when cloned, "Mia!", and adds its own "?";
        // focus is not copied, which is why it had to be tapped first.
        Assert.Equal("Mia!?", copy.Text);
        Assert.Equal("Mia!?", copy.TextLabel!.Text);
        Assert.Equal("Mia!", field.Text);
        Assert.Equal("Mia!", label.Text);
        // The caret the copy drew is among its own nodes.
        Assert.All(copy.Node.GetComponentsInChildren<Image>(includeInactive: true), i => Assert.True(IsWithin(i.Node, copy.Node)));

        copy.Text = "";
        Assert.True(copy.Placeholder!.Enabled);
        // The original still holds text, so its placeholder must stay hidden when the copy is
        // emptied.
        Assert.False(placeholder.Enabled);
    }

    [Fact]
    public void AClonedScrollViewScrollsItsOwnContent()
    {
        using var f = new UiFixture();
        var (scroll, _, _) = ScrollContentTests.MakeView(f);

        var copy = CloneAbove(f, scroll, 500f);
        // The wheel movement is set before Hover places the pointer over the copy, since the
        // pointer's position decides which view scrolls. A value of -2 moves the copy by 100 units
        // and leaves the original at 0.
        f.Host.Backend.Pending.Wheel = -2f;
        f.Hover(new Vector2(300, 750));

        Assert.Same(copy.Node.Find("content"), copy.Content);
        Assert.Equal(100f, copy.Offset, 3);
        Assert.Equal(0f, scroll.Offset);
        Assert.Equal(0f, scroll.Content!.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void AClonedButtonKeepsItsColourBlockAndTintsOnlyItsOwnImage()
    {
        using var f = new UiFixture();
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        var pressed = new Color(0.2f, 0.4f, 0.6f);
        // With no fade time the pressed colour applies in full at once, so the tint can be
        // compared exactly while the touch is still down.
        button.Colors = ColorBlock.Default with { Pressed = pressed, FadeDuration = 0f };
        f.Host.Step();

        var copy = CloneAbove(f, button, 400f);
        var presses = 0;
        copy.OnClick.Add(() => presses++);
        f.Touch(Platform.Input.TouchPhase.Began, 250, 600);

        Assert.Equal(button.Colors, copy.Colors);
        Assert.Same(copy.Node.GetComponent<Image>(), copy.Image);
        Assert.Equal(pressed, copy.Image!.Tint);
        Assert.Equal(Color.White, button.Image!.Tint);
        f.Touch(Platform.Input.TouchPhase.Ended, 250, 600);
        Assert.Equal(1, presses);
    }
}
