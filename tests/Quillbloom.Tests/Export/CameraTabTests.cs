/*
 * Drives the camera tab through taps, touches, keys and captured frames on a headless menu, then
 * checks screen state, files and notes. Tests share one MenuFixture, so the constructor first
 * resets the language and closes a tab that is still open. OpenTab then brings up the tab and
 * hands back its CameraSave, whose State the tests follow from Ready through Dragging or Recording
 * and back. The two tests that end by closing the menu or quitting the engine pass a private
 * MenuFixture to a second constructor and run their body on that instance.
 */
using Quillbloom.Export;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Menu;

namespace Quillbloom.Tests.Export;

/// <summary>One menu for the camera tab's tests: each test opens the tab afresh on it (a menu that opens decodes the whole catalogue).</summary>
public sealed class CameraMenu : IDisposable
{
    /// <summary>
    /// xUnit builds the class fixture once, before the first test of the class, and disposes it
    /// after the last, so whatever a test stores in this menu is still there for the next.
    /// </summary>
    public MenuFixture Menu { get; } = new();

    public void Dispose() => Menu.Dispose();
}

/// <summary>The camera tab on the real menu in a headless host: building it, leaving it, the crop drag and the recorder's ways to end.</summary>
public sealed class CameraTabTests : IClassFixture<CameraMenu>
{
    private readonly MenuFixture _menu;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the clean-up in the
    /// constructor this chains to runs before each of them.
    /// </summary>
    public CameraTabTests(CameraMenu shared) : this(shared.Menu)
    {
    }

    /// <summary>
    /// Private, because xUnit accepts just one public constructor on a test class. The tests that
    /// use up their menu call it with a fixture of their own.
    /// </summary>
    private CameraTabTests(MenuFixture menu)
    {
        _menu = menu;
        // The language theory stores other values in these shared settings; without the reset its
        // last row would decide the language of the next test.
        _menu.Host.Engine.Settings.SetInt("Lang", 0);
        // A tab left open by the test before is left as the user leaves it.
        if (Helper.Open != null)
        {
            // Invokes the handler directly instead of tapping, then gives the closing half a
            // second, so that OpenTab starts with Helper.Open at null.
            _menu.Dm.x!.OnClick.Invoke();
            _menu.Host.StepSeconds(0.5f);
        }
    }

    private Node Page => _menu.Panel.Find("camera")!;

    private CamSaverHelper Helper => Page.GetComponent<CamSaverHelper>()!;

    /// <summary>
    /// Expects no tab to be open: the wait below ends as soon as Helper.Open is set, and a leftover
    /// tab would satisfy it at once. The CameraSave returned belongs to this opening only.
    /// </summary>
    private CameraSave OpenTab()
    {
        // The camera tab is the last tab, the last child of the menu panel.
        _menu.TapOn(_menu.Panel.GetChild(_menu.Panel.ChildCount - 1));
        _menu.Host.Step(3);
        // Checked before the next tap, since a page that is still inactive would otherwise show up
        // only as a wait for Helper.Open that leads nowhere.
        Assert.True(Page.ActiveInHierarchy);
        _menu.TapOn(Page.Find("openCamera")!);
        _menu.StepUntil(() => Helper.Open != null);
        _menu.Host.StepSeconds(0.4f);
        return Helper.Open!.cs;
    }

    private static RectSnapshot Place(Node n) => RectSnapshot.Of(n.Rect);

    /// <summary>
    /// Keeps what follows the last slash, so "folder/camera" reads "camera"; a name without a slash
    /// comes back whole.
    /// </summary>
    private static string SpriteName(Image image) => image.Sprite!.Name.Split('/').Last();

    [Fact]
    public void LeavingTheTabPutsTheBarTheShutterAndTheWatermarkBackAsTheyWere()
    {
        // This test ends by closing its menu, so it has one of its own.
        using var own = new MenuFixture();
        new CameraTabTests(own).LeavesTheTabAsItWas();
    }

    private void LeavesTheTabAsItWas()
    {
        var top = _menu.Host.FindWithTag("Top")!;
        var watermark = top.GetChild(0);
        // Taken before OpenTab, because opening moves the watermark under the crop view and its
        // first place could not be read afterwards.
        var watermarkWas = Place(watermark);
        var cs = OpenTab();
        // Held in a local because Helper.Open is null once the tab is left, while the places and
        // the sprite it noted on opening are still needed for the comparisons below.
        var tab = Helper.Open!;
        var dm = _menu.Dm;
        var master = dm.MasterNode!;
        Assert.Equal("crop", cs.view.Node.Name);
        Assert.Same(cs.view.Node, watermark.Parent);
        Assert.Equal("camera", SpriteName(tab.checkIMg));
        // These two flags are the reverse of the pair asserted after closing, so the test sees
        // them switch both ways.
        Assert.False(dm.du.Interactable);
        Assert.True(dm.cp!.Interactable);

        _menu.TapOn(dm.x!.Node);
        _menu.Host.StepSeconds(0.5f);

        Assert.Null(Helper.Open);
        Assert.Null(_menu.Root.Find("viewfinder"));
        // Inactive nodes are searched too, so a CameraSave that was merely hidden would fail here.
        Assert.Null(_menu.Root.GetComponentInChildren<CameraSave>(includeInactive: true));
        Assert.Same(top, watermark.Parent);
        Assert.Equal(watermarkWas, Place(watermark));
        Assert.Equal(tab.checkWas, Place(tab.check.Node));
        Assert.Equal(tab.masterWas, Place(master));
        Assert.Equal(tab.checkS, tab.checkIMg.Sprite);
        Assert.Null(master.Find("crop"));
        Assert.True(dm.du.Interactable);
        Assert.False(dm.cp!.Interactable);
        // The check button is the option panel's own again: it keeps the portrait and closes the menu.
        tab.check.OnClick.Invoke();
        Assert.True(dm.IsClosing);
    }

    [Theory]
    [InlineData(3, "Фото")]
    [InlineData(0, "photo")]
    [InlineData(6, "photo")]
    [InlineData(1, "照片")]
    public void ThePhotoSideOfTheSwitchSpeaksTheStoredLanguage(int lang, string label)
    {
        // Has to come after the constructor, which sets the language to 0, and before OpenTab, so
        // that the stored language is in place when the tab is built. The "gif" label is the same
        // in all four rows.
        _menu.Host.Engine.Settings.SetInt("Lang", lang);
        OpenTab();
        var lr = Helper.Open!.lr;
        Assert.Equal(label, lr.imgs[0].Node.GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal("gif", lr.imgs[1].Node.GetChild(0).GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(400f, 300f, 100f, 700f)]
    [InlineData(100f, 700f, 400f, 300f)]
    [InlineData(400f, 700f, 100f, 300f)]
    public void ACropDraggedInAnyDirectionIsTheRectangleBetweenItsEnds(float x0, float y0, float x1, float y1)
    {
        var cs = OpenTab();
        Helper.Open!.crop.OnClick.Invoke();
        // The crop button only arms the drag; the touches below count as a crop because the state
        // is already Dragging.
        Assert.Equal(CameraState.Dragging, cs.State);
        var host = _menu.Host;
        // Each touch phase gets a step of its own, so the drag is seen as begin, move and end in
        // separate frames. In the first row the move passes through (250, 500).
        host.Touch(TouchPhase.Began, x0, y0);
        host.Step();
        host.Touch(TouchPhase.Moved, (x0 + x1) / 2f, (y0 + y1) / 2f);
        host.Step();
        host.Touch(TouchPhase.Ended, x1, y1);
        host.Step(3);
        Assert.Equal(CameraState.Ready, cs.State);
        // All three rows span the same corners: the smaller x is 100 and the smaller y 300, the
        // width is 400 - 100 = 300 and the height 700 - 300 = 400. A start right of or below the
        // end must not give a negative size.
        Assert.Equal(new RectInt(100, 300, 300, 400), CameraSave.RectToScreenSpace(cs.view.Node.Rect, host.Engine));
        // The drag never reached the menu under it.
        Assert.False(_menu.Dm.IsClosing);

        Helper.Open!.fullscreen.OnClick.Invoke();
        Assert.Equal(new RectInt(0, 0, 540, 960), CameraSave.RectToScreenSpace(cs.view.Node.Rect, host.Engine));
    }

    [Fact]
    public void EscapeDuringADragKeepsTheCropAndTheMenu()
    {
        var cs = OpenTab();
        Helper.Open!.crop.OnClick.Invoke();
        _menu.Host.PressKey(Key.Escape);
        // Half a second is what the other tests allow for closing, so a menu or tab that had begun
        // to close on Escape would be noticed by the checks below.
        _menu.Host.StepSeconds(0.5f);
        Assert.Equal(CameraState.Ready, cs.State);
        Assert.NotNull(Helper.Open);
        Assert.False(_menu.Dm.IsClosing);
        Assert.Equal(new RectInt(0, 0, 540, 960), CameraSave.RectToScreenSpace(cs.view.Node.Rect, _menu.Host.Engine));
        Assert.True(_menu.Dm.cp!.Interactable);
    }

    [Fact]
    public void ARecordingThatEndsBeforeAnyFrameGoesBackToReady()
    {
        var cs = OpenTab();
        var tab = Helper.Open!;
        // Picks the second side of the switch, the one labelled "gif"; from then on the check
        // button starts and stops a recording.
        tab.lr.change(tab.lr.imgs[1]);
        Assert.Equal("play", SpriteName(tab.checkIMg));
        var engine = _menu.Host.Engine;

        // Start and stop with nothing captured (a quick double press; the headless host draws no frames).
        tab.check.OnClick.Invoke();
        Assert.Equal(CameraState.Recording, cs.State);
        // Recording takes over the engine's target frame rate, and 24 has to be back once it ends,
        // as checked below.
        Assert.Equal(CamVideo.FrameRate, engine.Time.TargetFrameRate);
        Assert.False(tab.crop.Node.ActiveSelf);
        tab.check.OnClick.Invoke();
        _menu.Host.Step(3);

        Assert.Equal(CameraState.Ready, cs.State);
        Assert.Equal(24, engine.Time.TargetFrameRate);
        Assert.False(_menu.Dm.load.loaddd);
        Assert.True(tab.check.Interactable);
        Assert.True(_menu.Dm.x!.Node.ActiveInHierarchy);
        Assert.Equal("play", SpriteName(tab.checkIMg));
        Assert.Null(engine.MainCamera!.Node.GetComponent<CamVideo>());
        Assert.False(Directory.Exists(cs.RecordingPath));
        Assert.Contains("too short", cs.note!.Text);
    }

    /// <summary>A frame as the window hands it to the capture hook: the window's size, one grey a frame.</summary>
    private static RenderTarget Frame(Graphics graphics, int w, int h, byte shade)
    {
        var target = graphics.CreateRenderTarget(w, h);
        var picture = new Texture(w, h);
        Array.Fill(picture.Pixels, shade);
        graphics.Blit(picture, target);
        return target;
    }

    [Fact]
    public void ARecordingGoesThroughTheWriterAndTheEncoderIntoTheGalleryAndLeavesNoFrames()
    {
        var cs = OpenTab();
        var tab = Helper.Open!;
        tab.lr.change(tab.lr.imgs[1]);
        var engine = _menu.Host.Engine;
        tab.check.OnClick.Invoke();
        var recorder = engine.MainCamera!.Node.GetComponent<CamVideo>()!;
        // The 960 units of height come down to 600, a factor of 0.625; the width is then 540 *
        // 0.625 = 337.5, which ends as the whole number 337.
        Assert.Equal((337, 600), (recorder.w, recorder.h));
        var output = engine.Graphics.CreateRenderTarget(540, 960);
        for (var i = 0; i < 12; i++)
        {
            // Hands the frame to the hook directly. The shades run from 0 to 20 * 11 = 220, so the
            // twelve frames all differ and each value fits in a byte.
            recorder.OnRenderImage(engine.Graphics, Frame(engine.Graphics, 540, 960, (byte)(20 * i)), output);
            _menu.Host.Step();
        }
        tab.check.OnClick.Invoke();
        // Also stops on a failure note, so a failed save is reported by the checks below at once
        // and not after the full 60 seconds.
        _menu.StepUntil(() => cs.LastSaved != null || cs.note!.Text.StartsWith("could not"), 60f);

        var gif = cs.LastSaved!;
        Assert.Equal(engine.Folders.GalleryFolder, Path.GetDirectoryName(gif));
        Assert.Matches(@"^QBW\d{8}-\d{6}(-\d+)?\.gif$", Path.GetFileName(gif));
        var bytes = File.ReadAllBytes(gif);
        Assert.Equal("GIF89a"u8.ToArray(), bytes[..6]);
        // Every captured frame is in the file, those still queued at the stop included.
        Assert.Equal(12, CountFrames(bytes));
        // LastSaved can be set before the recorder has finished, so the checks on leftover files
        // wait for Ready.
        _menu.StepUntil(() => cs.State == CameraState.Ready, 60f);
        Assert.False(Directory.Exists(cs.RecordingPath));
        Assert.Empty(Directory.GetFiles(engine.Folders.DataFolder, "*.gif"));
        Assert.Equal(24, engine.Time.TargetFrameRate);
        Assert.Contains(Path.GetFileName(gif), cs.note!.Text);
    }

    [Fact]
    public void AFrameWriterThatCannotWriteEndsTheRecordingAndSaysSo()
    {
        var cs = OpenTab();
        var tab = Helper.Open!;
        tab.lr.change(tab.lr.imgs[1]);
        var engine = _menu.Host.Engine;
        tab.check.OnClick.Invoke();
        var recorder = engine.MainCamera!.Node.GetComponent<CamVideo>()!;
        // The folder goes away under the writer, as on a disk that is pulled or full.
        Directory.Delete(recorder.recordingPath, recursive: true);
        // A plain file now holds the folder's name, so the writer can neither write into the
        // folder nor create it again.
        File.WriteAllText(recorder.recordingPath, "in the way");
        var output = engine.Graphics.CreateRenderTarget(540, 960);
        recorder.OnRenderImage(engine.Graphics, Frame(engine.Graphics, 540, 960, 90), output);
        // The stop button is not pressed here: the failed write alone has to bring the state back
        // to Ready.
        _menu.StepUntil(() => cs.State == CameraState.Ready, 60f);

        Assert.NotNull(recorder.WriteError);
        Assert.StartsWith("could not save", cs.note!.Text);
        Assert.Equal(24, engine.Time.TargetFrameRate);
        Assert.True(_menu.Dm.x!.Node.ActiveInHierarchy);
        Assert.True(tab.check.Interactable);
        Assert.False(_menu.Dm.load.loaddd);
        File.Delete(recorder.recordingPath);
    }

    [Fact]
    public void QuittingMidRecordingStopsTheWriterAndTakesTheFramesAway()
    {
        // Quitting is the end of its engine, so this test has a menu of its own.
        using var own = new MenuFixture();
        new CameraTabTests(own).QuitsMidRecording();
    }

    private void QuitsMidRecording()
    {
        var cs = OpenTab();
        var tab = Helper.Open!;
        tab.lr.change(tab.lr.imgs[1]);
        var engine = _menu.Host.Engine;
        tab.check.OnClick.Invoke();
        var recorder = engine.MainCamera!.Node.GetComponent<CamVideo>()!;
        var output = engine.Graphics.CreateRenderTarget(540, 960);
        // No step runs between these frames, so quitting may find some of them still waiting for
        // the writer.
        for (var i = 0; i < 3; i++) recorder.OnRenderImage(engine.Graphics, Frame(engine.Graphics, 540, 960, 40), output);
        // The thread is fetched before quitting, so its end can be checked whatever becomes of the
        // recorder.
        var writer = recorder.encoderThread!;

        var quitting = System.Diagnostics.Stopwatch.StartNew();
        engine.NotifyQuit();
        Assert.True(quitting.Elapsed < TimeSpan.FromSeconds(5), "quitting waited too long");
        // Checked right after NotifyQuit returns, so quitting has to wait for the writer to end;
        // the limit above keeps that wait under five seconds.
        Assert.False(writer.IsAlive);
        Assert.False(Directory.Exists(cs.RecordingPath));
    }

    /// <summary>Counts the image descriptors of a GIF by walking its blocks.</summary>
    private static int CountFrames(byte[] gif)
    {
        // A GIF starts with a 6-byte signature and a 7-byte screen descriptor, so blocks begin at
        // 13 unless a global colour table follows. Byte 10 tells: its high bit marks a table, and
        // its low three bits n give 2^(n+1) colours of 3 bytes. With n = 7 that is 3 << 8 = 768
        // bytes to skip.
        var i = 13;
        if ((gif[10] & 0x80) != 0) i += 3 << ((gif[10] & 7) + 1);
        var frames = 0;
        while (i < gif.Length)
        {
            switch (gif[i])
            {
                case 0x21:
                    // Skips the extension's marker and label, then its sub-blocks, each a length
                    // byte followed by that many bytes, up to the zero length that ends them.
                    i += 2;
                    while (gif[i] != 0) i += gif[i] + 1;
                    i++;
                    break;
                case 0x2C:
                    frames++;
                    // The descriptor is 10 bytes long and its last byte holds the flags of a local
                    // colour table, sized like the global one. After the table come one byte for
                    // the LZW code size and the sub-blocks of pixel data.
                    var flags = gif[i + 9];
                    i += 10;
                    if ((flags & 0x80) != 0) i += 3 << ((flags & 7) + 1);
                    i++;
                    while (gif[i] != 0) i += gif[i] + 1;
                    i++;
                    break;
                case 0x3B:
                    return frames;
                default:
                    // Reached when a length was misread or the file is damaged; throwing avoids
                    // returning a count from a walk that lost its place.
                    throw new InvalidDataException($"unexpected block {gif[i]:x2} at {i}");
            }
        }
        return frames;
    }
}
