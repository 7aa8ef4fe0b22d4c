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
    private CropDrag _drag = null!;
    private PhotoShot _photo = null!;
    private GifRecording _recording = null!;

    /// <summary>Makes the pieces that do the tab's work; each reads and writes the fields here.</summary>
    public CameraSave() => MakePieces();

    private void MakePieces()
    {
        var report = new ExportReport(this);
        _drag = new CropDrag(this);
        _photo = new PhotoShot(this, report);
        _recording = new GifRecording(this, report);
    }

    /// <summary>A copy works on its own fields, so it gets pieces of its own rather than the original's.</summary>
    protected override Component CreateCopy()
    {
        var copy = (CameraSave)base.CreateCopy();
        copy.MakePieces();
        return copy;
    }

    /// <summary>Set when the encoder has finished a GIF (or failed); raised after <see cref="vidPath"/> is written.</summary>
    public bool saved
    {
        get => _saved;
        set => _saved = value;
    }

    /// <summary>What the tab is doing now.</summary>
    public CameraState State { get; internal set; }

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
    public string? LastSaved { get; internal set; }

    /// <summary>The gallery the files go to.</summary>
    public Gallery Gallery => new(Engine.Folders.GalleryFolder);

    /// <summary>The recording folder for this data folder.</summary>
    public string RecordingPath => Path.Combine(persis, RecordingFolder.Name);

    /// <summary>The crop window's frame border, its first child, as the tab's builder made it.</summary>
    public Node? border;

    /// <summary>The frame border while it is the crop window's own.</summary>
    internal Node? Border => view != null && border is { IsDestroyed: false } b && b.Parent == view.Node ? b : null;

    /// <summary>Binds the tab's pieces and puts the crop and full-screen handlers on their buttons.</summary>
    public void Init(Image v, Button crop, Button full, Button check, Node[] go, Image? master, Loading busy)
    {
        persis = Engine.Folders.DataFolder;
        view = v;
        l = busy;
        activate = go;
        mat = master;
        this.check = check;
        _drag.Bind(crop, full);
    }

    internal Menu.DressManager? Dm => Engine.FindWithTag("Respawn")?.GetComponent<Menu.DressManager>();

    protected override void Update()
    {
        _photo.CountTaps();
        WatchViewfinder();
        // Escape does what the visible control does: during a drag the bar is away, so it ends the
        // drag with the crop as it was; during a recording the one control is the stop button.
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        if (State == CameraState.Dragging) CancelCrop();
        else if (State == CameraState.Recording && _recording.Recorder is { } recorder) StopVideo(recorder);
    }

    /// <summary>
    /// Follows one finger: where it goes down is one corner of the window, where it is now the
    /// other, so a drag in any direction gives a proper rectangle. Ends when the finger lifts.
    /// </summary>
    public IEnumerator<object?> listenForCrop() => _drag.Follow();

    /// <summary>A drag that starts on the bare viewfinder drags out a crop too.</summary>
    private void WatchViewfinder() => _drag.Watch();

    /// <summary>Ends a drag at once with the crop it started from, and brings the bar back.</summary>
    public void CancelCrop() => _drag.Cancel();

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
    public void TakeImage() => _photo.Take();

    /// <summary>
    /// One shot in two frames: the first is drawn without controls and read back at its end;
    /// at the end of the second the controls come back, the flash plays and the picture is saved.
    /// </summary>
    public IEnumerator<object?> SaveImage() => _photo.Save();

    // ---- GIF ----

    /// <summary>
    /// The GIF shutter: the portrait keeps reacting to taps, a recorder goes on the scene camera
    /// with a red ring on the shutter, and only the shutter (now a stop button) stays.
    /// </summary>
    public void TakeVideo(FaceManager? face, Image checkImg, Image full) => _recording.Take(face, checkImg, full);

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
    /// Writes the frames still queued after the ones the writer stored, reads every file back and
    /// starts the encoder, with the busy ring following its progress. All of it runs off the main
    /// thread, one step straight after the other, so the frames keep coming and no step waits
    /// for the next drawn frame to begin.
    /// </summary>
    public IEnumerator<object?> saveT(CamVideo cv, List<byte[]> queued, int w, int h) => _recording.Gather(cv, queued, w, h);

    /// <summary>
    /// The encoder's completion, on its thread: the finished GIF goes to the gallery at once and
    /// leaves the data folder; then the gallery's path is published and the busy flag clears.
    /// </summary>
    public void Saved(int id, string? path, Gallery gallery) => _recording.Saved(id, path, gallery, ".gif");

    /// <summary>Waits for the encoder and the hand-over, then says where the GIF went or why it did not.</summary>
    public IEnumerator<object?> SaveVidFile() => _recording.HandOver();

    internal void Ready()
    {
        State = CameraState.Ready;
        becameReady?.Invoke();
    }

    /// <summary>Runs file work on a thread of its own, so a busy thread pool never holds a save back.</summary>
    internal static Task<T> OffThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Whether the tab is between captures, so that it may be left.</summary>
    public bool IsIdle => State == CameraState.Ready;

    /// <summary>Stops whatever runs: a drag ends, a recording is dropped, an encode is cancelled and waited for.</summary>
    public void StopAll()
    {
        if (State == CameraState.Dragging) CancelCrop();
        _recording.StopAll();
        if (Time.TargetFrameRate == CamVideo.FrameRate) Time.TargetFrameRate = 24;
    }

    protected override void OnApplicationQuit()
    {
        if (State == CameraState.Dragging) CancelCrop();
        _recording.FinishOnQuit();
        StopAll();
        RecordingFolder.TryDelete(RecordingPath, out _);
    }

    protected override void OnDestroy()
    {
        if (_drag.CropHandler is { } handler) activate.FirstOrDefault()?.GetComponent<Button>()?.OnClick.Remove(handler);
        StopAll();
    }
}
