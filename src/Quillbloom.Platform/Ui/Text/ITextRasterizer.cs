using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>Lays out and draws a label's rich text; the window backend supplies the real one.</summary>
/// <remarks>Layout is the engine's <see cref="Typesetter"/> over a shaper; a rasteriser adds the drawing.</remarks>
public interface ITextRasterizer
{
    /// <summary>
    /// Draws the text into a bitmap of the label rectangle (width x height canvas units) at
    /// <paramref name="scale"/> window pixels per canvas unit; ink outside the rectangle is clipped.
    /// </summary>
    TextBitmap Render(string markup, TextStyle style, float width, float height, float scale);

    /// <summary>The size in canvas units the text wants when wrapped at <paramref name="width"/>.</summary>
    /// <remarks>
    /// A width of zero or less, or a style that does not wrap, leaves lines unwrapped. With
    /// automatic sizing the text is measured at the largest size it may take.
    /// </remarks>
    Vector2 Measure(string markup, TextStyle style, float width);

    /// <summary>
    /// Where <see cref="Render"/> puts each line that has ink, in canvas units from the top-left
    /// corner of the label rectangle (width x height).
    /// </summary>
    IReadOnlyList<Rect> LineBoxes(string markup, TextStyle style, float width, float height);

    /// <summary>The layout <see cref="Render"/> draws (see <see cref="Typesetter.Lay"/>).</summary>
    LaidText? Lay(string markup, TextStyle style, float width, float height);
}
