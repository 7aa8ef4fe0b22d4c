using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>The colours of the menu sheet and of every panel laid out on it.</summary>
public static class MenuColours
{
    /// <summary>The colour the themed buttons rest in before the stored theme is read.</summary>
    public static readonly Color DefaultTheme = Color.FromBytes(35, 35, 35);

    /// <summary>Near-black for text on the sheet, and the light grey of separators.</summary>
    public static readonly Color Ink = new(0.12f, 0.12f, 0.14f), Separator = new(0.88f, 0.88f, 0.9f);

    /// <summary>
    /// The themed buttons' colour block: the theme colour replaces the resting and disabled
    /// colours when the menu starts; hover lightens and a press darkens.
    /// </summary>
    public static readonly ColorBlock ThemedColors = new(
        DefaultTheme, new Color(0.36f, 0.36f, 0.4f), new Color(0.06f, 0.06f, 0.07f), DefaultTheme, DefaultTheme, 1f, 0.08f);
}
