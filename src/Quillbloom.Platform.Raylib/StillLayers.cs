using System.Numerics;
using Quillbloom.Platform.Rendering;
using Raylib_cs;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// Draws a frame's list with its still runs composed once: a run of consecutive plain items that
/// have not changed for a while (the portrait's body and clothes while the head drifts, a menu
/// page at rest) is drawn into a picture of its own, and each frame draws that picture over the
/// run's bounds in its place instead of every item of the run. Premultiplied "over" is
/// associative, so the result equals drawing the items one by one, up to rounding. A picture is
/// drawn again as soon as any item of its run changes; a run that changed is left to settle
/// before it is composed again.
/// </summary>
internal sealed class StillLayers : IDisposable
{
    /// <summary>Frames an item must stay the same before it joins a composed run.</summary>
    public const int SettleFrames = 3;

    /// <summary>At most this many composed pictures (each the size of the window).</summary>
    private const int MaxLayers = 2;

    /// <summary>A run is composed only when it saves at least this share of the target's pixels a frame.</summary>
    private const float MinSavedShare = 0.1f;

    private sealed class Layer
    {
        public int Start, End;
        /// <summary>The run's pixels in the target (x right, y down); the picture is this size.</summary>
        public RectInt Bounds;
        public RenderTexture2D Target;
        /// <summary>The size of the target the picture was composed for, and where the canvas lay on it.</summary>
        public int Width, Height;
        public float Scale;
        public Vector2 Offset;
        public bool Live;
        /// <summary>The band along an edge of the target (y down) that the picture covers opaquely across the whole target; empty for none.</summary>
        public RectInt Opaque;
    }

    private readonly CanvasRenderer _renderer;
    private readonly DrawList _previous = new();
    private readonly DrawList _composed = new();
    private readonly Layer[] _layers = [new(), new()];
    private int[] _stillFor = [];
    private int[] _stillForNext = [];
    private bool _anyPrevious;

    public StillLayers(CanvasRenderer renderer) => _renderer = renderer;

    /// <summary>True to compose still runs; false draws every item every frame.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pictures composed since start (a run that changed and settled again counts once more).</summary>
    public int Compositions { get; private set; }

    /// <summary>Target pixels that live pictures cover opaquely along its edges, so that what lies under them is not drawn (overlaps counted twice).</summary>
    public long PixelsUnderOpaquePictures
    {
        get
        {
            var pixels = 0L;
            foreach (var l in _layers) pixels += l.Live ? (long)l.Opaque.Width * l.Opaque.Height : 0;
            return pixels;
        }
    }

    /// <summary>Items the last frame drew from composed pictures rather than one by one.</summary>
    public int ItemsFromPictures { get; private set; }

    /// <summary>
    /// Draws <paramref name="list"/> into the current target, which is the list's size (the
    /// window, or the frame target of the same size), at <paramref name="time"/> seconds.
    /// </summary>
    public void Submit(DrawList list, float time)
    {
        var w = list.Width;
        var h = list.Height;
        ItemsFromPictures = 0;
        if (!Enabled)
        {
            _renderer.Submit(list, time);
            return;
        }
        Track(list);
        Choose(list, w, h, time);
        Draw(list, time);
        _previous.CopyFrom(list);
        _anyPrevious = true;
    }

    /// <summary>
    /// Called for a frame that is not drawn because its list equals the last one drawn: its items
    /// stayed still one frame more. True when drawing it anyway would compose a run that settles
    /// now, so that a scene at rest ends up drawn the same way however it came to rest.
    /// </summary>
    public bool SettlesNow(DrawList list)
    {
        if (!Enabled || !_anyPrevious) return false;
        var items = list.Items;
        var n = Math.Min(items.Length, _stillFor.Length);
        for (var i = 0; i < n; i++)
        {
            if (_stillFor[i] == SettleFrames - 1 && Composable(list, items[i])) return true;
        }
        for (var i = 0; i < n; i++) _stillFor[i] = Math.Min(_stillFor[i] + 1, int.MaxValue - 1);
        return false;
    }

    /// <summary>
    /// Draws the last list submitted once more into the current target of its size (a screen
    /// read-back), through the pictures that still hold its runs.
    /// </summary>
    public void Redraw(DrawList list, float time)
    {
        ItemsFromPictures = 0;
        if (!Enabled)
        {
            _renderer.Submit(list, time);
            return;
        }
        foreach (var l in _layers)
        {
            if (l.Live && !Holds(l, list)) l.Live = false;
        }
        Draw(list, time);
    }

    private void Draw(DrawList list, float time)
    {
        _renderer.Begin(time, list.CanvasScale, list.CanvasOffset, list.Width, list.Height);
        var at = 0;
        while (true)
        {
            var next = NextLive(at);
            if (next == null) break;
            // What a later picture covers opaquely (an open menu's sheet over the portrait) would
            // only be painted over: everything before it is drawn outside those rows.
            _renderer.Limit(Uncovered(next.Start, list.Width, list.Height));
            _renderer.DrawRange(list, at, next.Start);
            _renderer.Limit(Uncovered(next.End, list.Width, list.Height));
            _renderer.DrawPicture(next.Target.Texture.Id, next.Bounds);
            ItemsFromPictures += next.End - next.Start;
            at = next.End;
        }
        _renderer.Limit(null);
        _renderer.DrawRange(list, at, list.Items.Length);
        _renderer.End();
    }

    /// <summary>
    /// The part of the target that items drawn before <paramref name="index"/> can still show: all
    /// of it but the bands along its edges that live pictures later in the list cover opaquely;
    /// null for all of it.
    /// </summary>
    private RectInt? Uncovered(int index, int w, int h)
    {
        int x0 = 0, y0 = 0, x1 = w, y1 = h;
        foreach (var l in _layers)
        {
            if (!l.Live || l.Start < index || l.Opaque.Width <= 0 || l.Opaque.Height <= 0) continue;
            var o = l.Opaque;
            if (o.Width == w && o.Y == 0) y0 = Math.Max(y0, o.Height);
            else if (o.Width == w) y1 = Math.Min(y1, o.Y);
            else if (o.X == 0) x0 = Math.Max(x0, o.Width);
            else x1 = Math.Min(x1, o.X);
        }
        if (x0 == 0 && y0 == 0 && x1 == w && y1 == h) return null;
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private Layer? NextLive(int from)
    {
        Layer? best = null;
        foreach (var l in _layers)
        {
            if (l.Live && l.Start >= from && (best == null || l.Start < best.Start)) best = l;
        }
        return best;
    }

    /// <summary>Counts, for each item, the frames it has been the same as in the frame before.</summary>
    private void Track(DrawList list)
    {
        var items = list.Items;
        // Another size or placement of the canvas moves every item on the target.
        var placed = _anyPrevious && _previous.Width == list.Width && _previous.Height == list.Height
            && _previous.CanvasScale == list.CanvasScale && _previous.CanvasOffset == list.CanvasOffset;
        if (_stillForNext.Length < items.Length) _stillForNext = new int[Math.Max(items.Length, _stillForNext.Length * 2)];
        for (var i = 0; i < items.Length; i++)
        {
            var same = placed && i < _previous.Items.Length && i < _stillFor.Length && Same(list, i, _previous, i);
            _stillForNext[i] = same ? Math.Min(_stillFor[i] + 1, int.MaxValue - 1) : 0;
        }
        (_stillFor, _stillForNext) = (_stillForNext, _stillFor);
    }

    /// <summary>
    /// Keeps the pictures of the best runs of settled items and composes those it lacks. The
    /// choice depends only on the list and on which items have settled, not on what was composed
    /// before, so a scene that comes back to rest looks exactly as it did the last time it rested.
    /// </summary>
    private void Choose(DrawList list, int w, int h, float time)
    {
        var items = list.Items;
        // A picture stays while every item of its run is as it was composed, at the same place in the list.
        foreach (var l in _layers)
        {
            if (l.Live && !Holds(l, list)) l.Live = false;
        }

        // The runs of settled plain items that save the most.
        var found = 0;
        var start = -1;
        for (var i = 0; i <= items.Length; i++)
        {
            if (i < items.Length && _stillFor[i] >= SettleFrames && Composable(list, items[i]))
            {
                if (start < 0) start = i;
                continue;
            }
            if (start >= 0 && i - start >= 2 && BestPart(list, start, i, w, h) is { } run && run.Saved >= MinSavedShare * w * h) found = Rank(found, run);
            start = -1;
        }

        foreach (var l in _layers)
        {
            if (l.Live && !Chosen(found, l.Start, l.End)) l.Live = false;
        }
        for (var k = 0; k < found; k++)
        {
            var run = _best[k];
            if (!IsLive(run.Start, run.End)) Compose(list, run, w, h, time);
        }
    }

    private readonly record struct Run(int Start, int End, double Saved, RectInt Bounds);

    private readonly Run[] _best = new Run[MaxLayers];

    /// <summary>Puts <paramref name="run"/> among the best <see cref="MaxLayers"/> runs found so far (most saved first, earlier first on a tie).</summary>
    private int Rank(int found, Run run)
    {
        var at = found;
        while (at > 0 && _best[at - 1].Saved < run.Saved) at--;
        if (at >= MaxLayers) return found;
        var n = Math.Min(found + 1, MaxLayers);
        for (var k = n - 1; k > at; k--) _best[k] = _best[k - 1];
        _best[at] = run;
        return n;
    }

    private bool Chosen(int found, int start, int end)
    {
        for (var k = 0; k < found; k++)
        {
            if (_best[k].Start == start && _best[k].End == end) return true;
        }
        return false;
    }

    private bool IsLive(int start, int end)
    {
        foreach (var l in _layers)
        {
            if (l.Live && l.Start == start && l.End == end) return true;
        }
        return false;
    }

    private void Compose(DrawList list, Run run, int w, int h, float time)
    {
        var (start, end, bounds) = (run.Start, run.End, run.Bounds);
        Layer? layer = null;
        foreach (var l in _layers)
        {
            if (!l.Live)
            {
                layer = l;
                break;
            }
        }
        if (layer == null) return;
        if (layer.Target.Id == 0 || layer.Target.Texture.Width != bounds.Width || layer.Target.Texture.Height != bounds.Height)
        {
            Release(layer);
            layer.Target = NewPicture(bounds.Width, bounds.Height);
        }
        layer.Width = w;
        layer.Height = h;
        layer.Scale = list.CanvasScale;
        layer.Offset = list.CanvasOffset;
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(layer.Target);
        Rl.ClearBackground(new Color(0, 0, 0, 0));
        // The canvas placed so that the bounds' top-left pixel is the picture's.
        var offset = new Vector2(list.CanvasOffset.X - bounds.X, list.CanvasOffset.Y + bounds.Y + bounds.Height - h);
        _renderer.Submit(list, time, list.CanvasScale, offset, bounds.Width, bounds.Height, start, end);
        Rl.EndTextureMode();
        layer.Opaque = OpaqueBand(layer.Target, bounds, w, h);
        layer.Start = start;
        layer.End = end;
        layer.Bounds = bounds;
        layer.Live = true;
        // One copy serves every live picture: the runs of the others were checked against it
        // this frame, so this list holds the same items at the same places.
        _composed.CopyFrom(list);
        Compositions++;
    }

    /// <summary>True while <paramref name="l"/> still shows its run of <paramref name="list"/>: the same items, on the same canvas placement and target size.</summary>
    private bool Holds(Layer l, DrawList list) =>
        l.Width == list.Width && l.Height == list.Height && l.Scale == list.CanvasScale && l.Offset == list.CanvasOffset
        && l.End <= list.Items.Length && SameRun(list, l.Start, l.End);

    private bool SameRun(DrawList list, int start, int end)
    {
        if (end > _composed.Items.Length) return false;
        for (var i = start; i < end; i++)
        {
            if (!Same(list, i, _composed, i)) return false;
        }
        return true;
    }

    /// <summary>Items that a picture can stand in for: no material or soft mask, nothing that changes by itself.</summary>
    private static bool Composable(DrawList list, in DrawItem item) =>
        item.Material == null && item.SoftMask < 0 && item.Source is not Particles.ParticleEmitter;

    /// <summary>True when item <paramref name="i"/> of <paramref name="a"/> draws what item <paramref name="j"/> of <paramref name="b"/> drew.</summary>
    private static bool Same(DrawList a, int i, DrawList b, int j)
    {
        ref readonly var x = ref a.Items[i];
        ref readonly var y = ref b.Items[j];
        if (x.Source != y.Source || x.Texture != y.Texture || x.Material != y.Material || x.MaterialVersion != y.MaterialVersion
            || x.Clip != y.Clip || x.SoftMask != y.SoftMask || x.Label != y.Label || x.LabelVersion != y.LabelVersion
            || x.Text != y.Text || x.QuadCount != y.QuadCount)
            return false;
        if (x.Clip >= 0 && a.Clips[x.Clip] != b.Clips[y.Clip]) return false;
        return a.QuadsOf(x).SequenceEqual(b.QuadsOf(y));
    }

    /// <summary>An item's quads on the target (x right, y down): their bounding box and the pixels their boxes cover in all.</summary>
    private struct Extent
    {
        public float X0, Y0, X1, Y1;
        public double Covered;

        public static Extent None => new() { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };

        public readonly Extent With(in Extent e) => new()
        {
            X0 = MathF.Min(X0, e.X0), Y0 = MathF.Min(Y0, e.Y0), X1 = MathF.Max(X1, e.X1), Y1 = MathF.Max(Y1, e.Y1), Covered = Covered + e.Covered,
        };
    }

    private Extent[] _extents = [];

    /// <summary>
    /// The part of the settled run [<paramref name="start"/>, <paramref name="end"/>) that saves the
    /// most fill when composed: the whole run, or the run without some of its first or its last
    /// items (a picture of the menu's panel alone is much smaller than one that also reaches over
    /// to a little mark at the far side of the portrait). Null when no part of two or more items saves anything.
    /// </summary>
    private Run? BestPart(DrawList list, int start, int end, int w, int h)
    {
        var n = end - start;
        if (_extents.Length < n) _extents = new Extent[Math.Max(n, _extents.Length * 2)];
        for (var i = 0; i < n; i++) _extents[i] = ItemExtent(list, start + i, w, h);
        Run? best = null;
        void Consider(int from, int to, in Extent e)
        {
            var bounds = PixelBounds(e, w, h);
            var saved = e.Covered - (double)bounds.Width * bounds.Height;
            if (bounds.Width <= 0 || bounds.Height <= 0 || saved <= 0) return;
            if (best is not { } b || saved > b.Saved) best = new Run(from, to, saved, bounds);
        }
        // The whole run and every run of its first items, then every run of its last items.
        var acc = Extent.None;
        for (var i = 0; i < n; i++)
        {
            acc = acc.With(_extents[i]);
            if (i >= 1) Consider(start, start + i + 1, acc);
        }
        acc = Extent.None;
        for (var i = n - 1; i >= 1; i--)
        {
            acc = acc.With(_extents[i]);
            if (i <= n - 2) Consider(start + i, end, acc);
        }
        return best;
    }

    private static Extent ItemExtent(DrawList list, int index, int w, int h)
    {
        var scale = list.CanvasScale;
        var offset = list.CanvasOffset;
        var e = Extent.None;
        foreach (ref readonly var q in list.QuadsOf(list.Items[index]))
        {
            float qx0 = float.MaxValue, qy0 = float.MaxValue, qx1 = float.MinValue, qy1 = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                var c = q.Corner(k);
                var px = offset.X + c.X * scale;
                var py = h - (offset.Y + c.Y * scale);
                qx0 = MathF.Min(qx0, px); qx1 = MathF.Max(qx1, px);
                qy0 = MathF.Min(qy0, py); qy1 = MathF.Max(qy1, py);
            }
            // The pixels the quad's bounding box covers inside the target: what drawing it costs.
            e.Covered += Math.Max(0f, MathF.Min(qx1, w) - MathF.Max(qx0, 0)) * (double)Math.Max(0f, MathF.Min(qy1, h) - MathF.Max(qy0, 0));
            e.X0 = MathF.Min(e.X0, qx0); e.X1 = MathF.Max(e.X1, qx1);
            e.Y0 = MathF.Min(e.Y0, qy0); e.Y1 = MathF.Max(e.Y1, qy1);
        }
        return e;
    }

    /// <summary>Whole target pixels (x right, y down) covering <paramref name="e"/>.</summary>
    private static RectInt PixelBounds(in Extent e, int w, int h)
    {
        // One pixel more on each side for the edge pixels a quad only partly covers.
        var ix0 = Math.Clamp((int)MathF.Floor(e.X0) - 1, 0, w);
        var iy0 = Math.Clamp((int)MathF.Floor(e.Y0) - 1, 0, h);
        var ix1 = Math.Clamp((int)MathF.Ceiling(e.X1) + 1, 0, w);
        var iy1 = Math.Clamp((int)MathF.Ceiling(e.Y1) + 1, 0, h);
        return new RectInt(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    /// <summary>
    /// The part of the target that <paramref name="picture"/>, drawn over <paramref name="bounds"/>,
    /// covers with fully opaque pixels as one band across the whole target along one of its edges:
    /// rows from edge to edge along the top or the bottom, or columns from top to bottom along the
    /// left or the right (the largest such band); empty when there is none.
    /// </summary>
    private static unsafe RectInt OpaqueBand(RenderTexture2D picture, RectInt bounds, int w, int h)
    {
        var rows = bounds.X == 0 && bounds.Width == w && (bounds.Y == 0 || bounds.Y + bounds.Height == h);
        var columns = bounds.Y == 0 && bounds.Height == h && (bounds.X == 0 || bounds.X + bounds.Width == w);
        if (!rows && !columns) return default;
        var image = Rl.LoadImageFromTexture(picture.Texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != bounds.Width || image.Height != bounds.Height) return default;
            var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
            var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
            var best = default(RectInt);
            void Keep(RectInt band)
            {
                if ((long)band.Width * band.Height > (long)best.Width * best.Height) best = band;
            }
            if (rows)
            {
                // The picture's first row in memory is its bottom row on the target.
                var n = 0;
                if (bounds.Y == 0) while (n < bounds.Height && Opaque(pixels, bounds.Width, bounds.Height - 1 - n, 0, bounds.Width, 1, alpha)) n++;
                Keep(new RectInt(0, 0, w, n));
                n = 0;
                if (bounds.Y + bounds.Height == h) while (n < bounds.Height && Opaque(pixels, bounds.Width, n, 0, bounds.Width, 1, alpha)) n++;
                Keep(new RectInt(0, h - n, w, n));
            }
            if (columns)
            {
                var n = 0;
                if (bounds.X == 0) while (n < bounds.Width && Opaque(pixels, bounds.Width, 0, n, 1, bounds.Height, alpha)) n++;
                Keep(new RectInt(0, 0, n, h));
                n = 0;
                if (bounds.X + bounds.Width == w) while (n < bounds.Width && Opaque(pixels, bounds.Width, 0, bounds.Width - 1 - n, 1, bounds.Height, alpha)) n++;
                Keep(new RectInt(w - n, 0, n, h));
            }
            return best;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>True when every pixel of the block of <paramref name="pixels"/> (rows of <paramref name="stride"/>) at row <paramref name="row"/>, column <paramref name="column"/> is fully opaque.</summary>
    private static bool Opaque(ReadOnlySpan<uint> pixels, int stride, int row, int column, int width, int height, uint alpha)
    {
        for (var y = row; y < row + height; y++)
        {
            foreach (var p in pixels.Slice(y * stride + column, width))
            {
                if ((p & alpha) != alpha) return false;
            }
        }
        return true;
    }

    /// <summary>A render target for a composed picture, read texel for pixel.</summary>
    private static RenderTexture2D NewPicture(int w, int h)
    {
        var picture = Rl.LoadRenderTexture(w, h);
        Rl.SetTextureFilter(picture.Texture, TextureFilter.Point);
        return picture;
    }

    private static void Release(Layer layer)
    {
        if (layer.Target.Id != 0) Rl.UnloadRenderTexture(layer.Target);
        layer.Target = default;
    }

    /// <summary>Forgets every composed picture (the next frames draw item by item until runs settle again).</summary>
    public void Invalidate()
    {
        foreach (var l in _layers) l.Live = false;
        _anyPrevious = false;
    }

    public void Dispose()
    {
        foreach (var l in _layers)
        {
            Release(l);
            l.Live = false;
        }
    }
}
