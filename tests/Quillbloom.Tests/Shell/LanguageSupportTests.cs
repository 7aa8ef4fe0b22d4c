/*
 * Drives the language switch through a live menu and compares the labels it shows with the entries
 * of StringTable. MenuFixture starts the menu, optionally with settings stored beforehand; a test
 * then picks a language by dropdown, keyboard or direct call and reads labels, the stored "Lang"
 * value and the log. A language index and a dropdown position are different numbers, and
 * LanguageSupport converts between them. The about row and the option panel do not exist at menu
 * start, so tests that read them first call ShowAboutRowAndOptionPanel.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Ui;
using Quillbloom.Shell;
using Quillbloom.Strings;
using Quillbloom.Tests.Menu;

namespace Quillbloom.Tests.Shell;

public class LanguageSupportTests
{
    /// <summary>
    /// Reads the caption of a button or icon, which sits on its first child rather than on the node
    /// itself.
    /// </summary>
    private static string LabelText(Platform.Scene.Node node) => node.GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>A few labels of each area the language reaches, read off the live menu.</summary>
    private static string[] Shown(MenuFixture m)
    {
        // The order here must match that of Expected, entry by entry, since the two arrays are
        // compared by position. Both cpa and the about row's children have to exist already.
        var strip = m.Dm.CategoryStrip;
        var about = m.Panel.GetChild(Settings.AboutChild);
        var remove = m.Dm.cpa!.Node.Parent!.GetChild(4).GetChild(0);
        return
        [
            LabelText(strip.GetChild(0)), LabelText(strip.GetChild(1)), LabelText(strip.GetChild(11)),
            LabelText(m.Panel.GetChild(3)), LabelText(m.Panel.GetChild(7)),
            m.Panel.GetChild(6).GetComponent<Label>()!.Text,
            about.GetComponent<Label>()!.Text,
            LabelText(about.GetChild(0)), LabelText(about.GetChild(2)),
            LabelText(remove),
        ];
    }

    /// <summary>
    /// The same ten places as Shown, taken from the string table; i is the language index, not the
    /// dropdown position.
    /// </summary>
    private static string[] Expected(int i) =>
    [
        StringTable.Categories[0][i], StringTable.Categories[1][i], StringTable.Categories[11][i],
        StringTable.HelpAbout[i], StringTable.ChangeTheme[i], StringTable.Motion[i], StringTable.About[i],
        StringTable.AboutRow[0][i], StringTable.AboutRow[2][i], StringTable.Remove[i],
    ];

    /// <summary>Builds the about row (help tab) and binds the option panel (first page change).</summary>
    private static void ShowAboutRowAndOptionPanel(MenuFixture m)
    {
        // Pressing the help tab creates the row. The page change binds cpa some frames later, so
        // the helper steps until it is there and once more before labels are read.
        m.Dm.Tabs.buttons[Settings.HelpTab].OnClick.Invoke();
        m.Dm.callSwitch();
        m.StepUntil(() => m.Dm.cpa != null);
        m.Host.Step();
    }

    public static TheoryData<int> AllLanguages => new(Enumerable.Range(0, Languages.Count));

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void ChoosingALanguageInTheDropdownRelabelsEveryAreaAndStoresIt(int language)
    {
        using var m = new MenuFixture();
        // Thai serves as the other language, except when Thai itself is tested; then Russian takes
        // its place.
        ShowAboutRowAndOptionPanel(m);
        // Start from another language, so every label really changes.
        m.Dm.GetComponent<LanguageSupport>()!.setLanguageDropdown(language == Languages.Thai ? Languages.Russian : Languages.Thai);

        var dropdown = m.Panel.GetChild(LanguageSupport.DropdownChild).GetComponent<Dropdown>()!;
        // Setting Value runs the dropdown's handler, which does the relabelling and storing. It
        // takes a position, hence the conversion from the language index.
        dropdown.Value = LanguageSupport.ToPosition(language);
        Assert.Equal(Expected(language), Shown(m));
        Assert.Equal(language, m.Host.Engine.Settings.GetInt("Lang"));
        // The dropdown lists each language in its own name.
        Assert.Equal(Languages.NativeName(language), dropdown.ChosenText);
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void AStoredLanguageLabelsTheMenuAndTheOptionPanelFromTheStart(int language)
    {
        // The setting is written before the menu starts, so this covers the path without any
        // choice by the user.
        using var m = new MenuFixture(s => s.SetInt("Lang", language));
        ShowAboutRowAndOptionPanel(m);
        Assert.Equal(Expected(language), Shown(m));
        var dropdown = m.Panel.GetChild(LanguageSupport.DropdownChild).GetComponent<Dropdown>()!;
        Assert.Equal(Languages.NativeName(language), dropdown.ChosenText);
    }

    /// <summary>
    /// 7 and -1 lie just outside the known indexes 0 to 6.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AStoredLanguageTheMenuDoesNotSpeakShowsEnglishAndStaysStored(int stored)
    {
        using var m = new MenuFixture(s => s.SetInt("Lang", stored));
        ShowAboutRowAndOptionPanel(m);
        Assert.Equal(Expected(Languages.English), Shown(m));
        // The fallback to English is for display and must not overwrite the stored number.
        Assert.Equal(stored, m.Host.Engine.Settings.GetInt("Lang"));
        Assert.Equal(0, m.Panel.GetChild(LanguageSupport.DropdownChild).GetComponent<Dropdown>()!.Value);

        // Asked for directly, such an index changes nothing either.
        var language = m.Dm.GetComponent<LanguageSupport>()!;
        language.ChangeLanguage(stored);
        language.setLanguageDropdown(stored);
        Assert.Equal(Expected(Languages.English), Shown(m));
        Assert.Equal(stored, m.Host.Engine.Settings.GetInt("Lang"));
    }

    [Fact]
    public void FrenchInTheDropdownIsItsThirdEntryAndTheWelcomeNoteMayAlreadyBeGone()
    {
        using var m = new MenuFixture();
        // The first category press takes the welcome note away.
        m.Dm.CategoryStrip.GetChild(2).GetComponent<Button>()!.OnClick.Invoke();
        m.Host.Step();
        // languageWrapper takes a dropdown position: position 2 is French, whose language index is
        // 6, and 6 is what gets stored.
        m.Dm.GetComponent<LanguageSupport>()!.languageWrapper(2);
        Assert.Equal(6, m.Host.Engine.Settings.GetInt("Lang"));
        Assert.Equal("œil", LabelText(m.Dm.CategoryStrip.GetChild(0)));
        Assert.Equal("aide/sur", LabelText(m.Panel.GetChild(3)));
        var labels = m.Dm.GetComponent<LanguageSupport>()!.GetLanguageInputs();
        // The missing welcome note leaves a null at position 0 instead of shortening the list;
        // otherwise each later label would receive its neighbour's text. The count is 18 because
        // the about row has not been built here.
        Assert.Null(labels[0]);
        Assert.Equal(18, labels.Count);
        Assert.Contains("2", m.Host.LogLines);
    }

    [Fact]
    public void TheDropdownIsWorkedWithTheKeyboard()
    {
        using var m = new MenuFixture();
        // The options tab of the help page shows the dropdown.
        m.Dm.Tabs.buttons[Settings.HelpTab].OnClick.Invoke();
        m.Panel.GetChild(4).GetComponent<Button>()!.OnClick.Invoke();
        m.Host.Step();
        var dropdown = m.Panel.GetChild(LanguageSupport.DropdownChild).GetComponent<Dropdown>()!;
        Assert.Equal(["English", "Español", "Français", "中文", "日本語", "Русский", "ไทย"], dropdown.Options);
        // The dropdown has to be selected first, as the arrow keys go to the selected control.
        // Each press moves one entry in dropdown order, so Down from English gives Spanish and
        // then French.
        m.Host.Engine.Pointer.Select(dropdown);
        m.Host.PressKey(Platform.Input.Key.Down);
        m.Host.Step();
        Assert.Equal(Languages.Spanish, m.Host.Engine.Settings.GetInt("Lang"));
        Assert.Equal("ojo", LabelText(m.Dm.CategoryStrip.GetChild(0)));
        m.Host.PressKey(Platform.Input.Key.Down);
        m.Host.Step();
        Assert.Equal(Languages.French, m.Host.Engine.Settings.GetInt("Lang"));
        m.Host.PressKey(Platform.Input.Key.Up);
        m.Host.Step();
        Assert.Equal(Languages.Spanish, m.Host.Engine.Settings.GetInt("Lang"));
    }

    [Fact]
    public void RussianIsLoggedWithTheNumberOfItsTexts()
    {
        using var m = new MenuFixture();
        m.Dm.GetComponent<LanguageSupport>()!.ChangeLanguage(Languages.Russian);
        // The 22 counts the language's texts, not the labels on screen: without the about row the
        // menu has 18 positions.
        Assert.Contains("Russian with length 22!", m.Host.LogLines);
        Assert.Equal("глаз", LabelText(m.Dm.CategoryStrip.GetChild(0)));
    }

    [Fact]
    public void TheHelpTabBuildsOneAboutRowAVisitInTheStoredLanguageAndLeavesTheScenesHandlers()
    {
        using var m = new MenuFixture(s => s.SetInt("Lang", Languages.Thai));
        var help = m.Dm.Tabs.buttons[Settings.HelpTab];
        // Counted before the first press so that the loss of exactly two handlers can be checked
        // at the end.
        var before = help.OnClick.Count;
        help.OnClick.Invoke();
        // The second press must not build a second row, so the child count below stays at 4.
        help.OnClick.Invoke();
        m.Host.Step();
        var about = m.Panel.GetChild(Settings.AboutChild);
        Assert.Equal(4, about.ChildCount);
        // The row's own Thai text for the fourth caption is the short one...
        Assert.Equal(["ปรับแต่ง", "สุ่ม", "บันทึกภาพบุคคล", "ช่วยเหลือ/การตั้งค่า"], about.Children.Select(LabelText));
        // ...and a later change of language puts the menu's longer one on the same label.
        m.Dm.GetComponent<LanguageSupport>()!.ChangeLanguage(Languages.Thai);
        // ChangeLanguage writes the labels even when the language is the current one, which is how
        // the caption changes here.
        Assert.Equal("ช่วยเหลือ/เกี่ยวกับ/การตั้งค่า", LabelText(about.GetChild(3)));
        // The icons are the tabs' own, in white; only the row's builder left the help tab
        // (the welcome note's remover went on its own at the first press).
        var tabs = m.Dm.Tabs.buttons;
        for (var i = 0; i < 4; i++)
            Assert.Same(tabs[i].Node.GetChild(0).GetComponent<Image>()!.Sprite, about.GetChild(i).GetComponent<Image>()!.Sprite);
        Assert.All(about.Children, c => Assert.Equal(Platform.Colour.Color.White, c.GetComponent<Image>()!.Color));
        Assert.Equal(before - 2, help.OnClick.Count);
        Assert.True(m.Panel.GetChild(Settings.AboutChild).ActiveInHierarchy, "the help tab still shows its page");
    }

    [Fact]
    public void InSpanishTheFirstCaptionKeepsItsNoBreakMarkup()
    {
        using var m = new MenuFixture(s => s.SetInt("Lang", Languages.Spanish));
        m.Dm.Tabs.buttons[Settings.HelpTab].OnClick.Invoke();
        // The markup is part of the string in the table and must reach the label unaltered.
        Assert.Equal("<nobr>personalizar</nobr>", LabelText(m.Panel.GetChild(Settings.AboutChild).GetChild(0)));
    }

    [Fact]
    public void ChineseUsesOneWordForTheEyeAndTheEyelashPages()
    {
        using var m = new MenuFixture(s => s.SetInt("Lang", Languages.Chinese));
        Assert.Equal("眼睛", LabelText(m.Dm.CategoryStrip.GetChild(0)));
        Assert.Equal("眼睛", LabelText(m.Dm.CategoryStrip.GetChild(1)));
    }
}
