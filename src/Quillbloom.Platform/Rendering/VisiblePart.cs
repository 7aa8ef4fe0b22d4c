using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// Shrinks an image's quad to the part of its sprite that has visible pixels, with a margin for
/// filtering, so the transparent rest of the picture costs no fill. The quad keeps the same
/// mapping from its rectangle to texture coordinates, so every pixel it still covers shows what it
/// showed before, and the pixels it no longer covers only ever received transparent texels. The
/// node's rectangle, and so its hit area, do not change.
/// </summary>
internal static class VisiblePart
{
    /// <summary>
    /// Texels of margin around the visible pixels at a texel per screen pixel: bilinear filtering
    /// reaches one texel out, and the next mip level's averaging one more.
    /// </summary>
    private const float BaseMargin = 2f;

    /// <summary>
    /// Narrows <paramref name="rect"/> (the image's rectangle in its node's units) and
    /// <paramref name="uv"/> (the sprite's texture coordinates over it) to the sprite's visible
    /// area. Returns false when the sprite has no visible pixel at all (nothing to draw); leaves
    /// both as they are when the visible area is not known yet.
    /// </summary>
    public static bool Trim(Sprite sprite, float canvasScale, in Matrix4x4 world, ref Rect rect, ref Rect uv)
    {
        if (!sprite.Texture.TryGetVisibleArea(out var area)) return true;
        if (area.Width <= 0 || area.Height <= 0) return false;
        var s = sprite.Rect;
        if (s.Width <= 0 || s.Height <= 0 || rect.Width == 0 || rect.Height == 0) return true;
        // Screen pixels per texel along each side; drawn smaller, a texel's colour is spread over
        // coarser mip levels, whose texels are 2^level wide, so the margin grows as the scale shrinks.
        var perTexelX = new Vector2(world.M11, world.M12).Length() * canvasScale * MathF.Abs(rect.Width) / s.Width;
        var perTexelY = new Vector2(world.M21, world.M22).Length() * canvasScale * MathF.Abs(rect.Height) / s.Height;
        var perTexel = MathF.Min(perTexelX, perTexelY);
        if (!(perTexel > 1e-3f)) return true;
        var margin = BaseMargin * MathF.Max(1f, 2f / perTexel);
        var x0 = MathF.Max(s.X, area.X - margin);
        var y0 = MathF.Max(s.Y, area.Y - margin);
        var x1 = MathF.Min(s.XMax, area.X + area.Width + margin);
        var y1 = MathF.Min(s.YMax, area.Y + area.Height + margin);
        if (x1 <= x0 || y1 <= y0) return false;
        if (x0 <= s.X && y0 <= s.Y && x1 >= s.XMax && y1 >= s.YMax) return true;
        var fx0 = (x0 - s.X) / s.Width;
        var fy0 = (y0 - s.Y) / s.Height;
        var fx1 = (x1 - s.X) / s.Width;
        var fy1 = (y1 - s.Y) / s.Height;
        rect = new Rect(rect.X + fx0 * rect.Width, rect.Y + fy0 * rect.Height, (fx1 - fx0) * rect.Width, (fy1 - fy0) * rect.Height);
        uv = new Rect(uv.X + fx0 * uv.Width, uv.Y + fy0 * uv.Height, (fx1 - fx0) * uv.Width, (fy1 - fy0) * uv.Height);
        return true;
    }
}
