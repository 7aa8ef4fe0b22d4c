using System.Globalization;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Which writing system a code point belongs to, and whether it is shared by all of them.</summary>
internal static class UnicodeScripts
{
    // Sorted, non-overlapping blocks; anything not listed is Other.
    private static readonly (int First, int Last, ScriptKind Kind)[] Blocks =
    [
        (0x0000, 0x036F, ScriptKind.Latin),
        (0x0370, 0x03FF, ScriptKind.Greek),
        (0x0400, 0x052F, ScriptKind.Cyrillic),
        (0x0E00, 0x0E7F, ScriptKind.Thai),
        (0x1100, 0x11FF, ScriptKind.Hangul),
        (0x1AB0, 0x1AFF, ScriptKind.Latin),
        (0x1C80, 0x1C8F, ScriptKind.Cyrillic),
        (0x1D00, 0x1DFF, ScriptKind.Latin),
        (0x1E00, 0x1EFF, ScriptKind.Latin),
        (0x1F00, 0x1FFF, ScriptKind.Greek),
        (0x2000, 0x206F, ScriptKind.Latin),
        (0x2070, 0x20CF, ScriptKind.Latin),
        (0x2C60, 0x2C7F, ScriptKind.Latin),
        (0x2DE0, 0x2DFF, ScriptKind.Cyrillic),
        (0x2E80, 0x2FDF, ScriptKind.Han),
        (0x2FF0, 0x303F, ScriptKind.CjkSymbols),
        (0x3040, 0x30FF, ScriptKind.Kana),
        (0x3100, 0x312F, ScriptKind.Han),
        (0x3130, 0x318F, ScriptKind.Hangul),
        (0x3190, 0x31EF, ScriptKind.Han),
        (0x31F0, 0x31FF, ScriptKind.Kana),
        (0x3200, 0x33FF, ScriptKind.CjkSymbols),
        (0x3400, 0x4DBF, ScriptKind.Han),
        (0x4E00, 0x9FFF, ScriptKind.Han),
        (0xA640, 0xA69F, ScriptKind.Cyrillic),
        (0xA720, 0xA7FF, ScriptKind.Latin),
        (0xA960, 0xA97F, ScriptKind.Hangul),
        (0xAB30, 0xAB6F, ScriptKind.Latin),
        (0xAC00, 0xD7FF, ScriptKind.Hangul),
        (0xF900, 0xFAFF, ScriptKind.Han),
        (0xFE30, 0xFE4F, ScriptKind.CjkSymbols),
        (0xFF00, 0xFF60, ScriptKind.CjkSymbols),
        (0xFF61, 0xFF9F, ScriptKind.Kana),
        (0xFFA0, 0xFFDC, ScriptKind.Hangul),
        (0xFFE0, 0xFFEF, ScriptKind.CjkSymbols),
        (0x1B000, 0x1B16F, ScriptKind.Kana),
        (0x20000, 0x3FFFF, ScriptKind.Han),
    ];

    /// <summary>The writing system of the block the code point sits in.</summary>
    public static ScriptKind Of(int codePoint)
    {
        int lo = 0, hi = Blocks.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var (first, last, kind) = Blocks[mid];
            if (codePoint < first) hi = mid - 1;
            else if (codePoint > last) lo = mid + 1;
            else return kind;
        }
        return ScriptKind.Other;
    }

    /// <summary>True for the ideographic scripts, where a line may break between any two characters.</summary>
    public static bool BreaksAnywhere(ScriptKind kind) =>
        kind is ScriptKind.Han or ScriptKind.Kana or ScriptKind.Hangul or ScriptKind.CjkSymbols;

    /// <summary>True for a combining mark, which must stay in the font of the letter it sits on.</summary>
    public static bool IsMark(int codePoint) =>
        CharUnicodeInfo.GetUnicodeCategory(codePoint) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
        || codePoint is 0x200C or 0x200D || codePoint is >= 0xFE00 and <= 0xFE0F;

    /// <summary>True for spaces, digits and punctuation, which every script uses.</summary>
    public static bool IsShared(int codePoint)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        return category is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter)
            && !IsMark(codePoint);
    }
}
