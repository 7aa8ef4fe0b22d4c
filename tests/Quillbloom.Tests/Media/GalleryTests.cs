/*
 * Tests saving into a gallery folder and opening it. Most tests freeze the clock, so every save
 * asks for the same name and the numbering has to keep the files apart. Each works in a temporary
 * folder with a unique name, which is deleted afterwards. Two tests add concurrency: parallel
 * saves, and a thread that watches the folder while files are written.
 */
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Media;

/// <summary>The gallery folder: names from a pattern and the time, never over an existing file, whole files or none.</summary>
public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. xunit creates a new instance per test, so tests do not share a
    /// folder, and the first save has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qb-gallery-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One fixed second for every save, shown in names as 20261224-123005.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 30, 5);

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and is ignored here.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheTimeFillsThePatternAndSavesInOneSecondNeverOverwriteEachOther()
    {
        var gallery = new Gallery(_folder, () => Noon);
        // The time replaces {0}, and the extension works with or without its dot. The first file
        // has no number; clashes count from 2.
        var first = gallery.Save([1, 2, 3], "QBW{0}", ".gif");
        var second = gallery.Save([4, 5], "QBW{0}", "gif");
        var third = gallery.Save([6], "QBW{0}", ".gif");
        Assert.Equal("QBW20261224-123005.gif", Path.GetFileName(first));
        Assert.Equal("QBW20261224-123005-2.gif", Path.GetFileName(second));
        Assert.Equal("QBW20261224-123005-3.gif", Path.GetFileName(third));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(second));
        // Only the three files: no temporary is left beside them.
        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void AFileOfAnotherProgramUnderTheNameIsKept()
    {
        Directory.CreateDirectory(_folder);
        var theirs = Path.Combine(_folder, "QBP20261224-123005.png");
        File.WriteAllText(theirs, "someone else's");
        // The taken name was not created by this gallery, so the clash has to be noticed on disk
        // and not from a memory of earlier saves.
        var ours = new Gallery(_folder, () => Noon).Save([9], "QBP{0}", ".png");
        Assert.Equal("someone else's", File.ReadAllText(theirs));
        Assert.Equal("QBP20261224-123005-2.png", Path.GetFileName(ours));
    }

    [Fact]
    public void SavesFromManyThreadsAtOnceAllLandUnderTheirOwnNames()
    {
        var gallery = new Gallery(_folder, () => Noon);
        // Each save writes its own index as the only byte, so comparing the sorted contents shows
        // that no file was lost or written twice.
        var paths = Enumerable.Range(0, 16).AsParallel().Select(i => gallery.Save([(byte)i], "QBW{0}", ".gif")).ToArray();
        Assert.Equal(16, paths.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i).Order(), paths.Select(p => File.ReadAllBytes(p).Single()).Order());
    }

    [Fact]
    public void ANameInTheFolderNeverHoldsLessThanTheWholeFile()
    {
        // A process killed between giving a file its name and filling it would leave that name
        // empty for good: someone looking at the folder at any moment sees whole files or none.
        var gallery = new Gallery(_folder, () => Noon);
        // The watcher lists the folder from its first moment, outside its try block; a missing
        // folder would end the thread with an unhandled exception.
        Directory.CreateDirectory(_folder);
        var bytes = new byte[4096];
        Array.Fill(bytes, (byte)7);
        var seenShort = new List<string>();
        var done = false;
        var watcher = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                foreach (var f in Directory.GetFiles(_folder, "QBW*"))
                {
                    try
                    {
                        // Every save writes 4096 bytes, so any smaller length under a final name
                        // is a file caught half written.
                        if (new FileInfo(f).Length < bytes.Length) lock (seenShort) seenShort.Add(Path.GetFileName(f));
                    }
                    catch (IOException) { }
                }
            }
        });
        watcher.Start();
        try
        {
            for (var i = 0; i < 300; i++) gallery.Save(bytes, "QBW{0}", ".gif");
        }
        finally
        {
            // In the finally block, so the thread ends even if a save throws. Joining it before
            // the list is read makes the unlocked read below sound.
            Volatile.Write(ref done, true);
            watcher.Join();
        }
        Assert.Empty(seenShort);
        Assert.Equal(300, Directory.GetFiles(_folder, "QBW*").Length);
    }

    [Fact]
    public void AFolderThatCannotBeMadeFailsWithAnErrorAndLeavesNothing()
    {
        Directory.CreateDirectory(_folder);
        // A plain file stands where the gallery needs a parent folder, so creating the folder must
        // fail; that file has to remain the only one.
        var blocked = Path.Combine(_folder, "file");
        File.WriteAllText(blocked, "");
        var gallery = new Gallery(Path.Combine(blocked, "album"), () => Noon);
        Assert.ThrowsAny<IOException>(() => gallery.Save([1], "QBW{0}", ".gif"));
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void APngIsWrittenTopRowFirstFromBottomUpPixels()
    {
        // Two rows: the bottom one red, the top one blue, as a texture holds them.
        byte[] pixels = [255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 0, 255];
        // Rows of 2 × 3 bytes without padding. The index is column, then row from the top, so [0,
        // 0] must be the blue of the last row given and [0, 1] the red of the first.
        var path = new Gallery(_folder, () => Noon).SavePng(2, 2, pixels, PngPixelFormat.Rgb24, "QBP{0}");
        var image = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((0, 0, 255, 255), ((int, int, int, int))image[0, 0]);
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))image[0, 1]);
    }

    [Fact]
    public void AMissingOpenerIsAnAnswerNotACrash()
    {
        Directory.CreateDirectory(_folder);
        // Problems come back as text instead of an exception: one for a program that cannot be
        // found, another for a folder that does not exist.
        var problem = GalleryOpener.Open(_folder, "no-such-folder-opener-here");
        Assert.NotNull(problem);
        Assert.Contains("no program", problem);
        Assert.Equal("the folder does not exist", GalleryOpener.Open(Path.Combine(_folder, "gone")));
    }
}
