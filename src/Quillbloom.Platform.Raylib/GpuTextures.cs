using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Quillbloom.Platform.Rendering.Texture;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded when a texture's version changes. Pixels are
/// premultiplied by alpha on upload so that filtering and mipmaps never bleed dark edges into
/// soft outlines; everything is drawn with premultiplied blending. A texture's v = 0 is its
/// bottom row, as engine textures and render targets store it.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = int.MinValue;
        public int Width, Height;
        public bool Mipmapped;
        public long Bytes;
        public Rendering.WrapMode Wrap;
        public Rendering.FilterMode Filter;
        // The part of the picture the GPU copy holds, in texels (rows from the bottom); the whole
        // picture unless it was cut to its visible pixels.
        public Rendering.RectInt Held;
        // Set once the texture is asked for whole (a material's or a mask's texture): from then
        // on its copy is always the whole picture.
        public bool WholeOnly;
        public bool IsCut => Held.Width != Width || Held.Height != Height;
        // The drawn frame that last listed or drew the texture.
        public int Used;
        // Set once the picture is drawn larger than half its size: from then on its copy holds its
        // full-size level too. Until then the copy starts at the half-size level.
        public bool FullSize;
        public bool HalfOnly;
        // The upload's bytes, being made on a helper thread.
        public Chain? Ahead;
    }

    /// <summary>
    /// Screen pixels a texel, at most, for a picture whose copy leaves out its full-size level.
    /// Drawn at half its size or smaller, a mipmapped picture is read from its half-size level
    /// and smaller ones only; a hair over half (a level-of-detail of 0.997 rather than 1) reads
    /// the full-size level with a weight of 0.003, well under a colour level.
    /// </summary>
    internal const float HalfSizeLimit = 0.501f;

    /// <summary>
    /// What a picture from a file uploads the first time, made on a helper thread: its pixels
    /// (decoded first if need be) premultiplied, cut to the part its copy holds and followed by
    /// that part's smaller levels. Made for the texture as it was when asked for; the upload
    /// takes it only if the texture and the part it holds are still so.
    /// </summary>
    private sealed class Chain
    {
        private EngineTexture? _texture;
        private readonly bool _mayCut;
        private readonly ManualResetEventSlim _done = new();
        private byte[]? _bytes;

        public Chain(EngineTexture texture, bool mayCut)
        {
            _texture = texture;
            _mayCut = mayCut;
            Width = texture.Width;
            Height = texture.Height;
            Version = texture.Version;
            Mipmaps = texture.Mipmaps;
        }

        public int Width { get; }
        public int Height { get; }
        public int Version { get; }
        public bool Mipmaps { get; }
        public Rendering.RectInt Held { get; private set; }
        public int Levels { get; private set; }
        public int Length { get; private set; }

        public bool Fits(EngineTexture texture) =>
            texture.Width == Width && texture.Height == Height && texture.Version == Version && texture.Mipmaps == Mipmaps;

        public void Make()
        {
            try
            {
                var texture = _texture!;
                var bytes = GC.AllocateUninitializedArray<byte>(ChainBytes(Width, Height, Mipmaps ? MipLevels(Width, Height) : 1));
                Premultiply(texture, bytes.AsSpan(0, Width * Height * 4));
                Held = HeldPart(texture, _mayCut);
                Levels = BuildHeld(bytes, Width, Held, Mipmaps, out var length);
                Length = length;
                _bytes = bytes;
            }
            catch (Exception)
            {
                // A picture that does not decode fails again where it is uploaded, as it would have there.
            }
            finally
            {
                _texture = null;
                _done.Set();
            }
        }

        /// <summary>The bytes once made, or none when making them failed.</summary>
        public byte[]? Wait()
        {
            _done.Wait();
            return _bytes;
        }
    }

    /// <summary>
    /// Texels kept around a picture's visible pixels when its copy is cut to them, and the grid the
    /// cut is aligned to: 2^4, so mip levels 0 to 4 of the cut copy hold exactly the texels of the
    /// whole picture's levels and sampling past the cut reads transparent texels, as it would over
    /// the whole picture. Coarser levels are only read when a picture is drawn at less than a
    /// 16th of its size.
    /// </summary>
    /// <remarks>
    /// GL sizes level l of a picture n texels wide floor(n / 2^l) wide, and maps a texture
    /// coordinate onto each level by that size. For a side not a multiple of the grid, the whole
    /// picture's levels are not exact halves, so a cut copy (whose levels are) would sample its
    /// coarser levels up to half a texel away from where the whole picture's are read: such a
    /// side is kept whole.
    /// </remarks>
    internal const int CutGrid = 16;

    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private readonly List<(WeakReference<EngineTexture> Owner, Entry Entry)> _all = new();
    private readonly ConditionalWeakTable<EngineTexture, Entry>.CreateValueCallback _newEntry;
    private const int LargeScratch = 1 << 20;
    private const long TrimAfterBytes = 16L << 20;
    private byte[] _scratch = [];
    private static readonly TimeSpan TrimInterval = TimeSpan.FromSeconds(10);
    private long _releasedSinceTrim;
    private System.Diagnostics.Stopwatch? _lastTrim;
    private bool _uploadedThisFrame;
    // Entries whose upload bytes were asked for this frame: what the frame did not take is let go at its end.
    private readonly List<Entry> _ahead = new();
    // Drawn frames so far: a picture from a file not listed for UnusedFrames of them gives its
    // copy back (looked for every CheckUnusedFrames).
    private int _drawnFrames;
    private const int UnusedFrames = 48, CheckUnusedFrames = 24;

    public GpuTextures() => _newEntry = NewEntry;

    /// <summary>
    /// Whether a picture loaded from a file is held on the GPU only over its visible pixels (with
    /// a margin), when it is drawn plainly. Under a software renderer the GPU copies are process
    /// memory, and many of the portrait's pictures are mostly transparent.
    /// </summary>
    public bool CutToVisible { get; init; } = true;

    /// <summary>Textures that have a copy on the GPU now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var (_, e) in _all) if (e.Gpu.Id != 0) n++;
            return n;
        }
    }

    // Made once: a lambda here would capture this and allocate on every lookup.
    private Entry NewEntry(EngineTexture texture)
    {
        var entry = new Entry();
        _all.Add((new WeakReference<EngineTexture>(texture), entry));
        return entry;
    }

    /// <summary>
    /// Starts the work of each texture of the list that is still to be uploaded on helper threads:
    /// a picture from a file decodes, premultiplies, is cut to what its copy holds and builds its
    /// smaller levels there, and any other texture without pixels yet decodes. So a frame that
    /// shows many new pictures (the first frame, a menu page) waits for the slowest of them rather
    /// than for each in turn, and mostly only for the driver's copies.
    /// </summary>
    public void PrepareAhead(Rendering.DrawList list)
    {
        _drawnFrames++;
        foreach (ref readonly var item in list.Items) Ahead(item.Texture.Texture);
        foreach (ref readonly var stamp in list.MaterialTextures) Ahead(stamp.Texture);
        foreach (ref readonly var mask in list.SoftMasks) Ahead(mask.Texture.Texture);
    }

    private void Ahead(EngineTexture? texture)
    {
        if (texture is null || texture.IsDestroyed) return;
        var known = _entries.TryGetValue(texture, out var e);
        if (known) e!.Used = _drawnFrames;
        if (known && e!.Version == texture.Version && e.Gpu.Id != 0) return;
        if (texture.FromSource && texture.Version == 0 && texture.Width > 0 && texture.Height > 0)
        {
            e ??= _entries.GetValue(texture, _newEntry);
            if (e.Ahead is { } asked && asked.Fits(texture)) return;
            var chain = new Chain(texture, MayCut(e));
            e.Ahead = chain;
            _ahead.Add(e);
            ThreadPool.UnsafeQueueUserWorkItem(static c => c.Make(), chain, preferLocal: false);
            return;
        }
        if (!texture.HasPixels) ThreadPool.UnsafeQueueUserWorkItem(static t => t.Prepare(), texture, preferLocal: false);
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, whole, uploading it first when it changed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        var e = _entries.GetValue(texture, _newEntry);
        if (!e.WholeOnly)
        {
            e.WholeOnly = true;
            e.FullSize = true;
            if (e.IsCut || e.HalfOnly) e.Version = int.MinValue;
        }
        return Current(texture, e);
    }

    /// <summary>
    /// The GPU texture for drawing <paramref name="texture"/> with plain textured quads at most
    /// <paramref name="pixelsPerTexel"/> screen pixels a texel, which may hold only part of the
    /// picture and, drawn at half its size or smaller, leave out its full-size level: a texture
    /// coordinate (u, v) of the whole picture is (u * map.X + map.Z, v * map.Y + map.W) in the
    /// returned texture.
    /// </summary>
    public Texture2D GetForQuads(EngineTexture texture, float pixelsPerTexel, out System.Numerics.Vector4 map)
    {
        var e = _entries.GetValue(texture, _newEntry);
        if (!e.FullSize && !(pixelsPerTexel <= HalfSizeLimit))
        {
            // Drawn larger than before: the full-size level is loaded now, once, and kept.
            e.FullSize = true;
            if (e.HalfOnly) e.Version = int.MinValue;
        }
        var gpu = Current(texture, e);
        map = new System.Numerics.Vector4(1, 1, 0, 0);
        if (gpu.Id != 0 && e.IsCut)
        {
            var h = e.Held;
            map = new System.Numerics.Vector4((float)e.Width / h.Width, (float)e.Height / h.Height, -(float)h.X / h.Width, -(float)h.Y / h.Height);
        }
        return gpu;
    }

    private Texture2D Current(EngineTexture texture, Entry e)
    {
        e.Used = _drawnFrames;
        if (texture.IsDestroyed)
        {
            Free(e);
            return default;
        }
        if (e.Version == texture.Version && e.Gpu.Id != 0)
        {
            // Sampling settings can change without new pixels.
            if (e.Wrap != texture.Wrap || e.Filter != texture.Filter)
            {
                // A repeating picture is sampled past its edges: its copy must be whole.
                if (texture.Wrap == Rendering.WrapMode.Repeat && e.IsCut) Upload(texture, e);
                else ApplySampling(texture, e);
            }
            return e.Gpu;
        }
        Upload(texture, e);
        return e.Gpu;
    }

    /// <summary>
    /// The part of a picture its GPU copy holds: its visible pixels with a margin, on the
    /// <see cref="CutGrid"/>, when it may be cut; else the whole picture.
    /// </summary>
    private Rendering.RectInt HeldPart(EngineTexture texture, Entry e) => HeldPart(texture, MayCut(e));

    private bool MayCut(Entry e) => CutToVisible && !e.WholeOnly;

    private static Rendering.RectInt HeldPart(EngineTexture texture, bool mayCut)
    {
        var whole = new Rendering.RectInt(0, 0, texture.Width, texture.Height);
        if (!mayCut || texture.Wrap == Rendering.WrapMode.Repeat || texture.Format != Rendering.TextureFormat.Rgba32
            || !texture.TryGetVisibleArea(out var area) || area.Width <= 0 || area.Height <= 0)
            return whole;
        return CutOf(area, texture.Width, texture.Height);
    }

    /// <summary>The visible <paramref name="area"/> of a <paramref name="width"/> x <paramref name="height"/> picture, grown by a margin and out to the cut grid.</summary>
    internal static Rendering.RectInt CutOf(Rendering.RectInt area, int width, int height)
    {
        var (x0, x1) = CutSide(area.X, area.Width, width);
        var (y0, y1) = CutSide(area.Y, area.Height, height);
        return new Rendering.RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    private static (int Start, int End) CutSide(int start, int length, int side)
    {
        if (side % CutGrid != 0) return (0, side);
        return (Math.Max(0, (start - CutGrid) / CutGrid * CutGrid), Math.Min(side, (start + length + 2 * CutGrid - 1) / CutGrid * CutGrid));
    }

    private unsafe void Upload(EngineTexture texture, Entry e)
    {
        var w = texture.Width;
        var h = texture.Height;
        if (w == 0 || h == 0)
        {
            Free(e);
            e.Version = texture.Version;
            return;
        }
        var n = w * h * 4;
        var wantMips = texture.Mipmaps;
        var ahead = e.Ahead is { } asked && asked.Fits(texture) ? asked : null;
        e.Ahead = null;
        byte[] bytes;
        Rendering.RectInt held;
        int levels, total;
        if (ahead?.Wait() is { } made && ahead.Held == HeldPart(texture, e))
        {
            bytes = made;
            held = ahead.Held;
            levels = ahead.Levels;
            total = ahead.Length;
        }
        else
        {
            // The whole picture's size is what the scratch buffer and the premultiplied pixels need
            // before they are cut down to the part that is kept.
            total = ChainBytes(w, h, wantMips ? MipLevels(w, h) : 1);
            if (_scratch.Length < total) _scratch = new byte[total];
            bytes = _scratch;
            Premultiply(texture, bytes.AsSpan(0, n));
            // The visible area is known once the pixels have been read.
            held = HeldPart(texture, e);
            levels = BuildHeld(bytes, w, held, wantMips, out total);
        }
        int hw = held.Width, hh = held.Height;
        // A picture from a file not yet drawn larger than half its size loads from its half-size
        // level: under a software renderer that leaves three quarters of its copy out of memory.
        var halfOnly = CutToVisible && !e.WholeOnly && !e.FullSize && texture.FromSource && levels > 2 && HalvesClosely(hw) && HalvesClosely(hh);
        var skip = 0;
        if (halfOnly)
        {
            skip = hw * hh * 4;
            total -= skip;
            (hw, hh) = (hw / 2, hh / 2);
            levels--;
        }
        // Every level of a mipmapped texture changes with its pixels: it is loaded again whole.
        if (e.Gpu.Id != 0 && (e.Width != w || e.Height != h || e.Mipmapped != wantMips || levels > 1 || e.Held != held || e.HalfOnly != halfOnly))
        {
            // Quads drawn earlier in the frame may still wait in the batch with the old copy's
            // name and texture coordinates; they are drawn before it goes and its name is reused.
            Rlgl.DrawRenderBatchActive();
            Free(e);
        }
        fixed (byte* p = bytes)
        {
            if (e.Gpu.Id == 0)
            {
                var id = Rlgl.LoadTexture(p + skip, hw, hh, PixelFormat.UncompressedR8G8B8A8, levels);
                e.Gpu = new Texture2D { Id = id, Width = hw, Height = hh, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                // The collector sees only the small texture object, not what its GPU copy holds:
                // told about it, it collects dropped textures (a closed menu's labels) soon enough
                // for the next sweep to free their copies, rather than letting them pile up. A
                // picture from a file is held by the resource store, so collecting would not free
                // it: counting it would only ask for collections that find nothing.
                if (!texture.FromSource)
                {
                    e.Bytes = total;
                    GC.AddMemoryPressure(total);
                }
                e.Width = w;
                e.Height = h;
                e.Held = held;
                e.HalfOnly = halfOnly;
            }
            else
            {
                Rl.UpdateTexture(e.Gpu, p);
            }
        }
        e.Mipmapped = wantMips;
        ApplySampling(texture, e);
        e.Version = texture.Version;
        // The GPU has the picture now. A sprite loaded from a file can decode its pixels again if
        // anything asks: while the portrait idles, it should not hold memory.
        if (texture.ReleasePixels()) _releasedSinceTrim += n;
        _uploadedThisFrame = true;
    }

    /// <summary>
    /// Called once a frame is shown. After a burst of uploads that let go of many pixels (the
    /// portrait starting, a menu page showing its pictures for the first time), the first frame
    /// without uploads asks the collector to give that memory back to the system: otherwise it
    /// stays with the process, unused, for as long as the portrait idles.
    /// </summary>
    public void EndFrame()
    {
        // The uploads of one frame share a large work buffer; it is not worth keeping past the frame.
        if (_scratch.Length > LargeScratch) _scratch = [];
        foreach (var e in _ahead) e.Ahead = null;
        _ahead.Clear();
        if (!_uploadedThisFrame && _releasedSinceTrim >= TrimAfterBytes && (_lastTrim is null || _lastTrim.Elapsed >= TrimInterval))
        {
            // At most every few seconds: showing page after page of new pictures is one long burst.
            _releasedSinceTrim = 0;
            _lastTrim = System.Diagnostics.Stopwatch.StartNew();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.GiveBack();
        }
        _uploadedThisFrame = false;
        // A picture from a file that no frame has drawn for a couple of seconds (an item worn for
        // a moment in the menu and taken off again) gives back its GPU copy: under a software
        // renderer that is process memory, and the resource store keeps every picture it loaded.
        // Drawn again, it is decoded and uploaded again.
        if (_drawnFrames % CheckUnusedFrames == 0) FreeUnused();
    }

    /// <summary>
    /// Whether a side's half-size level is close enough to half for a copy to start there. The
    /// GPU picks a level from the ratio of the drawn size to the copy's full size; an odd side of
    /// n texels has a half-size level of (n - 1) / 2, so starting there shifts the level by
    /// log2(n / (n - 1)) and the blend between two levels by as much: under 0.0015 from 1,000
    /// texels on, a few hundredths for a small picture, which shows on its sharp edges.
    /// </summary>
    internal static bool HalvesClosely(int side) => side % 2 == 0 || side >= 1000;

    /// <summary>
    /// Turns the premultiplied pixels of a picture <paramref name="width"/> texels wide, at the
    /// start of <paramref name="bytes"/>, into what its GPU copy of <paramref name="held"/> loads:
    /// that part's rows, followed by its smaller levels when it has mipmaps. Returns the number of
    /// levels; <paramref name="length"/> is the bytes they take.
    /// </summary>
    internal static int BuildHeld(byte[] bytes, int width, Rendering.RectInt held, bool mipmaps, out int length)
    {
        if (held.X != 0 || held.Width != width) KeepRows(bytes, width, held);
        else if (held.Y != 0) bytes.AsSpan(held.Y * width * 4, held.Height * width * 4).CopyTo(bytes);
        var levels = mipmaps ? MipLevels(held.Width, held.Height) : 1;
        length = ChainBytes(held.Width, held.Height, levels);
        // The smaller levels are averaged here rather than by the GL driver: a software renderer
        // takes many times longer for them, and that was most of the first frame's time.
        if (levels > 1) MipChain.Build(bytes.AsSpan(0, length), held.Width, held.Height, levels);
        return levels;
    }

    /// <summary>Moves the rows of <paramref name="part"/> of a picture <paramref name="width"/> texels wide to the start of <paramref name="pixels"/>, one after another.</summary>
    private static void KeepRows(byte[] pixels, int width, Rendering.RectInt part)
    {
        // Each row moves towards the start, never past a row still to be moved.
        var rowBytes = part.Width * 4;
        for (var y = 0; y < part.Height; y++)
            pixels.AsSpan(((part.Y + y) * width + part.X) * 4, rowBytes).CopyTo(pixels.AsSpan(y * rowBytes, rowBytes));
    }

    private static int MipLevels(int w, int h) => System.Numerics.BitOperations.Log2((uint)Math.Max(w, h)) + 1;

    private static int ChainBytes(int w, int h, int levels)
    {
        var total = 0;
        for (var i = 0; i < levels; i++)
        {
            total += w * h * 4;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        return total;
    }

    private static void ApplySampling(EngineTexture texture, Entry e)
    {
        var filter = texture.Filter == Rendering.FilterMode.Point ? TextureFilter.Point
            : e.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        Rl.SetTextureFilter(e.Gpu, filter);
        Rl.SetTextureWrap(e.Gpu, texture.Wrap == Rendering.WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Wrap = texture.Wrap;
        e.Filter = texture.Filter;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(EngineTexture texture, Span<byte> into)
    {
        var src = texture.Pixels;
        if (texture.Format == Rendering.TextureFormat.Rgb24)
        {
            for (int i = 0, o = 0; o < into.Length; i += 3, o += 4)
            {
                into[o] = src[i]; into[o + 1] = src[i + 1]; into[o + 2] = src[i + 2]; into[o + 3] = 255;
            }
            return;
        }
        for (var i = 0; i < into.Length; i += 4)
        {
            int a = src[i + 3];
            if (a == 255)
            {
                into[i] = src[i]; into[i + 1] = src[i + 1]; into[i + 2] = src[i + 2]; into[i + 3] = 255;
            }
            else
            {
                into[i] = (byte)((src[i] * a + 127) / 255);
                into[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                into[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
                into[i + 3] = (byte)a;
            }
        }
    }

    private static void Free(Entry e)
    {
        if (e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
        if (e.Bytes > 0) GC.RemoveMemoryPressure(e.Bytes);
        e.Bytes = 0;
        e.Gpu = default;
        e.Version = int.MinValue;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed or collected.</summary>
    public void Sweep()
    {
        _all.RemoveAll(pair =>
        {
            if (pair.Owner.TryGetTarget(out var t) && !t.IsDestroyed) return false;
            Free(pair.Entry);
            return true;
        });
    }

    // The GPU copies of unchanged pictures from a file that no drawn frame has listed lately.
    private void FreeUnused()
    {
        foreach (var (owner, e) in _all)
        {
            if (e.Gpu.Id == 0 || _drawnFrames - e.Used <= UnusedFrames || !owner.TryGetTarget(out var t) || !t.FromSource || t.KeepOnGpu) continue;
            // Only while its pixels can be made again as they were: a changed picture keeps its copy.
            if (!t.ReleasePixels() && t.HasPixels) continue;
            // What the driver frees goes back to the system with the next trim.
            _releasedSinceTrim += (e.IsCut ? e.Held.Width * (long)e.Held.Height : e.Width * (long)e.Height) * 4;
            Free(e);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in _all) Free(e);
        _all.Clear();
    }
}

/// <summary>
/// The C allocator keeps what the GL driver and the native libraries free in its heap, in case
/// they ask again; after the start-up burst (the driver compiling its pipelines, uploads through
/// work buffers) that is a few MiB that the idle portrait never uses again.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the C heap's free pages back to the system, where the C library can.</summary>
    public static void GiveBack()
    {
        if (_unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without it (musl): nothing to give back this way.
            _unavailable = true;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
