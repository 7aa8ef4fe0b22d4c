using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using EngineImage = Quillbloom.Platform.Ui.Image;

namespace Quillbloom.Platform.Raylib;

/// <summary>The geometry of each image draw mode, in a node's local units, projected through its matrix.</summary>
internal static class ImageShapes
{
    private static Vector2 P(float x, float y, in Matrix4x4 m) => Vector2.Transform(new Vector2(x, y), m);

    /// <summary>One quad over <paramref name="r"/> showing <paramref name="uv"/>.</summary>
    public static void Quad(uint tex, Rect r, Rect uv, in Matrix4x4 m, Vector4 tint)
    {
        Span<Vector2> c = [P(r.X, r.Y, m), P(r.X, r.YMax, m), P(r.XMax, r.YMax, m), P(r.XMax, r.Y, m)];
        Span<Vector2> t = [new(uv.X, uv.Y), new(uv.X, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.Y)];
        Quads.Draw(tex, c, t, tint);
    }

    /// <summary>Nine-slice: the corners keep their size, edges stretch one way, the middle both.</summary>
    public static void Sliced(uint tex, Rect r, Sprite sprite, Rect uv, in Matrix4x4 m, Vector4 tint)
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
                Quad(tex, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), m, tint);
            }
        }
    }

    /// <summary>The sprite repeated at its natural size from the lower-left corner; the last row and column are cut.</summary>
    public static void Tiled(uint tex, Rect r, Sprite sprite, Rect uv, in Matrix4x4 m, Vector4 tint)
    {
        var tw = sprite.Rect.Width;
        var th = sprite.Rect.Height;
        if (tw <= 0 || th <= 0) return;
        // Very small tiles over a big rectangle would flood the batch; scale them up to a sane count.
        var count = MathF.Ceiling(r.Width / tw) * MathF.Ceiling(r.Height / th);
        if (count > 4096)
        {
            var f = MathF.Sqrt(count / 4096f);
            tw *= f;
            th *= f;
        }
        for (var y = r.Y; y < r.YMax - 1e-3f; y += th)
        {
            var h = MathF.Min(th, r.YMax - y);
            for (var x = r.X; x < r.XMax - 1e-3f; x += tw)
            {
                var w = MathF.Min(tw, r.XMax - x);
                Quad(tex, new Rect(x, y, w, h), new Rect(uv.X, uv.Y, uv.Width * w / tw, uv.Height * h / th), m, tint);
            }
        }
    }

    /// <summary>A filled image: horizontal, vertical or radial 360 degrees, by its fill amount.</summary>
    public static void Filled(uint tex, Rect r, Rect uv, EngineImage image, in Matrix4x4 m, Vector4 tint)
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
                    Quad(tex, new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), m, tint);
                else
                    Quad(tex, new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height), m, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * amount;
                var vh = uv.Height * amount;
                if (image.FillOrigin == FillOrigins.Top)
                    Quad(tex, new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - vh, uv.Width, vh), m, tint);
                else
                    Quad(tex, new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh), m, tint);
                break;
            }
            default:
                Radial(tex, r, uv, image.FillOrigin, image.FillClockwise, amount, m, tint);
                break;
        }
    }

    private static void Radial(uint tex, Rect r, Rect uv, int origin, bool clockwise, float amount, in Matrix4x4 m, Vector4 tint)
    {
        if (amount >= 1f)
        {
            Quad(tex, r, uv, m, tint);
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
        for (var k = 0; k < 8 && n < 7; k++)
        {
            var step = clockwise ? -1 : 1;
            var corner = CornerAfter(start, step, k);
            if ((clockwise ? start - corner : corner - start) >= MathF.Abs(sweep)) break;
            angles[n++] = corner;
        }
        angles[n++] = start + sweep;
        Span<Vector2> rim = stackalloc Vector2[n];
        Span<Vector2> rimUv = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var sq = OnSquare(angles[i]);
            var fx = (sq.X + 1f) / 2f;
            var fy = (sq.Y + 1f) / 2f;
            rim[i] = P(r.X + fx * r.Width, r.Y + fy * r.Height, m);
            rimUv[i] = new Vector2(uv.X + fx * uv.Width, uv.Y + fy * uv.Height);
        }
        var center = P(r.X + r.Width / 2f, r.Y + r.Height / 2f, m);
        Quads.Fan(tex, center, new Vector2(uv.X + uv.Width / 2f, uv.Y + uv.Height / 2f), rim, rimUv, tint);
    }

    private static float CornerAfter(float start, int step, int k)
    {
        const float q = MathF.PI / 4f;
        // The first corner angle strictly beyond start in the sweep direction, then every 90 degrees.
        var index = step > 0 ? MathF.Floor((start - q) / (2 * q)) + 1 : MathF.Ceiling((start - q) / (2 * q)) - 1;
        return q + (index + step * k) * 2 * q;
    }

    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / k;
    }
}
