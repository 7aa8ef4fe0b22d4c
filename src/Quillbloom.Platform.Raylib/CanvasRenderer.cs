using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Raylib_cs;
using Material = Quillbloom.Platform.Rendering.Material;
using EngineImage = Quillbloom.Platform.Ui.Image;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// Draws the loaded scenes into the current target in hierarchy order: scenes in load order,
/// roots in order, each node before its children. Every node is the orthographic projection of
/// its full 3D transform; panel faders multiply alpha down the tree.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly GpuTextures _textures;
    private readonly GpuShaders _shaders;
    private readonly LabelTextures _labels;
    private Matrix4x4 _toPixels;
    private int _targetHeight;
    private SoftMaskState? _softMask;

    /// <summary>The picture that masks the graphics below a soft-mask node, placed in target pixels.</summary>
    private sealed record SoftMaskState(Node Owner, uint Texture, Vector2 Origin, Vector2 AxisU, Vector2 AxisV, Vector4 UvRect);
    private float _canvasScale;
    private float _time;
    private Material? _activeMaterial;
    private BlendKind _activeBlend;

    public CanvasRenderer(GpuTextures textures, GpuShaders shaders, LabelTextures labels)
    {
        _textures = textures;
        _shaders = shaders;
        _labels = labels;
    }

    /// <summary>Number of graphics drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws every loaded scene into a target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var (scale, offset) = Canvas.Fit(width, height);
        _canvasScale = scale;
        _targetHeight = height;
        _softMask = null;
        _time = engine.Time.Elapsed;
        // Canvas units (origin bottom left, y up) to target pixels (origin top left, y down).
        _toPixels = Matrix4x4.CreateScale(scale, -scale, 1f) * Matrix4x4.CreateTranslation(offset.X, height - offset.Y, 0f);
        DrawnLastFrame = 0;
        _activeMaterial = null;
        _activeBlend = BlendKind.Normal;
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var clip = new Clip(0, 0, width, height, false);
        foreach (var scene in engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots) DrawNode(root, Matrix4x4.Identity, 1f, clip);
        }
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
    }

    private readonly record struct Clip(int X, int Y, int W, int H, bool On);

    /// <summary>
    /// A fingerprint of everything the next frame would draw: when it equals the last frame's,
    /// the picture would be the same and drawing can be skipped. Animated shaders (those that
    /// read "qb_Time") make every frame different.
    /// </summary>
    public long Signature(Engine engine, out bool animated)
    {
        var hash = new HashCode();
        var anim = false;
        foreach (var scene in engine.Scenes.Loaded)
        {
            hash.Add(scene);
            foreach (var root in scene.Roots) Fingerprint(root, ref hash, ref anim);
        }
        animated = anim;
        return (uint)hash.ToHashCode() | ((long)engine.Scenes.Loaded.Count << 32);
    }

    private void Fingerprint(Node node, ref HashCode hash, ref bool animated)
    {
        hash.Add(node);
        hash.Add(node.ActiveSelf);
        if (!node.ActiveSelf) return;
        hash.Add(node.Rect.Version);
        hash.Add(UiLookup.FaderAlpha(node));
        hash.Add(UiLookup.IsSoftMask(node));
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g) continue;
            hash.Add(g.Enabled);
            hash.Add(g.Version);
            if (g is EngineImage { Sprite: { } sprite })
            {
                hash.Add(sprite.Texture);
                hash.Add(sprite.Texture.Version);
            }
            if (g.Material is { } m)
            {
                hash.Add(m.Version);
                if (_shaders.IsAnimated(m.ShaderName)) animated = true;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Fingerprint(children[i], ref hash, ref animated);
    }

    private void DrawNode(Node node, in Matrix4x4 parentWorld, float alpha, Clip clip)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var world = node.Rect.LocalMatrix * parentWorld;
        alpha *= UiLookup.FaderAlpha(node);
        if (alpha <= 0.0005f) return;
        var toPixels = world * _toPixels;

        var inner = clip;
        var masked = UiLookup.IsMask(node);
        if (masked)
        {
            inner = Intersect(clip, ScreenBounds(node, toPixels));
            SetClip(inner);
        }

        foreach (var c in node.Components)
        {
            if (c is not Graphic { Enabled: true } g) continue;
            if (g is EngineImage image) DrawImage(image, node, toPixels, alpha);
            else if (g is Particles.ParticleEmitter emitter) DrawParticles(emitter, toPixels, alpha);
            else DrawText(g, node, toPixels, alpha, world);
        }

        var outerMask = _softMask;
        if (UiLookup.IsSoftMask(node) && node.GetComponent<EngineImage>() is { Sprite: { } maskSprite } && MaskOf(node, maskSprite, toPixels) is { } mask)
            _softMask = mask;
        foreach (var child in node.Children) DrawNode(child, world, alpha, inner);
        _softMask = outerMask;

        if (masked) SetClip(clip);
    }

    private SoftMaskState? MaskOf(Node node, Sprite sprite, in Matrix4x4 toPixels)
    {
        var gpu = _textures.Get(sprite.Texture);
        if (gpu.Id == 0) return null;
        var r = node.Rect.Rect;
        var p00 = Vector2.Transform(new Vector2(r.X, r.Y), toPixels);
        var e1 = Vector2.Transform(new Vector2(r.XMax, r.Y), toPixels) - p00;
        var e2 = Vector2.Transform(new Vector2(r.X, r.YMax), toPixels) - p00;
        var det = e1.X * e2.Y - e2.X * e1.Y;
        if (MathF.Abs(det) < 1e-6f) return null;
        var t = sprite.Texture;
        var uv = new Vector4(sprite.Rect.X / t.Width, sprite.Rect.Y / t.Height, sprite.Rect.Width / t.Width, sprite.Rect.Height / t.Height);
        return new SoftMaskState(node, gpu.Id, p00, new Vector2(e2.Y, -e2.X) / det, new Vector2(-e1.Y, e1.X) / det, uv);
    }

    private static Clip ScreenBounds(Node node, in Matrix4x4 toPixels)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        node.Rect.GetCorners(toPixels, c);
        var b = Rect.Bounding(c);
        return new Clip((int)MathF.Floor(b.X), (int)MathF.Floor(b.Y), (int)MathF.Ceiling(b.Width), (int)MathF.Ceiling(b.Height), true);
    }

    private static Clip Intersect(Clip a, Clip b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.W, b.X + b.W);
        var y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0), true);
    }

    private static void SetClip(Clip clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip.On) Raylib_cs.Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
        else Raylib_cs.Raylib.EndScissorMode();
    }

    private static Vector4 Premultiplied(Colour.Color c, float alpha)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }

    private void UseMaterial(Material? material)
    {
        // Extra textures are unbound whenever the batch is drawn, so materials with textures are set every time.
        if (material == _activeMaterial && (material == null || (material.Version == _appliedVersion && material.Textures.Count == 0))) return;
        EndMaterial();
        if (material == null) return;
        var shader = _shaders.Get(material.ShaderName);
        if (material.Blend != _activeBlend)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndBlendMode();
            Raylib_cs.Raylib.BeginBlendMode(material.Blend == BlendKind.Additive ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
            _activeBlend = material.Blend;
        }
        if (shader is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.BeginShaderMode(s);
            _shaders.Apply(s, material, _textures, _time);
            _shaderOn = true;
        }
        _activeMaterial = material;
        _appliedVersion = material.Version;
    }

    private bool _shaderOn;
    private int _appliedVersion;

    private void EndMaterial()
    {
        if (_activeMaterial == null) return;
        Rlgl.DrawRenderBatchActive();
        if (_shaderOn) Raylib_cs.Raylib.EndShaderMode();
        _shaderOn = false;
        if (_activeBlend != BlendKind.Normal)
        {
            Raylib_cs.Raylib.EndBlendMode();
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _activeBlend = BlendKind.Normal;
        }
        _activeMaterial = null;
    }

    private void DrawImage(EngineImage image, Node node, in Matrix4x4 m, float alpha)
    {
        var sprite = image.Sprite;
        if (sprite == null && !image.DrawWithoutSprite) return;
        var tint = Premultiplied(image.DrawColor, alpha);
        if (tint.W <= 0.0005f) return;
        uint tex;
        Rect uv;
        Vector2 texSize;
        if (sprite != null)
        {
            var gpu = _textures.Get(sprite.Texture);
            if (gpu.Id == 0) return;
            tex = gpu.Id;
            texSize = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
            uv = new Rect(sprite.Rect.X / texSize.X, sprite.Rect.Y / texSize.Y, sprite.Rect.Width / texSize.X, sprite.Rect.Height / texSize.Y);
        }
        else
        {
            tex = Rlgl.GetTextureIdDefault();
            texSize = Vector2.One;
            uv = new Rect(0, 0, 1, 1);
        }
        var softMasked = _softMask != null && image.Material == null && UseSoftMask(_softMask);
        if (!softMasked) UseMaterial(image.Material);
        DrawnLastFrame++;
        var rect = node.Rect.Rect;
        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                ImageShapes.Sliced(tex, rect, sprite, uv, m, tint);
                break;
            case ImageType.Tiled when sprite != null:
                ImageShapes.Tiled(tex, rect, sprite, uv, m, tint);
                break;
            case ImageType.Filled:
                ImageShapes.Filled(tex, FitAspect(image, rect), uv, image, m, tint);
                break;
            default:
                ImageShapes.Quad(tex, FitAspect(image, rect), uv, m, tint);
                break;
        }
        if (softMasked)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndShaderMode();
        }
    }

    private bool UseSoftMask(SoftMaskState mask)
    {
        if (_shaders.Get(SoftMaskShader) is not { } shader) return false;
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(shader);
        _shaders.SetMask(shader, mask.Texture, mask.Origin, mask.AxisU, mask.AxisV, mask.UvRect, _targetHeight);
        return true;
    }

    /// <summary>The shader that draws graphics below a soft mask.</summary>
    public const string SoftMaskShader = "SoftMasked";

    private void DrawParticles(Particles.ParticleEmitter emitter, in Matrix4x4 m, float alpha)
    {
        if (emitter.ParticleCount == 0) return;
        var texture = emitter.DrawTexture;
        var tex = texture != null ? _textures.Get(texture).Id : Rlgl.GetTextureIdDefault();
        if (tex == 0) return;
        UseMaterial(emitter.Material);
        DrawnLastFrame++;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        var scale = emitter.UnitScale;
        foreach (ref readonly var p in emitter.Particles)
        {
            var tint = Premultiplied(emitter.ColorOf(p), alpha);
            if (tint.W <= 0.002f) continue;
            var half = emitter.SizeOf(p) * scale / 2f;
            var centre = new Vector2(p.Position.X * scale, p.Position.Y * scale);
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var ax = new Vector2(cos, sin) * half;
            var ay = new Vector2(-sin, cos) * half;
            corners[0] = Vector2.Transform(centre - ax - ay, m);
            corners[1] = Vector2.Transform(centre - ax + ay, m);
            corners[2] = Vector2.Transform(centre + ax + ay, m);
            corners[3] = Vector2.Transform(centre + ax - ay, m);
            Quads.Draw(tex, corners, uvs, tint);
        }
    }

    private static Rect FitAspect(EngineImage image, Rect rect)
    {
        if (!image.PreserveAspect || image.Sprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0) return rect;
        var aspect = s.Rect.Width / s.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
    }

    private void DrawText(Graphic g, Node node, in Matrix4x4 m, float alpha, in Matrix4x4 world)
    {
        // Pixels per canvas unit along the node's own x axis, so text stays sharp when scaled.
        var axis = new Vector2(world.M11, world.M12).Length() * _canvasScale;
        var texture = _labels.Get(g, node.Rect.Size, axis);
        if (texture == null) return;
        var gpu = _textures.Get(texture);
        if (gpu.Id == 0) return;
        UseMaterial(g.Material);
        DrawnLastFrame++;
        ImageShapes.Quad(gpu.Id, node.Rect.Rect, new Rect(0, 0, 1, 1), m, Premultiplied(Colour.Color.White, alpha));
    }
}
