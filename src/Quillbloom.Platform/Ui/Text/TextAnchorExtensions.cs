namespace Quillbloom.Platform.Ui.Text;

/// <summary>Splits an anchor into its horizontal and vertical parts.</summary>
public static class TextAnchorExtensions
{
    /// <summary>Horizontal position of the anchor: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>Vertical position of the anchor: 0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(this TextAnchor anchor) => ((int)anchor / 3) * 0.5f;
}
