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
}
