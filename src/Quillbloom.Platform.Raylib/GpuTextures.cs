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
        public Rendering.WrapMode Wrap;
        public Rendering.FilterMode Filter;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private readonly List<(WeakReference<EngineTexture> Owner, Entry Entry)> _all = new();
    private readonly ConditionalWeakTable<EngineTexture, Entry>.CreateValueCallback _newEntry;
    private byte[] _scratch = [];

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
        if (_scratch.Length < n) _scratch = new byte[n];
        Premultiply(texture, _scratch.AsSpan(0, n));
        var wantMips = texture.Mipmaps;
        if (e.Gpu.Id != 0 && (e.Width != w || e.Height != h || e.Mipmapped != wantMips)) Free(e);
        fixed (byte* p = _scratch)
        {
            if (e.Gpu.Id == 0)
            {
                var id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Width = w;
                e.Height = h;
            }
            else
            {
                Rl.UpdateTexture(e.Gpu, p);
            }
        }
        e.Mipmapped = wantMips;
        if (wantMips) Rl.GenTextureMipmaps(ref e.Gpu);
        ApplySampling(texture, e);
        e.Version = texture.Version;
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
