using Quillbloom.Menu;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Strings;

using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>
/// The menu's UI language, on the menu root: fills the menu's labels with the texts of the chosen
/// language, keeps the language dropdown (menu panel child 5) in step, stores the choice under
/// "Lang" and translates the option panel's remove button.
/// </summary>
public sealed class LanguageSupport : Component
{
    /// <summary>Position of the language dropdown among the menu panel's children.</summary>
    public const int DropdownChild = 5;

    /// <summary>The most labels the language reaches: the welcome note, twelve pages, four buttons and labels, the about text and its row.</summary>
    public const int MaxLabels = 22;

    /// <summary>The dropdown position of language <paramref name="language"/>; any other value maps to itself.</summary>
    public static int ToPosition(int language) => Languages.IsKnown(language) ? Array.IndexOf(Languages.ListOrder, language) : language;

    /// <summary>The language index at dropdown position <paramref name="position"/>; any other value maps to itself.</summary>
    public static int ToLanguage(int position) => position is >= 0 and < Languages.Count ? Languages.ListOrder[position] : position;

    private MenuNodes? Menu => Node.HandlesOf<MenuNodes>();

    /// <summary>Switches the menu to language <paramref name="i"/>, stores it and flushes; an index outside 0 to 6 changes nothing.</summary>
    public void ChangeLanguage(int i)
    {
        if (!Languages.IsKnown(i)) return;
        var texts = StringTable.MenuTexts(i);
        if (i == Languages.Russian) Log.Info($"Russian with length {texts.Length}!");
        var labels = GetLanguageInputs();
        var code = Languages.Code(i);
        for (var p = 0; p < labels.Count && p < texts.Length; p++)
        {
            if (labels[p] is not { } label) continue;
            label.Text = texts[p];
            // Han characters are drawn as each language writes them.
            label.Language = code;
        }
        Engine.Settings.SetInt("Lang", i);
        Engine.Settings.Flush();
        if (GetComponent<DressManager>()?.cpa is { } cpa) setMaster(i, cpa);
    }

    /// <summary>Sets the dropdown to language <paramref name="i"/>; its change handler applies the language again.</summary>
    public void setLanguageDropdown(int i)
    {
        // A value the dropdown does not list would be clamped to its last entry and switch to Thai.
        if (!Languages.IsKnown(i)) return;
        if (Dropdown is { } dropdown) dropdown.Value = ToPosition(i);
    }

    /// <summary>The dropdown's change handler: <paramref name="i"/> is the chosen position.</summary>
    public void languageWrapper(int i)
    {
        Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ChangeLanguage(ToLanguage(i));
    }

    /// <summary>The language dropdown, menu panel child 5.</summary>
    public Dropdown? Dropdown => Menu?.Language;

    /// <summary>
    /// The labels the texts go to, by position: 0 the welcome note (none once it is gone), 1 to 12
    /// the category buttons, 13 and 14 the help and options buttons, 15 the motion label, 16 the
    /// theme button, 17 the about text, then the captions of the about row when it has been built.
    /// Collected fresh each time, so destroyed or added labels are seen as they are now.
    /// </summary>
    public List<Label?> GetLanguageInputs()
    {
        var labels = new List<Label?>(MaxLabels);
        if (Menu is not { } menu) return labels;
        labels.Add(menu.Welcome.IsDestroyed ? null : menu.Welcome.GetComponent<Label>());
        foreach (var button in menu.CategoryButtons) labels.Add(button.Caption());
        labels.Add(menu.ThemedButtons[0].Caption());
        labels.Add(menu.ThemedButtons[1].Caption());
        labels.Add(menu.MotionLabel);
        labels.Add(menu.ThemedButtons[2].Caption());
        labels.Add(menu.About);
        foreach (var item in menu.About.Node.Children)
        {
            if (item.CaptionOf() is { } caption && labels.Count < MaxLabels) labels.Add(caption);
        }
        return labels;
    }

    /// <summary>Puts the remove text of language <paramref name="i"/> on the option panel's remove button.</summary>
    public void setMaster(int i, ColorPicker cpa)
    {
        if (cpa.Panel?.Remove.Caption() is not { } label) return;
        label.Text = StringTable.Remove[i];
        label.Language = Languages.Code(i);
    }
}
