/*
 * Turns locale names into DeviceLanguage values. Detect goes through the locale environment
 * variables in order of precedence and then the UI culture, handing each name to FromLocaleName,
 * which cuts it into subtags and looks up the first one. Chinese is decided apart from the table,
 * since its script or region picks the value.
 */
using System.Globalization;

namespace Quillbloom.Platform.Loop;

/// <summary>The device's language, as the OS locale says.</summary>
public enum DeviceLanguage
{
    Unknown, English, Chinese, ChineseSimplified, ChineseTraditional, Japanese, Russian, Spanish, Thai, French,
    German, Italian, Portuguese, Korean, Dutch, Polish, Turkish, Arabic, Ukrainian, Vietnamese, Indonesian, Swedish,
}

/// <summary>Reads the device language from a locale name such as "zh_TW.UTF-8", "zh-Hant" or "de-DE".</summary>
public static class DeviceLanguages
{
    private static readonly Dictionary<string, DeviceLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = DeviceLanguage.English, ["ja"] = DeviceLanguage.Japanese, ["ru"] = DeviceLanguage.Russian,
        ["es"] = DeviceLanguage.Spanish, ["th"] = DeviceLanguage.Thai, ["fr"] = DeviceLanguage.French,
        ["de"] = DeviceLanguage.German, ["it"] = DeviceLanguage.Italian, ["pt"] = DeviceLanguage.Portuguese,
        ["ko"] = DeviceLanguage.Korean, ["nl"] = DeviceLanguage.Dutch, ["pl"] = DeviceLanguage.Polish,
        ["tr"] = DeviceLanguage.Turkish, ["ar"] = DeviceLanguage.Arabic, ["uk"] = DeviceLanguage.Ukrainian,
        ["vi"] = DeviceLanguage.Vietnamese, ["id"] = DeviceLanguage.Indonesian, ["sv"] = DeviceLanguage.Swedish,
    };

    /// <summary>The language of a locale name; Unknown for an empty, "C" or "POSIX" locale.</summary>
    public static DeviceLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return DeviceLanguage.Unknown;
        // Drops the encoding and modifier and unifies the separators: "zh_TW.UTF-8" becomes
        // "zh-TW", then the parts "zh" and "TW".
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        // A name such as ".UTF-8" leaves no parts, and parts[0] below would throw.
        if (parts.Length == 0) return DeviceLanguage.Unknown;
        var lang = parts[0];
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The first subtag that matches decides, so a script ahead of a region wins:
            // "zh-Hant-CN" gives ChineseTraditional.
            foreach (var p in parts.Skip(1))
            {
                if (p is "Hant" or "TW" or "HK" or "MO" || p.Equals("hant", StringComparison.OrdinalIgnoreCase)) return DeviceLanguage.ChineseTraditional;
                if (p is "Hans" or "CN" or "SG" || p.Equals("hans", StringComparison.OrdinalIgnoreCase)) return DeviceLanguage.ChineseSimplified;
            }
            return DeviceLanguage.Chinese;
        }
        return ByIsoCode.GetValueOrDefault(lang, DeviceLanguage.Unknown);
    }

    /// <summary>The language of this machine: LC_ALL, LC_MESSAGES, LANG, then the UI culture.</summary>
    public static DeviceLanguage Detect()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(value)) continue;
            var lang = FromLocaleName(value);
            // An unlisted language falls through to the next variable, but exactly "C" or "POSIX"
            // ends the search with Unknown, so LC_ALL=C hides LANG=de_DE.
            if (lang != DeviceLanguage.Unknown || value is "C" or "POSIX") return lang;
        }
        // The invariant culture has an empty name and so gives Unknown.
        return FromLocaleName(CultureInfo.CurrentUICulture.Name);
    }
}
