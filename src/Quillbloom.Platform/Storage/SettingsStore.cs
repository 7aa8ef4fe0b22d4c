using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillbloom.Platform.Loop;

namespace Quillbloom.Platform.Storage;

/// <summary>
/// The key-value settings store: integers, floats and strings under case-sensitive keys, kept
/// in memory and written to one readable JSON file on <see cref="Flush"/>. A flush writes a
/// temporary file beside the store, forces it to disk and renames it over the old file, so a
/// crash at any moment leaves either the old or the new store whole. A store that cannot be read
/// is moved aside as "settings.json.corrupt-&lt;time&gt;" and the app starts from defaults.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "settings.json";

    private const string TempPrefix = FileName + ".tmp-";

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _dirty;

    /// <summary>Opens the store in <paramref name="folder"/>, reading its file if there is one.</summary>
    public SettingsStore(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    /// <summary>The data folder holding the store.</summary>
    public string Folder { get; }

    /// <summary>The store file's full path.</summary>
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The keys held, in no particular order.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; the default when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>; the default when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>; the default when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Removes one key.</summary>
    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _dirty = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        _dirty = true;
    }

    /// <summary>Writes the store to disk if anything changed since the last flush. Failures are logged, never thrown.</summary>
    public bool Flush()
    {
        if (!_dirty && File.Exists(FilePath)) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = Path.Combine(Folder, TempPrefix + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Could not write the settings store {FilePath}: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(ms, options))
        {
            w.WriteStartObject();
            w.WriteString("format", "quillbloom-settings");
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var key in _entries.Keys.Order(StringComparer.Ordinal))
            {
                var e = _entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private void Load()
    {
        CleanStaleTemporaries();
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or DecoderFallbackException or InvalidOperationException or KeyNotFoundException)
        {
            _entries.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (var n = 1; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
            try
            {
                File.Move(FilePath, aside);
                _log?.Warning($"The settings store could not be read ({e.Message}); it was moved to {aside} and defaults are used.");
            }
            catch (IOException io)
            {
                _log?.Warning($"The settings store could not be read ({e.Message}) nor moved aside ({io.Message}); defaults are used.");
            }
        }
        catch (IOException e)
        {
            _log?.Warning($"The settings store could not be opened ({e.Message}); defaults are used.");
        }
    }

    private void Parse(byte[] bytes)
    {
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        _ = strict.GetCharCount(bytes);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no entries object");
        foreach (var p in entries.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry '{p.Name}' is not an object");
            var type = v.GetProperty("type").GetString();
            var value = v.GetProperty("value");
            _entries[p.Name] = type switch
            {
                "int" => new Entry(Kind.Int, value.GetInt64(), 0f, null),
                "float" => new Entry(Kind.Float, 0, value.ValueKind == JsonValueKind.String
                    ? float.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                    : value.GetSingle(), null),
                "string" => new Entry(Kind.String, 0, 0f, value.GetString() ?? ""),
                _ => throw new InvalidDataException($"entry '{p.Name}' has unknown type '{type}'"),
            };
        }
    }

    private void CleanStaleTemporaries()
    {
        // A process killed between writing its temporary file and renaming it leaves the file behind.
        if (!Directory.Exists(Folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(Folder, TempPrefix + "*"))
            {
                var name = Path.GetFileName(f);
                var pidText = name[TempPrefix.Length..].Split('-')[0];
                if (int.TryParse(pidText, out var pid) && pid != Environment.ProcessId && !ProcessIsAlive(pid))
                    File.Delete(f);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool ProcessIsAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
