using System.Numerics;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// The quads of each image draw mode, in the node's own units, projected to the canvas through
/// the node's matrix and appended to a draw list.
/// </summary>
internal static class ImageGeometry
{
    /// <summary>More tiles than this over one rectangle would flood the list; tiles grow instead.</summary>
    public const int MaxTiles = 4096;

    private static Vector2 P(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>One quad over <paramref name="r"/> showing <paramref name="uv"/>.</summary>
    public static void Quad(DrawList list, Rect r, Rect uv, in Matrix4x4 m, Vector4 tint)
    {
        ref var q = ref list.AddQuad();
        q.A = P(r.X, r.Y, m);
        q.B = P(r.X, r.YMax, m);
        q.C = P(r.XMax, r.YMax, m);
        q.D = P(r.XMax, r.Y, m);
        q.UvA = new Vector2(uv.X, uv.Y);
        q.UvB = new Vector2(uv.X, uv.YMax);
        q.UvC = new Vector2(uv.XMax, uv.YMax);
        q.UvD = new Vector2(uv.XMax, uv.Y);
        q.Tint = tint;
    }

    /// <summary>The image's rectangle after keeping the sprite's aspect, centred, when asked.</summary>
    public static Rect FitAspect(Image image, Rect rect) =>
        image.Sprite is { } s ? FitAspect(image, rect, image.CropToDrawn && image.Type == ImageType.Simple ? s.DrawnRect : s.Rect) : rect;

    /// <summary>As <see cref="FitAspect(Image, Rect)"/>, for the part <paramref name="shown"/> of the sprite.</summary>
    public static Rect FitAspect(Image image, Rect rect, Rect shown)
    {
        if (!image.PreserveAspect || image.Sprite == null || shown.Width <= 0 || shown.Height <= 0 || rect.Height == 0) return rect;
        var aspect = shown.Width / shown.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
    }

    /// <summary>Nine-slice: the corners keep their size, edges stretch one way, the middle both.</summary>
    public static void Sliced(DrawList list, Rect r, Sprite sprite, Rect uv, in Matrix4x4 m, Vector4 tint)
    {
        var b = sprite.Border; // left, bottom, right, top in sprite pixels = canvas units
        // A rectangle smaller than its borders shrinks them in proportion, as a UI toolkit does.
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var pw = uv.Width / sprite.Rect.Width;
        var ph = uv.Height / sprite.Rect.Height;
        Span<float> us = [uv.X, uv.X + b.X * pw, uv.XMax - b.Z * pw, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + b.Y * ph, uv.YMax - b.W * ph, uv.YMax];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(list, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), m, tint);
            }
        }
    }

    /// <summary>The sprite repeated at its natural size from the lower-left corner; the last row and column are cut.</summary>
    public static void Tiled(DrawList list, Rect r, Sprite sprite, Rect uv, in Matrix4x4 m, Vector4 tint)
    {
        var tw = sprite.Rect.Width;
        var th = sprite.Rect.Height;
        if (tw <= 0 || th <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var count = MathF.Ceiling(r.Width / tw) * MathF.Ceiling(r.Height / th);
        if (count > MaxTiles)
        {
            var f = MathF.Sqrt(count / MaxTiles);
            tw *= f;
            th *= f;
        }
        // Rows and columns by index, so float steps cannot add a sliver of a tile at the end.
        var columns = (int)MathF.Ceiling(r.Width / tw - 1e-4f);
        var rows = (int)MathF.Ceiling(r.Height / th - 1e-4f);
        for (var row = 0; row < rows; row++)
        {
            var y = r.Y + row * th;
            var h = MathF.Min(th, r.YMax - y);
            for (var column = 0; column < columns; column++)
            {
                var x = r.X + column * tw;
                var w = MathF.Min(tw, r.XMax - x);
                Quad(list, new Rect(x, y, w, h), new Rect(uv.X, uv.Y, uv.Width * w / tw, uv.Height * h / th), m, tint);
            }
        }
    }

    /// <summary>A filled image: horizontal, vertical or radial 360 degrees, by its fill amount.</summary>
    public static void Filled(DrawList list, Rect r, Rect uv, Image image, in Matrix4x4 m, Vector4 tint)
    {
        var amount = image.FillAmount;
        if (amount <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * amount;
                var uw = uv.Width * amount;
                if (image.FillOrigin == FillOrigins.Right)
                    Quad(list, new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), m, tint);
                else
                    Quad(list, new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height), m, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * amount;
                var vh = uv.Height * amount;
                if (image.FillOrigin == FillOrigins.Top)
                    Quad(list, new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - vh, uv.Width, vh), m, tint);
                else
                    Quad(list, new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh), m, tint);
                break;
            }
            default:
                Radial(list, r, uv, image.FillOrigin, image.FillClockwise, amount, m, tint);
                break;
        }
    }

    /// <summary>
    /// A pie of the rectangle: a fan of triangles from the centre to the rim, the rim running
    /// along the rectangle's edges through its corners. Each triangle is a quad whose last two
    /// corners are the same.
    /// </summary>
    private static void Radial(DrawList list, Rect r, Rect uv, int origin, bool clockwise, float amount, in Matrix4x4 m, Vector4 tint)
    {
        if (amount >= 1f)
        {
            Quad(list, r, uv, m, tint);
            return;
        }
        // Angles in the unit square [-1, 1]^2, measured counter-clockwise from +x.
        var start = origin switch
        {
            FillOrigins.RadialBottom => -MathF.PI / 2f,
            FillOrigins.RadialRight => 0f,
            FillOrigins.RadialLeft => MathF.PI,
            _ => MathF.PI / 2f,
        };
        var sweep = amount * 2f * MathF.PI * (clockwise ? -1f : 1f);
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = start;
        // The square's corners lie at odd multiples of 45 degrees; the rim must pass through them.
        var step = clockwise ? -1 : 1;
        for (var k = 0; k < 8 && n < 7; k++)
        {
            var corner = CornerAfter(start, step, k);
            if ((clockwise ? start - corner : corner - start) >= MathF.Abs(sweep)) break;
            angles[n++] = corner;
        }
        angles[n++] = start + sweep;
        var centre = P(r.X + r.Width / 2f, r.Y + r.Height / 2f, m);
        var centreUv = new Vector2(uv.X + uv.Width / 2f, uv.Y + uv.Height / 2f);
        var (previous, previousUv) = OnRim(angles[0], r, uv, m);
        for (var i = 1; i < n; i++)
        {
            var (point, pointUv) = OnRim(angles[i], r, uv, m);
            ref var q = ref list.AddQuad();
            q.A = centre;
            q.B = previous;
            q.C = point;
            q.D = point;
            q.UvA = centreUv;
            q.UvB = previousUv;
            q.UvC = pointUv;
            q.UvD = pointUv;
            q.Tint = tint;
            previous = point;
            previousUv = pointUv;
        }
    }

    private static (Vector2 Point, Vector2 Uv) OnRim(float angle, Rect r, Rect uv, in Matrix4x4 m)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var sq = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var fx = (sq.X + 1f) / 2f;
        var fy = (sq.Y + 1f) / 2f;
        return (P(r.X + fx * r.Width, r.Y + fy * r.Height, m), new Vector2(uv.X + fx * uv.Width, uv.Y + fy * uv.Height));
    }

    private static float CornerAfter(float start, int step, int k)
    {
        const float q = MathF.PI / 4f;
        // The first corner angle strictly beyond start in the sweep direction, then every 90 degrees.
        var index = step > 0 ? MathF.Floor((start - q) / (2 * q)) + 1 : MathF.Ceiling((start - q) / (2 * q)) - 1;
        return q + (index + step * k) * 2 * q;
    }
}
