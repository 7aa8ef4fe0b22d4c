using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Scenes.Build;

/// <summary>
/// Pictures and texts on a node, and the small settings they often need, each returning what it
/// made or changed so that calls chain: <c>node.AddImage(sprite).Natural().Passive()</c>.
/// </summary>
public static class GraphicBuilders
{
    /// <summary>
    /// Adds an image of <paramref name="sprite"/> tinted <paramref name="color"/> (white if not
    /// given); a sprite with a nine-slice border is drawn sliced, any other simple.
    /// </summary>
    public static Image AddImage(this Node node, Sprite? sprite, Color? color = null)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        if (color is { } c) image.Color = c;
        return image;
    }

    /// <summary>Adds a plain rectangle of <paramref name="color"/> (no sprite).</summary>
    public static Image AddPanel(this Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Adds a label: <paramref name="text"/> (rich text) at <paramref name="size"/>, aligned in the node's rectangle.</summary>
    public static Label AddLabel(this Node node, string text, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        if (color is { } c) label.Color = c;
        return label;
    }

    /// <summary>Lets the pointer pass through the graphic to whatever lies under it.</summary>
    public static T Passive<T>(this T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>Draws the graphic through <paramref name="material"/>.</summary>
    public static T WithMaterial<T>(this T graphic, Material? material) where T : Graphic
    {
        graphic.Material = material;
        return graphic;
    }

    /// <summary>Sizes the image's node to its sprite's natural size.</summary>
    public static Image Natural(this Image image)
    {
        image.SetNativeSize();
        return image;
    }

    /// <summary>Draws nothing while the image has no sprite, instead of a rectangle of its colour.</summary>
    public static Image HiddenWithoutSprite(this Image image)
    {
        image.DrawWithoutSprite = false;
        return image;
    }

    /// <summary>Fits the sprite inside the rectangle without stretching it.</summary>
    public static Image KeepAspect(this Image image)
    {
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>Draws the sprite tiled over the rectangle.</summary>
    public static Image Tiled(this Image image)
    {
        image.Type = ImageType.Tiled;
        return image;
    }

    /// <summary>Draws only <paramref name="amount"/> of the picture, cut as <paramref name="method"/> from <paramref name="origin"/> (<see cref="FillOrigins"/>).</summary>
    public static Image Filled(this Image image, FillMethod method, int origin, float amount = 1f, bool clockwise = true)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>Keeps the text on one line.</summary>
    public static Label OneLine(this Label label)
    {
        label.Wrap = false;
        return label;
    }

    /// <summary>Shrinks (or grows) the text to fit its box, between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Label Fit(this Label label, float min, float max)
    {
        label.AutoSize = true;
        label.AutoSizeMin = min;
        label.AutoSizeMax = max;
        return label;
    }

    /// <summary>Sets the text's styles (bold, italic, underline).</summary>
    public static Label Styled(this Label label, FontStyles styles)
    {
        label.Styles = styles;
        return label;
    }

    /// <summary>Sets the language the text is shaped and given fonts for (a two-letter code).</summary>
    public static Label InLanguage(this Label label, string language)
    {
        label.Language = language;
        return label;
    }
}
