using System.Text.RegularExpressions;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;

namespace Quillbloom.Platform.Storage;

/// <summary>
/// Clears what interrupted runs left behind in the data and gallery folders: temporary GIF files
/// and the app's scratch folders (the settings store clears its own temporaries when it opens). Only names this program makes are
/// touched; anything else in those folders stays, whatever it is called.
/// </summary>
/// <remarks>
/// A temporary file carries the id of the process that made it, and one whose process still runs
/// is left alone. Scratch folders carry no id: they are cleared only by the one run that holds the
/// data folder's lock file ("instance.lock"), which it keeps until it ends, so a second copy of the
/// app started on the same data folder never clears a recording the first is making.
/// </remarks>
public sealed partial class Leftovers : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string LockFileName = "instance.lock";

    private readonly FileStream? _lock;

    private Leftovers(FileStream? held) => _lock = held;

    /// <summary>True when this run holds the data folder's lock: no other copy of the app uses the folder.</summary>
    public bool HoldsDataFolder => _lock is not null;

    /// <summary>
    /// Takes the data folder's lock if it is free and sweeps both folders; the result holds the
    /// lock until disposed. <paramref name="scratchFolders"/> are names of folders inside the data
    /// folder that only ever hold one run's temporary files. A file in the data folder whose name
    /// one of <paramref name="finishedExports"/> matches is a finished export that a run cut short
    /// between finishing it and handing it over: it goes to the gallery under its own name, and
    /// leaves the data folder. <paramref name="heldLock"/> is the lock when this run took it already.
    /// </summary>
    public static Leftovers Sweep(DataFolders folders, IReadOnlyList<string> scratchFolders, IReadOnlyList<Regex> finishedExports, Log? log,
        FileStream? heldLock = null)
    {
        var held = heldLock ?? TryLock(folders.DataFolder);
        if (held is not null && finishedExports.Count > 0) HandOver(folders, finishedExports, log);
        var removed = 0;
        foreach (var folder in new[] { folders.DataFolder, folders.GalleryFolder }.Distinct())
            removed += SweepFiles(folder, held is not null, log);
        if (held is not null)
        {
            foreach (var name in scratchFolders)
            {
                var path = Path.Combine(folders.DataFolder, name);
                if (!Directory.Exists(path)) continue;
                try
                {
                    Directory.Delete(path, recursive: true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log?.Warning($"Could not remove the leftover folder {path}: {e.Message}");
                }
            }
        }
        if (removed > 0) log?.Info($"removed {removed} leftover temporary file(s) and folder(s) of an earlier run");
        return new Leftovers(held);
    }

    public void Dispose() => _lock?.Dispose();

    private static void HandOver(DataFolders folders, IReadOnlyList<Regex> finishedExports, Log? log)
    {
        var data = Path.GetFullPath(folders.DataFolder);
        var gallery = new Gallery(folders.GalleryFolder);
        // Already where it belongs when both folders are one.
        if (string.Equals(data.TrimEnd(Path.DirectorySeparatorChar), gallery.Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return;
        string[] files;
        try
        {
            files = Directory.GetFiles(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not look for unfinished hand-overs in {data}: {e.Message}");
            return;
        }
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            if (!finishedExports.Any(r => r.IsMatch(name))) continue;
            try
            {
                // The encoder renames a file onto such a name only once it is whole.
                var saved = gallery.SaveAs(File.ReadAllBytes(path), name);
                File.Delete(path);
                log?.Info($"handed {name}, finished by an earlier run, to the gallery as {saved}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Could not hand {path}, finished by an earlier run, to the gallery: {e.Message}");
            }
        }
    }

    private static FileStream? TryLock(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            // An exclusive share is an advisory lock on Unix: it goes with the process, even a killed one.
            return new FileStream(Path.Combine(dataFolder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int SweepFiles(string folder, bool soleUser, Log? log)
    {
        var removed = 0;
        if (!Directory.Exists(folder)) return 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (!IsLeftover(Path.GetFileName(path), soleUser)) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log?.Warning($"Could not remove the leftover file {path}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not look for leftover files in {folder}: {e.Message}");
        }
        return removed;
    }

    /// <summary>Whether <paramref name="name"/> is a temporary file of ours that no running process is writing.</summary>
    internal static bool IsLeftover(string name, bool soleUser)
    {
        if (name.StartsWith(EncoderFile.TemporaryPrefix, StringComparison.Ordinal))
            return GifTemporary().Match(name[EncoderFile.TemporaryPrefix.Length..]) is { Success: true } gif && IsDead(gif.Groups[1].Value);
        // Earlier builds named a GIF's temporary after the GIF, without a process id.
        return soleUser && OlderGifTemporary().IsMatch(name);
    }

    private static bool IsDead(string pidText) =>
        int.TryParse(pidText, out var pid) && pid != Environment.ProcessId && !SettingsStore.ProcessIsAlive(pid);

    // What follows the prefix: the process id and a GUID.
    [GeneratedRegex(@"^(\d+)-[0-9a-f]{32}\.tmp$")]
    private static partial Regex GifTemporary();

    [GeneratedRegex(@"^\..+\.gif\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex OlderGifTemporary();
}
