/*
 * Follows the theme colour from the stored settings themeR, themeG and themeB to the menu's
 * buttons, and back again through the editor. ThemeColour.Read supplies the colour, GetButtons
 * lists the buttons with the five tabs at its end, and highlightButton lights a page button and
 * returns the action that unlights it. The editor borrows the option panel's picker, check button
 * and x, so its tests also count the listeners: whatever it adds must be gone when it closes, or
 * the next user of the panel would set it off.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Menu;

/// <summary>The theme colour on the menu's buttons, its editor, and the page highlight.</summary>
public class ThemeColourTests
{
    /// <summary>
    /// The default tolerance is about half of one byte step (1/255 is roughly 0.0039), so rounding
    /// passes but a channel one step off fails.
    /// </summary>
    private static void AssertColour(Color expected, Color actual, float tolerance = 0.002f)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The channels go in through the fixture's settings callback, so the menu finds them when it
    /// reads its theme.
    /// </summary>
    private static MenuFixture WithTheme(int r, int g, int b) => new(s =>
    {
        s.SetInt("themeR", r);
        s.SetInt("themeG", g);
        s.SetInt("themeB", b);
    });

    [Fact]
    public void TheStoredThemeIsTheRestingColourAndTheTabsTakeTheWarmAccentWhenTouched()
    {
        using var m = WithTheme(120, 40, 30);
        var theme = Color.FromBytes(120, 40, 30);
        var bs = m.Dm.GetButtons();
        // For this theme the accent is about (0.475, 0.124, 0.071): 120/255 × 1.009, 40/255 ×
        // 0.791 and 30/255 × 0.6009. Its alpha is fixed and does not follow the theme.
        var accent = new Color(theme.R * 1.009f, theme.G * 0.791f, theme.B * 0.6009f, 0.6705f);
        // The tabs close the list and follow other rules, so they are left out here and taken by
        // TakeLast below.
        foreach (var b in bs.Take(bs.Count - 5))
        {
            AssertColour(theme, b.Colors.Normal);
            AssertColour(theme, b.Colors.Disabled);
        }
        var tabs = bs.TakeLast(5).ToList();
        Assert.Equal(m.Dm.Tabs.buttons, tabs);
        // The first tab rests in its own opaque light blue; the others had no opaque colour and take the accent.
        AssertColour(TabManager.ActiveColour, tabs[0].Colors.Normal);
        foreach (var t in tabs)
        {
            AssertColour(accent, t.Colors.Highlighted);
            AssertColour(accent, t.Colors.Pressed);
            AssertColour(accent, t.Colors.Disabled);
        }
        foreach (var t in tabs.Skip(1)) AssertColour(accent, t.Colors.Normal);
        // Text on the strip contrasts with the theme: white on this dark red.
        AssertColour(Color.White, bs[0].Node.GetChild(0).GetComponent<Label>()!.Color);
    }

    [Theory]
    [InlineData(300, -5, 40, 255, 0, 40)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void StoredThemeChannelsOutsideTheByteRangeAreClampedOnRead(int r, int g, int b, byte er, byte eg, byte eb)
    {
        // In the first case 300 is read as 255 and -5 as 0, while 40 passes unchanged. The result
        // is checked on a button and from Read itself, so both must agree.
        using var m = WithTheme(r, g, b);
        AssertColour(Color.FromBytes(er, eg, eb), m.Dm.GetButtons()[0].Colors.Normal);
        Assert.Equal(Color.FromBytes(er, eg, eb), ThemeColour.Read(m.Host.Engine.Settings));
    }

    [Fact]
    public void WithNoThemeStoredTheButtonsRestInBlack()
    {
        using var m = new MenuFixture(s =>
        {
            // All three keys are removed, so no channel can come from settings that the fixture
            // put there.
            s.DeleteKey("themeR");
            s.DeleteKey("themeG");
            s.DeleteKey("themeB");
        });
        AssertColour(Color.Black, m.Dm.GetButtons()[0].Colors.Normal);
    }

    [Theory]
    [InlineData(35, 0.9039f, false)]
    [InlineData(230, 0.5434f, true)]
    public void ThePageHighlightContrastsWithTheTheme(int channel, float lit, bool whiteText)
    {
        // Equal channels make a grey: 35 is about 0.14 and lights up to 0.90 with black text,
        // while 230 is about 0.90 and goes down to 0.54 with white text.
        using var m = WithTheme(channel, channel, channel);
        var button = m.Dm.CategoryStrip.GetChild(2).GetComponent<Button>()!;
        var label = button.Node.GetChild(0).GetComponent<Label>()!;
        var before = (button.Colors, label.Color);
        var undo = m.Dm.highlightButton(button);
        AssertColour(new Color(lit, lit, lit), button.Colors.Normal, 0.001f);
        AssertColour(new Color(lit, lit, lit), button.Colors.Highlighted, 0.001f);
        Assert.Equal(whiteText ? Color.White : Color.Black, label.Color);
        undo();
        // Undoing brings Normal back but sets Highlighted to that same colour, not to the value it
        // had before.
        Assert.Equal(before.Colors with { Highlighted = before.Colors.Normal }, button.Colors);
        Assert.Equal(before.Item2, label.Color);
    }

    [Fact]
    public void AfterAThemeChangeUnlightingAPageButtonGivesItTheNewTheme()
    {
        using var m = WithTheme(35, 35, 35);
        var button = m.Dm.CategoryStrip.GetChild(0).GetComponent<Button>()!;
        var undo = m.Dm.highlightButton(button);
        var pink = Color.FromBytes(240, 160, 200);
        // The theme changes while the button is lit, so the undo made earlier must look up the
        // theme when it runs; colours captured at lighting time would bring back the old grey.
        m.Dm.SwitchButtonColor(m.Dm.GetButtons(), pink);
        // Still lit, now from the new theme: a light theme lights darker.
        Assert.NotEqual(pink, button.Colors.Normal);
        Assert.True(button.Colors.Normal.R < pink.R);
        undo();
        AssertColour(pink, button.Colors.Normal);
        AssertColour(pink, button.Colors.Highlighted);
        AssertColour(m.Dm.CategoryStrip.GetChild(1).GetComponent<Button>()!.Colors.Highlighted,
            m.Dm.CategoryStrip.GetChild(5).GetComponent<Button>()!.Colors.Highlighted);
    }

    [Fact]
    public void TheThemeEditorSavesThePickedColourAndLeavesCheckAndXAsAnItemPanelExpects()
    {
        using var m = WithTheme(35, 35, 35);
        var dm = m.Dm;
        dm.changeColorTheme();
        // Gives the option panel time to load, bind and fade in; cpa and cp are read only after
        // this.
        m.Host.StepSeconds(0.4f);
        var picker = dm.cpa!;
        Assert.Equal(1f, dm.cp!.Alpha);
        Assert.True(picker.Node.ActiveInHierarchy);
        Assert.Equal(Color.FromBytes(35, 35, 35), picker.Color);

        // Moving the picker previews the theme on the buttons at once.
        picker.UpdateColor(new Hsb(0.6f, 0.8f, 1f));
        var picked = picker.Color;
        AssertColour(picked, dm.GetButtons()[0].Colors.Normal);

        dm.CheckButton!.OnClick.Invoke();
        var s = m.Host.Engine.Settings;
        Assert.Equal(Color.ToByte(picked.R), s.GetInt("themeR"));
        Assert.Equal(Color.ToByte(picked.G), s.GetInt("themeG"));
        Assert.Equal(Color.ToByte(picked.B), s.GetInt("themeB"));
        // Reads the file itself, since the values above could be right in memory without having
        // been saved.
        Assert.Contains("\"themeB\"", File.ReadAllText(s.FilePath));
        m.Host.StepSeconds(0.4f);
        Assert.Equal(0f, dm.cp.Alpha);
        Assert.True(dm.check);
        // Closing leaves x bare and the check button with its one standing listener. A leftover
        // save or cancel would run again when an item's panel next used these buttons.
        Assert.Equal(0, dm.x!.OnClick.Count);
        Assert.Equal(1, dm.CheckButton.OnClick.Count);
        AssertColour(ThemeColour.Read(s), dm.GetButtons()[0].Colors.Normal);

        // The check button is back to its one job: keep everything and leave the menu.
        dm.CheckButton.OnClick.Invoke();
        m.Host.StepSeconds(0.6f);
        Assert.Null(m.Host.FindWithTag("Respawn"));
    }

    [Fact]
    public void CancellingTheThemeEditorRestoresTheButtonsExactlyAndStoresNothing()
    {
        using var m = WithTheme(35, 35, 35);
        var dm = m.Dm;
        // As after a first page change: the option panel is bound and the page's button is lit.
        dm.callSwitch();
        m.Host.Step(3);
        var strip = dm.CategoryStrip.GetChild(4).GetComponent<Button>()!;
        dm.Switch.Add(dm.highlightButton(strip));
        // Taken with the page button lit, so cancelling has to bring back the highlight as well as
        // the theme.
        var before = dm.GetButtons().Select(b => b.Colors).ToList();
        dm.changeColorTheme();
        m.Host.StepSeconds(0.4f);
        dm.cpa!.UpdateColor(new Hsb(0.1f, 1f, 1f));
        // Proves that the preview reached the buttons, so the equality after cancelling means
        // something.
        Assert.NotEqual(before[0], dm.GetButtons()[0].Colors);

        dm.x!.OnClick.Invoke();
        // No step comes between the click and this check: the colours return within the click,
        // while the panel is still to fade.
        Assert.Equal(before, dm.GetButtons().Select(b => b.Colors).ToList());
        m.Host.StepSeconds(0.4f);
        Assert.Equal(35, m.Host.Engine.Settings.GetInt("themeR"));
        Assert.Equal(0, dm.x.OnClick.Count);
        Assert.Equal(1, dm.CheckButton!.OnClick.Count);
        Assert.True(dm.check);
        // The picker no longer drives the buttons.
        dm.cpa.UpdateColor(new Hsb(0.3f, 1f, 1f));
        Assert.Equal(before, dm.GetButtons().Select(b => b.Colors).ToList());
    }

    [Fact]
    public void ADoubleClickOnChangeThemeOpensOneEditor()
    {
        using var m = WithTheme(35, 35, 35);
        var dm = m.Dm;
        dm.changeColorTheme();
        // The second call comes before the panel has had a frame to load and the third when the
        // editor is open, so both states must turn a repeat away.
        dm.changeColorTheme();
        m.Host.StepSeconds(0.4f);
        dm.changeColorTheme();
        m.Host.Step();
        Assert.Equal(1, dm.x!.OnClick.Count);
        // A second listener on the picker would outlive one cancel and go on recolouring the
        // buttons.
        Assert.Equal(1, dm.cpa!.UpdateColorAction.Count);
        dm.x.OnClick.Invoke();
        Assert.False(dm.IsEditingTheme);
        // The editing flag must be cleared by the cancel, or this call would be refused as a
        // repeat.
        dm.changeColorTheme();
        m.Host.StepSeconds(0.4f);
        Assert.Equal(1, dm.x.OnClick.Count);
    }

    [Fact]
    public void CreateRampRunsFromTheSecondColourAtTheBottomToTheFirstAtTheTop()
    {
        var ramp = DressManager.CreateRamp(Color.Red, new Color(0f, 0f, 1f));
        var t = ramp.Texture;
        Assert.Equal((256, 256), (t.Width, t.Height));
        Assert.Equal(Platform.Rendering.FilterMode.Point, t.Filter);
        // Row 0 is the bottom, so it holds the second colour exactly, and row 255 holds the first.
        Assert.Equal(new Color(0f, 0f, 1f), t.GetPixel(0, 0));
        Assert.Equal(Color.Red, t.GetPixel(255, 255));
        // Two columns of one row are equal: the ramp changes with height alone.
        Assert.Equal(t.GetPixel(0, 128), t.GetPixel(200, 128));
        Assert.Equal(new System.Numerics.Vector2(0f, 1f), ramp.Pivot);
    }
}
