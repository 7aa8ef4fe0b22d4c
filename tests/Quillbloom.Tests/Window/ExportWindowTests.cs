/*
 * Drives the app with scripts of taps and waits, or runs it with --render, and checks the picture
 * files it leaves against what the window showed or against a second render. Window tests build a
 * script from the shared tap constants, let the run finish, then read its gallery, screenshots and
 * log. Render tests first store a portrait captured from a headless host, then start the command
 * line on that data folder. Pixels are compared within a level or two, and counts of clear, edge
 * or changed pixels keep a blank or still picture from passing.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Shell;
using Quillbloom.Storage;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>
/// Pictures beyond the plain photo, in the real window: a transparent background, recordings as
/// animated PNG, and a saved portrait drawn from the command line.
/// </summary>
public class ExportWindowTests
{
    // At 540 x 960: the menu, its camera page, and the page's switches and buttons.
    private const string CameraPage = """
        frames 3
        doubletap 270 300
        wait 0.6
        tap 478 920
        wait 0.4
        """;

    /// <summary>
    /// These taps are window pixels that hold only at 540 x 960 and with the named page already
    /// open, so their order in a script matters. A change to the layout of the page or viewfinder
    /// means measuring them again.
    /// </summary>
    private const string FullSizeSwitch = "tap 422 740";
    private const string TransparentSwitch = "tap 422 792";
    private const string ApngChoice = "tap 417 845";
    private const string OpenViewfinder = "tap 270 617\nwait 0.6";
    private const string Shutter = "tap 270 906";
    private const string CropButton = "tap 408 906";
    private const string RecordMode = "tap 318 815";

    /// <summary>
    /// A folder that does not exist counts as empty, so a check that no file was left also passes
    /// when the folder was never made.
    /// </summary>
    private static string[] Files(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>
    /// Takes one transparent photo and a screenshot straight after the shutter, then lays the photo
    /// over the background colour and expects the screenshot again. That catches wrong colours in
    /// half-covered pixels, which a check of the alpha alone would miss.
    /// </summary>
    [WindowFact]
    public void ATransparentPhotoIsClearWhereTheBackgroundWasAndItsEdgesCompositeBackToTheWindowsPicture()
    {
        // In this interpolated text {"{dir}"} comes out as the literal {dir}, the placeholder the
        // script uses for its folder; bare braces would be read as an expression.
        using var run = AppRun.Start($"""
            {CameraPage}
            {TransparentSwitch}
            wait 0.3
            {OpenViewfinder}
            {Shutter}
            shot {"{dir}"}/shutter.png
            wait 0.8
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        var photo = PngCodec.Decode(File.ReadAllBytes(Assert.Single(Files(run.GalleryDir, "*.png"))));
        var shot = run.Shot("shutter.png");
        Assert.Equal((shot.Width, shot.Height), (photo.Width, photo.Height));

        // Above the head there is only the background: nothing of it is in the photo.
        var background = shot.At(10, 10);
        // The pixel sampled at (10, 10) stands for the whole background in the loop below, so the
        // comparison relies on a background of one plain colour.
        Assert.Equal(0, photo[10, 10].A);
        Assert.Equal(0, photo[530, 40].A);
        var clear = 0;
        var edges = 0;
        var worst = 0;
        for (var y = 0; y < photo.Height; y++)
        {
            for (var x = 0; x < photo.Width; x++)
            {
                var (r, g, b, a) = photo[x, y];
                if (a == 0) clear++;
                else if (a < 255) edges++;
                var seen = shot.At(x, y);
                // The photo over the window's background is the picture the window showed.
                worst = Math.Max(worst, Math.Abs(Premultiplied.Over(r, a, background.R) - seen.R));
                worst = Math.Max(worst, Math.Abs(Premultiplied.Over(g, a, background.G) - seen.G));
                worst = Math.Max(worst, Math.Abs(Premultiplied.Over(b, a, background.B) - seen.B));
            }
        }
        // At 540 x 960 the photo has 518,400 pixels, so more than 51,840 must be fully clear.
        Assert.True(clear > photo.Width * photo.Height / 10, $"only {clear} pixels are transparent");
        Assert.True(edges > 1000, $"only {edges} pixels are partly covered: the edges are not smoothed into the transparency");
        Assert.True(worst <= 2, $"a pixel of the photo over the window's background is {worst} levels off the window's picture");
    }

    /// <summary>
    /// Records a cropped animated PNG while taking a screenshot at each step, decodes the file with
    /// ffmpeg, and looks for each decoded frame among the screenshots in the order they were taken.
    /// </summary>
    [WindowFact]
    public void AnAnimatedPngRecordingIsSixtyOneFramesThatFfmpegDecodesToTheCapturedFrames()
    {
        // More screenshots than the 61 recorded frames, so up to 14 of them may go unmatched when
        // the recorder passes over a shown frame.
        const int Shots = 75;
        // A crop under 600 pixels high is recorded at the window's own pixels, so every recorded
        // frame is a screenshot's part; a screenshot after each frame gives the frames to expect.
        // A press on the portrait halfway makes it look somewhere else, so the frames change.
        // The first frame is captured in the frame the shutter is let go.
        var shots = new StringBuilder("shot {dir}/f0.png\n");
        // Screenshot 0 is already in the script. Steps 20 and 21 send the press and its release in
        // place of "frames 1", and a screenshot still follows each.
        for (var i = 1; i < Shots; i++)
        {
            shots.AppendLine(i == 20 ? "press 90 200" : i == 21 ? "release" : "frames 1");
            shots.AppendLine($"shot {{dir}}/f{i}.png");
        }
        using var run = AppRun.Start($"""
            {CameraPage}
            {ApngChoice}
            wait 0.3
            {OpenViewfinder}
            {CropButton}
            wait 0.4
            drag 60 60 420 650 0.4
            wait 0.5
            {RecordMode}
            wait 0.3
            {Shutter}
            {shots}
            wait 5
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        // The drag from (60, 60) to (420, 650) spans 360 by 590 pixels, the size the log must
        // report and the one the decoded frames are cut by.
        Assert.Contains("stat:360, 590", run.LogLines);
        Assert.Contains("SAVING APNG", run.LogLines);
        Assert.Empty(Files(run.GalleryDir, "*.gif"));
        var file = Assert.Single(Files(run.GalleryDir, "*.png"));
        Assert.StartsWith("QBW", Path.GetFileName(file));
        // The working folder and any unfinished .apng must be gone from the data folder once the
        // recording is in the gallery.
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "RECORDING_QBW")));
        Assert.Empty(Files(run.DataDir, "*.apng"));

        // ffprobe prints one duration for each packet, and a packet is one frame here: 61 lines of
        // 0.07 seconds, 4.27 seconds in all.
        var durations = Tool("ffprobe", "-v", "error", "-show_entries", "packet=duration_time", "-of", "csv=p=0", file);
        Assert.Equal(Enumerable.Repeat("0.070000", 61), Encoding.ASCII.GetString(durations).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(d => d.Trim()));
        // Loops forever: no count of plays.
        var bytes = File.ReadAllBytes(file);
        // In a PNG chunk the data follows the four letters of its type, so the frame count is at
        // offset 4 from "acTL" and the play count at offset 8, both big-endian.
        var control = bytes.AsSpan().IndexOf("acTL"u8);
        Assert.Equal(61, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(control + 4)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(control + 8)));

        const int W = 360, H = 590;
        // Passthrough keeps ffmpeg from repeating or dropping frames to even out the rate. The
        // output is bare rgb24, three bytes a pixel with no headers, so a frame is 360 x 590 x 3 =
        // 637,200 bytes and frame k starts at k times that.
        var raw = Tool("ffmpeg", "-v", "error", "-i", file, "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgb24", "-");
        Assert.Equal(61 * W * H * 3, raw.Length);
        var screens = Enumerable.Range(0, Shots).Select(i => run.Shot($"f{i}.png")).ToArray();
        // The watermark at the crop's lower-right corner lies over the picture on screen, not in it.
        bool Compared(int x, int y) => x < W - 150 || y < H - 150;
        // The first screenshot that may still be matched. It moves past each match, so no
        // screenshot serves two frames and the frames must come in the order shown: if frame 4
        // matches screenshot 5, frame 5 is sought from screenshot 6 on.
        var next = 0;
        var distinct = 0;
        for (var k = 0; k < 61; k++)
        {
            var frame = raw.AsSpan(k * W * H * 3, W * H * 3);
            var match = -1;
            for (var j = next; j < screens.Length && match < 0; j++)
            {
                if (Same(frame, screens[j])) match = j;
            }
            Assert.True(match >= 0, $"frame {k} is none of the frames shown after frame {next - 1}'s");
            // Counts changes between neighbouring recorded frames. Without it, a portrait that
            // stood still would match any screenshot and prove nothing about order.
            if (k > 0 && !frame.SequenceEqual(raw.AsSpan((k - 1) * W * H * 3, W * H * 3))) distinct++;
            next = match + 1;
        }
        Assert.True(distinct >= 10, $"only {distinct} frames differ from the one before: the portrait hardly moved");

        // Compares a decoded frame with the part of the screenshot whose corner is at (60, 60),
        // where the drag began. Frame pixel (10, 2) starts at byte (2 x 360 + 10) x 3 = 2190 and
        // is held against screen pixel (70, 62). The watermark's corner is left out.
        bool Same(ReadOnlySpan<byte> frame, Shot screen)
        {
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    if (!Compared(x, y)) continue;
                    var i = (y * W + x) * 3;
                    if (!screen.Is(60 + x, 60 + y, (frame[i], frame[i + 1], frame[i + 2]), 1)) return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Photographs the default portrait at full size in the window, then draws the stored one from
    /// the command line, and expects the same picture from both paths.
    /// </summary>
    [WindowFact]
    public void TheDefaultPortraitRenderedAtTheCanvasSizeIsItsFullSizePhoto()
    {
        // Taps at the window's centre turn the face there, where a render faces: each look ends a
        // little short of where it goes, so it looks there three times (the double tap's first
        // tap is the third), each time from much closer.
        using var run = AppRun.StartWith($"""
            frames 3
            tap 270 480
            wait 2
            tap 270 480
            wait 2
            doubletap 270 480
            wait 2
            tap 478 920
            wait 0.4
            {FullSizeSwitch}
            wait 0.3
            {OpenViewfinder}
            {Shutter}
            wait 0.8
            quit
            """, settings =>
        {
            // Still, so that the photo and the picture drawn later show the same pose.
            settings.SetInt("motion", 1);
            // The render below finds this slot by its name in the same data folder, after the
            // window run has ended.
            SaveDefaultPortrait(settings, 0, "Mira", null);
        });
        Assert.Equal(0, run.ExitCode);
        var photo = PngCodec.Decode(File.ReadAllBytes(Assert.Single(Files(run.GalleryDir, "*.png"))));
        Assert.Equal((1080, 1920), (photo.Width, photo.Height));

        var output = run.PathOf("render.png");
        // No --size is passed, so this also checks the size a render has by default.
        var render = Render(["--render", "Mira", "--out", output, "--data-dir", run.DataDir]);
        Assert.True(render.ExitCode == 0, render.ToString());
        Assert.Equal("", render.Error);
        var picture = PngCodec.Decode(File.ReadAllBytes(output));
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        var (worst, off) = Difference(photo, picture);
        Assert.True(worst <= 2 && off == 0, $"{off} pixels differ by more than 2 levels (at most {worst}) from the full-size photo");
    }

    /// <summary>
    /// Renders each stored portrait twice, with its background and without, then lays the clear one
    /// over the background's grey level. A fringe would show as a difference at the partly covered
    /// edges.
    /// </summary>
    [WindowFact]
    public void ATransparentRenderOverMidGreyOrWhiteIsTheRenderWithThatBackgroundWithoutAFringe()
    {
        using var folder = new Media.Gif.TemporaryFolder();
        var store = new SettingsStore(folder.Path);
        SaveDefaultPortrait(store, 0, "grey", 128);
        SaveDefaultPortrait(store, 1, "white", 255);
        // The renders are separate processes that read the data folder, so the settings must be on
        // disk before the first one starts.
        store.Flush();

        // One portrait is asked for by name and the other by slot number, so both ways of naming a
        // slot are exercised; slot 1 is the one called "white".
        foreach (var (slot, level) in new[] { ("grey", 128), ("1", 255) })
        {
            var opaquePath = Path.Combine(folder.Path, slot + "-opaque.png");
            var clearPath = Path.Combine(folder.Path, slot + "-clear.png");
            foreach (var (path, extra) in new[] { (opaquePath, Array.Empty<string>()), (clearPath, ["--transparent"]) })
            {
                var result = Render(["--render", slot, "--out", path, "--size", "540x960", "--data-dir", folder.Path, .. extra]);
                Assert.True(result.ExitCode == 0, result.ToString());
            }
            var opaque = PngCodec.Decode(File.ReadAllBytes(opaquePath));
            var clear = PngCodec.Decode(File.ReadAllBytes(clearPath));
            Assert.Equal((540, 960), (clear.Width, clear.Height));
            Assert.Equal(0, clear[5, 5].A);
            var edges = 0;
            var worst = 0;
            for (var y = 0; y < clear.Height; y++)
            {
                for (var x = 0; x < clear.Width; x++)
                {
                    var (r, g, b, a) = clear[x, y];
                    if (a is > 0 and < 255) edges++;
                    var (or, og, ob, _) = opaque[x, y];
                    var bg = (byte)level;
                    worst = Math.Max(worst, Math.Max(Math.Abs(Premultiplied.Over(r, a, bg) - or),
                        Math.Max(Math.Abs(Premultiplied.Over(g, a, bg) - og), Math.Abs(Premultiplied.Over(b, a, bg) - ob))));
                }
            }
            Assert.True(edges > 1000, $"{slot}: only {edges} edge pixels");
            Assert.True(worst <= 2, $"{slot}: the transparent render over its background is {worst} levels off the render with it");
        }
        // Drawing a portrait writes nothing to the store it reads.
        string[] expected = ["1-clear.png", "1-opaque.png", "grey-clear.png", "grey-opaque.png", "settings.json"];
        // Sorted on both sides, as the order of a folder's listing does not matter. The lock file
        // is left out of the comparison.
        Assert.Equal(expected.Order(StringComparer.Ordinal), folder.FileNames().Where(n => n != "instance.lock").Order(StringComparer.Ordinal));
    }

    [WindowFact]
    public void AMissingSlotOrAPathThatCannotBeWrittenIsOneLineAndExitTwo()
    {
        using var folder = new Media.Gif.TemporaryFolder();
        var store = new SettingsStore(folder.Path);
        SaveDefaultPortrait(store, 0, "Mira", null);
        store.Flush();
        // An unknown slot name, a folder that does not exist, and a folder that exists but takes
        // no new file. Only the start of the error is compared, which leaves the reason in the
        // last case open.
        var cases = new (string[] Args, string Line)[]
        {
            (["--render", "Nobody", "--out", Path.Combine(folder.Path, "a.png")], $"Quillbloom: --render: no saved portrait is named or numbered 'Nobody' in {folder.Path}"),
            (["--render", "Mira", "--out", Path.Combine(folder.Path, "missing", "a.png")], $"Quillbloom: --out {Path.Combine(folder.Path, "missing", "a.png")}: cannot write it: its folder does not exist"),
            (["--render", "Mira", "--out", "/proc/a.png"], "Quillbloom: --out /proc/a.png: cannot write it:"),
        };
        foreach (var (args, line) in cases)
        {
            var run = Render([.. args, "--data-dir", folder.Path]);
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.StartsWith(line, run.Error);
            Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        // A failed render must leave neither a picture nor a temporary file behind.
        Assert.DoesNotContain(folder.FileNames(), n => n.EndsWith(".png", StringComparison.Ordinal) || n.Contains(".tmp"));
    }

    /// <summary>
    /// Slot <paramref name="slot"/> as the default portrait's record, named <paramref name="name"/>;
    /// with <paramref name="background"/>, a plain background of that grey level.
    /// </summary>
    private static void SaveDefaultPortrait(SettingsStore store, int slot, string name, int? background)
    {
        // The record comes from a portrait scene run without a window: the scene is loaded and
        // stepped before the capture, so that the tagged object and its FaceManager are there to
        // be found. The host has settings of its own; only the record, the name and the count go
        // to the given store.
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register });
        host.Engine.Settings.SetInt("intro", 1);
        host.Load(0);
        host.Step(2);
        var record = PortraitWriter.Capture(host.FindWithTag("Player")!.GetComponent<FaceManager>()!);
        // The value is a sprite name, a bar and three channels: level 128 ends in "|128,128,128".
        // With null the captured background stays.
        if (background is { } level) record.Set("bg", $"{PortraitWriter.NoSprite}|{level},{level},{level}");
        record.ReplaceInStore(store, slot);
        store.SetString(SaveManager.NameKey(slot), name);
        // The count never goes down: saving slots 0 and 1 makes it 2, and saving slot 0 again
        // leaves it at 2.
        store.SetInt("SAVEn", Math.Max(store.GetInt("SAVEn"), slot + 1));
    }

    /// <summary>
    /// Runs the app to its end as a child process, with a limit of two minutes.
    /// </summary>
    private static ChildResult Render(string[] args) => ChildProcess.RunDll("Quillbloom.Desktop.dll", args, null, TimeSpan.FromMinutes(2));

    /// <summary>The largest channel difference, and how many pixels differ by more than 2 levels.</summary>
    private static (int Worst, int Off) Difference(RgbaImage a, RgbaImage b)
    {
        // Alpha is ignored, and the loops follow the size of the first picture, so the caller
        // checks beforehand that the sizes agree. Channel differences of 1, 3 and 0 make d 3, and
        // that pixel is counted once.
        var worst = 0;
        var off = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                worst = Math.Max(worst, d);
                if (d > 2) off++;
            }
        }
        return (worst, off);
    }

    /// <summary>
    /// Returns standard output as raw bytes, since decoded video is not text, and fails the test
    /// with the tool's own error text when it exits with anything but zero.
    /// </summary>
    private static byte[] Tool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        // Both pipes are drained at the same time, and before the wait: a tool blocked on a full
        // pipe would never exit.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} failed: {errors.Result}");
        return output.ToArray();
    }
}
