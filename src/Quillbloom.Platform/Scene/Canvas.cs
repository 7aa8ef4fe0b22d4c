using System.Numerics;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// The reference canvas every scene root is laid out in: <see cref="Width"/> x
/// <see cref="Height"/> units, origin at the bottom-left corner, y up. The app chooses its size;
/// the window scales it to fit, keeping its aspect.
/// </summary>
public sealed record Canvas
{
    /// <summary>A canvas of <paramref name="width"/> x <paramref name="height"/> units (both above zero).</summary>
    public Canvas(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || float.IsInfinity(width) || float.IsInfinity(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"a canvas needs a finite size above zero, not {width} x {height}");
        Width = width;
        Height = height;
    }

    /// <summary>The canvas width in units.</summary>
    public float Width { get; }

    /// <summary>The canvas height in units.</summary>
    public float Height { get; }

    /// <summary>The canvas rectangle, which scene roots anchor to.</summary>
    public Rect Bounds => new(0f, 0f, Width, Height);

    /// <summary>How the canvas sits in a window: uniform scale and letterbox offset, in window pixels.</summary>
    public (float Scale, Vector2 Offset) Fit(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / Width, windowHeight / Height);
        var offset = new Vector2((windowWidth - Width * scale) / 2f, (windowHeight - Height * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>A window pixel position (origin bottom-left) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, float windowWidth, float windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return (screen - offset) / scale;
    }

    /// <summary>A canvas position in window pixels (origin bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas, float windowWidth, float windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return canvas * scale + offset;
    }
}
