using System.Numerics;
using Raylib_cs;

namespace Quillbloom.Platform.Raylib;

/// <summary>Immediate-mode quads and triangles in the current target's pixels (y down).</summary>
internal static class Quads
{
    /// <summary>When set, every quad drawn is also written here (benchmarks replay a frame's quads).</summary>
    internal static List<(uint Texture, Vector2[] Corners, Vector2[] Uvs, Vector4 Tint)>? Recorder;

    /// <summary>
    /// Draws one textured quad: corners in target pixels (any winding), their texture
    /// coordinates, and a premultiplied tint.
    /// </summary>
    public static void Draw(uint textureId, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Vector4 tint)
    {
        Recorder?.Add((textureId, corners.ToArray(), uvs.ToArray(), tint));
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

    /// <summary>Draws a fan of triangles around <paramref name="center"/> through the rim points.</summary>
    public static void Fan(uint textureId, Vector2 center, Vector2 centerUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUvs, Vector4 tint)
    {
        if (rim.Length < 2) return;
        Rlgl.CheckRenderBatchLimit((rim.Length - 1) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.X, tint.Y, tint.Z, tint.W);
        for (var i = 0; i < rim.Length - 1; i++)
        {
            // A quad with two equal corners is a triangle; raylib batches quads best.
            Rlgl.TexCoord2f(centerUv.X, centerUv.Y); Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.TexCoord2f(rimUvs[i].X, rimUvs[i].Y); Rlgl.Vertex2f(rim[i].X, rim[i].Y);
            Rlgl.TexCoord2f(rimUvs[i + 1].X, rimUvs[i + 1].Y); Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
            Rlgl.TexCoord2f(rimUvs[i + 1].X, rimUvs[i + 1].Y); Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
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
