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
        f.Host.Step();
        return copy.GetComponent<T>()!;
    }

    [Fact]
    public void AClonedSliderMovesItsOwnFillAndHandle()
    {
        using var f = new UiFixture();
        var node = UiFixture.Box(f.Root, "slider", 140, 500, 800, 40);
        node.AddComponent<Image>();
        var fill = node.CreateChild("fill");
        fill.Rect.Stretch();
        var handle = node.CreateChild("handle");
        handle.Rect.SizeDelta = new Vector2(60f, 60f);
        handle.AddComponent<Image>();
        var slider = node.AddComponent<Slider>();
        slider.Fill = fill.AddComponent<Image>();
        slider.Handle = handle;
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);
        slider.Value = 0.25f;
        f.Host.Step();

        var copy = CloneAbove(f, slider, 600f);
        Assert.Same(copy.Node.Find("fill")!.GetComponent<Image>(), copy.Fill);
        Assert.Same(copy.Node.Find("handle"), copy.Handle);
        Assert.Equal(0.25f, copy.Value);

        f.Tap(140 + 0.75f * 800, 1120);
        Assert.Equal(0.75f, copy.Value, 3);
        Assert.Equal(0.75f, copy.Handle!.Rect.AnchorMin.X, 3);
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(0.25f, handle.Rect.AnchorMin.X, 3);
        Assert.Equal(0.25f, fill.Rect.AnchorMax.X, 3);
        Assert.Equal([0.25f], seen);
    }

    [Fact]
    public void AClonedToggleShowsItsOwnCheckmark()
    {
        using var f = new UiFixture();
        var node = UiFixture.Box(f.Root, "toggle", 100, 100, 100, 100);
        node.AddComponent<Image>();
        var mark = node.CreateChild("mark").AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = mark;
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
        var node = UiFixture.Box(f.Root, "language", 300, 1400, 400, 100);
        node.AddComponent<Image>();
        var caption = node.CreateChild("caption").AddComponent<Label>();
        var dropdown = node.AddComponent<Dropdown>();
        dropdown.CaptionLabel = caption;
        dropdown.SetOptions(["English", "Français"]);
        f.Host.Step();
        dropdown.Show();

        var copy = CloneAbove(f, dropdown, -600f);
        Assert.False(copy.IsOpen);
        Assert.True(dropdown.IsOpen);
        dropdown.Hide();

        copy.AddOptions(["ไทย"]);
        copy.Value = 2;
        Assert.Same(copy.Node.Find("caption")!.GetComponent<Label>(), copy.CaptionLabel);
        Assert.Equal("ไทย", copy.CaptionLabel!.Text);
        Assert.Equal(["English", "Français"], dropdown.Options);
        Assert.Equal("English", caption.Text);

        f.Tap(500, 850);
        Assert.True(copy.IsOpen);
        Assert.False(dropdown.IsOpen);
    }

    [Fact]
    public void AClonedInputFieldEditsItsOwnLabelAndKeepsNoneOfTheOriginalsEdit()
    {
        using var f = new UiFixture();
        var node = UiFixture.Box(f.Root, "field", 100, 100, 800, 100);
        node.AddComponent<Image>();
        var placeholder = node.CreateChild("placeholder").AddComponent<Label>();
        placeholder.Node.Rect.Stretch();
        placeholder.Text = "name?";
        var label = node.CreateChild("text").AddComponent<Label>();
        label.Node.Rect.Stretch();
        label.Wrap = false;
        var field = node.AddComponent<InputField>();
        field.TextLabel = label;
        field.Placeholder = placeholder;
        field.Text = "Mia";
        f.Host.Step();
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
        Assert.Equal("Mia!?", copy.Text);
        Assert.Equal("Mia!?", copy.TextLabel!.Text);
        Assert.Equal("Mia!", field.Text);
        Assert.Equal("Mia!", label.Text);
        // The caret the copy drew is among its own nodes.
        Assert.All(copy.Node.GetComponentsInChildren<Image>(includeInactive: true), i => Assert.True(IsWithin(i.Node, copy.Node)));

        copy.Text = "";
        Assert.True(copy.Placeholder!.Enabled);
        Assert.False(placeholder.Enabled);
    }

    [Fact]
    public void AClonedScrollViewScrollsItsOwnContent()
    {
        using var f = new UiFixture();
        var view = UiFixture.Box(f.Root, "view", 100, 100, 400, 300);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollContent>();
        var content = view.CreateChild("content");
        content.Rect.AnchorMin = new Vector2(0f, 1f);
        content.Rect.AnchorMax = Vector2.One;
        content.Rect.SizeDelta = new Vector2(0f, 1000f);
        scroll.Content = content;
        f.Host.Step();

        var copy = CloneAbove(f, scroll, 500f);
        copy.Offset = 300f;

        Assert.Same(copy.Node.Find("content"), copy.Content);
        Assert.Equal(300f, copy.Content!.Rect.AnchoredPosition.Y);
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void AClonedButtonKeepsItsColourBlockAndTintsOnlyItsOwnImage()
    {
        using var f = new UiFixture();
        var button = UiFixture.AddButton(f.Root, "b", 100, 100, 300, 200);
        var pressed = new Color(0.2f, 0.4f, 0.6f);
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
