using System.Numerics;
using System.Text;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Rich text on the node's rectangle. The window renders <see cref="Markup"/> with
/// <see cref="BuildStyle"/> into a texture that it keeps until <see cref="Graphic.Version"/>
/// or the rectangle's pixel size changes; every visual setting below bumps the version.
/// Labels take no pointer hits unless asked.
/// </summary>
public sealed class Label : Graphic
{
    // Placed after '<' so that typed text such as "<b>" shows as written rather than as a tag.
    private const char TagBreaker = '\u2060';

    private string _text = "";
    private float _fontSize = 36f;
    private bool _autoSize;
    private float _autoSizeMin = 10f;
    private float _autoSizeMax = 72f;
    private float _lineSpacing = 1f;
    private FontStyles _styles;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private string? _language;
    private bool _richText = true;
    private TextBand _keepClear;
    private bool _keepWordsWhole;
    private TextInsets _padding;

    public Label() => RaycastTarget = false;

    /// <summary>The text, with markup tags unless <see cref="RichText"/> is off.</summary>
    public string Text { get => _text; set => Change(ref _text, value ?? ""); }

    /// <summary>Font size in canvas units (when not sized automatically).</summary>
    public float FontSize { get => _fontSize; set => Change(ref _fontSize, value); }

    /// <summary>True to use the largest size between the minimum and the maximum that fits the rectangle.</summary>
    public bool AutoSize { get => _autoSize; set => Change(ref _autoSize, value); }

    /// <summary>Smallest size automatic sizing may pick.</summary>
    public float AutoSizeMin { get => _autoSizeMin; set => Change(ref _autoSizeMin, value); }

    /// <summary>Largest size automatic sizing may pick.</summary>
    public float AutoSizeMax { get => _autoSizeMax; set => Change(ref _autoSizeMax, value); }

    /// <summary>Line pitch as a multiple of the natural line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    /// <summary>Bold, italic and underline for the whole text, on top of its markup.</summary>
    public FontStyles Styles { get => _styles; set => Change(ref _styles, value); }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor Alignment { get => _alignment; set => Change(ref _alignment, value); }

    /// <summary>True to wrap lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => Change(ref _wrap, value); }

    /// <summary>Language hint such as "ja" or "zh" that picks among fonts for characters they share.</summary>
    public string? Language { get => _language; set => Change(ref _language, value); }

    /// <summary>Whether tags in <see cref="Text"/> style it; off shows every character as typed (text fields).</summary>
    public bool RichText { get => _richText; set => Change(ref _richText, value); }

    /// <summary>A band, in canvas units down from the top of the text, that lines flow under (see <see cref="TextStyle.KeepClear"/>).</summary>
    public TextBand KeepClear { get => _keepClear; set => Change(ref _keepClear, value); }

    /// <summary>True to shrink below <see cref="FontSize"/> just enough that no word is cut.</summary>
    public bool KeepWordsWhole { get => _keepWordsWhole; set => Change(ref _keepWordsWhole, value); }

    /// <summary>Canvas units kept free of text on each side of the rectangle.</summary>
    public TextInsets Padding { get => _padding; set => Change(ref _padding, value); }

    /// <summary>What the rasteriser is given: the text, with tags defused when rich text is off.</summary>
    public string Markup => _richText ? _text : Defuse(_text);

    /// <summary>The size in canvas units the text wants at the rectangle's width.</summary>
    public Vector2 PreferredSize => Engine.Text.Measure(Markup, BuildStyle(), _wrap ? Node.Rect.Size.X : 0f);

    /// <summary>The style the window renders the text with; its colour is the label's colour with its state tint.</summary>
    public TextStyle BuildStyle() => new()
    {
        FontSize = _fontSize,
        Color = DrawColor,
        Alignment = _alignment,
        AutoSize = _autoSize,
        AutoSizeMin = _autoSizeMin,
        AutoSizeMax = _autoSizeMax,
        LineSpacing = _lineSpacing,
        Wrap = _wrap,
        Styles = _styles,
        Language = _language,
        KeepClear = _keepClear,
        KeepWordsWhole = _keepWordsWhole,
        Padding = _padding,
    };

    /// <summary><paramref name="text"/> with every '&lt;' followed by an invisible joiner, so no tag is read from it.</summary>
    public static string Defuse(string text)
    {
        if (!text.Contains('<')) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            sb.Append(c);
            if (c == '<') sb.Append(TagBreaker);
        }
        return sb.ToString();
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
