using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// Walks the loaded scenes once (scenes in load order, roots in order, each node before its
/// children) and writes the frame's <see cref="DrawList"/>: every image, label and particle
/// emitter as quads, panel faders multiplying alpha down the tree, rect masks as clip
/// rectangles, soft masks for the images below them, and the hit order the pointer uses.
/// Inactive nodes and disabled graphics draw nothing; a fader that lets input through takes
/// its subtree out of the hit order; a subtree faded to nothing still takes hits while its
/// fader blocks input.
/// </summary>
public sealed class DrawListBuilder
{
    /// <summary>Tints this faint are not drawn.</summary>
    private const float Invisible = 0.0005f;

    private DrawList _list = null!;
    private bool _hitsOnly;
    private bool _withoutBackdrop;
    private bool _cameraFound;
    private Node? _cameraNode;

    /// <summary>
    /// True (the default) to cover only the visible pixels of a plain picture drawn without a
    /// material; false draws each picture's whole rectangle.
    /// </summary>
    public bool TrimToVisible { get; set; } = true;

    /// <summary>Fills <paramref name="list"/> with what the loaded scenes of <paramref name="engine"/> draw now.</summary>
    /// <param name="hitsOnly">True to build only the hit order (the pointer's own rebuild between frames).</param>
    /// <param name="withoutBackdrop">True to leave out every <see cref="Backdrop"/> subtree and give the list a transparent background.</param>
    public void Build(Engine engine, DrawList list, bool hitsOnly = false, bool withoutBackdrop = false)
    {
        _list = list;
        _hitsOnly = hitsOnly;
        _withoutBackdrop = withoutBackdrop;
        _cameraFound = false;
        _cameraNode = null;
        list.Clear();
        list.Stamp = SceneChanges.Stamp;
        list.HitsOnly = hitsOnly;
        var (width, height) = engine.Backend.ScreenSize;
        var view = engine.ViewFor(width, height);
        list.Width = width;
        list.Height = height;
        list.CanvasScale = view.Scale;
        list.CanvasOffset = view.Offset;

        var scenes = engine.Scenes.Loaded;
        var cameraItems = -1;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            var bounds = scenes[s].RootBounds;
            var placed = scenes[s].RootMatrix;
            for (var r = 0; r < roots.Count; r++) Visit(roots[r], bounds, placed, 1f, -1, -1, -1, true);
            // The camera sees its own scene and those loaded before it.
            if (cameraItems < 0 && _cameraFound) cameraItems = list.Items.Length;
        }
        list.CameraItemCount = cameraItems < 0 ? list.Items.Length : cameraItems;

        var camera = _cameraNode?.GetComponent<Camera>();
        list.Background = withoutBackdrop ? Color.Clear : camera?.BackgroundColor ?? Color.Black;
        if (camera != null)
        {
            var components = _cameraNode!.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PostEffect { IsActiveAndEnabled: true } effect) list.AddEffect(effect);
            }
        }
        _list = null!;
    }

    private void Visit(Node node, in Rect parentRect, in Matrix4x4 parentWorld, float alpha, int clip, int softMask, int hitMask, bool hitting)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        // The main camera is the first active node tagged for it, as a lookup by tag finds it.
        if (!_cameraFound && node.Tag == Camera.MainCameraTag && !node.IsDestroying)
        {
            _cameraFound = true;
            _cameraNode = node;
        }
        // One look at the components finds what this node changes for its subtree.
        var components = node.Components;
        var graphics = 0;
        var clips = false;
        var masksSoftly = false;
        Image? image = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g:
                    graphics++;
                    image ??= g as Image;
                    break;
                case PanelFader { Enabled: true } fader:
                    alpha *= fader.Alpha;
                    if (!fader.BlocksInput) hitting = false;
                    break;
                case RectMask { Enabled: true }:
                    clips = true;
                    break;
                case SoftMask { Enabled: true }:
                    masksSoftly = true;
                    break;
                case Backdrop when _withoutBackdrop:
                    return;
            }
        }
        var drawing = !_hitsOnly && alpha > Invisible;
        if (!drawing && !hitting && _cameraFound) return;

        var rect = node.Rect.RectIn(parentRect);
        var world = node.Rect.LocalMatrixIn(parentRect) * parentWorld;
        Corners corners = default;
        var cornersKnown = false;
        if (clips)
        {
            CornersOf(rect, world, corners);
            cornersKnown = true;
            if (drawing) clip = _list.AddClip(Intersect(clip, Rect.Bounding(corners)));
            if (hitting) hitMask = _list.AddHitMask(new HitMask(corners, hitMask));
        }

        // A picture or text wholly outside the clip it is drawn in (a row scrolled out of a long
        // list) shows nothing: it is left out, so its text is not laid out nor its picture uploaded.
        var outside = false;
        if (drawing && clip >= 0 && graphics > 0)
        {
            if (!cornersKnown) CornersOf(rect, world, corners);
            cornersKnown = true;
            outside = !Overlaps(_list.Clips[clip], Rect.Bounding(corners));
        }

        var hitTaken = false;
        for (var i = 0; graphics > 0 && i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic) continue;
            graphics--;
            if (!graphic.Enabled) continue;
            if (drawing)
            {
                switch (graphic)
                {
                    case Image picture when !outside: AddImage(picture, rect, world, alpha, clip, softMask); break;
                    case ParticleEmitter emitter: AddParticles(emitter, world, alpha, clip); break;
                    case Label label when !outside: AddLabel(label, rect, world, alpha, clip); break;
                }
            }
            if (hitting && !hitTaken && graphic.RaycastTarget)
            {
                hitTaken = true;
                if (!cornersKnown) CornersOf(rect, world, corners);
                cornersKnown = true;
                _list.AddHit(new HitTarget(node, corners, hitMask));
            }
        }

        if (drawing && masksSoftly && image is { Sprite: { } maskSprite })
            softMask = AddSoftMask(rect, maskSprite, world, softMask);

        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], rect, world, alpha, clip, softMask, hitMask, hitting);
    }

    /// <summary>
    /// Corner order is (X, Y), (X, YMax), (XMax, YMax), (XMax, Y), the same way round as the
    /// particle quads.
    /// </summary>
    private static void CornersOf(Rect r, in Matrix4x4 m, Span<Vector2> into)
    {
        into[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        into[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        into[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        into[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private Rect Intersect(int clip, Rect r)
    {
        if (clip < 0) return r;
        var c = _list.Clips[clip];
        var x0 = MathF.Max(c.X, r.X);
        var y0 = MathF.Max(c.Y, r.Y);
        var x1 = MathF.Min(c.XMax, r.XMax);
        var y1 = MathF.Min(c.YMax, r.YMax);
        // Rectangles that do not overlap give zero size, not a negative one: x from 0 to 40
        // against 60 to 100 yields a width of 0, so everything beneath is clipped away.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The premultiplied tint of a colour under a fader alpha.</summary>
    public static Vector4 Premultiplied(Color c, float alpha)
    {
        // Colour (1, 0.5, 0, 0.8) under alpha 0.5 gives a = 0.4 and the tint (0.4, 0.2, 0, 0.4).
        // Only the alpha is clamped, not the colour channels.
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }

    /// <summary>
    /// The size test also protects the texture coordinates, which are divided by width and height.
    /// </summary>
    private static bool Drawable(Texture texture) => !texture.IsDestroyed && texture.Width > 0 && texture.Height > 0;

    private void AddImage(Image image, Rect rect, in Matrix4x4 m, float alpha, int clip, int softMask)
    {
        var sprite = image.Sprite;
        if (sprite == null && !image.DrawWithoutSprite) return;
        var tint = Premultiplied(image.DrawColor, alpha);
        if (tint.W <= Invisible) return;
        Rect uv;
        if (sprite != null)
        {
            var t = sprite.Texture;
            if (!Drawable(t)) return;
            var shown = image.CropToDrawn && image.Type == ImageType.Simple ? sprite.DrawnRect : sprite.Rect;
            uv = new Rect(shown.X / t.Width, shown.Y / t.Height, shown.Width / t.Width, shown.Height / t.Height);
        }
        else
        {
            uv = new Rect(0, 0, 1, 1);
        }
        // Images drawn through their own material are not masked: the mask needs a shader of its own.
        var masked = softMask >= 0 && image.Material == null ? softMask : -1;
        if (image.Backing is { } backing && Drawable(backing.Texture))
        {
            var bt = backing.Texture;
            var o = image.BackingOutset;
            var under = new Rect(rect.X - o, rect.Y - o, rect.Width + 2f * o, rect.Height + 2f * o);
            var buv = new Rect(backing.Rect.X / bt.Width, backing.Rect.Y / bt.Height, backing.Rect.Width / bt.Width, backing.Rect.Height / bt.Height);
            var at = _list.QuadCount;
            var btint = Premultiplied(image.BackingColor, alpha);
            if (backing.Border != Vector4.Zero) ImageGeometry.Sliced(_list, under, backing, buv, m, btint);
            else ImageGeometry.Quad(_list, under, buv, m, btint);
            AddItem(image, at, TextureStamp.Of(bt), null, clip, masked);
        }
        var first = _list.QuadCount;
        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                ImageGeometry.Sliced(_list, rect, sprite, uv, m, tint);
                break;
            case ImageType.Tiled when sprite != null:
                ImageGeometry.Tiled(_list, rect, sprite, uv, m, tint);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(_list, ImageGeometry.FitAspect(image, rect), uv, image, m, tint);
                break;
            default:
            {
                var fitted = ImageGeometry.FitAspect(image, rect);
                // A material's shader may draw where the sprite is transparent; without one the
                // quad needs to cover only what is visible.
                // A picture cut to its drawn pixels is trimmed already, and its coordinates are no
                // longer the whole sprite's, which the trim measures from.
                var cut = image.CropToDrawn && image.Type == ImageType.Simple;
                if (TrimToVisible && sprite != null && image.Material == null && !cut && !VisiblePart.Trim(sprite, _list.CanvasScale, m, ref fitted, ref uv)) break;
                ImageGeometry.Quad(_list, fitted, uv, m, tint);
                break;
            }
        }
        AddItem(image, first, TextureStamp.Of(sprite?.Texture), image.Material, clip, masked);
    }

    private void AddParticles(ParticleEmitter emitter, in Matrix4x4 m, float alpha, int clip)
    {
        if (emitter.ParticleCount == 0) return;
        var texture = emitter.DrawTexture;
        // An emitter with no texture still draws; only a texture that is present but unusable
        // stops it.
        if (texture != null && !Drawable(texture)) return;
        var first = _list.QuadCount;
        var scale = emitter.UnitScale;
        var particles = emitter.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var tint = Premultiplied(emitter.ColorOf(p), alpha);
            if (tint.W <= 0.002f) continue;
            var half = emitter.SizeOf(p) * scale / 2f;
            var centre = new Vector2(p.Position.X * scale, p.Position.Y * scale);
            var (sin, cos) = MathF.SinCos(p.Rotation);
            // Half-axes of the rotated square. Size 2 at scale 10 gives half = 10; unrotated, ax
            // is (10, 0) and ay (0, 10), so the corners lie 10 either side of the centre.
            var ax = new Vector2(cos, sin) * half;
            var ay = new Vector2(-sin, cos) * half;
            // A reference to the new quad's slot, so the assignments below fill it in place.
            // Skipped particles never reach this and leave no empty quad.
            ref var q = ref _list.AddQuad();
            q.A = Vector2.Transform(centre - ax - ay, m);
            q.B = Vector2.Transform(centre - ax + ay, m);
            q.C = Vector2.Transform(centre + ax + ay, m);
            q.D = Vector2.Transform(centre + ax - ay, m);
            q.UvA = new Vector2(0, 0);
            q.UvB = new Vector2(0, 1);
            q.UvC = new Vector2(1, 1);
            q.UvD = new Vector2(1, 0);
            q.Tint = tint;
        }
        if (_list.QuadCount == first) return;
        AddItem(emitter, first, TextureStamp.Of(texture), emitter.Material, clip, -1);
    }

    private void AddLabel(Label label, Rect rect, in Matrix4x4 world, float alpha, int clip)
    {
        // Pixels per canvas unit along the node's own x axis, so text stays sharp when scaled.
        var pixelsPerUnit = new Vector2(world.M11, world.M12).Length() * _list.CanvasScale;
        var size = rect.Size;
        var w = TextBitmap.PixelSize(size.X, pixelsPerUnit);
        var h = TextBitmap.PixelSize(size.Y, pixelsPerUnit);
        if (w <= 0 || h <= 0) return;
        var first = _list.QuadCount;
        // The white tint carries only the fader alpha, and the item gets a text layout instead of
        // a texture.
        ImageGeometry.Quad(_list, rect, new Rect(0, 0, 1, 1), world, Premultiplied(Color.White, alpha));
        AddItem(label, first, default, label.Material, clip, -1, new TextLayout(size, pixelsPerUnit, w, h));
    }

    private void AddItem(Graphic source, int firstQuad, TextureStamp texture, Material? material, int clip, int softMask, TextLayout text = default)
    {
        var quads = _list.QuadCount - firstQuad;
        if (quads == 0) return;
        // The material's textures go into one list shared by all items, and the item keeps its
        // start and count. If 5 are there and the material adds 2, it stores 5 and 2.
        var texturesAt = _list.MaterialTextureCount;
        if (material != null)
        {
            foreach (var pair in material.TextureTable) _list.AddMaterialTexture(TextureStamp.Of(pair.Value));
        }
        _list.GraphicCount++;
        _list.AddItem(new DrawItem
        {
            Source = source,
            FirstQuad = firstQuad,
            QuadCount = quads,
            Texture = texture,
            Material = material,
            MaterialVersion = material?.Version ?? 0,
            Blend = material?.Blend ?? BlendKind.Normal,
            MaterialTextures = texturesAt,
            MaterialTextureCount = _list.MaterialTextureCount - texturesAt,
            Clip = clip,
            SoftMask = softMask,
            Label = source as Label,
            LabelVersion = source is Label label ? label.Version : 0,
            Text = text,
        });
    }

    private int AddSoftMask(Rect r, Sprite sprite, in Matrix4x4 world, int outer)
    {
        var t = sprite.Texture;
        // When no mask can be made, the outer index is returned, so the children keep the mask
        // they already had.
        if (!Drawable(t)) return outer;
        var origin = Vector2.Transform(new Vector2(r.X, r.Y), world);
        var edgeX = Vector2.Transform(new Vector2(r.XMax, r.Y), world) - origin;
        // The cross product of the edges is the mask's area on the canvas: 200 by 100 gives 20000,
        // and parallel or zero-length edges give 0.
        var edgeY = Vector2.Transform(new Vector2(r.X, r.YMax), world) - origin;
        // A mask turned edge-on covers nothing it could be measured against; draw as without one.
        if (MathF.Abs(edgeX.X * edgeY.Y - edgeY.X * edgeX.Y) < 1e-6f) return outer;
        var uv = new Vector4(sprite.Rect.X / t.Width, sprite.Rect.Y / t.Height, sprite.Rect.Width / t.Width, sprite.Rect.Height / t.Height);
        // The outer mask is not passed on, so images below use the innermost soft mask alone,
        // unlike clips, which are intersected.
        return _list.AddSoftMask(new SoftMaskDraw(TextureStamp.Of(t), uv, origin, edgeX, edgeY));
    }
}
