/*
 * Presses the tabs by invoking their click handlers directly, with no pointer or frame step
 * between, and reads the panel's active children, the tab colours and the remembered callers. The
 * second test does the same for the two buttons inside the help page. Panel children are found by
 * position, so their order in the scene is part of what these tests rely on.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Menu;

/// <summary>The five tabs: each shows its own page of the sheet, lights itself and remembers the one before.</summary>
public class TabTests
{
    [Theory]
    [InlineData(0, new[] { "categories", "content", "close", "history" })]
    [InlineData(1, new[] { "random", "close", "history" })]
    [InlineData(2, new[] { "saves", "close", "history" })]
    [InlineData(3, new[] { "aboutButton", "optionsButton", "about", "credits", "close", "history" })]
    [InlineData(4, new[] { "camera", "close", "history" })]
    public void ATabShowsItsPageAndHidesTheOthers(int tab, string[] shown)
    {
        using var m = new MenuFixture();
        var tabs = m.Dm.Tabs;
        // Another tab goes first, so that the tested one has a page to hide and a predecessor: tab
        // 0 comes after tab 1, the rest after tab 0.
        tabs.buttons[tab == 0 ? 1 : 0].OnClick.Invoke();
        tabs.buttons[tab].OnClick.Invoke();
        // The last five children are the tabs themselves, which stay visible on every page and are
        // checked separately.
        var pages = m.Panel.Children.Take(m.Panel.ChildCount - 5);
        Assert.Equal(shown.Order(), pages.Where(n => n.ActiveSelf).Select(n => n.Name).Order());
        Assert.All(tabs.buttons, b => Assert.True(b.Node.ActiveSelf));
        for (var i = 0; i < 5; i++)
        {
            var lit = i == tab;
            Assert.Equal(lit ? TabManager.ActiveColour : tabs.buttons[i].Colors.Disabled, tabs.buttons[i].Colors.Normal);
            Assert.Equal(lit ? Color.Black : Color.White, tabs.buttons[i].Node.GetChild(0).GetComponent<Image>()!.Color);
        }
        Assert.Same(tabs.buttons[tab], tabs.nextCaller);
        Assert.Same(tabs.buttons[tab == 0 ? 1 : 0], tabs.lastCaller);
    }

    [Fact]
    public void TheHelpPageSwitchesBetweenItsAboutTextAndItsOptions()
    {
        using var m = new MenuFixture();
        m.Dm.Tabs.buttons[3].OnClick.Invoke();
        // Positions 3 to 8 are fixed here: a child inserted before them in the panel shifts what
        // this test presses and checks.
        var options = new[] { m.Panel.GetChild(5), m.Panel.GetChild(6), m.Panel.GetChild(7), m.Panel.Find("optMotion")! };
        var about = m.Panel.GetChild(8);
        Assert.True(about.ActiveSelf);
        Assert.All(options, n => Assert.False(n.ActiveSelf));
        m.Panel.GetChild(4).GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(about.ActiveSelf);
        Assert.All(options, n => Assert.True(n.ActiveSelf));
        m.Panel.GetChild(3).GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(about.ActiveSelf);
    }
}
