using System.Globalization;
using System.Text;

namespace Quillbloom.Platform.Loop;

/// <summary>
/// Outside input (a pasted text, a value read from a file) as a log line may show it: a short
/// prefix in single quotes, with control characters, quotes and backslashes escaped, and the
/// full length named when it was cut. A log line stays one short line however large the input.
/// </summary>
public static class Quote
{
    /// <summary>How many characters of the input a log line shows at most.</summary>
    public const int DefaultLength = 40;

    /// <summary>The quoted prefix of <paramref name="text"/>, with its length when cut; "(none)" for null.</summary>
    public static string Short(string? text, int max = DefaultLength)
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder(max + 32).Append('\'');
        var cut = Append(sb, text, max);
        sb.Append('\'');
        if (cut) sb.Append("… (").Append(text.Length.ToString("N0", CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    /// <summary>The escaped prefix of <paramref name="text"/> without quotes, "…" at its end when cut.</summary>
    public static string Escaped(string text, int max = DefaultLength)
    {
        var sb = new StringBuilder(max + 8);
        if (Append(sb, text, max)) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>
    /// <paramref name="text"/> as it stands when it is short and holds nothing to escape (the
    /// common case, which keeps ordinary log lines readable); otherwise <see cref="Short"/>.
    /// </summary>
    public static string Brief(string text, int max = 80)
    {
        if (text.Length > max) return Short(text, max);
        foreach (var c in text)
        {
            if (NeedsEscape(c) || c is '\'' or '\\') return Short(text, max);
        }
        return text;
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

    /// <summary>Appends at most <paramref name="max"/> characters of <paramref name="text"/>, escaped; true when it was cut.</summary>
    private static bool Append(StringBuilder sb, string text, int max)
    {
        var shown = 0;
        var i = 0;
        for (; i < text.Length && shown < max; i++, shown++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\'': sb.Append(@"\'"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                        shown++;
                    }
                    // A lone half of a surrogate pair, a control or a format character (a direction override) is shown by its code.
                    else if (NeedsEscape(c))
                        sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return i < text.Length;
    }
}
