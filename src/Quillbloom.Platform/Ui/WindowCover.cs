using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Keeps its node's rectangle over the whole window (or over <see cref="Area"/> of it), not just
/// the reference canvas. With a picture the rectangle stays centred on the parent (the node's
/// pivot is its centre) and keeps the picture's aspect, so that in a window of another shape
/// than the canvas the picture is cropped, never stretched; without one it is the area itself.
/// </summary>
/// <remarks>
/// The window shows the canvas through the engine's view, which may scale it up, move it or
/// frame it in part of the window; this covers whatever of the window the view leaves around it.
/// </remarks>
public sealed class WindowCover : Component
{
    /// <summary>The part of the window to cover, in window pixels from the lower left; none for the whole window.</summary>
    public Func<Rect>? Area { get; set; }

    protected internal override void Start() => Cover();

    protected internal override void Update() => Cover();

    /// <summary>The rectangle's size, in units of <paramref name="canvas"/>, that covers a window of the given pixel size at the given picture aspect (width / height; 0 for none), with the canvas fitted to the window.</summary>
    public static Vector2 CoverSize(Canvas canvas, float windowWidth, float windowHeight, float aspect)
    {
        windowWidth = Math.Max(1f, windowWidth);
        windowHeight = Math.Max(1f, windowHeight);
        var (scale, _) = canvas.Fit(windowWidth, windowHeight);
        return AtAspect(new Vector2(windowWidth, windowHeight) / scale, aspect);
    }

    private static Vector2 AtAspect(Vector2 visible, float aspect)
    {
        if (!(aspect > 0f) || float.IsInfinity(aspect)) return visible;
        return visible.X / visible.Y > aspect ? new Vector2(visible.X, visible.X / aspect) : new Vector2(visible.Y * aspect, visible.Y);
    }

    /// <summary>True when every node above <paramref name="node"/> fills the canvas unscaled.</summary>
    private static bool IsCanvasWide(Node node)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            var r = p.Rect;
            if (r.AnchorMin != Vector2.Zero || r.AnchorMax != Vector2.One || r.SizeDelta != Vector2.Zero || r.AnchoredPosition != Vector2.Zero || r.LocalScale != Vector3.One)
                return false;
        }
        return true;
    }

    /// <summary>Lays the rectangle out over the area for the view as it is now.</summary>
    public void Cover()
    {
        if (Engine is not { } engine) return;
        var view = engine.View;
        var area = Area?.Invoke() ?? new Rect(0f, 0f, view.Window.Width, view.Window.Height);
        var rect = Node.Rect;
        var parent = rect.ParentRect;
        var parentWorld = Node.Parent?.Rect.WorldMatrix ?? Node.Scene?.RootMatrix ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(parentWorld, out var toParent)) return;
        Span<Vector2> corners = stackalloc Vector2[2];
        corners[0] = RectTransform.Project(view.ScreenToCanvas(area.Min), toParent);
        corners[1] = RectTransform.Project(view.ScreenToCanvas(area.Max), toParent);
        var local = Rect.Bounding(corners);

        var picture = Node.GetComponent<Image>()?.Sprite?.NaturalSize ?? Vector2.Zero;
        var aspect = picture.Y > 0f ? picture.X / picture.Y : 0f;
        Vector2 size, centre;
        if (aspect > 0f && Area == null && view.Scale == view.Resting.Scale && view.Offset == view.Resting.Offset && Node.Scene?.Placement == null && IsCanvasWide(Node))
        {
            // The resting view of a node over the whole canvas: the plain sums, without the round trip through the view.
            centre = parent.Center;
            size = CoverSize(engine.Canvas, view.Window.Width, view.Window.Height, aspect);
        }
        else if (aspect > 0f)
        {
            // A picture stays centred on its parent, so it does not slide about as the view moves.
            centre = parent.Center;
            var half = Vector2.Max(Vector2.Abs(local.Min - centre), Vector2.Abs(local.Max - centre));
            size = AtAspect(half * 2f, aspect);
        }
        else
        {
            centre = local.Center;
            size = local.Size;
        }
        // Stretched over the parent, the size delta is what the rectangle adds to the parent's size.
        var stretched = rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One;
        var wanted = stretched ? size - parent.Size : size;
        var anchorPoint = parent.Min + parent.Size * (rect.AnchorMin + (rect.AnchorMax - rect.AnchorMin) * rect.Pivot);
        var position = centre - anchorPoint + (rect.Pivot - new Vector2(0.5f)) * size;
        if (Vector2.DistanceSquared(rect.SizeDelta, wanted) > 1e-6f) rect.SizeDelta = wanted;
        if (Vector2.DistanceSquared(rect.AnchoredPosition, position) > 1e-6f) rect.AnchoredPosition = position;
    }
}
