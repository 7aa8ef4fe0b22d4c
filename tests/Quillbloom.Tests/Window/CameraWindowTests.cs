/*
 * Plays touch scripts in the real app window and checks what the app leaves on disk: PNG photos,
 * GIF recordings, screenshots, node dumps and log lines. Each test joins the script constants
 * below into one script, and AppRun blocks until the app has quit, so the assertions read finished
 * files. Order inside a script matters: a shot straight after the shutter tap records the picture
 * that the photo is compared with, and the waits let controls and files settle before a dump.
 * Tests share only constants and helpers, since each run has its own folder. The recording tests
 * also need ffprobe.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Window;

/// <summary>The camera tab in the real window: photos read back from the screen, crops, and GIF recordings decoded by ffmpeg.</summary>
public class CameraWindowTests
{
    // At 540 x 960: open the menu, its camera tab, then the viewfinder.
    private const string OpenViewfinder = """
        frames 3
        doubletap 270 300
        wait 0.6
        tap 478 920
        wait 0.4
        tap 270 617
        wait 0.6
        """;

    /// <summary>
    /// Script commands with window pixels counted from the top-left corner of a 540 x 960 window. A
    /// change in the layout or the window size means new positions here and in OpenViewfinder.
    /// </summary>
    private const string Shutter = "tap 270 906";
    private const string CropButton = "tap 408 906";
    private const string GifMode = "tap 318 815";

    /// <summary>
    /// Looks a node up by its exact path. First throws when there is none, so a renamed or missing
    /// node fails the test instead of passing as inactive. The element belongs to the dump and
    /// can't be read once that is disposed.
    /// </summary>
    private static JsonElement Node(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("path").GetString() == path);

    /// <summary>
    /// Left, top, width and height in window pixels, rounded to whole numbers so that a rectangle
    /// can be compared exactly with the coordinates of a drag.
    /// </summary>
    private static int[] RectOf(JsonDocument dump, string path) =>
        Node(dump, path).GetProperty("rect").EnumerateArray().Select(v => (int)Math.Round(v.GetDouble())).ToArray();

    /// <summary>
    /// Reads the dump's own flag; a node that is hidden must still be in the dump, or Node throws.
    /// </summary>
    private static bool Active(JsonDocument dump, string path) => Node(dump, path).GetProperty("active").GetBoolean();

    /// <summary>
    /// Length comes before the ordinal order because '-' sorts before '.': by text alone "12-2.png"
    /// would precede "12.png", and photos[0] would be the second shot. A gallery folder that was
    /// never created counts as empty.
    /// </summary>
    private static string[] Files(string folder, string pattern) =>
        // In saving order: a name taken within the same second gets "-2" after its time.
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern).OrderBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal).ToArray() : [];

    /// <summary>Pixels of <paramref name="photo"/> that differ from the screenshot's area at (x0, y0) by more than <paramref name="tolerance"/>.</summary>
    private static int Mismatches(RgbaImage photo, Shot shot, int x0, int y0, int tolerance = 3)
    {
        // Photo pixel (0, 0) is matched with screenshot pixel (x0, y0), so a crop passes its own
        // left and top. The shifted photo must fit inside the screenshot: Shot.At has no bounds
        // check, and an x past the right edge would read from the next row. Callers therefore
        // assert the photo's size first.
        var bad = 0;
        for (var y = 0; y < photo.Height; y++)
        {
            for (var x = 0; x < photo.Width; x++)
            {
                // Alpha is dropped, as Shot compares only red, green and blue.
                var (r, g, b, _) = photo[x, y];
                if (!shot.Is(x0 + x, y0 + y, (r, g, b), tolerance)) bad++;
            }
        }
        return bad;
    }

    /// <summary>
    /// Covers two shots in a row: the first is compared with the screen, the second proves that the
    /// controls return and that the note names the newest file.
    /// </summary>
    [WindowFact]
    public void AFullScreenPhotoIsTheWindowAsDrawnWithoutTheControlsAndASecondShotIsASecondFile()
    {
        // In an interpolated string a bare {dir} would be a C# expression, so the text "{dir}" is
        // inserted as a string; AppRun then replaces it with the run's folder.
        using var run = AppRun.Start($"""
            {OpenViewfinder}
            shot {"{dir}"}/controls.png
            {Shutter}
            shot {"{dir}"}/shutter.png
            wait 0.6
            {Shutter}
            wait 0.6
            dump {"{dir}"}/after.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

        var photos = Files(run.GalleryDir, "*.png");
        Assert.Equal(2, photos.Length);
        Assert.All(photos, p => Assert.StartsWith("QBP", Path.GetFileName(p)));
        // The first photo belongs to shutter.png, which the script takes straight after the first
        // shutter tap.
        var photo = PngCodec.Decode(File.ReadAllBytes(photos[0]));
        var shot = run.Shot("shutter.png");
        Assert.Equal((shot.Width, shot.Height), (photo.Width, photo.Height));
        // The frame the shutter read back is the one the window showed: the same picture, the
        // same way up, pixel for pixel.
        Assert.Equal(0, Mismatches(photo, shot, 0, 0));
        // While the viewfinder was up, its controls were on screen over the portrait; the photo has none.
        var controls = run.Shot("controls.png");
        // A photo pixel from under the control bar supplies the background colour. More than 2000
        // of the strip's 54,000 pixels in controls.png must differ from it; without that, a photo
        // free of controls would prove nothing.
        var (pr, pg, pb, _) = photo[270, 930];
        Assert.True(controls.InkIn(0, 860, 540, 100, (pr, pg, pb)) > 2000, "the bar was not on screen before the shot");

        using var after = run.Dump("after.json");
        // The dump comes 0.6 s after the second shot, by which time the controls must be active
        // again.
        foreach (var path in new[] { "master/panel/x", "master/panel/check", "master/panel/crop", "master/panel/fullscreen" })
            Assert.True(Active(after, path), path + " did not come back");
        // The note must name the second file, so one left over from the first shot fails here.
        Assert.Contains(Path.GetFileName(photos[1]), Node(after, "menu/saveNote/text").GetProperty("text").GetString());
    }

    [WindowFact]
    public void AFullSizePhotoIsTheSamePictureAtTheReferenceCanvassScale()
    {
        // The page's switch for full-size photos, then the viewfinder and a full-screen shot.
        using var run = AppRun.Start($"""
            frames 3
            doubletap 270 300
            wait 0.6
            tap 478 920
            wait 0.4
            tap 422 740
            wait 0.3
            tap 270 617
            wait 0.6
            {Shutter}
            shot {"{dir}"}/shutter.png
            wait 0.8
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        // Single also fails on a second file, so the shot must be saved once, not at both sizes.
        var photo = PngCodec.Decode(File.ReadAllBytes(Assert.Single(Files(run.GalleryDir, "*.png"))));
        // 1080 x 1920 from a 540 x 960 window: two pixels a window pixel, the same way up.
        Assert.Equal((1080, 1920), (photo.Width, photo.Height));
        var shot = run.Shot("shutter.png");
        // Samples every eighth pixel: 67 columns by 119 rows, 7973 in all. Integer division puts
        // the limit at 159, so at most 158 samples, about 2 %, may be off; this leaves room for
        // edges that come out differently at twice the scale.
        var far = 0;
        var samples = 0;
        for (var y = 4; y < 956; y += 8)
        {
            for (var x = 4; x < 536; x += 8)
            {
                // Window pixel (x, y) covers a 2 x 2 block of the photo, and this takes its lower
                // right pixel: (4, 4) is compared with (9, 9).
                var (r, g, b, _) = photo[2 * x + 1, 2 * y + 1];
                samples++;
                if (!shot.Is(x, y, (r, g, b), 40)) far++;
            }
        }
        Assert.True(far < samples / 50, $"{far} of {samples} samples differ from the window's picture");
    }

    [WindowFact]
    public void ADragOnTheViewfinderItselfDragsOutACropAndATapThereKeepsIt()
    {
        // No crop button: the drag starts on the picture. A tap on the picture afterwards changes nothing.
        using var run = AppRun.Start($"""
            {OpenViewfinder}
            drag 420 650 60 60 0.4
            wait 0.5
            dump {"{dir}"}/dragged.json
            tap 200 300
            wait 0.4
            dump {"{dir}"}/tapped.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        using var dragged = run.Dump("dragged.json");
        // The drag runs from (420, 650) up to (60, 60), so the corner is where it ended and the
        // size is 420 - 60 = 360 by 650 - 60 = 590.
        Assert.Equal([60, 60, 360, 590], RectOf(dragged, "menu/viewfinder/crop"));
        // The bar came back once the finger lifted.
        Assert.True(Active(dragged, "master/panel/check"));
        using var tapped = run.Dump("tapped.json");
        Assert.Equal([60, 60, 360, 590], RectOf(tapped, "menu/viewfinder/crop"));
    }

    /// <summary>
    /// Drags the same diagonal up and then down within one run, with a photo after each, so the
    /// second crop also has to replace the first.
    /// </summary>
    [WindowFact]
    public void ACropDraggedEitherWayGivesTheSameWindowAndThePhotoIsThatPartOfTheScreen()
    {
        using var run = AppRun.Start($"""
            {OpenViewfinder}
            {CropButton}
            wait 0.4
            drag 420 650 60 60 0.4
            wait 0.5
            dump {"{dir}"}/upwards.json
            {Shutter}
            shot {"{dir}"}/upwards.png
            wait 0.6
            {CropButton}
            wait 0.4
            drag 60 60 420 650 0.4
            wait 0.5
            dump {"{dir}"}/downwards.json
            {Shutter}
            wait 0.6
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        using var upwards = run.Dump("upwards.json");
        using var downwards = run.Dump("downwards.json");
        Assert.Equal([60, 60, 360, 590], RectOf(upwards, "menu/viewfinder/crop"));
        Assert.Equal([60, 60, 360, 590], RectOf(downwards, "menu/viewfinder/crop"));

        var photos = Files(run.GalleryDir, "*.png");
        Assert.Equal(2, photos.Length);
        var first = PngCodec.Decode(File.ReadAllBytes(photos[0]));
        Assert.Equal((360, 590), (first.Width, first.Height));
        // The photo's origin lies at the crop's corner, (60, 60) on the screen. The exact match
        // also shows that the crop's shade and frame are not in the photo.
        Assert.Equal(0, Mismatches(first, run.Shot("upwards.png"), 60, 60));
        var second = PngCodec.Decode(File.ReadAllBytes(photos[1]));
        Assert.Equal((360, 590), (second.Width, second.Height));

        // The same background outside the window is darkened by the shade's 31 %; inside it is not.
        var shot = run.Shot("upwards.png");
        // Both points are on row 80, on either side of the crop's left edge at x = 60. A 31 %
        // shade leaves 0.69 of the colour, and the range allows 0.05 each way: an inside value of
        // 100 permits 64 to 74 outside.
        var outside = shot.At(30, 80);
        var inside = shot.At(80, 80);
        Assert.InRange(outside.R, inside.R * 0.64, inside.R * 0.74);
        Assert.InRange(outside.B, inside.B * 0.64, inside.B * 0.74);
    }

    /// <summary>
    /// Follows one empty crop through the shutter and then through a cancelled second drag.
    /// </summary>
    [WindowFact]
    public void AZeroCropSavesNothingAndGivesTheControlsBackAndEscapeMidDragKeepsTheTab()
    {
        using var run = AppRun.Start($"""
            {OpenViewfinder}
            {CropButton}
            wait 0.4
            tap 300 300
            wait 0.5
            dump {"{dir}"}/zero.json
            {Shutter}
            wait 0.6
            dump {"{dir}"}/after.json
            {CropButton}
            wait 0.4
            key escape
            wait 0.6
            dump {"{dir}"}/escaped.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        // An empty crop is reported to the user in the note checked below, not as a warning in the
        // log.
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        using var zero = run.Dump("zero.json");
        // Only the size has to be zero. The whole rectangle is kept, because the cancelled drag at
        // the end must leave it unchanged.
        var rect = RectOf(zero, "menu/viewfinder/crop");
        Assert.True(rect[2] == 0 && rect[3] == 0, $"a tap gave the crop {string.Join(",", rect)}");

        // The pattern takes in every file, so a partly written or temporary one fails too.
        Assert.Empty(Files(run.GalleryDir, "*"));
        using var after = run.Dump("after.json");
        foreach (var path in new[] { "master/panel/x", "master/panel/check", "master/panel/crop", "master/panel/fullscreen", "master/panel/options/iris" })
            Assert.True(Active(after, path), path + " stayed hidden");
        Assert.Contains("crop is empty", Node(after, "menu/saveNote/text").GetProperty("text").GetString());

        // Escape during a drag ends just the drag: the viewfinder and the menu under it stay.
        using var escaped = run.Dump("escaped.json");
        Assert.True(Active(escaped, "menu/viewfinder"));
        Assert.True(Active(escaped, "master/panel/x"));
        Assert.Equal(rect, RectOf(escaped, "menu/viewfinder/crop"));
    }

    /// <summary>
    /// The script waits 4.5 s in all after the shutter, just beyond the roughly 4.4 s that the
    /// frames take, so the recording ends by itself with no second press.
    /// </summary>
    [WindowFact]
    public void AFullRecordingIsSixtyOneFramesThatFfmpegDecodesAndLeavesNothingInTheDataFolder()
    {
        using var run = AppRun.Start($"""
            {OpenViewfinder}
            {GifMode}
            wait 0.3
            {Shutter}
            wait 1
            shot {"{dir}"}/recording.png
            wait 3.5
            dump {"{dir}"}/after.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        // The whole 540 x 960 window, scaled to 600 high.
        Assert.Contains("stat:337, 600", run.LogLines);
        Assert.Contains("SAVING GIF", run.LogLines);

        var gifs = Files(run.GalleryDir, "*.gif");
        var gif = Assert.Single(gifs);
        Assert.StartsWith("QBW", Path.GetFileName(gif));
        // With -count_frames ffprobe decodes the stream and counts what it gets, so a damaged
        // frame can't hide behind a header.
        var probe = Run("ffprobe", "-v", "error", "-count_frames", "-show_entries", "stream=width,height,nb_read_frames", "-of", "default=nw=1", gif);
        Assert.Contains("width=337", probe);
        Assert.Contains("height=600", probe);
        Assert.Contains("nb_read_frames=61", probe);
        var durations = Run("ffprobe", "-v", "error", "-show_entries", "packet=duration_time", "-of", "csv=p=0", gif)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(61, durations.Length);
        // GIF delays are in hundredths of a second, here 7 for each frame; 61 of them play for
        // 4.27 s.
        Assert.All(durations, d => Assert.Equal("0.070000", d.Trim()));
        // Loops forever: the application extension with a repeat count of 0.
        var bytes = File.ReadAllBytes(gif);
        // IndexOf gives -1 when the marker is absent, and the slice below would then compare
        // unrelated bytes, so that is ruled out first.
        var loop = bytes.AsSpan().IndexOf("NETSCAPE2.0"u8);
        Assert.True(loop > 0, "no loop extension");
        // The marker is 11 bytes long. After it come the block length 3, the block id 1 and the
        // two-byte repeat count, 0.
        Assert.Equal(new byte[] { 3, 1, 0, 0 }, bytes[(loop + 11)..(loop + 15)]);

        // The working folder and temporary files must be gone from the data folder, and the
        // gallery may hold only the finished GIF.
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "RECORDING_QBW")));
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.gif"));
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(run.GalleryDir, "*.tmp"));

        // The red ring on the shutter while recording; ready again afterwards.
        var shot = run.Shot("recording.png");
        // Counts over the 70 x 120 pixels to the right of the shutter's centre. The tolerance of
        // 50 accepts red from 205 up with green and blue at 50 or less.
        var red = 0;
        for (var y = 840; y < 960; y++)
            for (var x = 270; x < 340; x++)
                if (shot.Is(x, y, (255, 0, 0), 50)) red++;
        Assert.True(red > 100, $"{red} red pixels beside the shutter");
        using var after = run.Dump("after.json");
        // The "play" icon marks a shutter that is ready for the next recording.
        Assert.Equal("play", Node(after, "master/panel/check/icon").GetProperty("sprite").GetString());
        Assert.True(Active(after, "master/panel/x"));
    }

    /// <summary>
    /// The three waits quit the app at different moments after the last frame. The wait is written
    /// with the invariant culture, because a comma as decimal separator would change the script on
    /// some machines.
    /// </summary>
    [WindowTheory]
    [InlineData(4.6)]
    [InlineData(5.0)]
    [InlineData(6.0)]
    public void QuittingWhileAFinishedRecordingIsEncodedStillGivesTheWholeGif(double secondsAfterShutter)
    {
        // The recording has all its frames at about 4.4 s; quitting at any moment after that
        // must not throw the finished recording away.
        // With motion off, as the probe that found it ran.
        using var run = AppRun.StartWith($"""
            {OpenViewfinder}
            {GifMode}
            wait 0.5
            {Shutter}
            wait {secondsAfterShutter.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            quit
            """, settings => settings.SetInt("motion", 1));
        Assert.Equal(0, run.ExitCode);
        // AppRun returns only once the process has ended, so the GIF must be complete at exit;
        // nothing can finish it later.
        var gif = Assert.Single(Files(run.GalleryDir, "*.gif"));
        var probe = Run("ffprobe", "-v", "error", "-count_frames", "-show_entries", "stream=nb_read_frames", "-of", "default=nw=1", gif);
        Assert.Contains("nb_read_frames=61", probe);
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "RECORDING_QBW")));
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.gif"));
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.tmp"));
    }

    /// <summary>
    /// Presses the shutter twice in quick succession, then starts and stops a recording half a
    /// second apart, so both recordings end long before their full length.
    /// </summary>
    [WindowFact]
    public void ADoublePressOnTheGifShutterEndsReadyAndTheNextRecordingIsANewFile()
    {
        using var run = AppRun.Start($"""
            {OpenViewfinder}
            {GifMode}
            wait 0.3
            doubletap 270 906
            wait 1
            dump {"{dir}"}/double.json
            {Shutter}
            wait 0.5
            {Shutter}
            wait 1
            dump {"{dir}"}/after.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        // Taken one second after the double press: the icon, the close button and the crop button
        // must all be back before the next recording starts.
        using var first = run.Dump("double.json");
        Assert.Equal("play", Node(first, "master/panel/check/icon").GetProperty("sprite").GetString());
        Assert.True(Active(first, "master/panel/x"));
        Assert.True(Active(first, "master/panel/crop"));
        using var after = run.Dump("after.json");
        Assert.Equal("play", Node(after, "master/panel/check/icon").GetProperty("sprite").GetString());
        var gifs = Files(run.GalleryDir, "*.gif");
        Assert.NotEmpty(gifs);
        Assert.Equal(gifs.Length, gifs.Distinct().Count());
        // The frame count is left open because these recordings are cut short. A file that ffprobe
        // rejects with an error code fails inside Run.
        Assert.All(gifs, g => Assert.Contains("nb_read_frames=", Run("ffprobe", "-v", "error", "-count_frames", "-show_entries", "stream=nb_read_frames", "-of", "default=nw=1", g)));
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "RECORDING_QBW")));
    }

    /// <summary>
    /// Returns the program's standard output and fails the test with its error text on a non-zero
    /// exit code. The program is found by name, so ffprobe must be installed; Process.Start throws
    /// otherwise.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        // Arguments go over as a list, so a path with spaces needs no quotes. Redirecting the
        // streams requires UseShellExecute to be off.
        var info = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        // ExitCode can be read only after the process has ended, and the end of its output doesn't
        // yet guarantee that.
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {errors}");
        return output;
    }
}
