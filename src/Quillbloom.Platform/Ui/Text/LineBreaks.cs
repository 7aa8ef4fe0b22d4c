using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Where a line of text may wrap, and where a too-long word may be cut.</summary>
/// <remarks>
/// Lines wrap after spaces; between any two ideographs or kana (keeping closing punctuation off the
/// start of a line and opening brackets off its end); between Thai words, which are written
/// without spaces, as ICU's dictionary finds them (<see cref="ThaiWords"/>; where ICU is missing,
/// between Thai grapheme clusters, keeping vowels and silent letters with the syllable they belong
/// to); and after a hyphen or slash between letters. A break never falls inside a grapheme
/// cluster, so combining marks stay on their letter.
/// </remarks>
internal static class LineBreaks
{
    private const string NoBreakBefore =
        "!),.:;?]}~%\u00BB\u2019\u201D\u2026\u2025\u203C\u2047\u2048\u2049" +
        "\u3001\u3002\u3005\u303B\u309D\u309E\u30FD\u30FE\u30FC\u30FB\u301C\u30A0" +
        "\u3009\u300B\u300D\u300F\u3011\u3015\u3017\u3019\u301B" +
        "\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E\u3095\u3096" +
        "\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6" +
        "\uFF01\uFF09\uFF0C\uFF0E\uFF1A\uFF1B\uFF1F\uFF3D\uFF5D\uFF5E\uFF61\uFF63\uFF64\uFF70" +
        "\u0E2F\u0E46";

    private const string NoBreakAfter =
        "([{\u00AB\u00BF\u00A1\u2018\u201C" +
        "\u3008\u300A\u300C\u300E\u3010\u3014\u3016\u3018\u301A" +
        "\uFF08\uFF3B\uFF5B\uFF62";

    // Thai vowels written before their consonant, and signs that close the syllable before them.
    private const string ThaiLeading = "\u0E40\u0E41\u0E42\u0E43\u0E44";
    private const string ThaiTrailing = "\u0E30\u0E32\u0E33\u0E45\u0E46\u0E2F";

    // Mai han-akat, sara uee and mai taikhu only occur in syllables closed by the next consonant;
    // a consonant under thanthakhat is silent and belongs to the syllable before it.
    private const string ThaiClosedVowels = "\u0E31\u0E37\u0E47";
    private const char ThaiSilencer = '\u0E4C';

    // Pairs of a bare consonant and the letter after it that are read as one onset or one vowel:
    // ho/o leading a sonorant, a stop with r/l/w, and the y/o that completes sara ii and sara uee.
    private static readonly (string Before, string After)[] ThaiPairs =
    [
        ("\u0E2B\u0E2D", "\u0E07\u0E0D\u0E19\u0E21\u0E22\u0E23\u0E25\u0E27"),
        ("\u0E01\u0E02\u0E04\u0E15\u0E1B\u0E1C\u0E1E", "\u0E23\u0E25\u0E27"),
    ];
    private const string ThaiVowelCarriers = "\u0E22\u0E2D";
    private const string ThaiCarriedVowels = "\u0E35\u0E37";

    /// <summary>
    /// Marks <c>clusterStart[p]</c> for every index that begins a grapheme cluster, and
    /// <c>breakBefore[p]</c> where a line may wrap before <c>text[p]</c>. Index 0 is never a wrap point.
    /// </summary>
    public static void Find(ReadOnlySpan<char> text, Span<bool> breakBefore, Span<bool> clusterStart) =>
        Find(text, breakBefore, clusterStart, ThaiWords.Shared);

    /// <summary>As <see cref="Find(ReadOnlySpan{char}, Span{bool}, Span{bool})"/>, with Thai words from <paramref name="thai"/>.</summary>
    internal static void Find(ReadOnlySpan<char> text, Span<bool> breakBefore, Span<bool> clusterStart, ThaiWords thai)
    {
        breakBefore[..text.Length].Clear();
        clusterStart[..text.Length].Clear();
        var previous = -1;
        var p = 0;
        while (p < text.Length)
        {
            clusterStart[p] = true;
            var next = p + Math.Max(1, StringInfo.GetNextTextElementLength(text[p..]));
            if (previous >= 0)
            {
                breakBefore[p] = MayBreakBetween(text, previous, p, next);
            }
            previous = p;
            p = next;
        }
        BreakThaiWords(text, breakBefore, clusterStart, thai);
    }

    /// <summary>Inside each run of Thai letters, wraps only where the dictionary puts a word boundary.</summary>
    private static void BreakThaiWords(ReadOnlySpan<char> text, Span<bool> breakBefore, Span<bool> clusterStart, ThaiWords thai)
    {
        var p = 0;
        while (p < text.Length)
        {
            if (!IsThai(text[p]))
            {
                p++;
                continue;
            }
            var start = p;
            while (p < text.Length && IsThai(text[p])) p++;
            if (p - start < 2) continue;
            var words = ArrayPool<bool>.Shared.Rent(p - start);
            try
            {
                if (!thai.Find(text[start..p].ToString(), words)) return;
                for (var i = start + 1; i < p; i++) breakBefore[i] = words[i - start] && clusterStart[i];
            }
            finally
            {
                ArrayPool<bool>.Shared.Return(words);
            }
        }
    }

    private static bool IsThai(char c) => c is >= '\u0E00' and <= '\u0E7F';

    /// <summary>True for a space that may end a line and hang past its edge.</summary>
    public static bool IsSpace(char c) => c is not ('\u00A0' or '\u2007' or '\u202F' or '\uFEFF') && char.IsWhiteSpace(c);

    private static bool MayBreakBetween(ReadOnlySpan<char> text, int previousCluster, int next, int nextEnd)
    {
        var before = RuneAt(text, previousCluster);
        var after = RuneAt(text, next);
        if (after.IsBmp && IsSpace((char)after.Value)) return false;
        if (before.IsBmp && IsSpace((char)before.Value)) return !(IsThai(after) && Contains(NoBreakBefore, after));
        if (before.Value == 0x200B) return true;
        if (Contains(NoBreakBefore, after) || Contains(NoBreakAfter, before)) return false;

        var beforeKind = UnicodeScripts.Of(before.Value);
        var afterKind = UnicodeScripts.Of(after.Value);
        if (UnicodeScripts.BreaksAnywhere(beforeKind) || UnicodeScripts.BreaksAnywhere(afterKind)) return true;

        if (beforeKind == ScriptKind.Thai && afterKind == ScriptKind.Thai
            && Rune.IsLetter(before) && Rune.IsLetter(after))
        {
            var previous = text[previousCluster..next];
            return !Contains(ThaiLeading, before) && !Contains(ThaiTrailing, after)
                && previous.IndexOfAny(ThaiClosedVowels) < 0
                && text[next..nextEnd].IndexOf(ThaiSilencer) < 0
                && !(Contains(ThaiVowelCarriers, after) && previous.IndexOfAny(ThaiCarriedVowels) >= 0)
                && !(previous.Length == 1 && ThaiPairs.Any(pair => Contains(pair.Before, before) && Contains(pair.After, after)));
        }

        if (before.Value is 0x2D or 0x2F or 0x2010 && Rune.IsLetter(after) && previousCluster > 0)
        {
            return Rune.IsLetter(RuneAt(text, PreviousIndex(text, previousCluster)));
        }
        return false;
    }

    private static bool IsThai(Rune rune) => UnicodeScripts.Of(rune.Value) == ScriptKind.Thai;

    private static bool Contains(string set, Rune rune) => rune.IsBmp && set.Contains((char)rune.Value);

    private static Rune RuneAt(ReadOnlySpan<char> text, int index) =>
        Rune.DecodeFromUtf16(text[index..], out var rune, out _) == OperationStatus.Done ? rune : Rune.ReplacementChar;

    private static int PreviousIndex(ReadOnlySpan<char> text, int index) =>
        index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? index - 2 : index - 1;
}
