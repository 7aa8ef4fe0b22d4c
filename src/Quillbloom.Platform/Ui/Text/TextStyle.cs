using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>How a label lays out and colours its text; sizes are in canvas units.</summary>
public sealed record TextStyle
{
    /// <summary>Font size in canvas units, used when <see cref="AutoSize"/> is off.</summary>
    public float FontSize { get; init; } = 36f;

    /// <summary>Colour of text that no colour tag covers; its alpha also scales tagged runs.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Where the text block sits in the label's rectangle.</summary>
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    /// <summary>True to pick the largest size between the minimum and maximum that fits the rectangle.</summary>
    public bool AutoSize { get; init; }

    /// <summary>Smallest font size automatic sizing may choose.</summary>
    public float AutoSizeMin { get; init; } = 10f;

    /// <summary>Largest font size automatic sizing may choose.</summary>
    public float AutoSizeMax { get; init; } = 72f;

    /// <summary>Line pitch as a multiple of the font's natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>True to wrap lines at the rectangle's width; false breaks only at line breaks.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Styles applied to the whole text, on top of its markup.</summary>
    public FontStyles Styles { get; init; }

    /// <summary>Language hint such as "zh" or "ja" that chooses among faces for shared characters.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// A band that lines of text flow under rather than through, for pictures laid over the text:
    /// a line that reaches into it, with its middle below the band's top, moves down to the band's
    /// bottom, and the lines after it follow. A line that starts above the band (a heading the
    /// pictures sit under) and lines without ink stay where they are. Measured in canvas units down from the top
    /// of the text block (the rectangle's top for an upper alignment).
    /// </summary>
    public TextBand KeepClear { get; init; }

    /// <summary>Canvas units kept free of text on each side of the rectangle, as on a backdrop the label sits on.</summary>
    public TextInsets Padding { get; init; }

    /// <summary>
    /// True to draw below <see cref="FontSize"/>, only as far as needed, rather than cut a word
    /// that is wider than the rectangle. Has no effect with <see cref="AutoSize"/>, which already
    /// avoids cuts where it can.
    /// </summary>
    public bool KeepWordsWhole { get; init; }
}

/// <summary>Distances in canvas units from the sides of a label's rectangle to its text; negative ones count as zero.</summary>
public readonly record struct TextInsets(float Left, float Top, float Right, float Bottom)
{
    public TextInsets(float all) : this(all, all, all, all) { }

    public float Horizontal => Math.Max(0f, Left) + Math.Max(0f, Right);

    public float Vertical => Math.Max(0f, Top) + Math.Max(0f, Bottom);
}

/// <summary>A horizontal band of a text block, in canvas units down from its top; empty unless Bottom is below Top.</summary>
public readonly record struct TextBand(float Top, float Bottom)
{
    public bool IsEmpty => !(Bottom > Top);
}
