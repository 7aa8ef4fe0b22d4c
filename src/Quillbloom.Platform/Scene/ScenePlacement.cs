using System.Numerics;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// Where a scene is laid out when it is not on the engine's canvas: its roots are laid out
/// against a canvas of their own, <see cref="CanvasSize"/> units, whose lower-left corner sits
/// at <see cref="Offset"/> of the engine's canvas and whose units are <see cref="Scale"/> of it.
/// A menu docked beside a picture keeps its own reference layout this way while the picture's
/// canvas is framed elsewhere in the window.
/// </summary>
public readonly record struct ScenePlacement(Vector2 CanvasSize, float Scale, Vector2 Offset)
{
    /// <summary>The scene's own canvas, which its roots anchor to.</summary>
    public Rect Bounds => new(0f, 0f, CanvasSize.X, CanvasSize.Y);

    /// <summary>From the scene's canvas units to the engine's canvas units (row vectors).</summary>
    public Matrix4x4 Matrix => new(Scale, 0, 0, 0, 0, Scale, 0, 0, 0, 0, 1, 0, Offset.X, Offset.Y, 0, 1);

    /// <summary>
    /// The placement that shows a canvas of <paramref name="canvasSize"/> units at
    /// <paramref name="pixelsPerUnit"/> window pixels a unit, its lower-left corner at window pixel
    /// <paramref name="windowOffset"/> (from the lower left), whatever <paramref name="view"/> does with the engine's canvas.
    /// </summary>
    public static ScenePlacement InWindow(Vector2 canvasSize, float pixelsPerUnit, Vector2 windowOffset, CanvasView view) =>
        new(canvasSize, pixelsPerUnit / view.Scale, view.ScreenToCanvas(windowOffset));

    /// <summary>Where a point of the scene's canvas is on the engine's canvas.</summary>
    public Vector2 ToCanvas(Vector2 local) => Offset + local * Scale;

    /// <summary>Where a point of the engine's canvas is on the scene's own canvas.</summary>
    public Vector2 FromCanvas(Vector2 canvas) => (canvas - Offset) / Scale;
}
