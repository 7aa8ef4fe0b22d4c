using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillbloom.Platform.Media;

namespace Quillbloom.Monkey;

/// <summary>
/// What must hold after every step: a clean log, whole files in the gallery, only our own names
/// in the data folder, and the save slots as the user left them.
/// </summary>
public sealed partial class Invariants(AppProcess app)
{
    /// <summary>
    /// Log lines that are not faults, each with why. A line that is a warning or names an
    /// exception fails the run unless one of these matches it.
    /// </summary>
    public static readonly (Regex Line, string Why)[] Allowed =
    [
    ];

    /// <summary>
    /// Set for a few steps after the run put a made-up portrait on the clipboard and pasted it:
    /// the warnings about that portrait's values (out of range, not a number) are then expected.
    /// </summary>
    public int PastedRecordSteps { get; set; }

    /// <summary>Warnings about a made-up pasted portrait, counted.</summary>
    public int PastedRecordWarnings { get; private set; }

    /// <summary>No line of outside input may make a log line longer than this.</summary>
    public const int LongestLogLine = 2000;

    private long _logOffset;
    private readonly Dictionary<string, (long Length, DateTime Written)> _goodFiles = new(StringComparer.Ordinal);

    /// <summary>Every log line read so far.</summary>
    public List<string> Log { get; } = [];

    /// <summary>Log lines that are allowed warnings, counted by pattern.</summary>
    public Dictionary<string, int> AllowedSeen { get; } = [];

    /// <summary>Files in the gallery checked whole so far.</summary>
    public int GalleryFiles => _goodFiles.Count;

    /// <summary>Reads the log lines written since the last call, and fails on a warning or an exception outside the allow-list.</summary>
    public List<string> ReadLog()
    {
        var lines = new List<string>();
        if (!File.Exists(app.LogPath)) return lines;
        using (var stream = new FileStream(app.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            stream.Seek(_logOffset, SeekOrigin.Begin);
            using var reader = new StreamReader(stream);
            var text = reader.ReadToEnd();
            // Only whole lines; a line being written is read next time.
            var end = text.LastIndexOf('\n');
            if (end < 0) return lines;
            _logOffset += System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(0, end + 1));
            lines.AddRange(text[..end].Split('\n'));
        }
        Log.AddRange(lines);
        foreach (var line in lines)
        {
            if (line.Length > LongestLogLine) throw new FaultException($"a log line of {line.Length:N0} characters: {line[..200]}…");
            if (!IsProblem(line)) continue;
            if (PastedRecordSteps > 0 && line.StartsWith("warning: The portrait in the clipboard: ", StringComparison.Ordinal))
            {
                PastedRecordWarnings++;
                continue;
            }
            var allowed = Allowed.FirstOrDefault(a => a.Line.IsMatch(line));
            if (allowed.Line is null) throw new FaultException($"the log says: {line}");
            AllowedSeen[allowed.Line.ToString()] = AllowedSeen.GetValueOrDefault(allowed.Line.ToString()) + 1;
        }
        return lines;
    }

    /// <summary>No node of the portrait has a size or place that is not a finite, sane number of pixels.</summary>
    public static void CheckSizes(Screen screen)
    {
        const float Far = 100_000f;
        foreach (var n in screen.Nodes)
        {
            if (!n.Active || n.Scene != "portrait") continue;
            if (!float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.W) || !float.IsFinite(n.H)
                || Math.Abs(n.W) > Far || Math.Abs(n.H) > Far || Math.Abs(n.X) > Far || Math.Abs(n.Y) > Far)
                throw new FaultException($"{n.Path} is {n.W} x {n.H} at {n.X}, {n.Y}: a size or place no portrait should have");
        }
    }

    /// <summary>A warning, or an exception's name or stack anywhere in a line.</summary>
    public static bool IsProblem(string line) =>
        line.StartsWith("warning:", StringComparison.Ordinal) || ExceptionName().IsMatch(line) || line.TrimStart().StartsWith("at Quillbloom.", StringComparison.Ordinal);

    [GeneratedRegex(@"\b[A-Z][A-Za-z]*Exception\b")]
    private static partial Regex ExceptionName();

    /// <summary>The save slots in the store on disk, slot number to name; the store must read whole.</summary>
    public static SortedDictionary<int, string> ReadSlots(string dataDir, out Dictionary<string, string> entries)
    {
        entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var slots = new SortedDictionary<int, string>();
        var path = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(path)) return slots;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e) { throw new FaultException($"the settings store cannot be read: {e.Message}"); }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.GetProperty("format").GetString() != "quillbloom-settings") throw new FaultException("the settings store is not a store");
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateObject())
            {
                var value = e.Value.GetProperty("value");
                entries[e.Name] = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FaultException($"the settings store on disk is not whole: {e.Message}");
        }
        foreach (var (key, value) in entries)
        {
            if (key.Length > 4 && key.StartsWith("SAVE", StringComparison.Ordinal) && int.TryParse(key[4..], out var n) && value.Length > 0)
                slots[n] = value;
        }
        return slots;
    }

    /// <summary>The entries of slot <paramref name="n"/>'s portrait record (its keys start with the number).</summary>
    public static SortedDictionary<string, string> Record(Dictionary<string, string> entries, int n)
    {
        var prefix = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var record = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || key.Length == prefix.Length || char.IsDigit(key[prefix.Length])) continue;
            if (key.EndsWith("NOTES", StringComparison.Ordinal)) continue;
            record[key] = value;
        }
        return record;
    }

    /// <summary>
    /// Every file in the gallery is a picture we made, whole: a PNG the engine's decoder reads, a
    /// GIF that ffmpeg reads to the end. A temporary of the live app may be there while it writes.
    /// </summary>
    public void CheckGallery(bool appRunning, int? livePid)
    {
        if (!Directory.Exists(app.GalleryDir)) return;
        foreach (var path in Directory.EnumerateFileSystemEntries(app.GalleryDir))
        {
            var name = Path.GetFileName(path);
            if (IsLiveTemporary(name, appRunning ? livePid : null)) continue;
            if (!PictureName().IsMatch(name)) throw new FaultException($"the gallery holds a file that is not ours: {name}");
            var info = new FileInfo(path);
            if (_goodFiles.TryGetValue(name, out var seen) && seen == (info.Length, info.LastWriteTimeUtc)) continue;
            var why = Undecodable(path);
            if (why != null && appRunning)
            {
                // A picture is renamed onto a name it claimed a moment before: look again once it had time.
                Thread.Sleep(1500);
                info.Refresh();
                why = Undecodable(path);
            }
            if (why != null) throw new FaultException($"the gallery file {name} ({info.Length} bytes) is not whole: {why}");
            _goodFiles[name] = (info.Length, info.LastWriteTimeUtc);
        }
    }

    /// <summary>
    /// Everything in the data folder carries one of our names: the store, its lock, and while the
    /// app runs its temporaries (the store's, an encoder's, the recording folder, a GIF on its way to the gallery).
    /// </summary>
    public static void CheckDataFolder(string dataDir, int? livePid, bool exporting = true)
    {
        if (!Directory.Exists(dataDir)) return;
        foreach (var path in Directory.EnumerateFileSystemEntries(dataDir))
        {
            var name = Path.GetFileName(path);
            if (name is "settings.json" or "instance.lock") continue;
            if (name == "slot pictures" && Directory.Exists(path))
            {
                CheckSlotPictures(dataDir, path, livePid, exporting);
                continue;
            }
            if (name == "thumbnails" && Directory.Exists(path))
            {
                CheckThumbnails(path);
                continue;
            }
            if (livePid is { } pid)
            {
                if (name.StartsWith($"settings.json.tmp-{pid}-", StringComparison.Ordinal)) continue;
                if (exporting && name == "RECORDING_QBW" && Directory.Exists(path)) continue;
                if (exporting && IsLiveTemporary(name, pid)) continue;
                // A finished recording waits here as ".gif" or, for an animated PNG, ".apng" until it is handed to the gallery.
                if (exporting && WaitingRecordingName().IsMatch(name)) continue;
            }
            throw new FaultException(livePid is null || !exporting
                ? $"the data folder still holds {name} after the app ended or restarted"
                : $"the data folder holds {name}, which is not one of ours");
        }
    }

    /// <summary>
    /// The slot pictures: each a whole PNG named by a slot that the store lists ("3-1f0c9a2b44de.png"),
    /// one a slot once the app has ended; while it runs, also its own half-written ones.
    /// </summary>
    private static void CheckSlotPictures(string dataDir, string folder, int? livePid, bool running)
    {
        var slots = ReadSlots(dataDir, out _);
        var perSlot = new Dictionary<int, int>();
        foreach (var path in Directory.EnumerateFileSystemEntries(folder))
        {
            var name = Path.GetFileName(path);
            if (livePid is { } pid && name.EndsWith($".png.{pid}.tmp", StringComparison.Ordinal)) continue;
            var m = SlotPictureName().Match(name);
            if (!m.Success) throw new FaultException($"the slot pictures hold {name}, which is not one of ours");
            var slot = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // While the app runs, a slot just deleted may still be losing its picture on a worker.
            if (!slots.ContainsKey(slot))
            {
                if (livePid is null || !running) throw new FaultException($"the slot picture {name} outlives its slot");
                continue;
            }
            perSlot[slot] = perSlot.GetValueOrDefault(slot) + 1;
            if (livePid is null && perSlot[slot] > 1) throw new FaultException($"slot {slot} keeps more than one picture after the app ended");
            try
            {
                var image = PngCodec.Decode(File.ReadAllBytes(path));
                if (image.Width <= 0 || image.Height <= 0) throw new FaultException($"the slot picture {name} has no pixels");
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or FormatException)
            {
                throw new FaultException($"the slot picture {name} is not whole: {e.Message}");
            }
            catch (IOException)
            {
                // Replaced or removed under the check by the running app.
            }
        }
    }

    /// <summary>
    /// The item thumbnails: each a whole PNG named by its picture, its size and a fingerprint
    /// ("bh_bh2.106c.1f0c9a2b44de.png"). A write cut short by a quit or a kill leaves only a
    /// temporary file, which is never read and which the next run that makes thumbnails removes.
    /// </summary>
    private static void CheckThumbnails(string folder)
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(folder))
        {
            var name = Path.GetFileName(path);
            if (ThumbnailTemporary().IsMatch(name)) continue;
            if (!ThumbnailName().IsMatch(name)) throw new FaultException($"the thumbnails hold {name}, which is not one of ours");
            try
            {
                var image = PngCodec.Decode(File.ReadAllBytes(path));
                if (image.Width <= 0 || image.Height <= 0) throw new FaultException($"the thumbnail {name} has no pixels");
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or FormatException)
            {
                throw new FaultException($"the thumbnail {name} is not whole: {e.Message}");
            }
            catch (IOException)
            {
                // Replaced under the check by the running app.
            }
        }
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-]+\.\d+[cw]\.[0-9a-f]{12}\.png$")]
    private static partial Regex ThumbnailName();

    [GeneratedRegex(@"^[A-Za-z0-9_-]+\.\d+[cw]\.[0-9a-f]{12}\.png\.\d+-\d+\.tmp$")]
    private static partial Regex ThumbnailTemporary();

    [GeneratedRegex(@"^(\d+)-[0-9a-f]{12}\.png$")]
    private static partial Regex SlotPictureName();

    private static bool IsLiveTemporary(string name, int? pid) =>
        pid is { } p && name.StartsWith($".qb-gif-{p}-", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal);

    [GeneratedRegex(@"^QB[PW]\d{8}-\d{6}(-\d+)?\.(png|gif)$")]
    private static partial Regex PictureName();

    [GeneratedRegex(@"^QBW\d{8}-\d{6}(-\d+)?\.(gif|apng)$")]
    private static partial Regex WaitingRecordingName();

    /// <summary>Why the picture at <paramref name="path"/> cannot be read; null when it reads whole.</summary>
    public static string? Undecodable(string path)
    {
        try
        {
            if (path.EndsWith(".png", StringComparison.Ordinal))
            {
                var image = PngCodec.Decode(File.ReadAllBytes(path));
                return image.Width > 0 && image.Height > 0 ? null : "no pixels";
            }
            var info = new ProcessStartInfo("ffmpeg", ["-v", "error", "-nostdin", "-i", path, "-f", "null", "-"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill();
                return "ffmpeg did not finish reading it";
            }
            var text = err.Result.Trim();
            return p.ExitCode == 0 && text.Length == 0 ? null : $"ffmpeg: exit {p.ExitCode} {text}";
        }
        catch (Exception e) when (e is IOException or PngException or InvalidDataException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }
}
