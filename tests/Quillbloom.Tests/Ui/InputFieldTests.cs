/*
 * Drives an input field through simulated typing, key presses, taps and drags, then checks its
 * text, caret, selection, events and child nodes. Tests build the field with MakeField, focus it
 * directly or by a tap, and mostly step the host before they read or edit. Run turns a compact
 * script into those inputs. Positions are worked out from the fixed character advance and line
 * height of the null rasterizer, with y growing upwards. Caret positions count UTF-16 chars, while
 * the character limit counts whole text elements.
 */
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Tests.Ui;

// Every test here shares the process-wide clipboard, so they stay in this one class (run one at a time).
public class InputFieldTests
{
    /// <summary>
    /// The geometry tests multiply this by the null rasterizer's advance and line height, so
    /// MakeField must give the label this same size.
    /// </summary>
    private const float FontSize = 40f;
    /// <summary>
    /// The field spans x 100 to 900 and y 100 to 200. Its top edge is FieldY + FieldH, and FieldY +
    /// 50 is its vertical middle, where the taps land.
    /// </summary>
    private const float FieldX = 100f, FieldY = 100f, FieldW = 800f, FieldH = 100f;

    /// <summary>
    /// Builds the field with its two labels as children and returns it after one step, so
    /// rectangles are ready to read. A limit of 0 leaves the text uncut. The headless metrics tests
    /// call it too, with a fixture that measures real fonts.
    /// </summary>
    internal static InputField MakeField(UiFixture f, string text = "", int limit = 0)
    {
        var node = UiFixture.Box(f.Root, "field", FieldX, FieldY, FieldW, FieldH);
        node.AddComponent<Image>();
        var placeholder = node.CreateChild("placeholder").AddComponent<Label>();
        placeholder.Node.Rect.Stretch();
        placeholder.Text = "name?";
        var label = node.CreateChild("text").AddComponent<Label>();
        label.Node.Rect.Stretch();
        label.FontSize = FontSize;
        // Left alignment without wrapping or padding puts the first letter at FieldX, so the edge
        // after n characters lies at FieldX + n * advance.
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        var field = node.AddComponent<InputField>();
        field.TextLabel = label;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.Text = text;
        f.Host.Step();
        return field;
    }

    /// <summary>
    /// Runs edit steps separated by "|": "t:TEXT" types, "k:KEY" presses a key ("s+" holds
    /// Shift, "c+" holds Control), "clip:TEXT" puts text on the clipboard.
    /// </summary>
    private static void Run(UiFixture f, string steps)
    {
        // Empty steps are dropped but nothing is trimmed, so "clip: a" keeps its leading space.
        // Typed or pasted text cannot itself contain "|".
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // The text prefixes are tested before keys, so text that happens to contain "k:" or
            // "c+" is not read as a key press.
            if (step.StartsWith("t:", StringComparison.Ordinal)) f.Type(step[2..]);
            else if (step.StartsWith("clip:", StringComparison.Ordinal)) f.Host.Backend.ClipboardText = step[5..];
            else
            {
                var shift = step.Contains("s+");
                var control = step.Contains("c+");
                // The key name is whatever follows "k:": in "c+k:V" that is found at index 2, so
                // the name starts at 4 and reads "V". Enum.Parse throws on a name that is not a
                // Key, so a misspelt step fails the test.
                f.PressKey(Enum.Parse<Key>(step[(step.IndexOf("k:") + 2)..]), control, shift);
            }
        }
    }

    /// <summary>
    /// Each row gives limit, starting text, steps, expected text and expected caret. With limit 3,
    /// "ab" takes only one of two thumbs: that makes three elements, but the caret stands at 4
    /// because the emoji is two chars. With limit 4, a combining accent typed after "cafe" still
    /// goes in, since it joins the e and leaves four elements in five chars.
    /// </summary>
    [Theory]
    [InlineData(0, "", "t:abc", "abc", 3)]
    [InlineData(0, "ab👍", "k:Backspace", "ab", 2)]
    [InlineData(0, "ab👍🏽", "k:Backspace", "ab", 2)]
    [InlineData(0, "x👨‍👩‍👧", "k:Backspace", "x", 1)]
    [InlineData(0, "cafe\u0301", "k:Backspace", "caf", 3)]
    [InlineData(0, "cafe\u0301!", "k:Left|k:Backspace", "caf!", 3)]
    [InlineData(0, "e\u0301\u0323x", "k:Home|k:Delete", "x", 0)]
    [InlineData(0, "👍x", "k:Home|k:Right|k:Backspace|t:y", "yx", 1)]
    [InlineData(0, "hello", "s+k:Left|s+k:Left|t:p!", "help!", 5)]
    [InlineData(0, "hello", "c+k:A|t:x", "x", 1)]
    [InlineData(0, "hello", "c+k:A|k:Left|t:>", ">hello", 1)]
    [InlineData(0, "hello", "k:Left|s+k:Home|k:Delete", "o", 0)]
    [InlineData(0, "ab", "clip:XY|k:Home|c+k:V", "XYab", 2)]
    [InlineData(0, "ab", "clip:one\r\ntwo\tthree|c+k:V", "abone two three", 15)]
    [InlineData(0, "hello", "c+k:A|c+k:X|c+k:V|c+k:V", "hellohello", 10)]
    [InlineData(0, "hello", "c+k:A|c+k:C|k:End|c+k:V", "hellohello", 10)]
    [InlineData(0, "ab", "t:c|t:d|c+k:Z", "abc", 3)]
    [InlineData(0, "ab", "t:\u0007\n|t:c", "abc", 3)]
    [InlineData(5, "abc", "t:defg", "abcde", 5)]
    [InlineData(3, "ab", "t:👍👍", "ab👍", 4)]
    [InlineData(4, "cafe", "t:\u0301", "cafe\u0301", 5)]
    [InlineData(3, "abc", "k:Left|s+k:Left|t:XY", "aXc", 2)]
    [InlineData(3, "abc", "clip:123|k:Home|c+k:V", "abc", 0)]
    public void EditingKeepsWholeTextElementsAndTheCharacterLimit(int limit, string start, string steps, string expected, int caret)
    {
        using var f = new UiFixture();
        var field = MakeField(f, start, limit);
        // Focusing puts the caret at the end of the text, which is where the scripts start from
        // unless they move it.
        field.Focus();
        f.Host.Step();

        Run(f, steps);

        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        // The label must follow the edits too, not just the field's stored text.
        Assert.Equal(expected, field.TextLabel!.Text);
        Assert.True(field.IsFocused);
    }

    /// <summary>
    /// The ways an edit can end; the test's switch maps each to one input.
    /// </summary>
    public enum Ending { Enter, PressOnNothing, PressOnAButton, Escape }

    /// <summary>
    /// The last two values are the text left in the field and how often OnEndEdit fires. Escape
    /// restores "abc" and fires it zero times; the other endings keep "abc!" and fire it once.
    /// </summary>
    [Theory]
    [InlineData(Ending.Enter, "abc!", 1)]
    [InlineData(Ending.PressOnNothing, "abc!", 1)]
    [InlineData(Ending.PressOnAButton, "abc!", 1)]
    [InlineData(Ending.Escape, "abc", 0)]
    public void AnEditEndsByEnterOrAPressElsewhereAndEscapePutsTheTextBack(Ending ending, string text, int endEdits)
    {
        using var f = new UiFixture();
        var field = MakeField(f, "abc");
        var ended = new List<string>();
        var changed = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit.Add(ended.Add);
        field.OnValueChanged.Add(changed.Add);
        field.OnSubmit.Add(submitted.Add);
        // Counts clicks on the other button, to show that the press which ends the edit also
        // reaches the button under it.
        var presses = 0;
        UiFixture.AddButton(f.Root, "other", 100, 600, 200, 100).OnClick.Add(() => presses++);
        f.Host.Step();

        // A press right of the text puts the caret at its end.
        f.Tap(FieldX + 700f, FieldY + 50f);
        Assert.True(field.IsFocused);
        f.Type("!");
        switch (ending)
        {
            case Ending.Enter: f.PressKey(Key.Enter); break;
            // The point (600, 1500) is outside both the field and the button, which spans x 100 to
            // 300 and y 600 to 700; (200, 650) is the button's centre.
            case Ending.PressOnNothing: f.Tap(600, 1500); break;
            case Ending.PressOnAButton: f.Tap(200, 650); break;
            case Ending.Escape: f.PressKey(Key.Escape); break;
        }

        Assert.False(field.IsFocused);
        Assert.Equal(text, field.Text);
        Assert.Equal(Enumerable.Repeat(text, endEdits), ended);
        // Escape raises a second change, since putting the old text back alters the value again.
        Assert.Equal(ending == Ending.Escape ? ["abc!", "abc"] : ["abc!"], changed);
        Assert.Equal(ending == Ending.PressOnAButton ? 1 : 0, presses);
        // Only Enter confirms what was typed.
        Assert.Equal(ending == Ending.Enter ? [text] : [], submitted);

        // Once the edit is over, typing goes nowhere.
        f.Type("zz");
        f.PressKey(Key.Backspace);
        Assert.Equal(text, field.Text);
    }

    [Fact]
    public void APressPutsTheCaretAtTheNearestCharacterEdgeAndTheCaretImageThere()
    {
        using var f = new UiFixture(1080, 1920);
        var field = MakeField(f, "abcdef");
        var advance = FontSize * NullTextRasterizer.AdvancePerCharacter;

        // 2.4 characters in: nearer the edge after "ab" than after "abc".
        f.Tap(FieldX + 2.4f * advance, FieldY + 50f);
        Assert.Equal(2, field.CaretPosition);
        f.Host.Step();
        var caret = field.TextLabel!.Node.Find("Caret")!;
        var centre = caret.Rect.GetWorldCorners();
        // Corners 0 and 3 lie on the left and right edges, so their mean x is the caret's centre
        // whatever its width.
        Assert.Equal(FieldX + 2f * advance, (centre[0].X + centre[3].X) / 2f, 2);
        Assert.True(caret.GetComponent<Image>()!.Enabled);

        // Dragging selects from the caret to the pointer; Shift and a press extend it.
        f.Drag(new Vector2(FieldX + 1f * advance, FieldY + 50f), new Vector2(FieldX + 4f * advance, FieldY + 50f));
        // The drag runs from the edge after "a" to the edge after "d", so it selects characters 1
        // up to 4.
        Assert.Equal("bcd", field.SelectedText);
        // Shift is held for this one tap and released after it, so the double press below is a
        // plain one.
        f.Host.Backend.Pending.Shift = true;
        f.Tap(FieldX + 6f * advance, FieldY + 50f);
        f.Host.Backend.Pending.Shift = false;
        // The selection still starts at 1, where the drag began; only its moving end goes from 4
        // to 6.
        Assert.Equal("bcdef", field.SelectedText);
        var selection = field.Node.Find("Selection")!;
        Assert.True(selection.ActiveSelf);
        // Siblings draw in order, so the lower index lies behind.
        Assert.True(selection.SiblingIndex < field.TextLabel.Node.SiblingIndex, "the selection is drawn behind the text");
        var box = selection.Rect.GetWorldCorners();
        Assert.Equal(FieldX + 1f * advance, box[0].X, 2);
        Assert.Equal(FieldX + 6f * advance, box[3].X, 2);

        // A double press selects everything.
        f.Tap(FieldX + 3f * advance, FieldY + 50f, tapCount: 2);
        Assert.Equal("abcdef", field.SelectedText);
    }

    [Fact]
    public void InAWrappingFieldTheCaretFollowsTheWrappedLines()
    {
        using var f = new UiFixture(1080, 1920);
        var field = MakeField(f, "aaaa bbbb cccc");
        var label = field.TextLabel!;
        label.Wrap = true;
        label.Alignment = TextAnchor.UpperLeft;
        // Ten characters to a line: "aaaa bbbb " wraps before "cccc", its space hanging at the end.
        label.Node.Rect.OffsetMax = new Vector2(-(FieldW - 200f), 0f);
        var advance = FontSize * NullTextRasterizer.AdvancePerCharacter;
        var line = FontSize * NullTextRasterizer.LineHeight;
        field.Focus();
        f.Host.Step();

        var caret = label.Node.Find("Caret")!.Rect.GetWorldCorners();
        // Focus put the caret at the end of the text, four letters into the second line.
        Assert.Equal(FieldX + 4f * advance, (caret[0].X + caret[3].X) / 2f, 2);
        // The bottom of the second line is two line heights below the field's top.
        Assert.Equal(FieldY + FieldH - 2f * line, caret[0].Y, 2);

        f.Tap(FieldX + 1.2f * advance, FieldY + FieldH - 1.5f * line);
        // The second line starts at index 10, and 1.2 characters in is nearest the edge after its
        // first letter, giving 11.
        Assert.Equal(11, field.CaretPosition);
        f.Tap(FieldX + 195f, FieldY + FieldH - 0.5f * line);
        // At 195 the pointer is nearest the edge after the hanging space, but index 10 belongs to
        // the next line, so the caret stops at 9, before that space.
        Assert.Equal(9, field.CaretPosition);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileTheTextIsEmpty()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        Assert.True(field.Placeholder!.Enabled);
        field.Focus();
        f.Type("a");
        Assert.False(field.Placeholder.Enabled);
        f.PressKey(Key.Backspace);
        // Emptying the text brings the placeholder back while the field is still being edited, so
        // its display depends on the text and not on focus.
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void TextSetFromCodeIsKeptExactlyAndCutToTheLimitByWholeElements()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        // The text holds tags on purpose: they must show as typed letters and not style the label.
        const string text = "<b>名前</b> 👩🏽‍💻 e\u0301";
        field.Text = text;
        Assert.Equal(text, field.Text);
        // The label's markup may carry word joiners (U+2060) that are not part of the text, so
        // they are removed before comparing.
        Assert.Equal(text, RichText.PlainText(field.TextLabel!.Markup).Replace("\u2060", ""));
        field.CharacterLimit = 5;
        // The three characters of "<b>" count like any others, leaving room for two more.
        Assert.Equal("<b>名前", field.Text);
        field.Text = "ab👩🏽‍💻cd";
        // The limit of 5 held this text in full: two letters, one emoji and two letters. At 3 the
        // emoji stays whole, though it takes seven chars.
        field.CharacterLimit = 3;
        Assert.Equal("ab👩🏽‍💻", field.Text);
    }

    [Fact]
    public void AMultiLineFieldKeepsTypedAndPastedLineBreaksAndCtrlEnterEndsTheEdit()
    {
        using var f = new UiFixture();
        var field = MakeField(f, "");
        field.MultiLine = true;
        var ended = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit.Add(ended.Add);
        field.OnSubmit.Add(submitted.Add);
        field.Focus();
        f.Host.Step();

        // Pasting turns "\r\n" and a lone "\r" into one "\n" each, while the tab still becomes a
        // space. Plain Enter adds a break and leaves the edit open.
        Run(f, "t:one|k:Enter|t:two|clip: a\r\nb\rc\td|c+k:V|k:Enter");
        Assert.True(field.IsFocused);
        Assert.Empty(ended);
        Assert.Empty(submitted);
        Assert.Equal("one\ntwo a\nb\nc d\n", field.Text);

        // A break is deleted and passed over as one character.
        Run(f, "k:Backspace|k:Left|t:!");
        // Backspace removed the final break, and Left then stepped before the d, so the mark lands
        // between the space and the d.
        Assert.Equal("one\ntwo a\nb\nc !d", field.Text);

        Run(f, "c+k:Enter");
        Assert.False(field.IsFocused);
        Assert.Equal(["one\ntwo a\nb\nc !d"], ended);
        // Ctrl+Enter raises both events once with the same text, as Enter does in a one-line
        // field.
        Assert.Equal(ended, submitted);
    }

    [Theory]
    // A long clipboard, cut at the limit after the caret's text; control characters and line breaks never count.
    [InlineData("ab", 2, 60, false)]
    [InlineData("", 0, 60, false)]
    [InlineData("xy", 1, 2000, true)]
    public async Task ALongPasteIsCutToTheLimitInTimeOfWhatIsKept(string start, int caret, int limit, bool multiLine)
    {
        using var f = new UiFixture();
        var field = MakeField(f, start, limit);
        field.MultiLine = multiLine;
        field.Focus();
        f.Host.Step();
        // The caret starts at the end, so one Left per character after the wanted place brings it
        // there. This holds because each starting text has one char per element.
        for (var i = start.Length; i > caret; i--) Run(f, "k:Left");
        // 400,000 characters: the field used to recount the whole text once per character it dropped.
        var unit = "e\u0301\u0007\r\n👩🏽‍💻é";
        var clip = string.Concat(Enumerable.Repeat(unit, 400_000 / unit.Length));
        f.Host.Backend.ClipboardText = clip;
        // The paste runs on another thread so that the wait can give up after 60 seconds and fail
        // the test instead of hanging.
        await Task.Run(() => Run(f, "c+k:V")).WaitAsync(TimeSpan.FromSeconds(60));

        // Builds the expected paste independently of the field: the control character goes, and
        // each "\r\n" becomes one break or one space.
        var cleaned = multiLine ? clip.Replace("\u0007", "").Replace("\r\n", "\n") : clip.Replace("\u0007", "").Replace("\r\n", " ");
        // Room is counted in text elements: "ab" with limit 60 leaves 58.
        var room = limit - new System.Globalization.StringInfo(start).LengthInTextElements;
        var kept = new System.Globalization.StringInfo(cleaned).SubstringByTextElements(0, room);
        // Text after the caret survives; only the pasted part is cut to fit.
        Assert.Equal(start[..caret] + kept + start[caret..], field.Text);
        // Reaching the limit exactly shows that the cut did not drop more than it had to.
        Assert.Equal(limit, new System.Globalization.StringInfo(field.Text).LengthInTextElements);
    }

    [Fact]
    public void AOneLineFieldStillEndsItsEditOnEnter()
    {
        using var f = new UiFixture();
        var field = MakeField(f, "ab");
        field.Focus();
        f.Host.Step();
        // MultiLine is left at its default here, so Enter closes the edit and adds no break to the
        // text.
        Run(f, "k:Enter");
        Assert.False(field.IsFocused);
        Assert.Equal("ab", field.Text);
    }
}
