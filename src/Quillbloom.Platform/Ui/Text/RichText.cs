/*
 * Turns markup into a list of styled runs in a single left-to-right scan. Characters collect in a
 * buffer under the committed style, and each tag that parses and applies updates the nesting
 * state. When that changes the look, Parse must flush the buffer under the old style before it
 * commits the new one. At the end a last flush emits what remains, and tags still open need no
 * closing. PlainText joins the text of the same runs, so it drops exactly the tags that Parse
 * accepts.
 */
using System.Globalization;
using System.Text;
using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Reads label markup into styled runs.</summary>
/// <remarks>
/// Known tags: b, i, u, nobr, size=N%, color=#rrggbb and color=#rrggbbaa, each with its closing
/// tag. Every kind keeps its own stack, so "&lt;b&gt;&lt;size=90%&gt;x&lt;/b&gt;&lt;/size&gt;" closes cleanly.
/// Anything else between angle brackets, and a closing tag with nothing open, stays as text:
/// users type things like "&lt;3" into names.
/// </remarks>
public static class RichText
{
    /// <summary>Splits markup into runs of plain text; adjacent runs never share a style.</summary>
    public static IReadOnlyList<TextRun> Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        var state = new State();
        var runs = new List<TextRun>();
        var text = new StringBuilder();
        var i = 0;
        while (i < markup.Length)
        {
            // Apply comes last because it changes the state, so it must only see a tag that
            // parsed. If any test fails, the '<' alone is added as text and the scan resumes at
            // the next character.
            if (markup[i] == '<' && TryReadTag(markup, i, out var tag, out var length) && state.Apply(tag))
            {
                // A tag only splits runs when it changes the style of what follows.
                if (text.Length > 0 && state.Changed)
                {
                    // Current is still the style from before this tag, which is the one the
                    // buffered text was written under.
                    Flush(runs, text, state.Current);
                }
                state.Commit();
                i += length;
                continue;
            }
            text.Append(markup[i]);
            i++;
        }
        Flush(runs, text, state.Current);
        return runs;
    }

    /// <summary>The text with its tags removed.</summary>
    public static string PlainText(string markup) => string.Concat(Parse(markup).Select(r => r.Text));

    /// <summary>
    /// Empties the buffer into a run. Empty text adds nothing, so markup made only of tags gives an
    /// empty list.
    /// </summary>
    private static void Flush(List<TextRun> runs, StringBuilder text, TextRun style)
    {
        if (text.Length == 0) return;
        var run = style with { Text = text.ToString() };
        text.Clear();
        // Styles can change and change back with no text between: "a<b></b>c" flushes "a", then
        // "c" in the same style, and the two join here as "ac".
        if (runs.Count > 0 && SameStyle(runs[^1], run))
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            return;
        }
        runs.Add(run);
    }

    /// <summary>
    /// Decides both when a tag splits the text and when runs merge, so a style property added to
    /// TextRun must be compared here too, or runs that differ in it would be joined. Text is left
    /// out on purpose.
    /// </summary>
    private static bool SameStyle(TextRun a, TextRun b) =>
        a.Styles == b.Styles && a.SizeScale == b.SizeScale && a.Color == b.Color && a.NoBreak == b.NoBreak;

    /// <summary>
    /// On success, length counts both brackets: 3 for "&lt;b&gt;". It may be set even when the
    /// result is false, so use it only on true.
    /// </summary>
    private static bool TryReadTag(string markup, int start, out Tag tag, out int length)
    {
        tag = default;
        length = 0;
        var end = markup.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = markup.AsSpan(start + 1, end - start - 1);
        // A second '<' means the first was plain text. In "<3 <b>" the body would be "3 <b", so it
        // is refused here and the real tag is found later in the scan.
        if (body.IndexOf('<') >= 0) return false;
        length = end - start + 1;
        return Tag.TryParse(body, out tag);
    }

    private enum TagKind { Bold, Italic, Underline, NoBreak, Size, Color }

    private readonly record struct Tag(TagKind Kind, bool Closing, float Size, Color Color)
    {
        private static readonly (string Name, TagKind Kind)[] Names =
        [
            ("b", TagKind.Bold),
            ("i", TagKind.Italic),
            ("u", TagKind.Underline),
            ("nobr", TagKind.NoBreak),
            ("size", TagKind.Size),
            ("color", TagKind.Color),
        ];

        /// <summary>
        /// Names match in any case but with no trimming, so "&lt; b&gt;" is refused.
        /// </summary>
        public static bool TryParse(ReadOnlySpan<char> body, out Tag tag)
        {
            tag = default;
            var closing = body.Length > 0 && body[0] == '/';
            if (closing) body = body[1..];
            var eq = body.IndexOf('=');
            var name = eq < 0 ? body : body[..eq];
            var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
            foreach (var (tagName, kind) in Names)
            {
                if (!name.Equals(tagName, StringComparison.OrdinalIgnoreCase)) continue;
                var wantsValue = kind is TagKind.Size or TagKind.Color;
                if (closing || !wantsValue)
                {
                    // Only an opening size or color may carry a value; "<b=1>" and "</size=90%>"
                    // are refused and stay as text.
                    if (eq >= 0) return false;
                    tag = new Tag(kind, closing, 0f, default);
                    return true;
                }
                return kind == TagKind.Size ? TryParseSize(value, out tag) : TryParseColor(value, out tag);
            }
            return false;
        }

        private static bool TryParseSize(ReadOnlySpan<char> value, out Tag tag)
        {
            tag = default;
            if (value.Length < 2 || value[^1] != '%') return false;
            var number = value[..^1];
            foreach (var c in number)
            {
                // Digits and points only, which rules out signs, spaces and exponents. A second
                // point gets through here but fails the parse below.
                if (!char.IsAsciiDigit(c) && c != '.') return false;
            }
            if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var percent)
                || percent <= 0f || !float.IsFinite(percent))
            {
                return false;
            }
            // Stored as a factor: "90%" becomes 0.9.
            tag = new Tag(TagKind.Size, false, percent / 100f, default);
            return true;
        }

        private static bool TryParseColor(ReadOnlySpan<char> value, out Tag tag)
        {
            tag = default;
            // The length includes the '#', so 7 is six hex digits and 9 is eight.
            if (value.Length is not (7 or 9) || value[0] != '#') return false;
            foreach (var c in value[1..])
            {
                if (!char.IsAsciiHexDigit(c)) return false;
            }
            if (!Color.TryParseHex(value, out var color)) return false;
            tag = new Tag(TagKind.Color, false, 0f, color);
            return true;
        }
    }

    private sealed class State
    {
        private int _bold;
        private int _italic;
        private int _underline;
        private int _noBreak;
        private readonly Stack<float> _sizes = new();
        private readonly Stack<Color> _colors = new();
        /// <summary>
        /// The style of the text now in the buffer. It trails the counters and stacks until Commit
        /// is called.
        /// </summary>
        private TextRun _committed = Build(0, 0, 0, 0, null, null);

        public TextRun Current => _committed;

        public bool Changed => !SameStyle(Pending, _committed);

        /// <summary>
        /// Only the innermost size and colour count. Sizes do not multiply: 50% inside 50% gives
        /// 0.5, and closing the inner one brings back the outer.
        /// </summary>
        private TextRun Pending => Build(_bold, _italic, _underline, _noBreak,
            _sizes.Count > 0 ? _sizes.Peek() : null, _colors.Count > 0 ? _colors.Peek() : null);

        public void Commit() => _committed = Pending;

        /// <summary>Applies the tag; false when it is a closing tag with nothing open.</summary>
        public bool Apply(Tag tag)
        {
            switch (tag.Kind)
            {
                case TagKind.Bold: return Count(ref _bold, tag.Closing);
                case TagKind.Italic: return Count(ref _italic, tag.Closing);
                case TagKind.Underline: return Count(ref _underline, tag.Closing);
                case TagKind.NoBreak: return Count(ref _noBreak, tag.Closing);
                case TagKind.Size: return Push(_sizes, tag.Size, tag.Closing);
                default: return Push(_colors, tag.Color, tag.Closing);
            }
        }

        /// <summary>
        /// Counts depth so nested tags of one kind work: in
        /// "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is still bold. A refused closing tag
        /// leaves the count at zero.
        /// </summary>
        private static bool Count(ref int depth, bool closing)
        {
            if (!closing)
            {
                depth++;
                return true;
            }
            if (depth == 0) return false;
            depth--;
            return true;
        }

        private static bool Push<T>(Stack<T> stack, T value, bool closing)
        {
            if (!closing)
            {
                stack.Push(value);
                return true;
            }
            // The value of a closing tag is ignored; an empty stack returns false, which keeps the
            // tag as text.
            return stack.TryPop(out _);
        }

        /// <summary>
        /// With nothing open, size falls back to 1 and colour stays null. Text is left empty for
        /// Flush to fill in.
        /// </summary>
        private static TextRun Build(int bold, int italic, int underline, int noBreak, float? size, Color? color)
        {
            var styles = FontStyles.Normal;
            if (bold > 0) styles |= FontStyles.Bold;
            if (italic > 0) styles |= FontStyles.Italic;
            if (underline > 0) styles |= FontStyles.Underline;
            return new TextRun("", styles, size ?? 1f, color, noBreak > 0);
        }
    }
}
