using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Keeps its node's rectangle over the whole window, not just the reference canvas: centred on
/// the parent (which fills the canvas; the node's pivot is its centre), and at the aspect of the node's picture, so that in a
/// window of another shape than the canvas the picture is cropped, never stretched.
/// </summary>
/// <remarks>
/// The window shows the canvas scaled to fit, so a wider window shows more canvas units left
/// and right, a taller one more above and below; this covers those too. Without a picture the
/// rectangle is the visible area itself.
/// </remarks>
public sealed class WindowCover : Component
{
    protected internal override void Start() => Cover();

    protected internal override void Update() => Cover();

    /// <summary>The rectangle's size, in units of <paramref name="canvas"/>, that covers a window of the given pixel size at the given picture aspect (width / height; 0 for none).</summary>
    public static Vector2 CoverSize(Canvas canvas, float windowWidth, float windowHeight, float aspect)
    {
        windowWidth = Math.Max(1f, windowWidth);
        windowHeight = Math.Max(1f, windowHeight);
        var (scale, _) = canvas.Fit(windowWidth, windowHeight);
        var visible = new Vector2(windowWidth, windowHeight) / scale;
        if (!(aspect > 0f) || float.IsInfinity(aspect)) return visible;
        return visible.X / visible.Y > aspect ? new Vector2(visible.X, visible.X / aspect) : new Vector2(visible.Y * aspect, visible.Y);
    }

    private void Cover()
    {
        var picture = Node.GetComponent<Image>()?.Sprite?.NaturalSize ?? Vector2.Zero;
        var aspect = picture.Y > 0f ? picture.X / picture.Y : 0f;
        var size = CoverSize(Engine.Canvas, Engine.ScreenWidth, Engine.ScreenHeight, aspect);
        var rect = Node.Rect;
        var parent = rect.ParentRect;
        // Stretched over the parent, the size delta is what the rectangle adds to the parent's size.
        var wanted = rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One
            ? size - new Vector2(parent.Width, parent.Height)
            : size;
        if (rect.SizeDelta != wanted) rect.SizeDelta = wanted;
    }
}
