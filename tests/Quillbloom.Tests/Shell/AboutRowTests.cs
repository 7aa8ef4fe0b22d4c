/*
 * Checks the four captioned icons that appear on the about page once the help tab is clicked. Both
 * tests open a menu through the fixture, invoke tab buttons' click handlers directly and step the
 * host before looking at the page's children. The first test checks one icon's placement and
 * caption per case. The second follows the row through a tab change, a closed menu and a new one,
 * to show that it is built once per menu.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Tests.Menu;

namespace Quillbloom.Tests.Shell;

/// <summary>The help tab's row of captioned tab icons on the about page: where it stands, and when it is built.</summary>
public class AboutRowTests
{
    /// <summary>
    /// Found by position in the panel, so a change in the order of the panel's children breaks
    /// these tests. It is looked up anew on each call, which lets it serve the menu opened later in
    /// a test as well.
    /// </summary>
    private static Node About(MenuFixture m) => m.Panel.GetChild(8);

    private static Button HelpTab(MenuFixture m) => m.Dm.Tabs.buttons[3];

    /// <summary>
    /// The label tells which of several measurements failed.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: {actual}, not {expected}");

    /// <summary>
    /// The icons stand 250 units apart and evenly about the centre, at 125 and 375 to each side.
    /// </summary>
    [Theory]
    [InlineData(0, -375f, "customize")]
    [InlineData(1, -125f, "randomize")]
    [InlineData(2, 125f, "save/load portraits")]
    [InlineData(3, 375f, "help/about/options")]
    public void EachIconStandsInTheRowWithItsCaptionHungBelowIt(int index, float x, string caption)
    {
        using var m = new MenuFixture();
        HelpTab(m).OnClick.Invoke();
        m.Host.Step();

        var icon = About(m).GetChild(index);
        Assert.True(icon.ActiveInHierarchy);
        AssertNear(new Vector2(0.5f, 0.89f), icon.Rect.AnchorMin, "icon anchor min");
        AssertNear(new Vector2(0.5f, 0.89f), icon.Rect.AnchorMax, "icon anchor max");
        AssertNear(new Vector2(x, -45.5f), icon.Rect.AnchoredPosition, "icon position");
        Assert.Equal(Color.White, icon.GetComponent<Image>()!.Color);

        var label = icon.GetChild(0).GetComponent<Label>()!;
        Assert.True(label.Node.ActiveInHierarchy);
        Assert.Equal(caption, label.Text);
        // The caption is anchored to the middle of the icon's bottom edge, so its negative y
        // position hangs it below the icon.
        AssertNear(new Vector2(0.5f, 0f), label.Node.Rect.AnchorMin, "caption anchor min");
        AssertNear(new Vector2(0.5f, 0f), label.Node.Rect.AnchorMax, "caption anchor max");
        AssertNear(new Vector2(248.6f, 143.1f), label.Node.Rect.SizeDelta, "caption size");
        AssertNear(new Vector2(0f, -97.5f), label.Node.Rect.AnchoredPosition, "caption position");
        Assert.Equal(38.5f, label.FontSize);
        Assert.False(label.AutoSize);
        Assert.True(label.Styles.HasFlag(FontStyles.Underline));
        // The about text itself keeps its own style.
        Assert.False(About(m).GetComponent<Label>()!.Styles.HasFlag(FontStyles.Underline));
    }

    [Fact]
    public void TheHelpTabStillShowsItsPageAfterTheRowIsBuiltAndTheNextVisitBuildsItAgain()
    {
        using var m = new MenuFixture();
        HelpTab(m).OnClick.Invoke();
        m.Host.Step();
        // One child for each icon in the row.
        Assert.Equal(4, About(m).ChildCount);

        // Away to the first tab and back: the tab's own binding still shows the about page, with one row.
        m.Dm.Tabs.buttons[0].OnClick.Invoke();
        m.Host.Step();
        Assert.False(About(m).ActiveInHierarchy);
        HelpTab(m).OnClick.Invoke();
        m.Host.Step();
        Assert.True(About(m).ActiveInHierarchy);
        // The tab group must also name the help tab as its latest caller, so the row's own click
        // work has not displaced the tab's usual binding.
        Assert.Same(HelpTab(m), m.Dm.Tabs.nextCaller);
        Assert.Equal(4, About(m).ChildCount);

        // A new visit is a new menu, whose help tab builds its own row once.
        m.Host.PressKey(Key.Escape);
        // Gives the menu time to close; the lookup by tag then confirms that it is gone before
        // another is opened.
        m.Host.StepSeconds(1f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
        m.Open();
        // Opening the menu does not build the row; only the click does.
        Assert.Equal(0, About(m).ChildCount);
        // Two clicks with no frame between them must still leave one row of four, not eight icons.
        HelpTab(m).OnClick.Invoke();
        HelpTab(m).OnClick.Invoke();
        m.Host.Step();
        Assert.Equal(4, About(m).ChildCount);
        Assert.Equal("customize", About(m).GetChild(0).GetChild(0).GetComponent<Label>()!.Text);
    }
}
