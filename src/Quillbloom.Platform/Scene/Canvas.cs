using System.Numerics;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// The reference canvas every scene root is laid out in: 1080 x 1920 units, origin at the
/// bottom-left corner, y up. The window scales it to fit, keeping its aspect.
/// </summary>
public static class Canvas
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>The canvas rectangle, which scene roots anchor to.</summary>
    public static readonly Rect Bounds = new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>How the canvas sits in a window: uniform scale and letterbox offset, in window pixels.</summary>
    public static (float Scale, Vector2 Offset) Fit(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        var offset = new Vector2((windowWidth - ReferenceWidth * scale) / 2f, (windowHeight - ReferenceHeight * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>A window pixel position (origin bottom-left) in canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, float windowWidth, float windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return (screen - offset) / scale;
    }

    /// <summary>A canvas position in window pixels (origin bottom-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, float windowWidth, float windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return canvas * scale + offset;
    }
}
