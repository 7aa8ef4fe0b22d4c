using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The tone of an item button's tile (the image's backing): dark behind a picture that shows light
/// and light behind one that shows dark, so a white shirt and black brows both read on their tiles.
/// </summary>
public static class TileTone
{
    /// <summary>The tile tone for pictures that are light overall: most items are drawn white, to be tinted.</summary>
    public static readonly Color Dark = new(0.16f, 0.17f, 0.21f);

    /// <summary>The tile tone for pictures that are dark overall.</summary>
    public static readonly Color Light = new(0.96f, 0.96f, 0.97f);

    /// <summary>
    /// Gives the image's backing the tone that stands apart from the item as shown: its drawn
    /// pixels' mean colour times the tint, on a dark tile when it is light and on a light tile when
    /// it is dark.
    /// </summary>
    public static void Apply(Image im)
    {
        if (im.Backing == null) return;
        // The tint scales what the picture draws (exactly so for the grey pictures most items are).
        var tint = Luminance(im.Color with { A = 1f });
        var tone = (im.Sprite?.DrawnLuminance(0.5f) ?? 1f) * tint;
        var onLight = (Luminance(Light) + 0.05f) / (tone + 0.05f);
        var onDark = (tone + 0.05f) / (Luminance(Dark) + 0.05f);
        // Mid tones go on the dark tile: thin strokes drawn small blend towards the tile, and
        // lose less of their contrast against a dark one.
        im.BackingColor = onDark * 1.5f >= onLight ? Dark : Light;
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c)
    {
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
