using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Platform.Resources;

/// <summary>Decodes an image file into RGBA pixels; the store turns top-down rows bottom-up itself.</summary>
public delegate RgbaImage ImageDecoder(byte[] file);

/// <summary>
/// Loads sprites, textures and materials by path under the resources folder
/// (Assets/Resources). Paths use "/" and no extension: "bh/bh2" is Assets/Resources/bh/bh2.png.
/// A path always gives the same sprite object, so sprites compare by reference. A missing
/// resource gives none and a warning.
/// </summary>
/// <remarks>
/// A sprite is ready as soon as its file has been read and its size is known; its pixels are
/// decoded when first needed (on a helper thread right away for a sprite loaded by name, when
/// first drawn for a folder's), and whoever reads them first (the window uploading the texture, a
/// pixel query) waits for that one picture only. So a folder of large pictures loads in the time
/// it takes to read its files, and a picture that is never drawn costs neither time nor memory.
/// The store keeps what it loaded: loading the same path or folder again reads nothing. It lets go
/// when asked (<see cref="Release"/>, <see cref="ReleaseAll"/>) and when the machine runs low on
/// memory (checked after full collections, acted on at the next frame). A released sprite that is
/// still in use somewhere is not read again: the same object comes back while anything holds it.
/// </remarks>
public sealed class ResourceStore
{
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Sprite[]> _folders = new(StringComparer.Ordinal);
    // Sprites let go of, by path, still found while something else holds them (guarded by _gate).
    private readonly Dictionary<string, WeakReference<Sprite>> _released = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _requests = new();
    // The file each loaded sprite was read from, for pictures made from it (thumbnails).
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, string> _files = new();
    private readonly ImageDecoder _decode;
    private readonly Log _log;
    private readonly Func<int> _frame;
    private int _filesRead;
    private volatile bool _lowOnMemory;

    public ResourceStore(string root, ImageDecoder decode, Log log, Func<int>? currentFrame = null)
    {
        Root = root;
        _decode = decode;
        _log = log;
        _frame = currentFrame ?? (() => 0);
        MemoryPressure.Watch(this);
    }

    /// <summary>The resources folder.</summary>
    public string Root { get; }

    /// <summary>How many picture files the store has read so far (a second load of a path reads none).</summary>
    public int FilesRead => Volatile.Read(ref _filesRead);

    /// <summary>The sprite at <paramref name="path"/>, or none (with a warning) when there is no such picture.</summary>
    public Sprite? LoadSprite(string path)
    {
        path = Normalize(path);
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        if (Revive(path) is { } kept) return kept;
        var sprite = ReadSprite(path);
        return Keep(path, sprite, decodeNow: true);
    }

    /// <summary>
    /// The resource path ("bh/bh2") of a sprite this store loaded from a picture file, or none
    /// for any other sprite (one made in code, or cut from another's texture).
    /// </summary>
    public string? PathOf(Sprite sprite) => _files.TryGetValue(sprite, out var path) ? path : null;

    /// <summary>The picture file under the resources folder that <paramref name="path"/> names.</summary>
    public string FileOf(string path) => Path.Combine(Root, Normalize(path) + ".png");

    /// <summary>
    /// Decodes the picture file of <paramref name="path"/> anew, rows bottom-up, without keeping
    /// its pixels: for pictures made from it while its own sprite stays undecoded.
    /// </summary>
    public RgbaImage DecodeFile(string path)
    {
        var image = _decode(File.ReadAllBytes(FileOf(path)));
        if (!image.IsComplete) throw new InvalidDataException($"the decoder gave no whole picture for '{path}'");
        if (image.Rows == RowOrder.TopDown) image.FlipRows();
        return image;
    }

    /// <summary>The texture of the sprite at <paramref name="path"/>.</summary>
    public Texture? LoadTexture(string path) => LoadSprite(path)?.Texture;

    /// <summary>
    /// Every sprite of <paramref name="folder"/>, sorted by file name ignoring case (ordinal
    /// comparison of the upper-cased names, so "Particle_petal" &lt; "particle_snow" &lt;
    /// "pArticle_sparkle"). The catalogue's fixed positions rely on exactly this order. A second
    /// call reads nothing and gives a new array of the same sprites. A missing folder gives an
    /// empty list and a warning.
    /// </summary>
    public Sprite[] LoadAll(string folder)
    {
        folder = Normalize(folder);
        if (_folders.TryGetValue(folder, out var known)) return (Sprite[])known.Clone();

        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            _log.Warning($"Resource folder '{folder}' does not exist.");
            return [];
        }
        var names = Directory.EnumerateFiles(dir, "*.png")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.OrdinalIgnoreCase)
            .ToArray();
        var paths = names.Select(n => folder.Length == 0 ? n : folder + "/" + n).ToArray();
        var sprites = new Sprite?[names.Length];
        // Only the files are read here; each picture decodes on a helper thread of its own.
        Parallel.For(0, paths.Length, i =>
        {
            var p = paths[i];
            sprites[i] = _sprites.TryGetValue(p, out var s) ? s : Revive(p) ?? Keep(p, ReadSprite(p), decodeNow: false);
        });
        var list = sprites.OfType<Sprite>().ToArray();
        return (Sprite[])_folders.GetOrAdd(folder, list).Clone();
    }

    /// <summary>
    /// Lets go of a folder's list and of the sprites under it; the next load reads them again,
    /// unless a sprite is still held somewhere, in which case that same sprite comes back.
    /// </summary>
    public void Release(string folder)
    {
        folder = Normalize(folder);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        lock (_gate)
        {
            _folders.TryRemove(folder, out _);
            foreach (var path in _sprites.Keys)
            {
                if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0) Demote(path);
            }
        }
    }

    /// <summary>Lets go of every folder list and sprite, as <see cref="Release"/> does for one folder.</summary>
    public void ReleaseAll()
    {
        lock (_gate)
        {
            _folders.Clear();
            foreach (var path in _sprites.Keys) Demote(path);
        }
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
        if (_lowOnMemory)
        {
            _lowOnMemory = false;
            var count = _sprites.Count;
            ReleaseAll();
            _log.Info($"Memory is low: let go of {count} loaded sprites.");
        }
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

    /// <summary>Marks the store to let go of what it holds at the next frame (the machine is low on memory).</summary>
    internal void NoteLowMemory() => _lowOnMemory = true;

    private Sprite? Revive(string path)
    {
        lock (_gate)
        {
            if (_sprites.TryGetValue(path, out var cached)) return cached;
            if (!_released.Remove(path, out var weak) || !weak.TryGetTarget(out var kept)) return null;
            _sprites[path] = kept;
            return kept;
        }
    }

    // A sprite read by two callers at once is kept once: the later caller gets the first one's.
    // A sprite asked for by name is about to be shown, so its pixels start decoding at once; a
    // folder's sprites decode when first drawn (or read), so a catalogue of pictures, most of them
    // never shown in a session, costs the files' bytes rather than every picture's pixels.
    private Sprite? Keep(string path, Sprite? sprite, bool decodeNow)
    {
        lock (_gate)
        {
            if (_sprites.TryGetValue(path, out var first)) return first;
            _released.Remove(path);
            _sprites[path] = sprite;
        }
        if (sprite is not null && decodeNow) ThreadPool.UnsafeQueueUserWorkItem(static t => t.Prepare(), sprite.Texture, preferLocal: false);
        return sprite;
    }

    private void Demote(string path)
    {
        if (!_sprites.TryRemove(path, out var sprite) || sprite is null) return;
        _released[path] = new WeakReference<Sprite>(sprite);
    }

    private Sprite? ReadSprite(string path)
    {
        var file = Path.Combine(Root, path + ".png");
        if (!File.Exists(file))
        {
            _log.Warning($"Sprite '{path}' not found.");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(file);
            Interlocked.Increment(ref _filesRead);
            var (w, h) = PngCodec.ReadSize(bytes);
            var name = Path.GetFileName(path);
            var texture = new Texture(w, h, () => DecodePixels(path, bytes, w, h), TextureFormat.Rgba32)
            {
                Name = name,
                Mipmaps = true,
            };
            var (pivot, border) = ReadSpriteMeta(file);
            var sprite = new Sprite(name, texture, null, pivot, border);
            _files.AddOrUpdate(sprite, path);
            return sprite;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            _log.Warning($"Sprite '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    // A picture whose header was sound but whose data is not shows as transparent, with a warning,
    // so the folder keeps its order and nothing downstream has to handle a missing texture.
    private byte[] DecodePixels(string path, byte[] file, int width, int height)
    {
        try
        {
            var image = _decode(file);
            if (image.Width != width || image.Height != height || !image.IsComplete)
                throw new InvalidDataException($"the decoder gave {image.Width} x {image.Height} pixels for a {width} x {height} picture");
            if (image.Rows == RowOrder.TopDown) image.FlipRows();
            return image.Pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException or OutOfMemoryException)
        {
            _log.Warning($"Sprite '{path}' could not be read: {e.Message}");
            return new byte[width * height * 4];
        }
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
