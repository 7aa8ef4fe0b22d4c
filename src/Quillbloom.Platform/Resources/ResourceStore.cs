using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Platform.Resources;

/// <summary>Decodes an image file into RGBA pixels, rows top-down as files store them.</summary>
public delegate (int Width, int Height, byte[] RgbaTopDown) ImageDecoder(byte[] file);

/// <summary>
/// Loads sprites, textures and materials by path under the resources folder
/// (Assets/Resources). Paths use "/" and no extension: "bh/bh2" is Assets/Resources/bh/bh2.png.
/// A path always gives the same sprite object, so sprites compare by reference. A missing
/// resource gives none and a warning.
/// </summary>
public sealed class ResourceStore
{
    private readonly ConcurrentDictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Sprite[]> _folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _requests = new();
    private readonly ImageDecoder _decode;
    private readonly Log _log;
    private readonly Func<int> _frame;

    public ResourceStore(string root, ImageDecoder decode, Log log, Func<int>? currentFrame = null)
    {
        Root = root;
        _decode = decode;
        _log = log;
        _frame = currentFrame ?? (() => 0);
    }

    /// <summary>The resources folder.</summary>
    public string Root { get; }

    /// <summary>The sprite at <paramref name="path"/>, or none (with a warning) when there is no such picture.</summary>
    public Sprite? LoadSprite(string path)
    {
        var sprite = _sprites.GetOrAdd(Normalize(path), p => ReadSprite(p, warn: true));
        return sprite;
    }

    /// <summary>The texture of the sprite at <paramref name="path"/>.</summary>
    public Texture? LoadTexture(string path) => LoadSprite(path)?.Texture;

    /// <summary>
    /// Every sprite of <paramref name="folder"/>, sorted by file name ignoring case (ordinal
    /// comparison of the upper-cased names, so "Particle_petal" &lt; "particle_snow" &lt;
    /// "pArticle_sparkle"). The catalogue's fixed positions rely on exactly this order. Files are
    /// decoded in parallel. A missing folder gives an empty list and a warning.
    /// </summary>
    public Sprite[] LoadAll(string folder)
    {
        folder = Normalize(folder);
        return _folders.GetOrAdd(folder, f =>
        {
            var dir = Path.Combine(Root, f);
            if (!Directory.Exists(dir))
            {
                _log.Warning($"Resource folder '{f}' does not exist.");
                return [];
            }
            var names = Directory.EnumerateFiles(dir, "*.png")
                .Select(Path.GetFileNameWithoutExtension)
                .OfType<string>()
                .Order(StringComparer.OrdinalIgnoreCase)
                .ToArray();
            var sprites = new Sprite?[names.Length];
            Parallel.For(0, names.Length, i =>
            {
                var p = f.Length == 0 ? names[i] : f + "/" + names[i];
                sprites[i] = _sprites.GetOrAdd(p, q => ReadSprite(q, warn: true));
            });
            return sprites.OfType<Sprite>().ToArray();
        });
    }

    /// <summary>
    /// Starts loading the sprite at <paramref name="path"/> off the main thread; the request is
    /// done from a later frame on.
    /// </summary>
    public ResourceRequest LoadSpriteAsync(string path)
    {
        var request = new ResourceRequest(Task.Run(() => LoadSprite(path))) { IssuedFrame = _frame() };
        lock (_requests) _requests.Add(request);
        return request;
    }

    /// <summary>
    /// The material at <paramref name="path"/>: "&lt;path&gt;.mat.json" under the resources folder
    /// (shader name, "blend": "additive" or not, and parameter defaults), or else a plain material of the shader with that
    /// name when one exists under Assets/Shaders. Each call gives the same shared material.
    /// </summary>
    public Material? LoadMaterial(string path)
    {
        path = Normalize(path);
        lock (_materials)
        {
            if (_materials.TryGetValue(path, out var cached)) return cached;
            var material = ReadMaterial(path);
            _materials[path] = material;
            return material;
        }
    }

    /// <summary>The shaders folder beside the resources folder.</summary>
    public string ShadersFolder => Path.Combine(Path.GetDirectoryName(Root.TrimEnd('/', '\\')) ?? Root, "Shaders");

    internal void CompleteRequests(int frame)
    {
        lock (_requests)
        {
            foreach (var r in _requests)
            {
                if (r.Task.IsCompleted && frame > r.IssuedFrame) r.Complete();
            }
            _requests.RemoveAll(r => r.IsDone);
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private Sprite? ReadSprite(string path, bool warn)
    {
        var file = Path.Combine(Root, path + ".png");
        if (!File.Exists(file))
        {
            if (warn) _log.Warning($"Sprite '{path}' not found.");
            return null;
        }
        try
        {
            var (w, h, rgba) = _decode(File.ReadAllBytes(file));
            var texture = new Texture(w, h, FlipRows(rgba, w, h), TextureFormat.Rgba32)
            {
                Name = Path.GetFileName(path),
                Mipmaps = true,
            };
            var (pivot, border) = ReadSpriteMeta(file);
            return new Sprite(Path.GetFileName(path), texture, null, pivot, border);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            _log.Warning($"Sprite '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Turns top-down rows into the engine's bottom-up order, in place.</summary>
    private static byte[] FlipRows(byte[] rgba, int w, int h)
    {
        var stride = w * 4;
        Span<byte> row = stride <= 16384 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
        return rgba;
    }

    /// <summary>Optional "&lt;name&gt;.sprite.json" beside a picture: {"pivot":[x,y],"border":[left,bottom,right,top]}.</summary>
    private (Vector2?, Vector4) ReadSpriteMeta(string pngFile)
    {
        var meta = Path.ChangeExtension(pngFile, ".sprite.json");
        if (!File.Exists(meta)) return (null, default);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(meta));
            Vector2? pivot = null;
            var border = Vector4.Zero;
            if (doc.RootElement.TryGetProperty("pivot", out var p))
                pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            if (doc.RootElement.TryGetProperty("border", out var b))
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            return (pivot, border);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException or FormatException)
        {
            _log.Warning($"Sprite settings {meta} could not be read: {e.Message}");
            return (null, default);
        }
    }

    private Material? ReadMaterial(string path)
    {
        var file = Path.Combine(Root, path + ".mat.json");
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var root = doc.RootElement;
                var m = new Material(root.GetProperty("shader").GetString()!) { Name = Path.GetFileName(path) };
                if (root.TryGetProperty("blend", out var blend) && blend.GetString() == "additive") m.Blend = BlendKind.Additive;
                if (root.TryGetProperty("floats", out var floats))
                    foreach (var f in floats.EnumerateObject()) m.SetFloat(f.Name, f.Value.GetSingle());
                if (root.TryGetProperty("colors", out var colors))
                    foreach (var c in colors.EnumerateObject())
                        m.SetColor(c.Name, new Colour.Color(c.Value[0].GetSingle(), c.Value[1].GetSingle(), c.Value[2].GetSingle(), c.Value[3].GetSingle()));
                return m;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
            {
                _log.Warning($"Material '{path}' could not be read: {e.Message}");
                return null;
            }
        }
        var name = Path.GetFileName(path);
        if (File.Exists(Path.Combine(ShadersFolder, name + ".fs")))
            return new Material(name) { Name = name };
        _log.Warning($"Material '{path}' not found.");
        return null;
    }
}

/// <summary>An asynchronous sprite load; done from a later frame on, then <see cref="Asset"/> holds the sprite or none.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(Task<Sprite?> task) => Task = task;

    internal Task<Sprite?> Task { get; }
    internal int IssuedFrame;

    /// <summary>True once the sprite has arrived (on a later frame than the request).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded sprite, or none when missing; only meaningful once done.</summary>
    public Sprite? Asset { get; private set; }

    internal void Complete()
    {
        Asset = Task.Result;
        IsDone = true;
    }
}
