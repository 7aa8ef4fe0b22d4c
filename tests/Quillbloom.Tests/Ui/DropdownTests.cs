/*
 * Drives a Dropdown through the UiFixture with simulated taps and keys, then checks its value,
 * caption, change handlers and the list it opens. Each test builds its control with MakeDropdown,
 * which runs one frame before returning, and taps canvas points worked out from that fixed
 * geometry. Option gives the centre of an entry for a list that hangs below the control, so it
 * does not fit the test where the list opens upwards. Checks that the list's node is gone come
 * after a further frame.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class DropdownTests
{
    /// <summary>
    /// Tests rely on the order and on there being seven entries: index 2 is "Français", 5 is
    /// "Русский", and 6 is the highest valid value.
    /// </summary>
    private static readonly string[] Languages = ["English", "Español", "Français", "中文", "日本語", "Русский", "ไทย"];

    /// <summary>A 400 x 100 dropdown with its top edge at canvas y <paramref name="top"/>; its options are 100 tall.</summary>
    internal static Dropdown MakeDropdown(UiFixture f, float top = 1500f)
    {
        // With the default top of 1500 the box spans x 300 to 700 and y 1400 to 1500, so a tap at
        // (500, 1450) hits its centre.
        var node = UiFixture.Box(f.Root, "language", 300, top - 100f, 400, 100);
        node.AddComponent<Image>();
        var caption = node.CreateChild("caption").AddComponent<Label>();
        var dropdown = node.AddComponent<Dropdown>();
        dropdown.CaptionLabel = caption;
        // No padding and room for ten items let all seven options show from the list's very edge.
        // Option depends on this: index 2 lies at 1500 - 100 - 50 - 200 = 1150.
        dropdown.ListPadding = 0f;
        dropdown.MaxVisibleItems = 10;
        dropdown.SetOptions(Languages);
        f.Host.Step();
        return dropdown;
    }

    /// <summary>Canvas centre of option <paramref name="index"/> of a list opened downwards from <paramref name="top"/>.</summary>
    private static Vector2 Option(int index, float top = 1500f) => new(500f, top - 100f - 50f - index * 100f);

    [Fact]
    public void ChoosingAnOptionSetsTheValueRunsTheHandlersOnceAndClosesTheList()
    {
        using var f = new UiFixture();
        var dropdown = MakeDropdown(f);
        var seen = new List<int>();
        dropdown.OnValueChanged.Add(seen.Add);
        Assert.Equal("English", dropdown.CaptionLabel!.Text);

        f.Tap(500, 1450);
        Assert.True(dropdown.IsOpen);
        // Being the root's last child puts the list above its siblings, both in drawing and for
        // presses.
        Assert.Same(f.Root.Children[^1], dropdown.List);
        Assert.Equal(Languages, dropdown.List!.FindDeep("Content")!.Children.Select(o => o.Find("Label")!.GetComponent<Label>()!.Text));

        f.Tap(Option(2).X, Option(2).Y);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], seen);
        Assert.Equal("Français", dropdown.CaptionLabel.Text);
        Assert.False(dropdown.IsOpen);
        // IsOpen turns false at once, but the node is looked for after another frame. The trailing
        // space in "language " keeps the dropdown's own node from matching.
        f.Host.Step();
        Assert.DoesNotContain(f.Root.Children, n => n.Name.StartsWith("language ", StringComparison.Ordinal));

        // Choosing the option already chosen changes nothing.
        f.Tap(500, 1450);
        f.Tap(Option(2).X, Option(2).Y);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void TheChosenOptionIsHighlightedWhenTheListOpens()
    {
        using var f = new UiFixture();
        var dropdown = MakeDropdown(f);
        dropdown.ItemColor = Color.White;
        dropdown.ChosenItemColor = Color.Red;
        dropdown.Value = 4;
        f.Tap(500, 1450);
        var colours = dropdown.List!.FindDeep("Content")!.Children.Select(o => o.GetComponent<Image>()!.Color).ToList();
        Assert.Equal(Enumerable.Range(0, Languages.Length).Select(i => i == 4 ? Color.Red : Color.White), colours);
    }

    public enum Away { PressOnAButtonBelow, PressOnTheDropdown, Escape, Disabled }

    [Theory]
    [InlineData(Away.PressOnAButtonBelow)]
    [InlineData(Away.PressOnTheDropdown)]
    [InlineData(Away.Escape)]
    [InlineData(Away.Disabled)]
    public void TheListClosesWithoutAChangeWhenDismissed(Away how)
    {
        using var f = new UiFixture();
        var dropdown = MakeDropdown(f);
        var presses = 0;
        // The button covers (0, 0) to (200, 200), clear of the open list, so the tap at (100, 100)
        // lands on it. The count must still stay 0, because the press that dismisses the list is
        // not passed on.
        UiFixture.AddButton(f.Root, "below", 0, 0, 200, 200).OnClick.Add(() => presses++);
        var seen = new List<int>();
        dropdown.OnValueChanged.Add(seen.Add);
        f.Tap(500, 1450);

        switch (how)
        {
            case Away.PressOnAButtonBelow: f.Tap(100, 100); break;
            // A second press on the control has to close the list, not open it afresh.
            case Away.PressOnTheDropdown: f.Tap(500, 1450); break;
            case Away.Escape: f.PressKey(Key.Escape); break;
            case Away.Disabled: dropdown.Node.SetActive(false); break;
        }
        f.Host.Step();

        Assert.False(dropdown.IsOpen);
        Assert.Empty(seen);
        Assert.Equal(0, presses);
        Assert.Equal(0, dropdown.Value);
        Assert.DoesNotContain(f.Root.Children, n => n.Name.StartsWith("language ", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingTheValueFromCodeRunsTheHandlersOnlyWhenItChangesAndKeepsItWithinTheOptions()
    {
        using var f = new UiFixture();
        var dropdown = MakeDropdown(f);
        var seen = new List<int>();
        dropdown.OnValueChanged.Add(seen.Add);
        dropdown.Value = 3;
        dropdown.Value = 3;
        dropdown.Value = 99;
        dropdown.Value = -1;
        dropdown.SetValueWithoutNotify(5);
        // The repeated 3 adds nothing, 99 is held to the last index 6, and -1 to 0.
        // SetValueWithoutNotify(5) leaves no entry here, yet the caption still follows it.
        Assert.Equal([3, 6, 0], seen);
        Assert.Equal("Русский", dropdown.CaptionLabel!.Text);
    }

    [Fact]
    public void WithoutRoomBelowTheListOpensAbove()
    {
        using var f = new UiFixture();
        // The control's lower edge is now at y 300, while seven options need 700 units, so the
        // list cannot fit underneath.
        var dropdown = MakeDropdown(f, top: 400f);
        f.Tap(500, 350);
        var corners = dropdown.List!.Rect.GetWorldCorners();
        // Corners 0, 1 and 3 are bottom left, top left and bottom right. The list rises from the
        // control's top edge at 400 to 1100 and keeps its width.
        Assert.Equal(400f + Languages.Length * 100f, corners[1].Y, 3);
        Assert.Equal(400f, corners[0].Y, 3);
        Assert.Equal(300f, corners[0].X, 3);
        Assert.Equal(700f, corners[3].X, 3);
    }
}
