using System.Globalization;
using System.Numerics;
using System.Text;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// A text field, one line unless <see cref="MultiLine"/>. A press focuses it and puts the caret under the pointer (a drag
/// selects, a double click selects all); while focused it takes typed text, Backspace, Delete,
/// Left, Right, Home and End (Shift extends the selection), Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V and
/// Ctrl+Z. Enter, or a press anywhere else, ends the edit and runs the end-of-edit handlers;
/// Escape puts back the text it had when focused and ends the edit without them. Text is kept
/// exactly as typed or set: the caret moves and deletes whole text elements, so a surrogate pair,
/// an emoji sequence or a letter with its combining marks is never split. A multi-line field
/// takes Enter as a line break and keeps the line breaks of pasted text; Ctrl+Enter or a press
/// elsewhere ends its edit.
/// </summary>
public sealed class InputField : Selectable, IDragHandler
{
    private const float CaretBlinkSeconds = 0.53f;
    private const int UndoDepth = 100;

    private string _text = "";
    private Label? _textLabel;
    private Graphic? _placeholder;
    private int _characterLimit;
    private readonly CallbackList1<string> _onValueChanged = new();
    private readonly CallbackList1<string> _onEndEdit = new();
    private readonly CallbackList1<string> _onSubmit = new();

    private bool _editing;
    private string _textAtFocus = "";
    private int _caret;
    private int _anchor;
    private float _blink;
    private List<(string Text, int Caret, int Anchor)> _undo = new();

    static InputField()
    {
        ClonedCollections.List<(string Text, int Caret, int Anchor)>();
        ClonedCollections.List<LineGeometry>();
    }

    private Image? _caretImage;
    private List<Image> _selectionImages = new();
    private (string Text, int Caret, int Anchor, int LabelVersion, int RectVersion)? _laidOut;
    private (string Text, int LabelVersion, int RectVersion)? _linesKey;
    private List<LineGeometry>? _lines;
    private LaidText? _laid;

    /// <summary>The text; setting it (cut to the character limit) runs the change handlers when it differs.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The label that shows the text (its markup is switched off so every character shows as typed).</summary>
    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            if (value == null) return;
            value.RichText = false;
            value.Text = _text;
        }
    }

    /// <summary>The graphic (usually a label) shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            if (value != null) value.Enabled = _text.Length == 0;
        }
    }

    /// <summary>Most text elements the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>When true, Enter inserts a line break and pasted line breaks are kept; Ctrl+Enter ends the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Colour of the caret; none for the text label's colour.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>Colour of the selection behind the text.</summary>
    public Color SelectionColor { get; set; } = new(0.36f, 0.6f, 1f, 0.4f);

    /// <summary>Width of the caret in canvas units.</summary>
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Handlers given the text after every change; a clone starts with none.</summary>
    public CallbackList1<string> OnValueChanged => _onValueChanged;

    /// <summary>Handlers given the text when an edit ends by Enter or by a press elsewhere; a clone starts with none.</summary>
    public CallbackList1<string> OnEndEdit => _onEndEdit;

    /// <summary>
    /// Raised, after <see cref="OnEndEdit"/>, when Enter ends the edit (Ctrl+Enter in a multi-line
    /// field): the user confirms what was typed, as a panel's OK button would. A click elsewhere
    /// ends an edit without it.
    /// </summary>
    public CallbackList1<string> OnSubmit => _onSubmit;

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => _editing;

    /// <summary>The caret's place as an index into the text (always at the edge of a text element).</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(value);
            _anchor = _caret;
        }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => _anchor;

    /// <summary>The selected text ("" when none).</summary>
    public string SelectedText => _text[Math.Min(_caret, _anchor)..Math.Max(_caret, _anchor)];

    /// <inheritdoc />
    public bool AcceptsDrag => IsInteractable();

    /// <inheritdoc />
    public bool DragsAtOnce => true;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>Focuses the field with the caret at the end of the text.</summary>
    public void Focus()
    {
        Select();
        if (_editing) CaretPosition = _text.Length;
    }

    /// <summary>Selects characters <paramref name="start"/> to <paramref name="end"/> (snapped to text elements), the caret at the end.</summary>
    public void SetSelection(int start, int end)
    {
        _anchor = Snap(start);
        _caret = Snap(end);
    }

    /// <summary>Sets the text without running the change handlers.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEvent e)
    {
        if (!_editing) return;
        if (e.ClickCount >= 2)
        {
            SetSelection(0, _text.Length);
            return;
        }
        var index = IndexAt(e.Position);
        _caret = index;
        if (!Engine.Input.Shift) _anchor = index;
        _blink = 0f;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEvent e)
    {
        if (!_editing) return;
        _caret = IndexAt(e.Position);
        _blink = 0f;
    }

    protected internal override void OnSelect()
    {
        if (!IsInteractable()) return;
        _editing = true;
        _textAtFocus = _text;
        _caret = _anchor = _text.Length;
        _undo.Clear();
        _blink = 0f;
    }

    protected internal override void OnDeselect() => EndEdit(runHandlers: true);

    protected internal override void OnDisable()
    {
        // A field that goes away mid-edit keeps its text but says nothing.
        _editing = false;
        _anchor = _caret;
        HideEditingVisuals();
    }

    protected override void UpdateWidget()
    {
        if (_editing && !IsSelected)
        {
            _editing = false;
            _anchor = _caret;
        }
        if (_editing && IsInteractable()) HandleInput(Engine.Input);
        UpdateVisuals();
    }

    protected internal override Component CreateCopy()
    {
        // The edit in progress, its undo history and the laid-out lines belong to the original.
        var copy = (InputField)base.CreateCopy();
        copy._undo = new List<(string, int, int)>();
        copy._editing = false;
        copy._laidOut = null;
        copy._linesKey = null;
        copy._lines = null;
        copy._laid = null;
        return copy;
    }

    private void HandleInput(InputState input)
    {
        var typed = Printable(input.TypedText);
        if (typed.Length > 0) Insert(typed);

        var shift = input.Shift;
        if (input.Control)
        {
            if (input.GetKeyDown(Key.A)) SetSelection(0, _text.Length);
            if (input.GetKeyDown(Key.C)) Copy();
            if (input.GetKeyDown(Key.X)) Cut();
            if (input.GetKeyDown(Key.V))
            {
                Insert(PastedText(Engine.Backend.ClipboardText ?? ""));
            }
            if (input.GetKeyDown(Key.Z)) Undo();
        }
        if (input.GetKeyDown(Key.Backspace)) DeleteBack();
        if (input.GetKeyDown(Key.Delete)) DeleteForward();
        if (input.GetKeyDown(Key.Left)) MoveCaret(HasSelection && !shift ? SelectionStart : Previous(_caret), shift);
        if (input.GetKeyDown(Key.Right)) MoveCaret(HasSelection && !shift ? SelectionEnd : Next(_caret), shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
        if (input.GetKeyDown(Key.Escape)) Cancel();
        else if (input.GetKeyDown(Key.Enter))
        {
            if (MultiLine && !input.Control) Insert("\n");
            else
            {
                EndEdit(runHandlers: true);
                _onSubmit.Invoke(_text);
            }
        }
    }

    private bool HasSelection => _caret != _anchor;
    private int SelectionStart => Math.Min(_caret, _anchor);
    private int SelectionEnd => Math.Max(_caret, _anchor);

    private void MoveCaret(int to, bool extend)
    {
        _caret = to;
        if (!extend) _anchor = to;
        _blink = 0f;
    }

    private void Insert(string typed)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var before = _text[..start];
        var after = _text[end..];
        if (_characterLimit > 0)
        {
            // What is typed keeps as many whole text elements as there is room for. Joined to its
            // neighbours, its first and last element may merge with theirs (a combining accent
            // after an "e"), so two more are taken and the few that do not fit dropped again:
            // the whole text is counted at most three times, not once per character dropped.
            var room = Math.Max(0, _characterLimit - Elements(before) - Elements(after));
            typed = typed[..PrefixOf(typed, room + 2)];
            while (typed.Length > 0 && Elements(before + typed + after) > _characterLimit)
                typed = typed[..PrefixOf(typed, Elements(typed) - 1)];
        }
        if (typed.Length == 0 && start == end) return;
        PushUndo();
        SetText(before + typed + after, notify: true);
        _caret = _anchor = Snap(start + typed.Length);
        _blink = 0f;
    }

    /// <summary>The length of the first <paramref name="count"/> text elements of <paramref name="s"/>; reads no further than that.</summary>
    private static int PrefixOf(string s, int count)
    {
        if (count <= 0) return 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        var end = 0;
        while (count-- > 0 && e.MoveNext()) end = e.ElementIndex + ((string)e.Current).Length;
        return end;
    }

    /// <summary>
    /// The clipboard's text as the field takes it: line breaks (kept in a multi-line field) and
    /// printable characters. With a character limit only as much of a long clipboard is cleaned
    /// as can fit, so a paste costs time in what is kept, not in the clipboard's length.
    /// </summary>
    private string PastedText(string pasted)
    {
        string Clean(string s) => MultiLine ? Printable(UnixBreaks(s), keepBreaks: true) : Printable(OneLine(s));
        if (_characterLimit <= 0 || pasted.Length <= 4 * _characterLimit + 64) return Clean(pasted);
        // Cleaned a piece at a time until surely more text elements than the field holds are in
        // hand: each piece is counted on its own, and a cut between pieces can split one element in two.
        var sb = new StringBuilder();
        var chunk = 4 * _characterLimit + 64;
        var counted = 0;
        var pieces = 0;
        var at = 0;
        while (at < pasted.Length && counted - pieces <= _characterLimit)
        {
            var end = Math.Min(pasted.Length, at + chunk);
            // A piece never ends between a carriage return and its line feed, nor inside a surrogate pair.
            if (end < pasted.Length && (pasted[end - 1] == '\r' || char.IsHighSurrogate(pasted[end - 1]))) end++;
            var piece = Clean(pasted[at..end]);
            sb.Append(piece);
            counted += Elements(piece);
            pieces++;
            at = end;
        }
        return sb.ToString();
    }

    private static int EndOf(string s, int[] elementStarts, int count) => count >= elementStarts.Length ? s.Length : elementStarts[count];

    private void DeleteBack()
    {
        if (HasSelection) DeleteRange(SelectionStart, SelectionEnd);
        else if (_caret > 0) DeleteRange(Previous(_caret), _caret);
    }

    private void DeleteForward()
    {
        if (HasSelection) DeleteRange(SelectionStart, SelectionEnd);
        else if (_caret < _text.Length) DeleteRange(_caret, Next(_caret));
    }

    private void DeleteRange(int start, int end)
    {
        if (end <= start) return;
        PushUndo();
        SetText(_text[..start] + _text[end..], notify: true);
        _caret = _anchor = Snap(start);
        _blink = 0f;
    }

    private void Copy()
    {
        if (HasSelection) Engine.Backend.ClipboardText = SelectedText;
    }

    private void Cut()
    {
        if (!HasSelection) return;
        Copy();
        DeleteRange(SelectionStart, SelectionEnd);
    }

    private void Undo()
    {
        if (_undo.Count == 0) return;
        var (text, caret, anchor) = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        SetText(text, notify: true);
        _caret = Snap(caret);
        _anchor = Snap(anchor);
    }

    private void PushUndo()
    {
        if (_undo.Count == UndoDepth) _undo.RemoveAt(0);
        _undo.Add((_text, _caret, _anchor));
    }

    private void Cancel()
    {
        SetText(_textAtFocus, notify: true);
        EndEdit(runHandlers: false);
    }

    private void EndEdit(bool runHandlers)
    {
        if (!_editing) return;
        _editing = false;
        _anchor = _caret;
        _undo.Clear();
        HideEditingVisuals();
        if (IsSelected) Engine.Pointer.Select(null);
        if (runHandlers) _onEndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && Elements(value) > _characterLimit)
        {
            value = value[..EndOf(value, StringInfo.ParseCombiningCharacters(value), _characterLimit)];
        }
        if (value == _text) return;
        _text = value;
        _caret = Snap(_caret);
        _anchor = Snap(_anchor);
        if (_textLabel != null) _textLabel.Text = value;
        if (_placeholder != null) _placeholder.Enabled = value.Length == 0;
        if (notify) _onValueChanged.Invoke(value);
    }

    private static int Elements(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>The text-element edge at or after <paramref name="index"/>.</summary>
    private int Snap(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        if (index == 0 || index == _text.Length) return index;
        foreach (var start in StringInfo.ParseCombiningCharacters(_text))
        {
            if (start >= index) return start;
        }
        return _text.Length;
    }

    private int Previous(int index)
    {
        var previous = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(_text))
        {
            if (start >= index) break;
            previous = start;
        }
        return previous;
    }

    private int Next(int index)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(_text))
        {
            if (start > index) return start;
        }
        return _text.Length;
    }

    private static string Printable(string s, bool keepBreaks = false)
    {
        if (s.Length == 0) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (!char.IsControl(c) || (keepBreaks && c == '\n')) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Line breaks of any platform as "\n", tabs as spaces.</summary>
    private static string UnixBreaks(string s) => s.Replace("\r\n", "\n").Replace('\r', '\n').Replace('\t', ' ');

    private static string OneLine(string s) => s.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');

    // ----- Layout of the caret and the selection -----

    /// <summary>One line as drawn: its characters, where it starts on the left, its bottom, its height, and whether it wraps onto the next.</summary>
    private readonly record struct LineGeometry(int Start, int End, float Left, float Bottom, float Height, bool Wraps, LaidLine Laid = default);

    private List<LineGeometry> Lines(out TextStyle style)
    {
        var label = _textLabel!;
        style = label.BuildStyle();
        var key = (_text, label.Version, label.Node.Rect.Version);
        if (_linesKey == key && _lines != null) return _lines;
        _linesKey = key;
        return _lines = LayOutLines(label, style);
    }

    /// <summary>The label's lines as the typesetter lays them out for drawing, in the field's text indices and canvas units.</summary>
    private List<LineGeometry> LayOutLines(Label label, TextStyle style)
    {
        var rect = label.Node.Rect.Rect;
        _laid = Engine.Text.Lay(label.Markup, style, rect.Width, rect.Height);
        if (_laid is null) return [new LineGeometry(0, _text.Length, rect.X, rect.YMax, 0f, false)];
        var lines = new List<LineGeometry>(_laid.Lines.Count);
        foreach (var line in _laid.Lines)
        {
            var start = FromLaid(line.Start);
            var end = FromLaid(line.End);
            var wraps = end < _text.Length && _text[end] != '\n';
            lines.Add(new LineGeometry(start, end, rect.X + line.Left, rect.YMax - line.Top - line.Height, line.Height, wraps, line));
        }
        return lines;
    }

    // The label shows the text with an invisible joiner after every '<' (see Label.Defuse), so
    // laid-out indices run ahead of the field's by the number of '<' before them.
    private int ToLaid(int index)
    {
        var laid = index;
        for (var i = 0; i < index && i < _text.Length; i++)
        {
            if (_text[i] == '<') laid++;
        }
        return laid;
    }

    private int FromLaid(int laidIndex)
    {
        var laid = 0;
        for (var i = 0; i < _text.Length; i++)
        {
            if (laid >= laidIndex) return i;
            laid += _text[i] == '<' ? 2 : 1;
        }
        return _text.Length;
    }

    private float XOf(LineGeometry line, int index, TextStyle style) =>
        _laid is null ? line.Left : line.Left - line.Laid.Left + _laid.CaretX(line.Laid, ToLaid(index));

    private int IndexAt(Vector2 canvasPoint)
    {
        if (_textLabel == null || !PointerDispatcher.TryCanvasToLocal(_textLabel.Node.Rect, canvasPoint, out var local)) return _text.Length;
        var lines = Lines(out var style);
        var line = lines[^1];
        foreach (var l in lines)
        {
            if (local.Y >= l.Bottom)
            {
                line = l;
                break;
            }
        }
        // A line that wraps hands its last edge to the next line, where the caret would show.
        var edges = StringInfo.ParseCombiningCharacters(_text).Where(s => s > line.Start && s < line.End).Prepend(line.Start);
        if (!line.Wraps) edges = edges.Append(line.End);
        var candidates = edges.ToArray();
        // Widths grow with the prefix, so a binary search finds the first edge at or right of the point.
        int lo = 0, hi = candidates.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (XOf(line, candidates[mid], style) < local.X) lo = mid + 1;
            else hi = mid;
        }
        if (lo == 0) return candidates[0];
        var right = candidates[lo];
        var left = candidates[lo - 1];
        return MathF.Abs(XOf(line, right, style) - local.X) < MathF.Abs(local.X - XOf(line, left, style)) ? right : left;
    }

    private void UpdateVisuals()
    {
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
        if (!_editing || _textLabel == null || Node.Engine == null)
        {
            HideEditingVisuals();
            return;
        }
        _blink += Engine.Time.DeltaTime;
        var caretOn = (int)(_blink / CaretBlinkSeconds) % 2 == 0 || HasSelection;

        var key = (_text, _caret, _anchor, _textLabel.Version, _textLabel.Node.Rect.Version);
        if (_laidOut != key)
        {
            _laidOut = key;
            PlaceCaretAndSelection();
        }
        if (_caretImage != null) _caretImage.Enabled = caretOn && !HasSelection;
    }

    private void PlaceCaretAndSelection()
    {
        var label = _textLabel!;
        var lines = Lines(out var style);
        var rect = label.Node.Rect.Rect;

        _caretImage ??= CreateImage(label.Node, "Caret");
        var caretLine = lines.Last(l => l.Start <= _caret);
        var x = XOf(caretLine, _caret, style);
        Place(_caretImage.Node.Rect, new Vector2(x - CaretWidth / 2f - rect.X, caretLine.Bottom - rect.Y), new Vector2(CaretWidth, caretLine.Height));
        _caretImage.Color = CaretColor ?? label.Color;

        var used = 0;
        if (HasSelection)
        {
            var host = label.Node.Parent ?? label.Node;
            foreach (var line in lines)
            {
                var from = Math.Max(line.Start, SelectionStart);
                var to = Math.Min(line.End, SelectionEnd);
                if (to < from || (to == from && (SelectionEnd <= line.End || line.Wraps))) continue;
                var left = XOf(line, from, style);
                var right = to == line.End && SelectionEnd > line.End ? XOf(line, to, style) + style.FontSize * 0.3f : XOf(line, to, style);
                if (used == _selectionImages.Count)
                {
                    var image = CreateImage(host, "Selection");
                    if (host != label.Node) image.Node.SiblingIndex = label.Node.SiblingIndex;
                    _selectionImages.Add(image);
                }
                var selection = _selectionImages[used++];
                selection.Node.SetActive(true);
                selection.Color = SelectionColor;
                // Corners from the label's space into the host's, so the selection can sit behind the text.
                var lowerLeft = ToHost(label, host, new Vector2(left, line.Bottom));
                var upperRight = ToHost(label, host, new Vector2(right, line.Bottom + line.Height));
                Place(selection.Node.Rect, lowerLeft - host.Rect.Rect.Min, upperRight - lowerLeft);
            }
        }
        for (var i = used; i < _selectionImages.Count; i++) _selectionImages[i].Node.SetActive(false);
    }

    private static Vector2 ToHost(Label label, Node host, Vector2 labelPoint) =>
        host == label.Node ? labelPoint : RectTransform.Project(labelPoint, label.Node.Rect.LocalMatrix);

    private static void Place(RectTransform rect, Vector2 lowerLeftFromParentMin, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = lowerLeftFromParentMin;
    }

    private static Image CreateImage(Node parent, string name)
    {
        var image = parent.CreateChild(name).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    private void HideEditingVisuals()
    {
        _laidOut = null;
        if (_caretImage != null) _caretImage.Enabled = false;
        foreach (var s in _selectionImages)
        {
            if (!s.Node.IsDestroyed) s.Node.SetActive(false);
        }
    }
}
