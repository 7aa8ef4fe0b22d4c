using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Quillbloom.Platform;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Storage;

/// <summary>
/// The small pictures on the slot buttons: one PNG a slot in the folder "slot pictures" beside
/// the settings store, named by the slot and by a fingerprint of the record it shows
/// ("3-1f0c9a2b44de.png"), so a picture of another portrait, or of an older state of the slot,
/// is never taken for this one. A picture is drawn off-screen the moment a slot is saved (the
/// portrait as the last frame showed it, without the menu), and is written, read and decoded on
/// worker threads; the main thread only collects finished pictures once a frame. Writing goes
/// through a temporary file and a rename, so a process killed mid-write leaves a temporary file
/// that the next sweep removes, never half a picture under a real name.
/// </summary>
public sealed class SlotPictures
{
    /// <summary>The folder's name, beside the settings file.</summary>
    public const string FolderName = "slot pictures";

    /// <summary>A picture's side in pixels.</summary>
    public const int Side = 160;

    /// <summary>What a picture shows, in canvas units: the head and shoulders, a square around the face.</summary>
    public static readonly Rect Area = new(90f, 700f, 900f, 900f);

    /// <summary>
    /// The hidden window a picture is drawn again in, in another process: the whole canvas at the
    /// picture's scale, so the picture's area lies inside it.
    /// </summary>
    public static (int Width, int Height) WindowSize =>
        ((int)MathF.Ceiling(QuillbloomApp.Canvas.Width * Side / Area.Width), (int)MathF.Ceiling(QuillbloomApp.Canvas.Height * Side / Area.Width));

    /// <summary>
    /// Draws slot <c>slot</c>'s saved portrait, as the settings store on disk holds it, into the
    /// PNG file <c>file</c> (a picture of <see cref="Side"/> pixels of <see cref="Area"/>) and
    /// returns why it could not, or none. It blocks for as long as the drawing takes (seconds)
    /// and is called on a worker, one at a time; it throws <see cref="OperationCanceledException"/>
    /// when the app is quitting. Only the windowed app sets it; without one a missing picture comes
    /// back when its slot is next loaded.
    /// </summary>
    public static Func<int, string, string?>? Drawer { get; set; }

    private const string Extension = ".png";
    private const string TempExtension = ".tmp";

    // What a drawing in another process writes before it hands the picture over: the file it was
    // asked for, and the temporary one it writes that through.
    private const string DrawnExtension = ".drawn" + Extension;
    private const string DrawnTemp = Extension + ".tmp-";

    private readonly Engine _engine;

    // One chain of file work a slot, so an older write never lands after a newer one or after a delete.
    private readonly Dictionary<int, Task> _work = new();
    // With Later, the picture is missing now and is being drawn again: its drawing follows under the same name.
    private readonly ConcurrentQueue<(int Slot, string Name, RgbaImage? Image, bool Later)> _decoded = new();
    private readonly Dictionary<int, string> _loading = new();

    public SlotPictures(Engine engine)
    {
        _engine = engine;
        Folder = Path.Combine(engine.Settings.Folder, FolderName);
    }

    /// <summary>Where the pictures are kept.</summary>
    public string Folder { get; }

    /// <summary>The file name of slot <paramref name="slot"/>'s picture while it holds the record text <paramref name="record"/>.</summary>
    public static string FileName(int slot, string record) =>
        slot.ToString(CultureInfo.InvariantCulture) + "-" + Fingerprint(record) + Extension;

    /// <summary>A 48-bit FNV-1a fingerprint of the record text, as 12 hex digits: the same text gives the same name on every machine.</summary>
    private static string Fingerprint(string record)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(record))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return (hash & 0xFFFFFFFFFFFFUL).ToString("x12", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Draws the portrait as the last frame showed it and writes it as slot <paramref name="slot"/>'s
    /// picture for <paramref name="record"/>, replacing any other picture of the slot. The drawing
    /// is a small off-screen pass in this frame; encoding and writing run on a worker. False when
    /// this window cannot draw off-screen (nothing is written then; the slot shows its name alone).
    /// Returns the picture to show at once, or none.
    /// </summary>
    public Sprite? Take(int slot, string record)
    {
        var picture = _engine.Graphics.RenderCanvas(Area, Side / Area.Width, sceneOnly: true);
        if (picture == null) return null;
        var (w, h, format) = (picture.Width, picture.Height, picture.Format);
        var pixels = picture.Pixels;
        var shown = new Texture(w, h, Rgba(pixels, format), TextureFormat.Rgba32) { Name = "slot picture " + slot };
        var name = FileName(slot, record);
        Chain(slot, () =>
        {
            Directory.CreateDirectory(Folder);
            var png = PngCodec.Encode(w, h, pixels, format == TextureFormat.Rgb24 ? PngPixelFormat.Rgb24 : PngPixelFormat.Rgba32, bottomUp: true);
            var final = Path.Combine(Folder, name);
            var temp = final + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempExtension;
            File.WriteAllBytes(temp, png);
            File.Move(temp, final, overwrite: true);
            foreach (var other in FilesOf(slot))
            {
                if (!string.Equals(Path.GetFileName(other), name, StringComparison.Ordinal)) TryDelete(other);
            }
        });
        // A picture read or drawn for an older state of the slot must not replace this one when it arrives.
        _loading.Remove(slot);
        Redraws.Forget(slot);
        return new Sprite("slot" + slot.ToString(CultureInfo.InvariantCulture), shown);
    }

    private static byte[] Rgba(byte[] pixels, TextureFormat format)
    {
        if (format == TextureFormat.Rgba32) return (byte[])pixels.Clone();
        var rgba = new byte[pixels.Length / 3 * 4];
        for (int i = 0, o = 0; i < pixels.Length; i += 3, o += 4)
        {
            rgba[o] = pixels[i];
            rgba[o + 1] = pixels[i + 1];
            rgba[o + 2] = pixels[i + 2];
            rgba[o + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Removes slot <paramref name="slot"/>'s pictures now, once any write of them still running
    /// has ended (a small picture's encoding, a few milliseconds at most), so none outlives its slot.
    /// </summary>
    public void Delete(int slot)
    {
        Task? pending;
        lock (_work) pending = _work.GetValueOrDefault(slot);
        pending?.Wait();
        _loading.Remove(slot);
        Redraws.Forget(slot);
        foreach (var file in FilesOf(slot)) TryDelete(file);
    }

    /// <summary>
    /// Starts reading slot <paramref name="slot"/>'s picture for <paramref name="record"/> on a
    /// worker; <see cref="Collect"/> hands it over. A picture that does not decode is removed; where
    /// a <see cref="Drawer"/> is set, a missing or damaged picture is then drawn again in the
    /// background and handed over when ready (none first, so the slot shows its name meanwhile).
    /// </summary>
    public void Request(int slot, string record)
    {
        var name = FileName(slot, record);
        if (_loading.TryGetValue(slot, out var pending) && pending == name) return;
        _loading[slot] = name;
        Chain(slot, () =>
        {
            var path = Path.Combine(Folder, name);
            RgbaImage? image = null;
            if (File.Exists(path))
            {
                try
                {
                    image = PngCodec.Decode(File.ReadAllBytes(path), RowOrder.BottomUp);
                    if (image.Width <= 0 || image.Height <= 0 || image.Width > 4 * Side || image.Height > 4 * Side) image = null;
                }
                catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or FormatException)
                {
                    image = null;
                }
                if (image == null) TryDelete(path);
            }
            // A missing or damaged picture is drawn again in the background; the button shows the
            // name until it is ready. The drawing runs after this slot's other file work, not in it,
            // so nothing waiting on that work (a delete, a quit) waits for a drawing.
            var later = image == null && Drawer is { } drawer && Redraws.Start(this, slot, name, drawer);
            _decoded.Enqueue((slot, name, image, later));
        });
    }

    /// <summary>
    /// Pictures drawn again in another process, one at a time for the whole app (each is a process
    /// with a window of its own), and each at most once a run: one that failed is not tried again
    /// until the app starts anew, and the slot shows its name alone.
    /// </summary>
    private static class Redraws
    {
        private static readonly object Gate = new();
        private static readonly HashSet<string> Tried = new(StringComparer.Ordinal);
        // The picture files whose drawing is queued or running, by slot; a save or delete of the slot takes its entry out.
        private static readonly Dictionary<int, string> Wanted = new();
        private static Task _chain = Task.CompletedTask;

        public static bool Start(SlotPictures owner, int slot, string name, Func<int, string, string?> drawer)
        {
            lock (Gate)
            {
                if (!Tried.Add(name)) return false;
                Wanted[slot] = name;
                _chain = _chain.ContinueWith(_ => Draw(owner, slot, name, drawer), TaskScheduler.Default);
                return true;
            }
        }

        /// <summary>Slot <paramref name="slot"/> was saved again or deleted: a drawing of it that is still to come is not put in place.</summary>
        public static void Forget(int slot)
        {
            lock (Gate) Wanted.Remove(slot);
        }

        private static bool IsWanted(int slot, string name) => Wanted.TryGetValue(slot, out var wanted) && wanted == name;

        private static void Draw(SlotPictures owner, int slot, string name, Func<int, string, string?> drawer)
        {
            var final = Path.Combine(owner.Folder, name);
            var drawn = Path.ChangeExtension(final, null) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + DrawnExtension;
            RgbaImage? image = null;
            string? problem;
            try
            {
                lock (Gate)
                {
                    if (!IsWanted(slot, name)) return;
                }
                Directory.CreateDirectory(owner.Folder);
                problem = drawer(slot, drawn);
                if (problem == null)
                {
                    image = PngCodec.Decode(File.ReadAllBytes(drawn), RowOrder.BottomUp);
                    if (image.Width != Side || image.Height != Side)
                    {
                        problem = $"it came out {image.Width}x{image.Height}";
                        image = null;
                    }
                }
                lock (Gate)
                {
                    if (!IsWanted(slot, name))
                    {
                        TryDelete(drawn);
                        return;
                    }
                    Wanted.Remove(slot);
                    // The same hand-over as a save's: one rename puts the whole picture under its name.
                    if (image != null) File.Move(drawn, final, overwrite: true);
                }
            }
            catch (OperationCanceledException)
            {
                // The app is quitting: the picture is drawn again at a later start.
                TryDelete(drawn);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or FormatException)
            {
                problem = e.Message;
                image = null;
                lock (Gate) Wanted.Remove(slot);
            }
            TryDelete(drawn);
            if (image == null) owner._engine.Log.Warning($"The picture of slot {slot} could not be drawn again ({problem}); the slot shows its name alone.");
            owner._decoded.Enqueue((slot, name, image, false));
        }
    }

    /// <summary>
    /// Hands every picture read since the last call to <paramref name="done"/> (none where the slot
    /// has no usable picture), on the calling thread. Call once a frame.
    /// </summary>
    public void Collect(Action<int, Sprite?> done)
    {
        while (_decoded.TryDequeue(out var item))
        {
            if (!_loading.TryGetValue(item.Slot, out var wanted) || wanted != item.Name) continue;
            if (!item.Later) _loading.Remove(item.Slot);
            Sprite? sprite = null;
            if (item.Image is { } image)
            {
                var texture = new Texture(image.Width, image.Height, image.Pixels, TextureFormat.Rgba32) { Name = "slot picture " + item.Slot };
                sprite = new Sprite("slot" + item.Slot.ToString(CultureInfo.InvariantCulture), texture);
            }
            done(item.Slot, sprite);
        }
    }

    /// <summary>
    /// Removes, on a worker, what no slot owns: temporary files a killed write left, and pictures
    /// whose slot is free or holds another record now. <paramref name="kept"/> names the files
    /// that belong (as <see cref="FileName"/> gives them).
    /// </summary>
    public Task Sweep(IReadOnlySet<string> kept) => Task.Run(() =>
    {
        if (!Directory.Exists(Folder)) return;
        var ours = "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempExtension;
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            var name = Path.GetFileName(file);
            var leftover = (name.EndsWith(TempExtension, StringComparison.Ordinal) && !name.EndsWith(ours, StringComparison.Ordinal))
                // What a drawing in another process was writing when it, or this app, was stopped.
                || name.Contains(DrawnTemp, StringComparison.Ordinal);
            if (leftover || (name.EndsWith(Extension, StringComparison.Ordinal) && !kept.Contains(name))) TryDelete(file);
        }
    });

    /// <summary>
    /// At start: removes what an earlier run left that no slot owns (see <see cref="Sweep"/>),
    /// judged by the slots the store holds now.
    /// </summary>
    public static Task SweepLeftovers(Engine engine)
    {
        var store = engine.Settings;
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in SlotIndex.Read(store).Listed.Keys) kept.Add(FileName(slot, PortraitRecord.FromStore(store, slot).ToText()));
        return new SlotPictures(engine).Sweep(kept);
    }

    /// <summary>Waits for every file write, delete and read started so far (for tests and for quitting).</summary>
    public void Flush()
    {
        Task[] all;
        lock (_work) all = _work.Values.ToArray();
        Task.WaitAll(all);
    }

    private IEnumerable<string> FilesOf(int slot)
    {
        if (!Directory.Exists(Folder)) return [];
        var prefix = slot.ToString(CultureInfo.InvariantCulture) + "-";
        return Directory.EnumerateFiles(Folder, prefix + "*").Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)).ToArray();
    }

    private void Chain(int slot, Action work)
    {
        lock (_work)
        {
            var before = _work.GetValueOrDefault(slot) ?? Task.CompletedTask;
            _work[slot] = before.ContinueWith(_ =>
            {
                try
                {
                    work();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A picture is a convenience: the slot itself is in the settings store, untouched.
                    _engine.Log.Warning($"A slot picture could not be written or read ({e.Message}); the slot shows its name alone.");
                }
            }, TaskScheduler.Default);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed at the next sweep.
        }
    }
}
