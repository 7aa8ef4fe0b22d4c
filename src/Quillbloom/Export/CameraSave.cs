using System.Numerics;
using Quillbloom.Platform;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Storage;
using Quillbloom.Strings;
using Quillbloom.Menu;

namespace Quillbloom.Export;

/// <summary>What the camera tab is doing.</summary>
public enum CameraState
{
    /// <summary>The controls are up and the shutter takes a press.</summary>
    Ready,

    /// <summary>A crop is being dragged out; the bar is faded away.</summary>
    Dragging,

    /// <summary>A photo is being read back and saved.</summary>
    Shooting,

    /// <summary>A GIF is being recorded.</summary>
    Recording,

    /// <summary>The recording's frames are read back and encoded, then handed to the gallery.</summary>
    Saving,
}

/// <summary>
/// The camera tab's capturing component: the crop window, the photo and the GIF recording.
/// It lives as long as the tab; <see cref="CamSaverHelper"/> builds it.
/// </summary>
public sealed class CameraSave : Component
{
    /// <summary>The album exports go to.</summary>
    public const string Album = "Quillbloom";

    /// <summary>The file-name pattern of recordings; its "{0}" is filled with the time.</summary>
    public const string GifPattern = "QBW{0}";

    /// <summary>The file-name pattern of photos.</summary>
    public const string PhotoPattern = "QBP{0}";

    /// <summary>The crop window's image; its rectangle is the capture area.</summary>
    public Image view = null!;

    /// <summary>The nodes hidden while capturing: crop, full screen, the mode switch and <c>x</c>.</summary>
    public Node[] activate = [];

    /// <summary>The option bar's image, made transparent while capturing.</summary>
    public Image? mat;

    /// <summary>The shutter.</summary>
    public Button check = null!;

    /// <summary>The capture flash, made on first use.</summary>
    public Image? flash;

    /// <summary>The menu's busy overlay.</summary>
    public Loading l = null!;

    /// <summary>The private data folder.</summary>
    public string persis = "";

    /// <summary>The last GIF handed to the gallery (none when it failed); written before <see cref="saved"/> is raised.</summary>
    public string? vidPath
    {
        get => _vidPath;
        set => _vidPath = value;
    }

    private volatile bool _saved;
    private volatile string? _vidPath;
    private Action? _cropHandler, _fullHandler;
    private Sequence? _crop;
    private Vector2 _dragAnchorMin, _dragAnchorMax;
    private CamVideo? _recorder;
    private volatile GifWorker? _worker;
    private volatile Exception? _encodeError;

    /// <summary>Set when the encoder has finished a GIF (or failed); raised after <see cref="vidPath"/> is written.</summary>
    public bool saved
    {
        get => _saved;
        set => _saved = value;
    }

    /// <summary>What the tab is doing now.</summary>
    public CameraState State { get; private set; }

    /// <summary>The note that says where a save went.</summary>
    public SaveNote? note;

    /// <summary>The portrait, whose taps keep working during a recording.</summary>
    public FaceManager? fm;

    /// <summary>When set, photos are drawn again off-screen at the reference canvas's scale instead of read from the window.</summary>
    public Func<bool> fullSize = () => false;

    /// <summary>When set, photos are drawn off-screen without the background, transparent where it was.</summary>
    public Func<bool> transparent = () => false;

    /// <summary>What the next recording is saved as.</summary>
    public Func<RecordingFormat> format = () => RecordingFormat.Gif;

    /// <summary>Called whenever the tab comes back to ready after a capture (the tab puts its mode's shutter back).</summary>
    public Action? becameReady;

    /// <summary>The last file saved, or none.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>The gallery the files go to.</summary>
    public Gallery Gallery => new(Engine.Folders.GalleryFolder);

    /// <summary>The recording folder for this data folder.</summary>
    public string RecordingPath => Path.Combine(persis, RecordingFolder.Name);

    /// <summary>The crop window's frame border (child 0 of the window).</summary>
    private Node? Border => view != null && view.Node.ChildCount > 0 ? view.Node.GetChild(0) : null;

    /// <summary>Binds the tab's pieces and puts the crop and full-screen handlers on their buttons.</summary>
    public void Init(Image v, Button crop, Button full, Button check, Node[] go, Image? master, Loading busy)
    {
        persis = Engine.Folders.DataFolder;
        view = v;
        l = busy;
        activate = go;
        mat = master;
        this.check = check;
        _cropHandler = () =>
        {
            if (State != CameraState.Ready) return;
            view.RaycastTarget = true;
            _crop = StartSequence(listenForCrop());
            Dm?.TurnOff(Dm.cp!, false);
        };
        _fullHandler = () =>
        {
            if (State != CameraState.Ready) return;
            view.Node.Rect.AnchorMin = Vector2.Zero;
            view.Node.Rect.AnchorMax = Vector2.One;
        };
        crop.OnClick.Add(_cropHandler);
        full.OnClick.Add(_fullHandler);
    }

    private Menu.DressManager? Dm => Engine.FindWithTag("Respawn")?.GetComponent<Menu.DressManager>();

    protected override void Update()
    {
        // A tap on the shutter while a photo is taken is one more photo: the shutter is hidden while
        // the screen is read back (so that it is not in the picture) and may come back in the middle
        // of a tap, so the taps that end where it stands are counted here rather than by the button.
        if (State == CameraState.Shooting && Time.FrameCount != _shotFrame && check != null && Engine.Input.TouchCount > 0)
        {
            var at = RectToScreenSpace(check.Node.Rect, Engine, clampToScreen: false);
            foreach (var t in Engine.Input.Touches)
            {
                if (t.Phase == TouchPhase.Ended && t.Position.X >= at.X && t.Position.X <= at.X + at.Width
                    && t.Position.Y >= at.Y && t.Position.Y <= at.Y + at.Height) _shotsWaiting++;
            }
        }
        // Escape does what the visible control does: during a drag the bar is away, so it ends the
        // drag with the crop as it was; during a recording the one control is the stop button.
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        if (State == CameraState.Dragging) CancelCrop();
        else if (State == CameraState.Recording && _recorder != null) StopVideo(_recorder);
    }

    /// <summary>
    /// Follows one finger: where it goes down is one corner of the window, where it is now the
    /// other, so a drag in any direction gives a proper rectangle. Ends when the finger lifts.
    /// </summary>
    public IEnumerator<object?> listenForCrop()
    {
        State = CameraState.Dragging;
        var rect = view.Node.Rect;
        _dragAnchorMin = rect.AnchorMin;
        _dragAnchorMax = rect.AnchorMax;
        var input = Engine.Input;
        while (input.TouchCount == 0 || input.GetTouch(0).Phase != TouchPhase.Began) yield return Wait.Frame;
        var start = ToWindowFraction(input.GetTouch(0).Position);
        rect.AnchorMin = rect.AnchorMax = start;
        while (true)
        {
            if (input.TouchCount > 0)
            {
                var touch = input.GetTouch(0);
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    Follow(touch.Position);
                    break;
                }
                if (touch.Phase == TouchPhase.Moved) Follow(touch.Position);
            }
            yield return Wait.Frame;
        }
        view.RaycastTarget = false;
        yield return Wait.Frame;
        EndDrag();

        void Follow(Vector2 p)
        {
            var at = ToWindowFraction(p);
            rect.AnchorMin = Vector2.Min(at, start);
            rect.AnchorMax = Vector2.Max(at, start);
        }
    }

    /// <summary>Ends a drag at once with the crop it started from, and brings the bar back.</summary>
    public void CancelCrop()
    {
        if (State != CameraState.Dragging) return;
        _crop?.Stop();
        view.Node.Rect.AnchorMin = _dragAnchorMin;
        view.Node.Rect.AnchorMax = _dragAnchorMax;
        view.RaycastTarget = false;
        EndDrag();
    }

    private void EndDrag()
    {
        _crop = null;
        State = CameraState.Ready;
        if (Dm is { cp: { } cp } dm) dm.TurnOn(cp, false);
    }

    /// <summary>A window pixel as a fraction of the area the crop window spans (the whole window), clamped to it.</summary>
    private Vector2 ToWindowFraction(Vector2 pixel)
    {
        var area = RectToScreenSpace(view.Node.Parent!.Rect, Engine, clampToScreen: false);
        var x = area.Width > 0 ? (pixel.X - area.X) / area.Width : 0f;
        var y = area.Height > 0 ? (pixel.Y - area.Y) / area.Height : 0f;
        return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
    }

    /// <summary>Hides every control but the shutter and makes the bar's own picture transparent.</summary>
    public void OnlySeeCheckButton()
    {
        foreach (var n in activate) n.SetActive(false);
        if (mat != null) mat.Color = mat.Color.WithAlpha(0f);
        note?.Hide();
    }

    /// <summary>Shows every control again and makes the bar's picture white.</summary>
    public void SeeEverything()
    {
        foreach (var n in activate)
        {
            if (!n.IsDestroyed) n.SetActive(true);
        }
        if (mat != null) mat.Color = Platform.Colour.Color.White;
    }

    /// <summary>
    /// <paramref name="rect"/>'s rectangle in window pixels from the lower left, edges rounded to
    /// whole pixels and (unless asked otherwise) kept inside the window.
    /// </summary>
    public static RectInt RectToScreenSpace(RectTransform rect, Engine engine, bool clampToScreen = true)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = engine.View.CanvasToScreen(c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        var x0 = (int)MathF.Round(min.X);
        var y0 = (int)MathF.Round(min.Y);
        var x1 = (int)MathF.Round(max.X);
        var y1 = (int)MathF.Round(max.Y);
        if (clampToScreen)
        {
            x0 = Math.Clamp(x0, 0, engine.ScreenWidth);
            x1 = Math.Clamp(x1, 0, engine.ScreenWidth);
            y0 = Math.Clamp(y0, 0, engine.ScreenHeight);
            y1 = Math.Clamp(y1, 0, engine.ScreenHeight);
        }
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The crop window's rectangle in canvas units.</summary>
    public Rect CanvasRect()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        view.Node.Rect.GetWorldCorners(corners);
        return Rect.Bounding(corners);
    }

    // ---- Photo ----

    /// <summary>The photo shutter: hide the controls and save what the crop window shows.</summary>
    public void TakeImage()
    {
        // Taps during a shot are counted by Update, each one photo more once this one is in.
        if (State != CameraState.Ready) return;
        State = CameraState.Shooting;
        _shotFrame = Time.FrameCount;
        OnlySeeCheckButton();
        StartSequence(SaveImage());
    }

    /// <summary>
    /// One shot in two frames: the first is drawn without controls and read back at its end;
    /// at the end of the second the controls come back, the flash plays and the picture is saved.
    /// </summary>
    public IEnumerator<object?> SaveImage()
    {
        flash ??= MakeFlash();
        flash.Node.SetActive(false);
        Border?.SetActive(false);
        check.Node.SetActive(false);
        yield return Wait.EndOfFrame;

        var rect = RectToScreenSpace(view.Node.Rect, Engine);
        Texture? picture = null;
        if (rect.Width > 0 && rect.Height > 0) picture = Capture(rect);
        yield return Wait.EndOfFrame;

        Border?.SetActive(true);
        check.Node.SetActive(true);
        if (picture == null)
        {
            // A tap without a drag leaves a window of no pixels: there is nothing to save.
            SeeEverything();
            note?.Show(ExportTexts.EmptyCrop[Language], null);
            Ready();
            yield break;
        }
        PlayFlash();
        var gallery = Gallery;
        var saving = OffThread(() => gallery.SavePng(picture.Width, picture.Height, picture.Pixels,
            picture.Format == TextureFormat.Rgb24 ? PngPixelFormat.Rgb24 : PngPixelFormat.Rgba32, PhotoPattern));
        SeeEverything();
        while (!saving.IsCompleted) yield return Wait.Frame;
        check.Interactable = true;
        Report(saving.IsCompletedSuccessfully ? saving.Result : null, saving.Exception?.GetBaseException());
        Ready();
        if (_shotsWaiting > 0 && saving.IsCompletedSuccessfully && State == CameraState.Ready)
        {
            _shotsWaiting--;
            TakeImage();
        }
        else _shotsWaiting = 0;
    }

    /// <summary>
    /// The picture of <paramref name="rect"/> (window pixels) as the photo switches ask for it: read
    /// from the window, or drawn again off-screen at full size, or without the background. A
    /// transparent photo at the window's size is drawn at the window's own scale and pixel grid,
    /// so its edges fall on the pixels the window showed.
    /// </summary>
    private Texture Capture(RectInt rect)
    {
        var graphics = Engine.Graphics;
        var clear = transparent();
        if (fullSize() && graphics.RenderCanvas(CanvasRect(), 1f, clear) is { } full) return full;
        if (clear && graphics.RenderCanvas(WindowArea(rect), Engine.DrawList.CanvasScale, true) is { } shown) return shown;
        var picture = new Texture(rect.Width, rect.Height, TextureFormat.Rgb24) { Name = "photo" };
        graphics.ReadPixels(null, rect, picture);
        return picture;
    }

    /// <summary>Window pixels <paramref name="rect"/> as the canvas area they show.</summary>
    private Rect WindowArea(RectInt rect)
    {
        var list = Engine.DrawList;
        var scale = list.CanvasScale;
        var offset = list.CanvasOffset;
        return new Rect((rect.X - offset.X) / scale, (rect.Y - offset.Y) / scale, rect.Width / scale, rect.Height / scale);
    }

    /// <summary>Shutter taps that came while a photo was being taken, each one photo more.</summary>
    private int _shotsWaiting;

    /// <summary>The frame the current shot began in: the tap that began it is not one more.</summary>
    private int _shotFrame = -1;

    private Image MakeFlash()
    {
        var copy = view.Node.Clone(view.Node.Parent);
        copy.Name = "flash";
        copy.SetAsLastSibling();
        // Only the window's own picture flashes: its border and the watermark copies go.
        foreach (var child in copy.Children.ToArray()) child.Destroy();
        foreach (var mask in copy.GetComponents<RectMask>().ToArray()) copy.DestroyComponent(mask);
        var image = copy.GetComponent<Image>()!;
        image.Material = null;
        image.Sprite = null;
        image.RaycastTarget = false;
        image.Color = Platform.Colour.Color.Clear;
        return image;
    }

    private void PlayFlash()
    {
        // The fading flash of a shot just before may have ended and taken the image with it.
        if (flash is { Node.IsDestroyed: true } or { Node.IsDestroying: true }) flash = null;
        var image = flash ??= MakeFlash();
        image.Node.SetActive(true);
        Engine.Tweens.Value(Node, 0f, 0.5f, 0.15f).SetEase(Platform.Tweening.Ease.InQuad).SetPingPong(1)
            .OnUpdate(v =>
            {
                if (!image.Node.IsDestroyed) image.Color = new Platform.Colour.Color(0f, 0f, 0f, v);
            })
            .OnComplete(() =>
            {
                if (flash == image) flash = null;
                image.Node.Destroy();
            });
    }

    // ---- GIF ----

    /// <summary>
    /// The GIF shutter: the portrait keeps reacting to taps, a recorder goes on the scene camera
    /// with a red ring on the shutter, and only the shutter (now a stop button) stays.
    /// </summary>
    public void TakeVideo(FaceManager? face, Image checkImg, Image full)
    {
        if (State != CameraState.Ready) return;
        fm = face;
        var rect = RectToScreenSpace(view.Node.Rect, Engine);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            note?.Show(ExportTexts.EmptyCrop[Language], null);
            return;
        }
        var camera = Engine.MainCamera;
        if (camera == null) return;
        State = CameraState.Recording;
        Border?.SetActive(false);
        face?.setUpDelegates();
        face?.ChangeLook();
        var ring = createVidJuice(checkImg);
        var recorder = camera.Node.AddComponent<CamVideo>();
        _recorder = recorder;
        try
        {
            recorder.init(view, full, save => EndOfRecording(recorder, save, checkImg, full), ring, persis);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The recording folder could not be made: nothing was recorded.
            recorder.Enabled = false;
            camera.Node.DestroyComponent(recorder);
            ring.Node.Destroy();
            _recorder = null;
            Time.TargetFrameRate = 24;
            Border?.SetActive(true);
            face?.removeAll();
            Report(null, e, Engine.Folders.DataFolder);
            Ready();
            return;
        }
        OnlySeeCheckButton();
        check.OnClick.Clear();
        check.OnClick.Add(() => StopVideo(recorder));
        checkImg.Sprite = Engine.Resources.LoadSprite("ui/stop");
    }

    /// <summary>Makes the red progress ring under <paramref name="image"/>.</summary>
    public Image createVidJuice(Image image)
    {
        var node = image.Node.CreateChild("red");
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Rect.SizeDelta = new Vector2(230f, 230f);
        node.Rect.AnchoredPosition = Vector2.Zero;
        var ring = node.AddComponent<Image>();
        ring.Sprite = Engine.Resources.LoadSprite("ui/ring");
        ring.Color = new Platform.Colour.Color(1f, 0f, 0f, 1f);
        ring.PreserveAspect = true;
        ring.RaycastTarget = false;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigins.RadialTop;
        ring.FillClockwise = true;
        ring.FillAmount = 0f;
        return ring;
    }

    /// <summary>Asks the recorder to stop; it ends in the next frame.</summary>
    public void StopVideo(CamVideo cv) => cv.done = true;

    /// <summary>
    /// The recorder has stopped with <paramref name="save"/> frame files written: the busy ring
    /// shows, the portrait's taps go, and the frames are saved. A recording that stored nothing
    /// (a quick double press) and a writer that failed go straight back to ready.
    /// </summary>
    private void EndOfRecording(CamVideo cv, int save, Image checkImg, Image full)
    {
        // Saving needs no recording pace: the busy ring and the hand-over run at the usual rate.
        Time.TargetFrameRate = 24;
        fm?.removeAll();
        check.OnClick.Clear();
        check.OnClick.Add(() => TakeVideo(fm, checkImg, full));
        checkImg.Sprite = Engine.Resources.LoadSprite("ui/play");
        var queued = cv.TakeQueued();
        if (cv.WriteError is { } error)
        {
            ReturnFrames(queued);
            Discard(cv);
            // The frames go to a folder of the app's own data.
            Report(null, error, Engine.Folders.DataFolder);
            Finish();
            return;
        }
        if (save + queued.Count == 0)
        {
            ReturnFrames(queued);
            Discard(cv);
            note?.Show(ExportTexts.NoFrames[Language], null);
            Finish();
            return;
        }
        State = CameraState.Saving;
        l.Init(false);
        check.Interactable = false;
        StartSequence(saveT(cv, queued, cv.w, cv.h));
    }

    private void Discard(CamVideo cv)
    {
        if (cv.Node != null) cv.Node.DestroyComponent(cv);
        if (_recorder == cv) _recorder = null;
    }

    private static void ReturnFrames(List<byte[]> frames)
    {
        foreach (var f in frames) System.Buffers.ArrayPool<byte>.Shared.Return(f);
    }

    /// <summary>
    /// Writes the frames still queued after the ones the writer stored, reads every file back and
    /// starts the encoder, with the busy ring following its progress. All of it runs off the main
    /// thread, one step straight after the other, so the frames keep coming and no step waits
    /// for the next drawn frame to begin.
    /// </summary>
    public IEnumerator<object?> saveT(CamVideo cv, List<byte[]> queued, int w, int h)
    {
        var folder = cv.recordingPath;
        var first = cv.savingFrameNumber;
        var frameBytes = cv.FrameBytes;
        Discard(cv);
        l.updateThis(Finish);
        StartSequence(SaveVidFile());
        var apng = format() == RecordingFormat.Apng;
        var extension = apng ? ".png" : ".gif";
        // While it waits in the data folder an animated PNG has a name of its own, so that a run
        // killed before the hand-over is told apart from any other picture there.
        var waiting = apng ? ".apng" : ".gif";
        var output = Path.Combine(persis, Gallery.FileName(GifPattern, waiting));
        // A file already there (two recordings in one second) is never written over.
        for (var i = 1; File.Exists(output); i++) output = Path.Combine(persis, Gallery.FileName(GifPattern, waiting, i));
        var gallery = Gallery;
        _encodeError = null;
        var gather = OffThread(() =>
        {
            try
            {
                for (var i = 0; i < queued.Count; i++) FrameFiles.Write(folder, first + i, queued[i].AsSpan(0, frameBytes));
            }
            finally
            {
                ReturnFrames(queued);
            }
            var frames = new List<RgbaImage>();
            for (var k = 0; k < first + queued.Count; k++)
            {
                // A missing file ends the recording at the frame before it.
                if (FrameFiles.ReadRgba(folder, k, w, h) is not { } rgba) break;
                frames.Add(new RgbaImage(w, h, rgba, RowOrder.BottomUp));
            }
            if (frames.Count == 0) throw new IOException("the recorded frames could not be read back");
            // Both loop forever and show each frame for 70 ms.
            IAnimationEncoder encoder = apng ? new ApngEncoder(0, 70) : new GifEncoder(0, 5, 70);
            var worker = new GifWorker(encoder, frames, output, (id, path) => Saved(id, path, gallery, extension), l.setProgress,
                ThreadPriority.BelowNormal);
            _worker = worker;
            worker.Start();
            return frames.Count;
        });
        while (!gather.IsCompleted) yield return Wait.Frame;
        if (!gather.IsCompletedSuccessfully)
        {
            _encodeError = gather.Exception?.GetBaseException();
            vidPath = null;
            saved = true;
            l.stop();
        }
    }

    /// <summary>
    /// The encoder's completion, on its thread: the finished GIF goes to the gallery at once and
    /// leaves the data folder; then the gallery's path is published and the busy flag clears.
    /// </summary>
    public void Saved(int id, string? path, Gallery gallery) => Saved(id, path, gallery, ".gif");

    private void Saved(int id, string? path, Gallery gallery, string extension)
    {
        _encodeError = _worker?.Error;
        string? handed = null;
        if (path != null)
        {
            try
            {
                handed = gallery.Save(File.ReadAllBytes(path), GifPattern, extension);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _encodeError = e;
            }
            finally
            {
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        vidPath = handed;
        saved = true;
        l.stop();
    }

    /// <summary>Waits for the encoder and the hand-over, then says where the GIF went or why it did not.</summary>
    public IEnumerator<object?> SaveVidFile()
    {
        while (!saved) yield return Wait.Frame;
        saved = false;
        _worker = null;
        var path = vidPath;
        vidPath = null;
        if (path == null)
        {
            Report(null, _encodeError ?? new IOException("the GIF could not be written"));
            yield break;
        }
        Log.Info(path.EndsWith(".png", StringComparison.Ordinal) ? "SAVING APNG" : "SAVING GIF");
        Report(path, null);
    }

    /// <summary>The end of every recording: the frame folder goes, the controls come back, the frame rate is normal again.</summary>
    private void Finish()
    {
        if (!RecordingFolder.TryDelete(RecordingPath, out var reason)) Log.Warning($"The recording folder could not be removed: {reason}");
        SeeEverything();
        check.Interactable = true;
        Border?.SetActive(true);
        Time.TargetFrameRate = 24;
        Ready();
    }

    private void Ready()
    {
        State = CameraState.Ready;
        becameReady?.Invoke();
    }

    /// <summary>Says where a save went, or that it failed and why, in the stored language.</summary>
    private void Report(string? path, Exception? error, string? folder = null)
    {
        if (path != null)
        {
            LastSaved = path;
            Log.Info("saved " + path);
            note?.Show(string.Format(ExportTexts.Saved[Language], Path.GetFileName(path), Path.GetDirectoryName(path)), Path.GetDirectoryName(path));
            return;
        }
        var reason = error?.Message ?? "unknown error";
        Log.Warning("The export failed: " + Platform.Loop.Quote.Brief(reason, 300));
        folder ??= Gallery.Folder;
        note?.Show(string.Format(ExportTexts.FailedIn[Language], ExportTexts.Why(error, folder)[Language], folder), null);
    }

    private int Language => Engine.Settings.GetInt("Lang");

    /// <summary>Runs file work on a thread of its own, so a busy thread pool never holds a save back.</summary>
    private static Task<T> OffThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Whether the tab is between captures, so that it may be left.</summary>
    public bool IsIdle => State == CameraState.Ready;

    /// <summary>Stops whatever runs: a drag ends, a recording is dropped, an encode is cancelled and waited for.</summary>
    public void StopAll()
    {
        if (State == CameraState.Dragging) CancelCrop();
        if (_recorder is { } recorder)
        {
            recorder.StopWriter();
            ReturnFrames(recorder.TakeQueued());
            Discard(recorder);
        }
        if (_worker is { } worker)
        {
            worker.Cancel();
            worker.Join(TimeSpan.FromSeconds(5));
        }
        if (Time.TargetFrameRate == CamVideo.FrameRate) Time.TargetFrameRate = 24;
    }

    protected override void OnApplicationQuit()
    {
        StopAll();
        RecordingFolder.TryDelete(RecordingPath, out _);
    }

    protected override void OnDestroy()
    {
        if (_cropHandler != null) activate.FirstOrDefault()?.GetComponent<Button>()?.OnClick.Remove(_cropHandler);
        StopAll();
    }
}
