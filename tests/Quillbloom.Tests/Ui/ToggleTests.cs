using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class ToggleTests
{
    [Fact]
    public void APressFlipsTheToggleShowsTheCheckmarkAndTellsTheHandlers()
    {
        using var f = new UiFixture();
        var node = UiFixture.Box(f.Root, "toggle", 100, 100, 100, 100);
        node.AddComponent<Image>();
        var mark = node.CreateChild("mark").AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);
        f.Host.Step();
        Assert.False(mark.Enabled);

        f.Tap(150, 150);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        f.Tap(150, 150);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.Enabled);

        toggle.Interactable = false;
        f.Tap(150, 150);
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], seen);
    }
}
