using Quillbloom.Strings;

namespace Quillbloom.Tests.Text;

/// <summary>The app's string table seen one language at a time, for the text tests' theories.</summary>
public static class UiStrings
{
    /// <summary>One language: its label language hint (none for English), welcome note, about text, remove button and short labels.</summary>
    public sealed record Language(string Name, string? Hint, string Welcome, string About, string Remove, string[] Labels);

    public static readonly Language[] All =
    [
        .. Enumerable.Range(0, Languages.Count).Select(i => new Language(
            Languages.EnglishName(i),
            i == Languages.English ? null : Languages.Code(i),
            StringTable.Welcome[i],
            StringTable.About[i],
            StringTable.Remove[i],
            [
                .. StringTable.Menu.Where(t => t != StringTable.Welcome && t != StringTable.About).Select(t => t[i]),
                .. StringTable.Tutorial.Steps.Select(t => t[i]),
                StringTable.AboutRowCaptions[3][i],
                .. OptionTexts.All.Select(t => t[i]),
                Languages.NativeName(i),
            ])),
    ];

    /// <summary>The languages by name, for theories.</summary>
    public static TheoryData<string> Names => new(All.Select(l => l.Name));

    public static Language Get(string name) => All.Single(l => l.Name == name);
}
