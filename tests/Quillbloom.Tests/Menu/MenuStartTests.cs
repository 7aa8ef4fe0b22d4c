/*
 * Follows the menu through its life over the portrait: a double tap opens it, a fade makes it
 * interactive, and a tap outside or Escape closes it and returns the gestures to the portrait.
 * Time advances only through the host's steps, so each wait in seconds is chosen to land before or
 * after a fade ends. Most tests start from a menu that has already faded in; those about the fade
 * itself pass open: false and make the two taps themselves.
 */
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Menu;

/// <summary>The menu opening over the portrait, its rule for closing, and handing the gestures back.</summary>
public class MenuStartTests
{
    [Fact]
    public void TheMenuFadesInThenTakesInputAndArmsTheTapOutsideRule()
    {
        using var m = new MenuFixture(open: false);
        m.Host.Tap(270, 300);
        m.Host.Tap(270, 300, tapCount: 2);
        var du = m.Dm.du;
        Assert.False(du.Interactable);
        Assert.False(m.Dm.check);
        Assert.Null(m.Face.updateDelegate);
        // The sum is zero only if both lists are empty: the portrait has given up its tap handlers
        // while the menu is up.
        Assert.Equal(0, m.Face.OnDoubleTap.Count + m.Face.OnSingleTap.Count);

        m.Host.StepSeconds(0.3f);
        Assert.Equal(1f, du.Alpha);
        Assert.True(du.Interactable && du.BlocksInput);
        Assert.True(m.Dm.check);
        Assert.Same(m.Face, m.Dm.fm);
    }

    /// <summary>
    /// Null means the setting was never written. Only the value 1 turns the toggle off, so 7 still
    /// reads as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void TheMotionToggleIsOnUnlessMotionIsStoredAsOne(int? motion, bool on)
    {
        using var m = new MenuFixture(s =>
        {
            if (motion is { } v) s.SetInt("motion", v);
        });
        var toggle = m.Panel.Find("optMotion")!.GetChild(0).GetComponent<Toggle>()!;
        Assert.Equal(on, toggle.IsOn);
        // Reading the setting wrote nothing back.
        Assert.Equal(motion ?? 0, m.Host.Engine.Settings.GetInt("motion"));
    }

    [Fact]
    public void TheMotionSwitchStoresTheSettingAndStartsOrStopsTheDriftAtOnce()
    {
        using var m = new MenuFixture();
        var toggle = m.Panel.Find("optMotion")!.GetChild(0).GetComponent<Toggle>()!;
        var settings = m.Host.Engine.Settings;
        // The stored value is the inverse of the switch: off stores 1, on stores 0. The file is
        // read straight after the change, with no frame in between, so the write must happen at
        // once.
        toggle.IsOn = false;
        Assert.Equal(1, settings.GetInt("motion"));
        Assert.Contains("\"motion\"", File.ReadAllText(settings.FilePath));
        Assert.Null(m.Face.AnimateRoutine);
        toggle.IsOn = true;
        Assert.Equal(0, settings.GetInt("motion"));
        Assert.NotNull(m.Face.AnimateRoutine);
    }

    [Fact]
    public void ATapOnTheBarePortraitClosesTheMenuAndTheGesturesComeBackAfterwards()
    {
        using var m = new MenuFixture();
        m.Host.Tap(270, 800);
        // The rule is disarmed by the tap itself, while the menu's node is checked only after the
        // fade. The gestures are checked a further 0.15 seconds later, each list holding exactly
        // one handler again.
        Assert.False(m.Dm.check);
        m.Host.StepSeconds(0.45f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
        Assert.False(m.Host.Engine.Scenes.IsLoaded("dress-up"));
        m.Host.StepSeconds(0.15f);
        Assert.NotNull(m.Face.updateDelegate);
        Assert.Equal(1, m.Face.OnDoubleTap.Count);
        Assert.Equal(1, m.Face.OnSingleTap.Count);
    }

    [Fact]
    public void ATapOnTheMenuOrAMovingTouchLeavesTheMenuOpen()
    {
        using var m = new MenuFixture();
        m.TapOn(m.Panel.GetChild(1));
        // This touch ends on the bare portrait, where a tap would close the menu, but it has moved
        // and so does not count as a tap.
        m.Host.Touch(TouchPhase.Moved, 270, 800);
        m.Host.Step();
        m.Host.Touch(TouchPhase.Ended, 270, 800);
        m.Host.StepSeconds(0.5f);
        Assert.NotNull(m.Host.FindWithTag("Respawn"));
        Assert.True(m.Dm.check);
    }

    [Fact]
    public void EscapeClosesTheMenuButNotWhileItIsStillFadingIn()
    {
        using var m = new MenuFixture(open: false);
        m.Host.Tap(270, 300);
        m.Host.Tap(270, 300, tapCount: 2);
        // Pressed before the fade-in has finished, so it must be ignored; the same key closes the
        // menu once the fade is over.
        m.Host.PressKey(Key.Escape);
        m.Host.Step();
        Assert.False(m.Dm.IsClosing);
        m.Host.StepSeconds(0.3f);
        m.Host.PressKey(Key.Escape);
        m.Host.StepSeconds(0.5f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
    }

    [Fact]
    public void TheFirstCategoryOrTabPressTakesTheWelcomeNoteAwayForGood()
    {
        using var m = new MenuFixture();
        var strip = m.Panel.GetChild(0).GetChild(0);
        var first = strip.GetChild(3).GetComponent<Button>()!;
        var before = first.OnClick.Count;
        first.OnClick.Invoke();
        m.Host.Step();
        // The content area starts with three children, so two means the note is gone. The handler
        // that removed it has also left the pressed button, whose count drops by one, and the
        // tabs.
        Assert.Equal(2, m.Panel.GetChild(1).ChildCount);
        Assert.Equal(before - 1, first.OnClick.Count);
        Assert.All(m.Dm.Tabs.buttons, b => Assert.DoesNotContain(m.Dm.welcome!, b.OnClick.Snapshot.ToArray()));
    }

    [Fact]
    public void EscapeWithTheLanguageListOpenClosesOnlyTheList()
    {
        using var m = new MenuFixture();
        var dropdown = m.Panel.GetChild(5).GetComponent<Dropdown>()!;
        dropdown.Node.SetActive(true);
        dropdown.Select();
        dropdown.Show();
        m.Host.Step();
        // The open list takes the first Escape; only the second reaches the menu.
        m.Host.PressKey(Key.Escape);
        m.Host.StepSeconds(0.6f);
        Assert.False(dropdown.IsOpen);
        Assert.NotNull(m.Host.FindWithTag("Respawn"));
        m.Host.PressKey(Key.Escape);
        m.Host.StepSeconds(0.6f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
    }

    [Fact]
    public void EscapeWhileTheOptionPanelIsOpenPressesItsCancelButtonAndLeavesTheMenuOpen()
    {
        using var m = new MenuFixture();
        m.Dm.changeColorTheme();
        m.Host.StepSeconds(0.4f);
        var pressed = 0;
        // Counts real presses of the cancel button, so closing the panel by another route would
        // leave this at zero.
        m.Dm.x!.OnClick.Add(() => pressed++);
        m.Host.PressKey(Key.Escape);
        m.Host.StepSeconds(0.6f);
        Assert.Equal(1, pressed);
        Assert.NotNull(m.Host.FindWithTag("Respawn"));
        Assert.Equal(0f, m.Dm.cp!.Alpha);
        Assert.True(m.Dm.check);
    }
}
