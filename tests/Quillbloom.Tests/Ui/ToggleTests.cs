/*
 * Checks that a toggle's state, checkmark and change handlers agree when it is tapped, set from
 * code or disabled.
 */
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class ToggleTests
{
    /// <summary>A 100 x 100 toggle at (100, 100) with its checkmark image as child "mark".</summary>
    internal static Toggle MakeToggle(UiFixture f)
    {
        var node = UiFixture.Box(f.Root, "toggle", 100, 100, 100, 100);
        node.AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = node.CreateChild("mark").AddComponent<Image>();
        return toggle;
    }

    [Fact]
    public void APressFlipsTheToggleShowsTheCheckmarkAndTellsTheHandlers()
    {
        using var f = new UiFixture();
        var toggle = MakeToggle(f);
        var mark = toggle.Checkmark!;
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);
        f.Host.Step();
        Assert.False(mark.Enabled);

        f.Tap(150, 150);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // This tap turns it off and is the last change reported: assigning false again changes
        // nothing, and the silent set shows the checkmark without calling the handler.
        f.Tap(150, 150);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.Enabled);

        toggle.Interactable = false;
        // A disabled toggle ignores the tap, so it stays on and nothing is added to the list.
        f.Tap(150, 150);
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], seen);
    }
}
