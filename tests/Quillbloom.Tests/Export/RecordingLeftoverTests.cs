/*
 * Prepares a data folder as a killed run would leave it, starts an engine on it and checks that
 * the finished recording has moved to the gallery folder while an ordinary picture has stayed.
 */
using Quillbloom.Export;
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Testing;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Export;

/// <summary>A recording finished by a run that was killed before it reached the pictures folder.</summary>
public class RecordingLeftoverTests
{
    [Fact]
    public void AFinishedAnimatedPngGoesToTheGalleryAtTheNextStartAndOtherPicturesStay()
    {
        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "data");
        var gallery = Path.Combine(folder.Path, "gallery");
        Directory.CreateDirectory(data);
        var finished = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
        File.WriteAllBytes(Path.Combine(data, "QBW20270104-101010.apng"), finished);
        // The same name but for the extension, so a match on the name alone would take this one
        // too.
        File.WriteAllText(Path.Combine(data, "QBW20270104-101010.png"), "a picture of the user's own");

        // Nothing happens between making the engine and disposing of it, so the move must not
        // depend on a frame being stepped.
        using (new Platform.Engine(new EngineOptions
        {
            Backend = new HeadlessBackend(540, 960),
            Folders = new DataFolders(data, gallery),
            Canvas = QuillbloomApp.Canvas,
            Decoder = ImageFiles.Decode,
            Log = new Log { ToStandardError = false },
            ScratchFolders = [RecordingFolder.Name],
            FinishedExports = [RecordingFolder.FinishedGif],
        }))
        {
        }

        Assert.Equal(finished, File.ReadAllBytes(Path.Combine(gallery, "QBW20270104-101010.apng")));
        // Gone from the data folder: the recording is moved, not copied.
        Assert.False(File.Exists(Path.Combine(data, "QBW20270104-101010.apng")));
        Assert.True(File.Exists(Path.Combine(data, "QBW20270104-101010.png")));
    }
}
