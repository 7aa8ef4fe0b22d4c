/*
 * Taps the tabs of the real menu, one fresh fixture per test, and checks the colours, the visible
 * panels and the way back to the tab pressed before. A press moves the old nextCaller into
 * lastCaller and makes the pressed button nextCaller. InvokeLast puts a listener on the x button
 * that returns to lastCaller, and pressing another tab takes it off again. That listener needs
 * dm.cpa, which is bound some frames after a category is chosen, so the tests step the host until
 * it is there before they use x.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Menu;

/// <summary>The tab strip in the real menu: its colours, the panels it hides, and the way back on x.</summary>
[Collection(MenuPagesCollection.Name)]
public class TabManagerTests
{
    /// <summary>
    /// Single throws unless exactly one tab has the name, so a renamed tab fails here and not in a
    /// later assertion.
    /// </summary>
    private static Button Tab(MenuFixture m, string name) => m.Dm.Tabs.buttons.Single(b => b.Node.Name == name);

    [Fact]
    public void TheActiveTabIsLitWithABlackIconAndTheOthersRestInTheirDisabledColour()
    {
        using var menu = new MenuFixture();
        var tabs = menu.Dm.Tabs;
        // ToArray reads the colours before the tap. Left as a lazy query, they would be read
        // afterwards and the strip compared with itself.
        var before = tabs.buttons.Select(b => b.Colors).ToArray();
        menu.TapOn(Tab(menu, "save").Node);
        menu.Host.Step();
        for (var i = 0; i < tabs.buttons.Length; i++)
        {
            var b = tabs.buttons[i];
            var on = b.Node.Name == "save";
            var rest = on ? TabManager.ActiveColour : before[i].Disabled;
            Assert.Equal(rest, b.Colors.Normal);
            Assert.Equal(rest, b.Colors.Highlighted);
            // Equality of the whole value also proves that the press changed no colour member
            // besides Normal and Highlighted.
            Assert.Equal(before[i] with { Normal = rest, Highlighted = rest }, b.Colors);
            Assert.Equal(on ? Color.Black : Color.White, b.Node.GetChild(0).GetComponent<Image>()!.Color);
        }

        // Every panel child but the tabs is hidden, save the ones the save tab shows.
        var panel = menu.Panel;
        // Relies on the tabs being the panel's last children: the indices below keep are the pages
        // and shared buttons.
        var keep = panel.ChildCount - tabs.buttons.Length;
        var shown = Enumerable.Range(0, keep).Where(i => panel.GetChild(i).ActiveSelf).Select(i => panel.GetChild(i).Name).ToArray();
        Assert.Equal(["saves", "close", "history"], shown);
        Assert.All(tabs.buttons, b => Assert.True(b.Node.ActiveSelf));
    }

    [Fact]
    public void XAfterInvokeLastGoesBackToTheTabBeforeAndRebuildsTheCategoryPage()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        var tabs = dm.Tabs;
        menu.TapOn(Tab(menu, "cust").Node);
        menu.Host.Step();
        // Category 7 is what the return has to restore, checked through lastTab below.
        menu.TapOn(dm.CategoryStrip.GetChild(7));
        menu.StepUntil(() => dm.cpa != null);
        menu.TapOn(Tab(menu, "random").Node);
        menu.Host.Step();
        Assert.Same(Tab(menu, "cust"), tabs.lastCaller);
        Assert.False(dm.CategoryStrip.Parent!.ActiveSelf);

        tabs.InvokeLast();
        menu.Host.Step(3);
        // Nothing shown in the content, so the rebuild shows.
        dm.DeactivateExtra(0);
        dm.x!.OnClick.Invoke();
        menu.Host.Step();
        Assert.Same(Tab(menu, "cust"), tabs.nextCaller);
        Assert.True(dm.CategoryStrip.Parent!.ActiveSelf);
        Assert.Equal(7, dm.lastTab);
        Assert.Equal(dm.hair.Length + 3, dm.items.Count(i => i.Node.ActiveSelf));
        var hair = dm.CategoryStrip.GetChild(7).GetComponent<Button>()!;
        // Category 0 is not selected and serves as the reference: a different Normal colour shows
        // category 7 marked again.
        Assert.NotEqual(dm.CategoryStrip.GetChild(0).GetComponent<Button>()!.Colors.Normal, hair.Colors.Normal);
    }

    [Fact]
    public void XWithNoTabBeforeStaysWhereItIs()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        var tabs = dm.Tabs;
        // The option panel is bound from the page change; then the first tab pressed is randomize.
        dm.callSwitch();
        // No tab is tapped to get the panel bound, since that tab would become lastCaller and the
        // null check below would fail.
        menu.StepUntil(() => dm.cpa != null);
        menu.TapOn(Tab(menu, "random").Node);
        menu.Host.Step();
        Assert.Null(tabs.lastCaller);
        tabs.InvokeLast();
        menu.Host.Step(3);
        dm.x!.OnClick.Invoke();
        menu.Host.Step();
        Assert.Same(Tab(menu, "random"), tabs.nextCaller);
        Assert.DoesNotContain(menu.Host.LogLines, l => l.StartsWith("warning:"));

        // The active tab pressed again stays lit and is its own previous tab.
        menu.TapOn(Tab(menu, "random").Node);
        menu.Host.Step();
        // A repeated press shifts the callers like any other, so lastCaller goes from null to the
        // randomize tab itself.
        Assert.Same(tabs.nextCaller, tabs.lastCaller);
        Assert.Equal(TabManager.ActiveColour, Tab(menu, "random").Colors.Normal);
    }

    [Fact]
    public void TheWayBackIsForgottenWhenAnotherTabIsPressedFirst()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        menu.TapOn(dm.CategoryStrip.GetChild(6));
        menu.StepUntil(() => dm.cpa != null);
        // The randomize tab arms the way back; the user goes back to the pages by hand instead.
        menu.TapOn(Tab(menu, "random").Node);
        menu.Host.Step(3);
        Assert.Equal(1, dm.x!.OnClick.Count);
        menu.TapOn(Tab(menu, "cust").Node);
        menu.Host.Step();
        // The press by hand must take the listener off, or it would fire at the next unrelated use
        // of x.
        Assert.Equal(0, dm.x.OnClick.Count);

        // An item's panel cancelled on the category tab stays there.
        menu.Host.StepSeconds(0.3f);
        menu.TapOn(dm.items[2].Node);
        menu.Host.StepSeconds(0.4f);
        // lastCaller is the randomize tab by now, so a listener left on x would jump there instead
        // of only closing the item's panel.
        menu.TapOn(dm.x.Node);
        menu.Host.StepSeconds(0.5f);
        Assert.Same(Tab(menu, "cust"), dm.Tabs.nextCaller);
        Assert.True(dm.CategoryStrip.Parent!.ActiveSelf);
        Assert.Equal(0, dm.x.OnClick.Count);
    }

    [Fact]
    public void InvokeLastBeforeThePanelIsBoundWaitsForIt()
    {
        using var menu = new MenuFixture();
        var dm = menu.Dm;
        menu.TapOn(Tab(menu, "save").Node);
        menu.Host.Step();
        menu.TapOn(Tab(menu, "cust").Node);
        menu.Host.Step();
        // Called while dm.cpa is still null: the request must outlast the frames until a category
        // tap binds the panel.
        dm.Tabs.InvokeLast();
        menu.Host.Step(5);
        Assert.Null(dm.cpa);
        menu.TapOn(dm.CategoryStrip.GetChild(2));
        menu.StepUntil(() => dm.cpa != null);
        menu.Host.Step(2);
        // Exactly one listener: waiting over several frames must not add one per frame.
        Assert.Equal(1, dm.x!.OnClick.Count);
        dm.x.OnClick.Invoke();
        menu.Host.Step();
        Assert.Same(Tab(menu, "save"), dm.Tabs.nextCaller);
    }
}
