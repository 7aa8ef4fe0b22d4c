using System.Numerics;
using Quillbloom.Platform.Rendering;
using Raylib_cs;
using Material = Quillbloom.Platform.Rendering.Material;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// Submits a frame's draw list to the current target: the canvas projected to target pixels,
/// textures uploaded as they are named, materials bound with their parameters, clip rectangles
/// as scissor, soft masks through their shader. Everything is drawn with premultiplied blending.
/// </summary>
internal sealed class CanvasRenderer
{
    /// <summary>The shader that draws graphics below a soft mask.</summary>
    public const string SoftMaskShader = "SoftMasked";

    private readonly GpuTextures _textures;
    private readonly GpuShaders _shaders;
    private readonly LabelTextures _labels;
    private float _scale;
    private Vector2 _offset;
    private int _targetHeight;
    private float _time;
    private Material? _activeMaterial;
    private int _appliedVersion;
    private BlendKind _activeBlend;
    private bool _shaderOn;
    private int _activeClip;

    public CanvasRenderer(GpuTextures textures, GpuShaders shaders, LabelTextures labels)
    {
        _textures = textures;
        _shaders = shaders;
        _labels = labels;
    }

    /// <summary>When set, every quad submitted is also written here in target pixels (benchmarks replay a frame's quads).</summary>
    internal List<(uint Texture, Vector2[] Corners, Vector2[] Uvs, Vector4 Tint)>? Recorder { get; set; }

    /// <summary>True when a material of the list reads the time, so the picture changes by itself.</summary>
    public bool IsAnimated(DrawList list)
    {
        var items = list.Items;
        Material? last = null;
        for (var i = 0; i < items.Length; i++)
        {
            var material = items[i].Material;
            if (material == null || material == last) continue;
            last = material;
            if (_shaders.IsAnimated(material.ShaderName)) return true;
        }
        return false;
    }

    /// <summary>Draws <paramref name="list"/> into the current target, which is the list's size, at <paramref name="time"/> seconds.</summary>
    public void Submit(DrawList list, float time) => Submit(list, time, list.CanvasScale, list.CanvasOffset, list.Width, list.Height);

    /// <summary>
    /// Draws <paramref name="list"/> into the current target of <paramref name="width"/> x <paramref name="height"/>
    /// pixels, the canvas at <paramref name="scale"/> pixels a unit with its lower-left corner at
    /// <paramref name="offset"/> (an off-screen picture of another size than the window).
    /// </summary>
    public void Submit(DrawList list, float time, float scale, Vector2 offset, int width, int height) =>
        Submit(list, time, scale, offset, width, height, 0, list.Items.Length);

    /// <summary>Draws the items [<paramref name="first"/>, <paramref name="end"/>) of <paramref name="list"/> as the overload above does.</summary>
    public void Submit(DrawList list, float time, float scale, Vector2 offset, int width, int height, int first, int end)
    {
        Begin(time, scale, offset, width, height);
        DrawRange(list, first, end);
        End();
    }

    private Matrix4x4 _savedProjection, _savedModelView;

    /// <summary>
    /// Starts a pass over the current target of <paramref name="width"/> x <paramref name="height"/>
    /// pixels, the canvas at <paramref name="scale"/> pixels a unit from <paramref name="offset"/>;
    /// <see cref="DrawRange"/> and <see cref="DrawPicture"/> draw in it, <see cref="End"/> ends it.
    /// </summary>
    public void Begin(float time, float scale, Vector2 offset, int width, int height)
    {
        _scale = scale;
        _offset = offset;
        _targetHeight = height;
        _time = time;
        _activeMaterial = null;
        _activeBlend = BlendKind.Normal;
        _activeClip = -1;
        _limit = null;
        // Target pixels with the origin top left, whatever raylib set up for the window's scale;
        // raylib's own matrices come back afterwards for what it draws itself.
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// Limits what the pass draws from now on to <paramref name="area"/> (target pixels, x right,
    /// y down), on top of each item's own clip; null draws everywhere again. What is drawn over
    /// an opaque picture later need not be drawn under it.
    /// </summary>
    public void Limit(RectInt? area)
    {
        if (area == _limit) return;
        Rlgl.DrawRenderBatchActive();
        _limit = area;
        // The scissor in force no longer holds: set it again with the next item.
        Rlgl.DisableScissorTest();
        _activeClip = NoScissor;
    }

    private RectInt? _limit;

    /// <summary>The clip state after <see cref="Limit"/> changed: no scissor set, whatever the next item's clip.</summary>
    private const int NoScissor = int.MinValue;

    /// <summary>Draws the items [<paramref name="first"/>, <paramref name="end"/>) of <paramref name="list"/> in the pass.</summary>
    public void DrawRange(DrawList list, int first, int end)
    {
        var items = list.Items;
        end = Math.Min(end, items.Length);
        for (var i = Math.Max(0, first); i < end; i++) Draw(list, items[i]);
    }

    /// <summary>
    /// Draws a premultiplied picture held by a render target (its first row at the bottom) over
    /// the pixels <paramref name="area"/> (x right, y down) of the target, texel for pixel.
    /// </summary>
    public void DrawPicture(uint textureId, RectInt area)
    {
        EndMaterial();
        if (_activeClip != -1 || _limit != null)
        {
            Rlgl.DrawRenderBatchActive();
            Scissor(null, -1);
        }
        float x0 = area.X, y0 = area.Y, x1 = area.X + area.Width, y1 = area.Y + area.Height;
        Span<Vector2> corners = [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
        Span<Vector2> uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        Quads.Draw(textureId, corners, uvs, Vector4.One);
    }

    /// <summary>Ends the pass <see cref="Begin"/> started.</summary>
    public void End()
    {
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        if (_activeClip != -1 || _limit != null) Rlgl.DisableScissorTest();
        _activeClip = -1;
        _limit = null;
        Rl.EndBlendMode();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    private void Draw(DrawList list, in DrawItem item)
    {
        uint texture;
        // How the quads' texture coordinates of the whole picture map into the GPU copy, which
        // may hold only its visible part; a material's shader sees the whole picture.
        var map = new Vector4(1, 1, 0, 0);
        if (item.Label is { } label)
        {
            var text = _labels.Get(label, item.Text);
            if (text == null) return;
            texture = _textures.Get(text).Id;
        }
        else if (item.Texture.Texture is { } t)
        {
            texture = item.Material is null ? _textures.GetForQuads(t, PixelsPerTexel(list.QuadsOf(item), t), out map).Id : _textures.Get(t).Id;
        }
        else
        {
            texture = Rlgl.GetTextureIdDefault();
        }
        if (texture == 0) return;

        if (item.Clip != _activeClip) SetClip(list, item.Clip);
        var masked = item.SoftMask >= 0 && UseSoftMask(list.SoftMasks[item.SoftMask]);
        if (!masked) UseMaterial(item.Material);

        var quads = list.QuadsOf(item);
        for (var q = 0; q < quads.Length; q++) Quad(texture, quads[q], map);

        if (masked)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.EndShaderMode();
        }
    }

    /// <summary>
    /// The most target pixels a texel of <paramref name="texture"/> covers along an axis over
    /// <paramref name="quads"/>, from below the GPU's level of detail: the GPU may take the
    /// largest of the four texel-per-pixel derivatives rather than the lengths of their vectors,
    /// so that largest one is what this is the inverse of.
    /// </summary>
    private float PixelsPerTexel(ReadOnlySpan<DrawQuad> quads, Texture texture)
    {
        if (!texture.Mipmaps) return 0;
        var size = new Vector2(texture.Width, texture.Height);
        var most = 0f;
        foreach (ref readonly var q in quads)
        {
            // The quad's edges from A in target pixels and in texels; the texel change a pixel
            // step is their ratio, J = T E^-1.
            var e1 = (q.B - q.A) * _scale;
            var e2 = (q.D - q.A) * _scale;
            var det = e1.X * e2.Y - e1.Y * e2.X;
            if (MathF.Abs(det) < 1e-9f) continue;
            var t1 = (q.UvB - q.UvA) * size;
            var t2 = (q.UvD - q.UvA) * size;
            var dx = (t1 * e2.Y - t2 * e1.Y) / det;
            var dy = (t2 * e1.X - t1 * e2.X) / det;
            var rho = MathF.Max(MathF.Max(MathF.Abs(dx.X), MathF.Abs(dx.Y)), MathF.Max(MathF.Abs(dy.X), MathF.Abs(dy.Y)));
            most = MathF.Max(most, rho > 0 ? 1 / rho : float.PositiveInfinity);
        }
        return most;
    }

    private Vector2 ToPixels(Vector2 canvas) => new(_offset.X + canvas.X * _scale, _targetHeight - (_offset.Y + canvas.Y * _scale));

    private void Quad(uint texture, in DrawQuad q, Vector4 map)
    {
        var a = ToPixels(q.A);
        var b = ToPixels(q.B);
        var c = ToPixels(q.C);
        var d = ToPixels(q.D);
        var uvA = Held(q.UvA, map);
        var uvB = Held(q.UvB, map);
        var uvC = Held(q.UvC, map);
        var uvD = Held(q.UvD, map);
        Recorder?.Add((texture, [a, b, c, d], [uvA, uvB, uvC, uvD], q.Tint));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(q.Tint.X, q.Tint.Y, q.Tint.Z, q.Tint.W);
        Rlgl.TexCoord2f(uvA.X, uvA.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvD.X, uvD.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Held(Vector2 uv, Vector4 map) => new(uv.X * map.X + map.Z, uv.Y * map.Y + map.W);

    private void SetClip(DrawList list, int clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip < 0)
        {
            Scissor(null, clip);
            return;
        }
        var r = list.Clips[clip];
        // Whole pixels that cover the clip rectangle; the target's y runs down.
        var x0 = (int)MathF.Floor(_offset.X + r.X * _scale);
        var x1 = (int)MathF.Ceiling(_offset.X + r.XMax * _scale);
        var y0 = (int)MathF.Floor(_targetHeight - (_offset.Y + r.YMax * _scale));
        var y1 = (int)MathF.Ceiling(_targetHeight - (_offset.Y + r.Y * _scale));
        Scissor(new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)), clip);
    }

    /// <summary>Sets the scissor to <paramref name="area"/> (target pixels, y down; null for none) within the limit, for clip <paramref name="clip"/>.</summary>
    private void Scissor(RectInt? area, int clip)
    {
        _activeClip = clip;
        if (_limit is { } limit) area = area is { } a ? Intersect(a, limit) : limit;
        if (area is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // GL's scissor counts target pixels from the bottom row. Raylib's own scissor call would scale
        // the window's rectangle once more on a high-DPI screen; these are already drawable pixels.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, _targetHeight - (r.Y + r.Height), r.Width, r.Height);
    }

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void UseMaterial(Material? material)
    {
        // Extra textures are unbound whenever the batch is drawn, so materials with textures are set every time.
        if (material == _activeMaterial && (material == null || (material.Version == _appliedVersion && material.TextureTable.Count == 0))) return;
        EndMaterial();
        if (material == null) return;
        var shader = _shaders.Get(material.ShaderName);
        if (material.Blend != _activeBlend)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.EndBlendMode();
            Rl.BeginBlendMode(material.Blend == BlendKind.Additive ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
            _activeBlend = material.Blend;
        }
        if (shader is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.BeginShaderMode(s);
            _shaders.Apply(s, material, _textures, _time);
            _shaderOn = true;
        }
        _activeMaterial = material;
        _appliedVersion = material.Version;
    }

    private void EndMaterial()
    {
        if (_activeMaterial == null) return;
        Rlgl.DrawRenderBatchActive();
        if (_shaderOn) Rl.EndShaderMode();
        _shaderOn = false;
        if (_activeBlend != BlendKind.Normal)
        {
            Rl.EndBlendMode();
            Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
            _activeBlend = BlendKind.Normal;
        }
        _activeMaterial = null;
    }

    private bool UseSoftMask(in SoftMaskDraw mask)
    {
        if (mask.Texture.Texture is not { } texture || _shaders.Get(SoftMaskShader) is not { } shader) return false;
        // The mask is read at texture coordinates of its rectangle, so a copy cut to its visible
        // pixels serves as well as the whole picture once the rectangle is mapped into it.
        // How large the mask is drawn is not worked out here: its copy keeps every level.
        var id = _textures.GetForQuads(texture, float.PositiveInfinity, out var map).Id;
        if (id == 0) return false;
        var uvRect = new Vector4(mask.UvRect.X * map.X + map.Z, mask.UvRect.Y * map.Y + map.W, mask.UvRect.Z * map.X, mask.UvRect.W * map.Y);
        // The mask's rectangle in target pixels; its inverse turns a pixel into the mask's s and t.
        var origin = ToPixels(mask.Origin);
        var e1 = new Vector2(mask.EdgeX.X, -mask.EdgeX.Y) * _scale;
        var e2 = new Vector2(mask.EdgeY.X, -mask.EdgeY.Y) * _scale;
        var det = e1.X * e2.Y - e2.X * e1.Y;
        if (MathF.Abs(det) < 1e-6f) return false;
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(shader);
        _shaders.SetMask(shader, id, origin, new Vector2(e2.Y, -e2.X) / det, new Vector2(-e1.Y, e1.X) / det, uvRect, _targetHeight);
        return true;
    }
}
