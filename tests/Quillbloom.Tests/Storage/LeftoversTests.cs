/*
 * Starts real engines on temporary folders to check what a start does with files that an earlier
 * run left behind. Scratch files and folders with the app's own names are deleted, a finished GIF
 * is moved from the data folder to the gallery, and files with other names stay. The engine that
 * holds the data folder does this work; one started beside it leaves the folder's contents alone.
 * The tests therefore plant files, start and dispose engines in a chosen order, and then look at
 * what is left on disk.
 */
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Storage;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Storage;

/// <summary>An engine started the way the app starts one, on given folders, without a window.</summary>
public static class StartedEngine
{
    /// <summary>
    /// The caller owns the engine and has to dispose it, because a later start on the same folder
    /// cleans up only once the earlier engine has let go.
    /// </summary>
    public static Platform.Engine On(string data, string gallery, params string[] scratchFolders) => new(new EngineOptions
    {
        Backend = new HeadlessBackend(540, 960),
        Folders = new DataFolders(data, gallery),
        Canvas = QuillbloomApp.Canvas,
        Decoder = ImageFiles.Decode,
        Log = new Log { ToStandardError = false },
        ScratchFolders = scratchFolders,
    });
}

public sealed class LeftoversTests
{
    /// <summary>
    /// Thirty-two hex digits, the length of a Guid written with the "N" format, which the names of
    /// temporary files must carry to count as leftovers.
    /// </summary>
    private const string Guid32 = "0123456789abcdef0123456789abcdef";

    // Above the largest process id Linux hands out (2^22), so no process ever has it.
    private const string DeadPid = "4194305";

    [Fact]
    public void TheStartRemovesOnlyLeftoversOfOursByName()
    {
        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "data");
        var gallery = Path.Combine(folder.Path, "gallery");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(gallery);
        // The two shapes that may be deleted: an encode marked with a process id that is no longer
        // running, and a temporary copy of one of the app's own GIFs.
        string[] ours = [$".qb-gif-{DeadPid}-{Guid32}.tmp", $".QBW7.gif.{Guid32}.tmp"];
        // Near misses, each lacking one part of those shapes: the leading dot and suffix, the 32
        // digits, the prefix, or the GIF name. The last has the full shape but carries this test's
        // own process id, so it must be taken for work in progress.
        string[] notOurs =
        [
            "QBW7.gif", "notes.tmp", ".clip.gif.tmp", $".qb-gif-{DeadPid}-short.tmp", $"{Guid32}.tmp", $".photo.png.{Guid32}.tmp",
            $".qb-gif-{Environment.ProcessId}-{Guid32}.tmp", // a live process's encode
        ];
        foreach (var dir in new[] { data, gallery })
            foreach (var name in ours.Concat(notOurs)) File.WriteAllText(Path.Combine(dir, name), "x");
        // The scratch folder holds a file and a subfolder, so removing it has to be recursive. The
        // same name in the gallery and the similar "Recordings" in the data folder must both
        // survive.
        Directory.CreateDirectory(Path.Combine(data, "RECORDING_QBW", "inner"));
        File.WriteAllText(Path.Combine(data, "RECORDING_QBW", "frame0.raw"), "pixels");
        Directory.CreateDirectory(Path.Combine(gallery, "RECORDING_QBW"));
        Directory.CreateDirectory(Path.Combine(data, "Recordings"));

        // The body is empty because starting and disposing the engine is the whole action under
        // test.
        using (StartedEngine.On(data, gallery, "RECORDING_QBW"))
        {
        }

        foreach (var dir in new[] { data, gallery })
        {
            var left = Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet();
            Assert.All(ours, name => Assert.DoesNotContain(name, left));
            Assert.All(notOurs, name => Assert.Contains(name, left));
        }
        Assert.False(Directory.Exists(Path.Combine(data, "RECORDING_QBW")));
        Assert.True(Directory.Exists(Path.Combine(gallery, "RECORDING_QBW")));
        Assert.True(Directory.Exists(Path.Combine(data, "Recordings")));
    }

    [Fact]
    public void ASecondRunOnTheSameDataFolderLeavesTheFirstRunsScratchAlone()
    {
        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "data");
        var recording = Path.Combine(data, "RECORDING_QBW");
        var oldTemporary = Path.Combine(data, $".QBW7.gif.{Guid32}.tmp");

        using (StartedEngine.On(data, folder.Path, "RECORDING_QBW"))
        {
            Directory.CreateDirectory(recording);
            File.WriteAllText(Path.Combine(recording, "frame0.raw"), "pixels");
            File.WriteAllText(oldTemporary, "x");

            // Starts and ends while the outer engine still holds the folder, so neither its start
            // nor its disposal may touch the planted files.
            using (StartedEngine.On(data, folder.Path, "RECORDING_QBW")) { }

            Assert.True(File.Exists(Path.Combine(recording, "frame0.raw")));
            Assert.True(File.Exists(oldTemporary));
        }

        // With the folder free again, the same files do go. This shows that they were spared above
        // because of the running engine and not because of their names.
        using (StartedEngine.On(data, folder.Path, "RECORDING_QBW")) { }
        Assert.False(Directory.Exists(recording));
        Assert.False(File.Exists(oldTemporary));
    }

    [Fact]
    public void AFinishedGifThatAKilledRunLeftInTheDataFolderGoesToTheGalleryAtTheNextStart()
    {
        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "data");
        var gallery = Path.Combine(folder.Path, "gallery");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(gallery);
        const string name = "QBW20261224-081544.gif";
        byte[] finished = [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 2, 3];
        File.WriteAllBytes(Path.Combine(data, name), finished);
        // A picture of the same name in the gallery stays as it is.
        File.WriteAllText(Path.Combine(gallery, name), "an older one");
        // Names the app does not give a finished GIF stay where they are.
        foreach (var other in new[] { "QBW7.gif", "QBW20261224-081544.png", "notes.gif" }) File.WriteAllText(Path.Combine(data, other), "x");
        var log = new Log { ToStandardError = false };
        var lines = new List<string>();
        log.LineWritten += (line, _) => lines.Add(line);

        // Every start shares one log, so the lines of all the runs collect in the one list.
        Platform.Engine Start() => new(new EngineOptions
        {
            Backend = new HeadlessBackend(540, 960),
            Folders = new DataFolders(data, gallery),
            Canvas = QuillbloomApp.Canvas,
            Decoder = ImageFiles.Decode,
            Log = log,
            ScratchFolders = [Quillbloom.Export.RecordingFolder.Name],
            FinishedExports = [Quillbloom.Export.RecordingFolder.FinishedGif],
        });

        // The first start has already done its handing over when the body runs, so the GIF written
        // there can only be taken by a later start.
        using (var first = Start())
        {
            // A second copy of the app on the same folder does not take what the first may be handing over.
            File.WriteAllBytes(Path.Combine(data, "QBW20261224-090000.gif"), finished);
            using (Start()) { }
            Assert.True(File.Exists(Path.Combine(data, "QBW20261224-090000.gif")));
        }

        Assert.False(File.Exists(Path.Combine(data, name)));
        Assert.Equal("an older one", File.ReadAllText(Path.Combine(gallery, name)));
        // The name was taken in the gallery, so the GIF arrives whole with "-2" put before its
        // extension.
        Assert.Equal(finished, File.ReadAllBytes(Path.Combine(gallery, "QBW20261224-081544-2.gif")));
        Assert.Contains(lines, l => l.StartsWith($"handed {name}, finished by an earlier run, to the gallery as ", StringComparison.Ordinal));
        foreach (var other in new[] { "QBW7.gif", "QBW20261224-081544.png", "notes.gif" }) Assert.True(File.Exists(Path.Combine(data, other)), other);
        // The one the second copy left alone goes at the next start that holds the folder.
        using (Start()) { }
        Assert.Equal(finished, File.ReadAllBytes(Path.Combine(gallery, "QBW20261224-090000.gif")));
        // Ordinal order puts capitals before small letters and "QBW2" before "QBW7". The settings
        // file is filtered out, so the check does not depend on whether a run wrote one.
        Assert.Equal(["QBW20261224-081544.png", "QBW7.gif", "instance.lock", "notes.gif"],
            Directory.GetFiles(data).Select(Path.GetFileName).Where(f => f != "settings.json").Order(StringComparer.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(gallery), f => Path.GetFileName(f).EndsWith(".tmp", StringComparison.Ordinal));
    }
}
