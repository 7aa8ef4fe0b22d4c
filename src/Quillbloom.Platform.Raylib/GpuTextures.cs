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
    }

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

    public GpuTextures() => _newEntry = NewEntry;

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
    /// Starts decoding, on helper threads, the pixels of each texture of the list that is still
    /// to be uploaded and has none yet, so a frame that shows many new pictures (a menu page)
    /// waits for the slowest of them rather than for each in turn.
    /// </summary>
    public void PrepareAhead(Rendering.DrawList list)
    {
        foreach (ref readonly var item in list.Items) Ahead(item.Texture.Texture);
        foreach (ref readonly var stamp in list.MaterialTextures) Ahead(stamp.Texture);
        foreach (ref readonly var mask in list.SoftMasks) Ahead(mask.Texture.Texture);
    }

    private void Ahead(EngineTexture? texture)
    {
        if (texture is null || texture.HasPixels || texture.IsDestroyed) return;
        if (_entries.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Gpu.Id != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t => t.Prepare(), texture, preferLocal: false);
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it first when it changed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        var e = _entries.GetValue(texture, _newEntry);
        if (texture.IsDestroyed)
        {
            Free(e);
            return default;
        }
        if (e.Version == texture.Version && e.Gpu.Id != 0)
        {
            // Sampling settings can change without new pixels.
            if (e.Wrap != texture.Wrap || e.Filter != texture.Filter) ApplySampling(texture, e);
            return e.Gpu;
        }
        Upload(texture, e);
        return e.Gpu;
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
        var levels = wantMips ? MipLevels(w, h) : 1;
        var total = ChainBytes(w, h, levels);
        if (_scratch.Length < total) _scratch = new byte[total];
        Premultiply(texture, _scratch.AsSpan(0, n));
        // The smaller levels are averaged here rather than by the GL driver: a software renderer
        // takes many times longer for them, and that was most of the first frame's time.
        if (levels > 1) MipChain.Build(_scratch.AsSpan(0, total), w, h, levels);
        // Every level of a mipmapped texture changes with its pixels: it is loaded again whole.
        if (e.Gpu.Id != 0 && (e.Width != w || e.Height != h || e.Mipmapped != wantMips || levels > 1)) Free(e);
        fixed (byte* p = _scratch)
        {
            if (e.Gpu.Id == 0)
            {
                var id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
                e.Gpu = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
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
        if (!_uploadedThisFrame && _releasedSinceTrim >= TrimAfterBytes && (_lastTrim is null || _lastTrim.Elapsed >= TrimInterval))
        {
            // At most every few seconds: showing page after page of new pictures is one long burst.
            _releasedSinceTrim = 0;
            _lastTrim = System.Diagnostics.Stopwatch.StartNew();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.GiveBack();
        }
        _uploadedThisFrame = false;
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
