using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// A choice of one option from a list of texts. The caption label shows the chosen option; a
/// press opens the list just below the dropdown (above it when there is no room), drawn over
/// everything else of its scene root, with the chosen option highlighted and scrolled into view.
/// Choosing an option sets <see cref="Value"/> and closes the list; a press anywhere else, or
/// Escape, closes it without a change. While the dropdown has the keyboard, Up and Down step
/// through the options and Enter opens the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    private List<string> _options = new();
    private int _value;
    private Label? _caption;
    private readonly CallbackList1<int> _onValueChanged = new();
    private Node? _blocker;
    private Node? _list;

    /// <summary>The option texts, in list order.</summary>
    public IReadOnlyList<string> Options => _options;

    /// <summary>The position of the chosen option; setting another one (kept within the options) runs the change handlers.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The text of the chosen option ("" without options).</summary>
    public string ChosenText => _value < _options.Count ? _options[_value] : "";

    /// <summary>The label that shows the chosen option.</summary>
    public Label? CaptionLabel
    {
        get => _caption;
        set
        {
            _caption = value;
            RefreshShownValue();
        }
    }

    /// <summary>Handlers given the new position after every change; a clone starts with none.</summary>
    public CallbackList1<int> OnValueChanged => _onValueChanged;

    /// <summary>True while the list is open.</summary>
    public bool IsOpen => _list != null;

    /// <summary>The open list's node (under the scene root, after everything else), or none.</summary>
    public Node? List => _list;

    /// <summary>The panel picture behind the list; none for a plain rectangle.</summary>
    public Sprite? ListSprite { get; set; }

    /// <summary>The colour of the list's panel.</summary>
    public Color ListColor { get; set; } = Color.White;

    /// <summary>The picture behind each option; none for a plain rectangle.</summary>
    public Sprite? ItemSprite { get; set; }

    /// <summary>The colour behind an option that is not the chosen one.</summary>
    public Color ItemColor { get; set; } = Color.White;

    /// <summary>The colour behind the chosen option.</summary>
    public Color ChosenItemColor { get; set; } = new(0.78f, 0.87f, 1f);

    /// <summary>The state colours of the option buttons.</summary>
    public ColorBlock ItemColors { get; set; } = ColorBlock.Default;

    /// <summary>Height of one option; 0 for the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Most options shown at once; more scroll.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Space between the list's edge and its options.</summary>
    public float ListPadding { get; set; } = 10f;

    /// <summary>Colour of the option texts; none for the caption's colour.</summary>
    public Color? ItemTextColor { get; set; }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>Replaces the options, keeping the chosen position within them (without running the handlers).</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        _options = options.Select(o => o ?? "").ToList();
        Set(_value, notify: false);
        RefreshShownValue();
    }

    /// <summary>Adds options at the end.</summary>
    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options.Select(o => o ?? ""));
        RefreshShownValue();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions() => SetOptions([]);

    /// <summary>Sets the chosen position without running the change handlers.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (_caption != null) _caption.Text = ChosenText;
    }

    /// <inheritdoc />
    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        if (IsOpen) Hide();
        else Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsOpen || _options.Count == 0 || Node.Engine == null) return;
        var root = Node;
        while (root.Parent != null) root = root.Parent;

        _blocker = root.CreateChild(Node.Name + " Blocker");
        _blocker.Rect.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.Add(Hide);

        var itemHeight = ItemHeight > 0f ? ItemHeight : Node.Rect.Size.Y;
        var shown = Math.Clamp(_options.Count, 1, Math.Max(1, MaxVisibleItems));
        var listHeight = shown * itemHeight + 2f * ListPadding;
        _list = root.CreateChild(Node.Name + " List");
        PlaceList(root, _list.Rect, listHeight);
        var panel = _list.AddComponent<Image>();
        panel.Sprite = ListSprite;
        panel.Type = Sliced(ListSprite);
        panel.Color = ListColor;

        var viewport = _list.CreateChild("Viewport");
        viewport.Rect.Stretch();
        viewport.Rect.OffsetMin = new Vector2(ListPadding);
        viewport.Rect.OffsetMax = new Vector2(-ListPadding);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>().Color = Color.Clear;
        var scroll = viewport.AddComponent<ScrollContent>();
        scroll.ScrollSensitivity = itemHeight;

        var content = viewport.CreateChild("Content");
        content.Rect.AnchorMin = new Vector2(0f, 1f);
        content.Rect.AnchorMax = Vector2.One;
        content.Rect.Pivot = new Vector2(0.5f, 1f);
        content.Rect.SizeDelta = new Vector2(0f, _options.Count * itemHeight);
        scroll.Content = content;

        for (var i = 0; i < _options.Count; i++) CreateItem(content, i, itemHeight);
        // The chosen option opens in the middle of the list where it can, so the ones around it show too.
        scroll.Offset = (_value - (shown - 1) / 2) * itemHeight;
        _scroll = scroll;
        _thumb = null;
        if (_options.Count > shown)
        {
            // A list that holds more than it shows says so: a thin bar at its edge, as long as the
            // part on show and where it is.
            var track = _list.CreateChild("Scrollbar");
            track.Rect.AnchorMin = new Vector2(1f, 0f);
            track.Rect.AnchorMax = Vector2.One;
            track.Rect.Pivot = new Vector2(1f, 0.5f);
            track.Rect.SizeDelta = new Vector2(ScrollbarWidth, -2f * ListPadding - 8f);
            track.Rect.AnchoredPosition = new Vector2(-ListPadding * 0.5f, 0f);
            var trackImage = track.AddComponent<Image>();
            trackImage.Sprite = ItemSprite;
            trackImage.Type = Sliced(ItemSprite);
            trackImage.Color = ScrollbarColor.WithAlpha(ScrollbarColor.A * 0.25f);
            trackImage.RaycastTarget = false;
            var thumb = track.CreateChild("Thumb");
            thumb.Rect.AnchorMin = new Vector2(0f, 1f);
            thumb.Rect.AnchorMax = Vector2.One;
            thumb.Rect.Pivot = new Vector2(0.5f, 1f);
            var thumbImage = thumb.AddComponent<Image>();
            thumbImage.Sprite = ItemSprite;
            thumbImage.Type = Sliced(ItemSprite);
            thumbImage.Color = ScrollbarColor;
            thumbImage.RaycastTarget = false;
            _thumb = thumb.Rect;
            _shownShare = (float)shown / _options.Count;
            PlaceThumb();
        }
    }

    private ScrollContent? _scroll;
    private RectTransform? _thumb;
    private float _shownShare;

    /// <summary>Width of the bar that shows where a long list is scrolled to.</summary>
    public float ScrollbarWidth { get; set; } = 12f;

    /// <summary>Colour of that bar's thumb (its track is a faint copy).</summary>
    public Color ScrollbarColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    private void PlaceThumb()
    {
        if (_thumb == null || _scroll == null || _thumb.Node.Parent is not { } track) return;
        var length = track.Rect.Size.Y;
        var h = length * _shownShare;
        var max = _scroll.MaxOffset;
        var at = max > 0f ? _scroll.Offset / max : 0f;
        _thumb.SizeDelta = new Vector2(0f, h);
        _thumb.AnchoredPosition = new Vector2(0f, -(length - h) * at);
    }

    /// <summary>Closes the list without a change.</summary>
    public void Hide()
    {
        _blocker?.Destroy();
        _list?.Destroy();
        _blocker = null;
        _list = null;
        _scroll = null;
        _thumb = null;
    }

    protected override void UpdateWidget()
    {
        if (IsOpen && !IsInteractable()) Hide();
        if (IsOpen) PlaceThumb();
        if (!IsSelected || !IsInteractable()) return;
        var input = Engine.Input;
        if (IsOpen)
        {
            if (input.GetKeyDown(Key.Escape)) Hide();
            return;
        }
        if (input.GetKeyDown(Key.Up)) Value = _value - 1;
        if (input.GetKeyDown(Key.Down)) Value = _value + 1;
        if (input.GetKeyDown(Key.Enter)) Show();
    }

    protected internal override void OnDisable() => Hide();

    protected internal override Component CreateCopy()
    {
        // An open list belongs to the dropdown that opened it.
        var copy = (Dropdown)base.CreateCopy();
        copy._blocker = null;
        copy._list = null;
        copy._scroll = null;
        copy._thumb = null;
        return copy;
    }

    private void Set(int value, bool notify)
    {
        var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (clamped == _value) return;
        _value = clamped;
        RefreshShownValue();
        if (notify) _onValueChanged.Invoke(clamped);
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    private void PlaceList(Node root, RectTransform list, float height)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Node.Rect.GetWorldCorners(corners);
        PointerDispatcher.TryCanvasToLocal(root.Rect, corners[0], out var lowerLeft);
        PointerDispatcher.TryCanvasToLocal(root.Rect, corners[1], out var upperLeft);
        PointerDispatcher.TryCanvasToLocal(root.Rect, corners[3], out var lowerRight);
        var rootRect = root.Rect.Rect;
        var top = lowerLeft.Y - height >= rootRect.Y ? lowerLeft.Y : MathF.Min(upperLeft.Y + height, rootRect.YMax);
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.Zero;
        list.Pivot = new Vector2(0f, 1f);
        list.SizeDelta = new Vector2(MathF.Abs(lowerRight.X - lowerLeft.X), height);
        list.AnchoredPosition = new Vector2(lowerLeft.X, top) - rootRect.Min;
    }

    private void CreateItem(Node content, int index, float height)
    {
        var item = content.CreateChild("Option " + index);
        item.Rect.AnchorMin = new Vector2(0f, 1f);
        item.Rect.AnchorMax = Vector2.One;
        item.Rect.Pivot = new Vector2(0.5f, 1f);
        item.Rect.SizeDelta = new Vector2(0f, height);
        item.Rect.AnchoredPosition = new Vector2(0f, -index * height);
        var image = item.AddComponent<Image>();
        image.Sprite = ItemSprite;
        image.Type = Sliced(ItemSprite);
        image.Color = index == _value ? ChosenItemColor : ItemColor;
        var button = item.AddComponent<Button>();
        button.Colors = ItemColors;
        button.OnClick.Add(() => Choose(index));

        var text = item.CreateChild("Label");
        text.Rect.Stretch();
        text.Rect.OffsetMin = new Vector2(24f, 0f);
        text.Rect.OffsetMax = new Vector2(-24f, 0f);
        var label = text.AddComponent<Label>();
        label.Text = _options[index];
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        label.FontSize = _caption?.FontSize ?? height * 0.45f;
        label.Language = _caption?.Language;
        label.Color = ItemTextColor ?? _caption?.Color ?? Color.Black;
        if (index == _value) label.Styles |= FontStyles.Bold;
    }

    private static ImageType Sliced(Sprite? sprite) => sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
}
