using System.Globalization;
using Quillbloom.Platform.Loop;

namespace Quillbloom.Platform.Storage;

/// <summary>
/// The key-value settings store: integers, floats and strings under case-sensitive keys, kept
/// in memory and written to one readable JSON file on <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// A flush writes a temporary file beside the store, forces it to disk, renames it over the old
/// file and syncs the folder, so a crash or a power cut at any moment leaves either the old or the
/// new store whole. A file that is not a store at all is moved aside as
/// "settings.json.corrupt-&lt;time&gt;" and the app starts from defaults. A store with entries that do
/// not read keeps the others; the original is copied aside first. A store that cannot be read
/// (an I/O or permission error, not a regular file), cannot be kept aside, or comes from a newer
/// format version is opened read-only: it is never overwritten, and <see cref="Flush"/> writes nothing.
/// Every such case is one warning in the log.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>What the temporary files of a flush start with; the process id follows.</summary>
    internal const string TempPrefix = FileName + ".tmp-";

    // Far beyond any real store (a saved portrait takes a few hundred bytes), and it keeps a
    // runaway file from being read into memory whole.
    private const long MaxFileBytes = 64L << 20;

    private readonly Dictionary<string, SettingsEntry> _entries = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _dirty;
    private string? _readOnlyReason;
    private bool _readOnlyWarned;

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

    /// <summary>True when the file on disk is to be left as it is: flushes write nothing this session.</summary>
    public bool IsReadOnly => _readOnlyReason is not null;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// From now on changes stay in memory and the file is never written, without a warning: for a
    /// run that only reads the store (drawing a saved portrait from the command line).
    /// </summary>
    public void KeepInMemory()
    {
        _readOnlyReason ??= "kept in memory for this run";
        _readOnlyWarned = true;
    }

    /// <summary>The integer under <paramref name="key"/>; the default when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.Int ? e.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>; the default when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.Float ? e.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>; the default when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.String ? e.Text! : defaultValue;

    /// <summary>True when <paramref name="key"/> holds an integer.</summary>
    public bool HasInt(string key) => _entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.Int;

    /// <summary>True when <paramref name="key"/> holds a string (not an integer or a float).</summary>
    public bool HasString(string key) => _entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.String;

    /// <summary>The value under <paramref name="key"/> as text, whatever its type; null when missing.</summary>
    public string? Describe(string key)
    {
        if (!_entries.TryGetValue(key, out var e)) return null;
        return e.Kind switch
        {
            SettingsKind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
            SettingsKind.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => e.Text,
        };
    }

    public void SetInt(string key, int value) => Set(key, new SettingsEntry(SettingsKind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new SettingsEntry(SettingsKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new SettingsEntry(SettingsKind.String, 0, 0f, value ?? ""));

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

    private void Set(string key, SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        _dirty = true;
    }

    /// <summary>
    /// Writes the store to disk if anything changed since the last flush; true when the file on
    /// disk now holds every entry. Failures are logged, never thrown, and leave no temporary file.
    /// </summary>
    public bool Flush()
    {
        if (IsReadOnly)
        {
            if (_dirty && !_readOnlyWarned)
            {
                _readOnlyWarned = true;
                _log?.Warning($"The settings store {FilePath} is left as it is ({_readOnlyReason}); changes are not saved.");
            }
            return !_dirty;
        }
        if (!_dirty && File.Exists(FilePath)) return true;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            temp = Path.Combine(Folder, TempPrefix + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            var bytes = SettingsFile.Serialize(_entries);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            // Without this the rename itself may not have reached the disk when Flush returns.
            NativeFiles.SyncFolder(Folder);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Could not write the settings store {FilePath}: {e.Message}");
            return false;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>
    /// Copies the store file as it is on disk aside ("settings.json.corrupt-&lt;time&gt;") before the
    /// caller mends something unexpected in it, with one warning that says why and where the copy is.
    /// True when the file was copied or there is none yet; false (also warned) when it could not be copied.
    /// </summary>
    public bool KeepCopyAside(string why)
    {
        if (!File.Exists(FilePath))
        {
            _log?.Warning($"The settings store {FilePath} {why}.");
            return true;
        }
        var aside = AsidePath();
        try
        {
            File.Copy(FilePath, aside);
            _log?.Warning($"The settings store {FilePath} {why}; the original file was copied to {aside}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The settings store {FilePath} {why}; it could not be copied aside ({e.Message}).");
            return false;
        }
    }

    private void Load()
    {
        CleanStaleTemporaries();
        var bytes = ReadFile();
        if (bytes is null) return;

        var contents = SettingsFile.Parse(bytes);
        if (contents.Unreadable is { } why)
        {
            SetAside(why);
            return;
        }
        foreach (var (key, entry) in contents.Entries) _entries[key] = entry;
        var dropped = Describe(contents);
        if (!contents.VersionKnown)
        {
            _readOnlyReason = $"it is format version {contents.Version}, newer than version {SettingsFile.Version} this app writes";
            _log?.Warning($"The settings store {FilePath} is format version {contents.Version}, newer than this app reads ({SettingsFile.Version}); " +
                          $"it is opened read-only and changes are not saved.{(dropped.Length > 0 ? " Not understood: " + dropped : "")}");
            return;
        }
        if (!contents.Damaged) return;

        var aside = AsidePath();
        try
        {
            File.Copy(FilePath, aside);
            _dirty = true;
            _log?.Warning($"The settings store {FilePath} had entries that could not be read, which were dropped: {dropped}. " +
                          $"The other {_entries.Count} entries are kept; the original file was copied to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnlyReason = "it could not be copied aside before dropping entries";
            _log?.Warning($"The settings store {FilePath} had entries that could not be read ({dropped}) and could not be copied aside ({e.Message}); " +
                          $"the other {_entries.Count} entries are used, the file is left as it is and changes are not saved.");
        }
    }

    /// <summary>The file's bytes; null when there is none, or when it cannot be read (the store is then read-only).</summary>
    private byte[]? ReadFile()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            if (Directory.Exists(path)) ReadOnly("it is a folder, not a file");
            return null;
        }
        // Opening a FIFO would wait for a writer forever, and a device is no store.
        if (NativeFiles.IsRegularFile(path) == false)
        {
            ReadOnly("it is not a regular file");
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                SetAside($"it is {stream.Length:N0} bytes, far too large to be a settings store", stream);
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnly($"it could not be read: {e.Message}");
            return null;
        }
    }

    private void ReadOnly(string reason)
    {
        _readOnlyReason = reason;
        _log?.Warning($"The settings store {FilePath} is not used: {reason}. Defaults are used; the file is left as it is and changes are not saved.");
    }

    /// <summary>Moves a file that holds no store aside; when that fails, leaves it be and runs read-only.</summary>
    private void SetAside(string why, FileStream? open = null)
    {
        open?.Dispose();
        var aside = AsidePath();
        try
        {
            File.Move(FilePath, aside);
            _log?.Warning($"The settings store {FilePath} could not be read ({why}); it was moved to {aside} and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnlyReason = "it could not be read nor moved aside";
            _log?.Warning($"The settings store {FilePath} could not be read ({why}) nor moved aside ({e.Message}); " +
                          "defaults are used, the file is left as it is and changes are not saved.");
        }
    }

    private string AsidePath()
    {
        var stamp = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 1; File.Exists(aside); n++) aside = stamp + "-" + n;
        return aside;
    }

    private static string Describe(SettingsFileContents contents)
    {
        const int shown = 12;
        var parts = contents.Dropped.Take(shown).Select(d => $"{Loop.Quote.Short(d.Key)} ({d.Reason})").ToList();
        if (contents.Dropped.Count > shown) parts.Add($"and {contents.Dropped.Count - shown} more");
        if (contents.BrokenOff is { } broken) parts.Add(broken);
        return string.Join(", ", parts);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    internal static bool ProcessIsAlive(int pid)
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
