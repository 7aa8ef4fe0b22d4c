using System.Numerics;
using System.Runtime.InteropServices;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// Everything one frame draws, in drawing order, and the order in which the pointer hits
/// things: built by one walk over the loaded scenes (<see cref="DrawListBuilder"/>), submitted
/// by the window, compared with the last drawn frame to skip a frame that would look the same.
/// Positions are canvas units (origin bottom left, y up); the window projects them.
/// </summary>
public sealed class DrawList
{
    private DrawQuad[] _quads = new DrawQuad[64];
    private DrawItem[] _items = new DrawItem[32];
    private Rect[] _clips = new Rect[4];
    private SoftMaskDraw[] _masks = new SoftMaskDraw[2];
    private TextureStamp[] _materialTextures = new TextureStamp[4];
    private HitTarget[] _hits = new HitTarget[32];
    private HitMask[] _hitMasks = new HitMask[4];
    private PostEffect[] _effects = new PostEffect[2];
    private int _quadCount, _itemCount, _clipCount, _maskCount, _materialTextureCount, _hitCount, _hitMaskCount, _effectCount;

    /// <summary>The target's size in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>The target's height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>Target pixels per canvas unit.</summary>
    public float CanvasScale { get; internal set; }

    /// <summary>Where the canvas's lower-left corner sits in the target, in pixels from the lower left.</summary>
    public Vector2 CanvasOffset { get; internal set; }

    /// <summary>The main camera's background colour (black without a camera).</summary>
    public Color Background { get; internal set; }

    /// <summary>Graphics drawn (each image, label or particle emitter counts once).</summary>
    public int GraphicCount { get; internal set; }

    /// <summary>True when only the hit order was built (no quads).</summary>
    public bool HitsOnly { get; internal set; }

    /// <summary>The scene-change stamp the list was built at; a hit order built at another stamp may be out of date.</summary>
    internal int Stamp { get; set; }

    /// <summary>Every quad, in drawing order; a draw item names a run of them.</summary>
    public ReadOnlySpan<DrawQuad> Quads => _quads.AsSpan(0, _quadCount);

    /// <summary>One entry per graphic drawn, in drawing order.</summary>
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);

    /// <summary>Clip rectangles in canvas units, indexed by <see cref="DrawItem.Clip"/>.</summary>
    public ReadOnlySpan<Rect> Clips => _clips.AsSpan(0, _clipCount);

    /// <summary>Soft masks, indexed by <see cref="DrawItem.SoftMask"/>.</summary>
    public ReadOnlySpan<SoftMaskDraw> SoftMasks => _masks.AsSpan(0, _maskCount);

    /// <summary>The textures that items' materials name, indexed by <see cref="DrawItem.MaterialTextures"/>.</summary>
    public ReadOnlySpan<TextureStamp> MaterialTextures => _materialTextures.AsSpan(0, _materialTextureCount);

    /// <summary>Graphics that take pointer hits, bottom first: the last one holding a point is hit.</summary>
    public ReadOnlySpan<HitTarget> HitTargets => _hits.AsSpan(0, _hitCount);

    /// <summary>The rect masks that clip hits, indexed by <see cref="HitTarget.Mask"/>.</summary>
    public ReadOnlySpan<HitMask> HitMasks => _hitMasks.AsSpan(0, _hitMaskCount);

    /// <summary>The main camera's enabled post effects, in order.</summary>
    public ReadOnlySpan<PostEffect> PostEffects => _effects.AsSpan(0, _effectCount);

    /// <summary>
    /// How many items, from the first, the camera sees: those of the scenes up to the main
    /// camera's own. The post effects apply to them; the items after them belong to scenes
    /// loaded over the camera's (the menu and its panels) and are drawn on top of the effects'
    /// result, as interface laid over the picture. All items when there is no camera.
    /// </summary>
    public int CameraItemCount { get; internal set; }

    /// <summary>The quads of one item.</summary>
    public ReadOnlySpan<DrawQuad> QuadsOf(in DrawItem item) => _quads.AsSpan(item.FirstQuad, item.QuadCount);

    /// <summary>The index of the item <paramref name="graphic"/> drew, or -1 when nothing of it shows.</summary>
    public int IndexOf(Graphic graphic)
    {
        for (var i = 0; i < _itemCount; i++)
        {
            if (_items[i].Source == graphic) return i;
        }
        return -1;
    }

    /// <summary>The topmost node whose hit target holds <paramref name="canvasPoint"/>, or none.</summary>
    public Node? Raycast(Vector2 canvasPoint)
    {
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref readonly var hit = ref _hits[i];
            if (!RectTransform.InsideQuad(canvasPoint, hit.Corners) || !InsideMasks(hit.Mask, canvasPoint)) continue;
            return hit.Node;
        }
        return null;
    }

    private bool InsideMasks(int innermost, Vector2 p)
    {
        for (var m = innermost; m >= 0; m = _hitMasks[m].Parent)
        {
            ref readonly var mask = ref _hitMasks[m];
            if (!RectTransform.InsideQuad(p, mask.Corners)) return false;
        }
        return true;
    }

    /// <summary>
    /// True when drawing this list would give exactly the picture <paramref name="other"/> gave:
    /// the same target, quads, items, clips, masks, and every texture named at the same version.
    /// </summary>
    public bool SameAs(DrawList other)
    {
        if (Width != other.Width || Height != other.Height || Background != other.Background || CameraItemCount != other.CameraItemCount) return false;
        // The same quads shown through a moved or scaled view are another picture.
        if (CanvasScale != other.CanvasScale || CanvasOffset != other.CanvasOffset) return false;
        // Quads compare bit for bit, as one block of memory.
        if (!MemoryMarshal.AsBytes(Quads).SequenceEqual(MemoryMarshal.AsBytes(other.Quads))) return false;
        if (!Items.SequenceEqual(other.Items)) return false;
        if (!Clips.SequenceEqual(other.Clips)) return false;
        if (!SoftMasks.SequenceEqual(other.SoftMasks)) return false;
        if (!MaterialTextures.SequenceEqual(other.MaterialTextures)) return false;
        if (_effectCount != other._effectCount) return false;
        for (var i = 0; i < _effectCount; i++)
        {
            if (_effects[i] != other._effects[i]) return false;
        }
        return true;
    }

    /// <summary>Makes this list a copy of <paramref name="source"/> (keeps its arrays once they are large enough).</summary>
    public void CopyFrom(DrawList source)
    {
        Width = source.Width;
        Height = source.Height;
        CanvasScale = source.CanvasScale;
        CanvasOffset = source.CanvasOffset;
        Background = source.Background;
        GraphicCount = source.GraphicCount;
        CameraItemCount = source.CameraItemCount;
        HitsOnly = source.HitsOnly;
        Stamp = source.Stamp;
        Copy(source._quads, source._quadCount, ref _quads, ref _quadCount);
        Copy(source._items, source._itemCount, ref _items, ref _itemCount);
        Copy(source._clips, source._clipCount, ref _clips, ref _clipCount);
        Copy(source._masks, source._maskCount, ref _masks, ref _maskCount);
        Copy(source._materialTextures, source._materialTextureCount, ref _materialTextures, ref _materialTextureCount);
        Copy(source._hits, source._hitCount, ref _hits, ref _hitCount);
        Copy(source._hitMasks, source._hitMaskCount, ref _hitMasks, ref _hitMaskCount);
        Copy(source._effects, source._effectCount, ref _effects, ref _effectCount);
    }

    private static void Copy<T>(T[] from, int count, ref T[] into, ref int intoCount)
    {
        if (into.Length < count) into = new T[from.Length];
        Array.Copy(from, into, count);
        if (RuntimeHelpersIsReference<T>()) Array.Clear(into, count, Math.Max(0, intoCount - count));
        intoCount = count;
    }

    private static bool RuntimeHelpersIsReference<T>() => System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>();

    internal void Clear()
    {
        // Drop references so that a destroyed node or texture is not kept alive by the list.
        Array.Clear(_items, 0, _itemCount);
        Array.Clear(_masks, 0, _maskCount);
        Array.Clear(_materialTextures, 0, _materialTextureCount);
        Array.Clear(_hits, 0, _hitCount);
        Array.Clear(_hitMasks, 0, _hitMaskCount);
        Array.Clear(_effects, 0, _effectCount);
        _quadCount = _itemCount = _clipCount = _maskCount = _materialTextureCount = _hitCount = _hitMaskCount = _effectCount = 0;
        GraphicCount = 0;
        CameraItemCount = 0;
    }

    internal ref DrawQuad AddQuad() => ref Add(ref _quads, ref _quadCount);

    internal int QuadCount => _quadCount;

    internal int AddItem(in DrawItem item)
    {
        Add(ref _items, ref _itemCount) = item;
        return _itemCount - 1;
    }

    internal int AddClip(Rect clip)
    {
        Add(ref _clips, ref _clipCount) = clip;
        return _clipCount - 1;
    }

    internal int AddSoftMask(in SoftMaskDraw mask)
    {
        Add(ref _masks, ref _maskCount) = mask;
        return _maskCount - 1;
    }

    internal int MaterialTextureCount => _materialTextureCount;

    internal void AddMaterialTexture(in TextureStamp stamp) => Add(ref _materialTextures, ref _materialTextureCount) = stamp;

    internal void AddHit(in HitTarget hit) => Add(ref _hits, ref _hitCount) = hit;

    internal int AddHitMask(in HitMask mask)
    {
        Add(ref _hitMasks, ref _hitMaskCount) = mask;
        return _hitMaskCount - 1;
    }

    internal void AddEffect(PostEffect effect) => Add(ref _effects, ref _effectCount) = effect;

    private static ref T Add<T>(ref T[] array, ref int count)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        return ref array[count++];
    }
}

/// <summary>
/// One quad in canvas units: corners A to D in order (for a rectangle: lower left, upper left,
/// upper right, lower right), their texture coordinates (v = 0 is the texture's bottom row) and
/// a premultiplied tint. A triangle repeats its last corner.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawQuad : IEquatable<DrawQuad>
{
    public Vector2 A, B, C, D;
    public Vector2 UvA, UvB, UvC, UvD;
    public Vector4 Tint;

    /// <summary>Corner <paramref name="i"/> (0 to 3).</summary>
    public readonly Vector2 Corner(int i) => i switch { 0 => A, 1 => B, 2 => C, _ => D };

    /// <summary>Texture coordinate of corner <paramref name="i"/> (0 to 3).</summary>
    public readonly Vector2 Uv(int i) => i switch { 0 => UvA, 1 => UvB, 2 => UvC, _ => UvD };

    // Bit for bit: two quads are the same picture only when every float is the same.
    public readonly bool Equals(DrawQuad other) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawQuad>(in this)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawQuad>(in other)));

    public override readonly bool Equals(object? obj) => obj is DrawQuad q && Equals(q);

    public override readonly int GetHashCode() => HashCode.Combine(A, C, Tint);
}

/// <summary>
/// What a label's texture is rendered at: the rectangle in canvas units, the pixels per canvas
/// unit along the label's own x axis (so scaled text stays sharp), and the bitmap's size.
/// </summary>
public readonly record struct TextLayout(Vector2 Size, float PixelsPerUnit, int PixelWidth, int PixelHeight);

/// <summary>A texture as a frame used it: its pixels' version and its sampling settings.</summary>
public readonly record struct TextureStamp(Texture? Texture, int Version, FilterMode Filter, WrapMode Wrap, bool Destroyed)
{
    /// <summary>The stamp of <paramref name="texture"/> now (an empty stamp for none).</summary>
    public static TextureStamp Of(Texture? texture) =>
        texture == null ? default : new(texture, texture.Version, texture.Filter, texture.Wrap, texture.IsDestroyed);
}

/// <summary>
/// One graphic's draw: its quads, the texture they show (none: plain white; a label's texture is
/// rendered by the window from <see cref="Label"/> and <see cref="Text"/>), the material and its
/// parameters' version, the clip rectangle and the soft mask (-1: none).
/// </summary>
public readonly record struct DrawItem
{
    /// <summary>The graphic that drew this item.</summary>
    public Graphic Source { get; init; }

    public int FirstQuad { get; init; }
    public int QuadCount { get; init; }

    /// <summary>The texture shown and its stamp; none draws plain white (or, for a label, its rendered text).</summary>
    public TextureStamp Texture { get; init; }

    /// <summary>The label whose text this item shows, or none.</summary>
    public Label? Label { get; init; }

    /// <summary>The label's version when listed, so changed text or style redraws.</summary>
    public int LabelVersion { get; init; }

    /// <summary>The size the label's texture is rendered at.</summary>
    public TextLayout Text { get; init; }

    /// <summary>The material the quads are drawn through, or none.</summary>
    public Material? Material { get; init; }

    /// <summary>The material's version when listed.</summary>
    public int MaterialVersion { get; init; }

    /// <summary>The material's blend mode when listed.</summary>
    public BlendKind Blend { get; init; }

    /// <summary>First entry of the material's textures in <see cref="DrawList.MaterialTextures"/>.</summary>
    public int MaterialTextures { get; init; }

    /// <summary>Number of the material's textures.</summary>
    public int MaterialTextureCount { get; init; }

    /// <summary>Index of the clip rectangle in <see cref="DrawList.Clips"/>, or -1.</summary>
    public int Clip { get; init; }

    /// <summary>Index of the soft mask in <see cref="DrawList.SoftMasks"/>, or -1.</summary>
    public int SoftMask { get; init; }
}

/// <summary>
/// A picture that softly masks the images below its node: its texture, the sprite's part of it
/// (u, v, width, height in 0..1) and the mask's rectangle on the canvas (lower-left corner and
/// its two edges).
/// </summary>
public readonly record struct SoftMaskDraw(TextureStamp Texture, Vector4 UvRect, Vector2 Origin, Vector2 EdgeX, Vector2 EdgeY);

/// <summary>A node that takes pointer hits: its rectangle's canvas corners and the innermost rect mask over it (-1: none).</summary>
public struct HitTarget(Node node, Corners corners, int mask)
{
    public Node Node = node;
    public Corners Corners = corners;
    public int Mask = mask;
}

/// <summary>A rect mask that clips hits: its canvas corners and the mask around it (-1: none).</summary>
public struct HitMask(Corners corners, int parent)
{
    public Corners Corners = corners;
    public int Parent = parent;
}

/// <summary>Four corners of a projected rectangle.</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
public struct Corners
{
    private Vector2 _first;
}
