using System.Numerics;
using Raylib_cs;

namespace Quillbloom.Platform.Raylib;

/// <summary>Immediate-mode quads in the current target's pixels (y down).</summary>
internal static class Quads
{
    /// <summary>
    /// Draws one textured quad: corners in target pixels (any winding), their texture
    /// coordinates, and a premultiplied tint.
    /// </summary>
    public static void Draw(uint textureId, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Vector4 tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.X, tint.Y, tint.Z, tint.W);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws a whole texture over a target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static void FullTarget(uint textureId, int width, int height)
    {
        Span<Vector2> c = [new(0, 0), new(0, height), new(width, height), new(width, 0)];
        // The top edge of the target (y = 0) shows the texture's top row (v = 1).
        Span<Vector2> uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        Draw(textureId, c, uv, Vector4.One);
    }
}
