namespace Quillbloom.Strings;

/// <summary>
/// The seven UI languages by their index, the number the settings store keeps under "Lang".
/// Any index outside 1 to 6 stands for English.
/// </summary>
public static class Languages
{
    public const int English = 0, Chinese = 1, Japanese = 2, Russian = 3, Spanish = 4, Thai = 5, French = 6;

    /// <summary>How many languages the UI speaks.</summary>
    public const int Count = 7;

    private static readonly string[] Codes = ["en", "zh", "ja", "ru", "es", "th", "fr"];
    private static readonly string[] EnglishNames = ["English", "Chinese", "Japanese", "Russian", "Spanish", "Thai", "French"];
    private static readonly string[] NativeNames = ["English", "中文", "日本語", "Русский", "Español", "ไทย", "Français"];

    /// <summary>The languages in the language list's own order, as language indices: English, Spanish, French, Chinese, Japanese, Russian, Thai.</summary>
    public static readonly int[] ListOrder = [English, Spanish, French, Chinese, Japanese, Russian, Thai];

    /// <summary>True for an index the UI has texts for (0 to 6).</summary>
    public static bool IsKnown(int language) => language is >= 0 and < Count;

    /// <summary>The index itself for 1 to 6, English for anything else.</summary>
    public static int OrEnglish(int language) => language is >= 1 and < Count ? language : English;

    /// <summary>The two-letter code labels are shaped and given fonts for ("zh", "th", ...).</summary>
    public static string Code(int language) => Codes[OrEnglish(language)];

    /// <summary>The language's name in English.</summary>
    public static string EnglishName(int language) => EnglishNames[OrEnglish(language)];

    /// <summary>The language's name in itself, as a language chooser lists it.</summary>
    public static string NativeName(int language) => NativeNames[OrEnglish(language)];
}
