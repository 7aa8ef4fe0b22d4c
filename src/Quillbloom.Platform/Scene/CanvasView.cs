using System.Numerics;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// How the engine's canvas is shown in the window this frame: window pixels = <see cref="Offset"/>
/// + <see cref="Scale"/> x canvas units (both from the lower left). Without a window layout the
/// canvas is scaled to fit the window and centred; a layout may frame it elsewhere, larger or
/// smaller, and say which part of the window the canvas's picture is framed in (<see cref="Area"/>).
/// Drawing, the pointer and everything that turns window pixels into canvas units read it.
/// </summary>
public sealed class CanvasView
{
    private readonly Canvas _canvas;

    internal CanvasView(Canvas canvas, int windowWidth, int windowHeight)
    {
        _canvas = canvas;
        Fit(windowWidth, windowHeight);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Where the canvas's lower-left corner is, in window pixels from the lower left.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The part of the window the canvas's picture is framed in (window pixels from the lower left); the whole window unless a layout gives the rest to something else.</summary>
    public Rect Area { get; private set; }

    /// <summary>The window's size in pixels this view was set for.</summary>
    public (int Width, int Height) Window { get; private set; }

    /// <summary>The view a window of this size shows without a layout: the canvas scaled to fit and centred.</summary>
    public (float Scale, Vector2 Offset) Resting => _canvas.Fit(Window.Width, Window.Height);

    /// <summary>Shows the canvas scaled to fit a window of the given size, centred, over the whole window.</summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        Window = (Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        var (scale, offset) = _canvas.Fit(Window.Width, Window.Height);
        Scale = scale;
        Offset = offset;
        Area = new Rect(0f, 0f, Window.Width, Window.Height);
    }

    /// <summary>Shows the canvas at <paramref name="scale"/> pixels a unit with its lower-left corner at <paramref name="offset"/>, its picture framed in <paramref name="area"/>.</summary>
    public void Set(int windowWidth, int windowHeight, float scale, Vector2 offset, Rect area)
    {
        if (!(scale > 0f) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), $"a view needs a finite scale above zero, not {scale}");
        Window = (Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        Scale = scale;
        Offset = offset;
        Area = area;
    }

    /// <summary>A window position (pixels, origin bottom left) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>A canvas position in window pixels (origin bottom left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>The whole window in canvas units.</summary>
    public Rect VisibleCanvas => new(-Offset.X / Scale, -Offset.Y / Scale, Window.Width / Scale, Window.Height / Scale);

    /// <summary>A rectangle of window pixels in canvas units.</summary>
    public Rect ScreenToCanvas(Rect screen) => new((screen.X - Offset.X) / Scale, (screen.Y - Offset.Y) / Scale, screen.Width / Scale, screen.Height / Scale);

    /// <summary>
    /// The scale and offset that show <paramref name="region"/> (canvas units) whole and centred in
    /// <paramref name="area"/> (window pixels), at no more than <paramref name="maxScale"/> pixels a unit.
    /// </summary>
    public static (float Scale, Vector2 Offset) Frame(Rect region, Rect area, float maxScale = float.PositiveInfinity)
    {
        var scale = MathF.Min(area.Width / Math.Max(1e-3f, region.Width), area.Height / Math.Max(1e-3f, region.Height));
        scale = MathF.Max(1e-4f, MathF.Min(scale, maxScale));
        return (scale, area.Center - region.Center * scale);
    }
}
