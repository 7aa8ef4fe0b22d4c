using System.Globalization;
using System.Text;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Resources;

/// <summary>
/// Small copies of resource pictures, made at the size they are drawn: a button that shows a
/// 1080 x 1920 picture in 106 pixels needs 106 pixels of it, not its 8 MB of pixels and their
/// mip levels. A thumbnail is made on a helper thread from the picture's file (the picture's own
/// sprite stays undecoded), cut to its drawn pixels when asked, shrunk by averaging, and kept in
/// memory and as a PNG file in the cache folder. The file's name carries a fingerprint of the
/// picture file (its path, size and time of last change) and of the size asked for, so a changed
/// picture, or another size, never finds an old thumbnail. Files are written through a temporary
/// file and a rename; a file that does not decode is made again.
/// </summary>
public sealed class ThumbnailCache
{
    // Bumped when the way thumbnails are made changes, so files made the old way are not taken.
    private const int Recipe = 1;
    private const string Extension = ".png";
    private const string TempExtension = ".tmp";

    // Alpha at or below this is the haze a picture's drawn part leaves out (as Sprite.DrawnRect does).
    private const int Haze = 24;

    private readonly ResourceStore _store;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly Dictionary<(string Path, bool Cut), List<Thumbnail>> _made = new();
    // A few at a time: each needs its whole picture decoded while it is made, and a page of
    // large pictures made all at once would hold them all.
    private readonly SemaphoreSlim _makers = new(Math.Clamp(Environment.ProcessorCount / 4, 2, 4));
    private int _swept;

    public ThumbnailCache(ResourceStore store, string folder, Log log)
    {
        _store = store;
        Folder = folder;
        _log = log;
    }

    /// <summary>Where the thumbnail files are kept.</summary>
    public string Folder { get; }

    /// <summary>How many thumbnails were made from their pictures (not read from a file) so far.</summary>
    public int Made => Volatile.Read(ref _madeCount);
    private int _madeCount;

    /// <summary>How many thumbnails were read from their files so far.</summary>
    public int Read => Volatile.Read(ref _readCount);
    private int _readCount;

    /// <summary>
    /// A thumbnail of <paramref name="source"/> that fits a square of <paramref name="side"/>
    /// pixels (cut to the picture's drawn pixels first when <paramref name="cut"/>), or none when
    /// the sprite was not loaded from a picture file. One already made at least as large is given
    /// again; otherwise it is made, or read from its file, on a helper thread and is ready later.
    /// </summary>
    public Thumbnail? Request(Sprite source, int side, bool cut)
    {
        if (_store.PathOf(source) is not { } path || source.Rect != new Rect(0, 0, source.Texture.Width, source.Texture.Height)) return null;
        side = Math.Clamp(side, 1, 4096);
        lock (_gate)
        {
            if (!_made.TryGetValue((path, cut), out var sizes)) _made[(path, cut)] = sizes = [];
            foreach (var known in sizes)
            {
                // A failed one is not tried again at the same size in this run.
                if (known.Side >= side) return known;
            }
            var thumbnail = new Thumbnail(source, side);
            sizes.Add(thumbnail);
            thumbnail.Work = Task.Run(() => Produce(thumbnail, path, cut));
            return thumbnail;
        }
    }

    private async Task Produce(Thumbnail t, string path, bool cut)
    {
        await _makers.WaitAsync().ConfigureAwait(false);
        try
        {
            Sweep();
            var file = _store.FileOf(path);
            var info = new FileInfo(file);
            var stem = Stem(path, t.Side, cut);
            var name = stem + Fingerprint(path, info.Length, info.LastWriteTimeUtc.Ticks, t.Side, cut) + Extension;
            var cached = Path.Combine(Folder, name);
            if (TryRead(cached, t)) return;

            var image = _store.DecodeFile(path);
            var (w, h, pixels) = Shrink(image, t.Side, cut);
            image = null;
            var png = PngCodec.Encode(w, h, pixels, PngPixelFormat.Rgba32, bottomUp: true, System.IO.Compression.CompressionLevel.Fastest);
            Show(t, w, h, pixels, png);
            Interlocked.Increment(ref _madeCount);
            Write(cached, png, stem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException or OutOfMemoryException)
        {
            _log.Warning($"The thumbnail of '{path}' could not be made: {e.Message}");
            t.Failed = true;
        }
        finally
        {
            _makers.Release();
        }
    }

    private bool TryRead(string file, Thumbnail t)
    {
        byte[] png;
        try
        {
            if (!File.Exists(file)) return false;
            png = File.ReadAllBytes(file);
            var image = PngCodec.Decode(png, RowOrder.BottomUp);
            if (!image.IsComplete || image.Width > t.Side || image.Height > t.Side)
                throw new InvalidDataException($"it is {image.Width} x {image.Height} pixels, larger than {t.Side}");
            Show(t, image.Width, image.Height, image.Pixels, png);
            Interlocked.Increment(ref _readCount);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            // Damaged (a disk fault, a hand edit): it is made again and written over.
            _log.Info($"thumbnail {Path.GetFileName(file)} could not be read ({e.Message}): made again");
            TryDelete(file);
            return false;
        }
    }

    // The thumbnail's pixels are given to the window as a picture that can be made again from
    // its small PNG, so its CPU copy is let go of once the GPU has it, as a loaded sprite's is.
    private static void Show(Thumbnail t, int w, int h, byte[] pixels, byte[] png)
    {
        var first = pixels;
        var texture = new Texture(w, h, () => Interlocked.Exchange(ref first, null) ?? PngCodec.Decode(png, RowOrder.BottomUp).Pixels, TextureFormat.Rgba32)
        {
            Name = t.Source.Name,
            Mipmaps = true,
        };
        var sprite = new Sprite(t.Source.Name, texture, drawnWhole: true);
        // What the button's tile tone needs is worked out here, off the main thread.
        sprite.DrawnLuminance(0.5f);
        t.Sprite = sprite;
    }

    private void Write(string final, byte[] png, string stem)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = final + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + TempExtension;
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                // On the disk before the rename: after a power cut the name holds the whole file or nothing.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, final, overwrite: true);
            // Thumbnails of an older version of the picture at this size are of no more use.
            foreach (var old in Directory.EnumerateFiles(Folder, stem + "*" + Extension))
            {
                if (!string.Equals(old, final, StringComparison.Ordinal)) TryDelete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The thumbnail shows all the same; it is made again next time.
            _log.Info($"thumbnail {Path.GetFileName(final)} could not be written: {e.Message}");
        }
    }

    // Temporary files a killed process left: never taken for a thumbnail, removed once a run.
    private void Sweep()
    {
        if (Interlocked.Exchange(ref _swept, 1) != 0 || !Directory.Exists(Folder)) return;
        var ours = "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
        foreach (var temp in Directory.EnumerateFiles(Folder, "*" + TempExtension))
        {
            if (!Path.GetFileName(temp).Contains(ours, StringComparison.Ordinal)) TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The start of a thumbnail file's name: the picture's path with "/" as "_", the size, and whether it is cut.</summary>
    private static string Stem(string path, int side, bool cut)
    {
        var s = new StringBuilder(path.Length + 16);
        foreach (var c in path) s.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return s.Append('.').Append(side.ToString(CultureInfo.InvariantCulture)).Append(cut ? "c." : "w.").ToString();
    }

    /// <summary>A 48-bit FNV-1a fingerprint of what a thumbnail is made from, as 12 hex digits.</summary>
    private static string Fingerprint(string path, long length, long ticks, int side, bool cut)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Recipe}\n{path}\n{length}\n{ticks}\n{side}\n{cut}");
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return (hash & 0xFFFFFFFFFFFFUL).ToString("x12", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The picture's drawn part (or all of it), shrunk to fit a square of <paramref name="side"/>
    /// pixels keeping its shape: each pixel the coverage-weighted mean of the source pixels under
    /// it, averaged with their alpha so transparent pixels lend no colour. Never enlarged.
    /// Rows bottom-up in and out; straight alpha.
    /// </summary>
    internal static (int Width, int Height, byte[] Pixels) Shrink(RgbaImage image, int side, bool cut)
    {
        var (x0, y0, cw, ch) = cut ? DrawnArea(image) : (0, 0, image.Width, image.Height);
        var scale = Math.Min(1.0, Math.Min((double)side / cw, (double)side / ch));
        var w = Math.Clamp((int)Math.Round(cw * scale), 1, side);
        var h = Math.Clamp((int)Math.Round(ch * scale), 1, side);
        var src = image.Pixels;
        var stride = image.Width * 4;
        var output = new byte[w * h * 4];
        if (w == cw && h == ch)
        {
            for (var y = 0; y < h; y++) Array.Copy(src, (y0 + y) * stride + x0 * 4, output, y * w * 4, w * 4);
            return (w, h, output);
        }

        // Columns first: each source row of the area becomes w premultiplied sums.
        var across = Weights(cw, w);
        var down = Weights(ch, h);
        var rows = new float[ch * w * 4];
        for (var y = 0; y < ch; y++)
        {
            var row = (y0 + y) * stride;
            var into = y * w * 4;
            foreach (var (from, to, weight) in across)
            {
                for (var x = from.First; x <= from.Last; x++)
                {
                    var i = row + (x0 + x) * 4;
                    var f = weight[x - from.First];
                    var a = src[i + 3] * f;
                    var o = into + to * 4;
                    rows[o] += src[i] * a;
                    rows[o + 1] += src[i + 1] * a;
                    rows[o + 2] += src[i + 2] * a;
                    rows[o + 3] += a;
                }
            }
        }
        var sum = new float[4];
        foreach (var (from, to, weight) in down)
        {
            for (var x = 0; x < w; x++)
            {
                Array.Clear(sum);
                for (var y = from.First; y <= from.Last; y++)
                {
                    var f = weight[y - from.First];
                    var i = (y * w + x) * 4;
                    sum[0] += rows[i] * f;
                    sum[1] += rows[i + 1] * f;
                    sum[2] += rows[i + 2] * f;
                    sum[3] += rows[i + 3] * f;
                }
                var o = (to * w + x) * 4;
                if (sum[3] <= 0f) continue;
                output[o] = ToByte(sum[0] / sum[3]);
                output[o + 1] = ToByte(sum[1] / sum[3]);
                output[o + 2] = ToByte(sum[2] / sum[3]);
                // The weights of an output pixel add up to one source pixel's share per axis.
                output[o + 3] = ToByte(sum[3]);
            }
        }
        return (w, h, output);

        static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
    }

    /// <summary>For each of <paramref name="to"/> output pixels, the source pixels under it and the share each covers (adding up to 1).</summary>
    private static List<((int First, int Last) From, int To, float[] Weight)> Weights(int from, int to)
    {
        var list = new List<((int, int), int, float[])>(to);
        var step = (double)from / to;
        for (var o = 0; o < to; o++)
        {
            var start = o * step;
            var end = Math.Min(from, (o + 1) * step);
            var first = (int)Math.Floor(start);
            var last = Math.Min(from - 1, (int)Math.Ceiling(end) - 1);
            var weight = new float[last - first + 1];
            for (var s = first; s <= last; s++) weight[s - first] = (float)((Math.Min(end, s + 1) - Math.Max(start, s)) / step);
            list.Add(((first, last), o, weight));
        }
        return list;
    }

    /// <summary>The smallest area holding every pixel above the haze; the whole picture when none is.</summary>
    private static (int X, int Y, int Width, int Height) DrawnArea(RgbaImage image)
    {
        var px = image.Pixels;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * image.Width * 4;
            for (var x = 0; x < image.Width; x++)
            {
                if (px[row + x * 4 + 3] <= Haze) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        return maxX < 0 ? (0, 0, image.Width, image.Height) : (minX, minY, maxX + 1 - minX, maxY + 1 - minY);
    }
}

/// <summary>A thumbnail asked of a <see cref="ThumbnailCache"/>: ready once its sprite is there, or failed.</summary>
public sealed class Thumbnail
{
    internal Thumbnail(Sprite source, int side)
    {
        Source = source;
        Side = side;
    }

    /// <summary>The full picture it shows.</summary>
    public Sprite Source { get; }

    /// <summary>The side of the square it was made to fit, in pixels.</summary>
    public int Side { get; }

    /// <summary>The thumbnail, once made; none before, or when it could not be made.</summary>
    public Sprite? Sprite { get => Volatile.Read(ref _sprite); internal set => Volatile.Write(ref _sprite, value); }
    private Sprite? _sprite;

    /// <summary>True when it could not be made (the picture shows whole instead).</summary>
    public bool Failed { get; internal set; }

    /// <summary>True once it is made or has failed.</summary>
    public bool IsDone => Sprite != null || Failed;

    internal Task Work { get; set; } = Task.CompletedTask;

    /// <summary>Waits until it is done (for runs whose frames must not depend on the machine's speed).</summary>
    public void Wait() => Work.Wait();
}
