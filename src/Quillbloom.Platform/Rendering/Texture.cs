using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Rendering;

/// <summary>Pixel layout of a texture.</summary>
public enum TextureFormat { Rgba32, Rgb24 }

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>What a texture shows outside 0..1.</summary>
public enum WrapMode { Clamp, Repeat }

/// <summary>
/// A CPU-side picture: 8-bit pixels, rows from the bottom row up, straight alpha. The window
/// uploads it when <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture
{
    // A texture loaded from a file may get its pixels later, from a decoder that runs on first use
    // (or ahead of it, on a helper thread); both paths meet under this lock.
    private readonly object _pixelGate = new();
    private byte[]? _pixels;
    private Func<byte[]>? _source;
    // For a texture made from a source: how to make its pixels again, kept while they are unchanged.
    private Func<byte[]>? _reload;
    // The source's visible area (a boxed RectInt), found when its pixels are first made; a
    // reference, so the draw list on the main thread reads it whole while a helper thread decodes.
    private object? _visible;

    /// <summary>Creates a texture of the given size, all pixels transparent black.</summary>
    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool mipmaps = false)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture cannot have a negative size.");
        Width = width;
        Height = height;
        Format = format;
        Mipmaps = mipmaps;
        _pixels = new byte[width * height * BytesPerPixel];
    }

    /// <summary>
    /// A texture whose pixels (rows bottom-up, at least width × height × bytes per pixel) come from
    /// <paramref name="source"/>, called once, when the pixels are first read or <see cref="Prepare"/> runs.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> source, TextureFormat format = TextureFormat.Rgba32)
    {
        ArgumentNullException.ThrowIfNull(source);
        Width = width;
        Height = height;
        Format = format;
        _source = source;
        _reload = source;
        FromSource = true;
    }

    /// <summary>A texture over existing pixel bytes (rows bottom-up); the array is taken, not copied.</summary>
    public Texture(int width, int height, byte[] pixels, TextureFormat format = TextureFormat.Rgba32)
    {
        Width = width;
        Height = height;
        Format = format;
        if (pixels.Length < width * height * BytesPerPixel) throw new ArgumentException("The pixel array is shorter than the texture.", nameof(pixels));
        _pixels = pixels;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public string Name { get; set; } = "";
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Whether the window builds mipmaps, so the picture stays smooth when drawn small.</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Bytes per pixel of the format.</summary>
    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 3;

    /// <summary>The pixel bytes, rows from the bottom row up.</summary>
    public byte[] Pixels => _pixels ?? Materialize();

    /// <summary>True for a texture made from a source (a picture file): its owner keeps it, and its pixels can be made again.</summary>
    internal bool FromSource { get; }

    /// <summary>
    /// True for a picture the scene shows now and then and must show at once, such as a blink's
    /// lashes: the window keeps its GPU copy while no frame draws it rather than giving it back
    /// and decoding and uploading it again the next time.
    /// </summary>
    public bool KeepOnGpu { get; set; }

    /// <summary>False while the pixels of a texture made from a source have not been produced yet.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>Changes whenever the pixels have been applied; the window re-uploads on change.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed; the window frees its copy.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the pixels as changed so the window uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>The raw pixel bytes (a copy).</summary>
    public byte[] GetRawTextureData() => (byte[])Pixels.Clone();

    /// <summary>Replaces the pixels with raw bytes in this texture's format and row order.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length < Pixels.Length) throw new ArgumentException($"Expected {Pixels.Length} bytes, got {data.Length}.", nameof(data));
        data[..Pixels.Length].CopyTo(Pixels);
    }

    /// <summary>Changes the size, clearing the pixels.</summary>
    public void Resize(int width, int height)
    {
        lock (_pixelGate)
        {
            Width = width;
            Height = height;
            _source = null;
            _reload = null;
            _pixels = new byte[width * height * BytesPerPixel];
        }
        Version++;
    }

    /// <summary>
    /// Lets go of the CPU copy of pixels that can be made again from their source, unchanged
    /// since (the window calls this once the GPU has its copy); reading <see cref="Pixels"/> later
    /// makes them again. So code that changes a loaded texture reads Pixels anew each time rather
    /// than keeping the array across frames. Returns whether the pixels were let go.
    /// </summary>
    internal bool ReleasePixels()
    {
        lock (_pixelGate)
        {
            if (_reload is null || _pixels is null || Version != 0) return false;
            _pixels = null;
            _source = _reload;
            return true;
        }
    }

    /// <summary>Produces the pixels now, if they come from a source and are not there yet; safe from any thread.</summary>
    public void Prepare() => _ = Pixels;

    /// <summary>The colour of pixel (x, y), y counted from the bottom row.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * BytesPerPixel;
        return Format == TextureFormat.Rgba32
            ? Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3])
            : Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>Sets pixel (x, y), y counted from the bottom row.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * BytesPerPixel;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b;
        if (Format == TextureFormat.Rgba32) Pixels[i + 3] = a;
    }

    /// <summary>Every pixel as RGBA bytes, rows bottom-up (RGB textures get alpha 255).</summary>
    public byte[] GetPixels32()
    {
        if (Format == TextureFormat.Rgba32) return (byte[])Pixels.Clone();
        var n = Width * Height;
        var rgba = new byte[n * 4];
        for (var i = 0; i < n; i++)
        {
            rgba[i * 4] = Pixels[i * 3];
            rgba[i * 4 + 1] = Pixels[i * 3 + 1];
            rgba[i * 4 + 2] = Pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    private byte[] Materialize()
    {
        lock (_pixelGate)
        {
            if (_pixels is not null) return _pixels;
            var pixels = _source!();
            if (pixels.Length < Width * Height * BytesPerPixel) throw new InvalidOperationException($"The pixels of texture '{Name}' are shorter than the texture.");
            if (_visible is null && Format == TextureFormat.Rgba32) _visible = VisibleArea(pixels.AsSpan(0, Width * Height * 4), Width, Height);
            _source = null;
            return _pixels = pixels;
        }
    }

    /// <summary>
    /// The smallest rectangle holding every pixel of the source picture that is not fully
    /// transparent (width 0 when there is none), once the pixels have been made and while they are
    /// as the source gave them. A drawing of the texture can skip what lies outside it.
    /// </summary>
    internal bool TryGetVisibleArea(out RectInt area)
    {
        if (Version == 0 && _visible is RectInt known)
        {
            area = known;
            return true;
        }
        area = default;
        return false;
    }

    /// <summary>The smallest rectangle of <paramref name="rgba"/> (rows of <paramref name="width"/> pixels) whose pixels outside are all fully transparent.</summary>
    internal static RectInt VisibleArea(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the fourth byte of each pixel: the top byte of a little-endian word.
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int x0 = width, x1 = -1, y0 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
        {
            var row = words.Slice(y * width, width);
            if (!AnyVisible(row, alpha)) continue;
            if (y0 < 0) y0 = y;
            y1 = y;
            // Only the part outside what earlier rows already showed needs looking at.
            for (var x = 0; x < x0; x++)
            {
                if ((row[x] & alpha) == 0) continue;
                x0 = x;
                break;
            }
            for (var x = width - 1; x > x1; x--)
            {
                if ((row[x] & alpha) == 0) continue;
                x1 = x;
                break;
            }
        }
        return y0 < 0 ? new RectInt(0, 0, 0, 0) : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    private static bool AnyVisible(ReadOnlySpan<uint> row, uint alpha)
    {
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && row.Length >= System.Numerics.Vector<uint>.Count)
        {
            var mask = new System.Numerics.Vector<uint>(alpha);
            var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(row);
            var any = System.Numerics.Vector<uint>.Zero;
            for (var v = 0; v < vectors.Length; v++) any |= vectors[v] & mask;
            if (any != System.Numerics.Vector<uint>.Zero) return true;
            i = vectors.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < row.Length; i++)
        {
            if ((row[i] & alpha) != 0) return true;
        }
        return false;
    }

    /// <summary>Frees the texture; drawing it afterwards shows nothing.</summary>
    public void Destroy() => IsDestroyed = true;
}
