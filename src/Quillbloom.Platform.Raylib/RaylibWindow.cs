using System.Numerics;
using System.Text;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// The native window: Raylib-cs owns it and its GL context. Each frame it submits the engine's
/// draw list (the canvas scaled to fit, letterboxed in the camera's background colour) straight
/// to the window, or into a frame target when the main camera's post effects run on it or the
/// screen is being read back. A frame whose draw list equals the last drawn one is not drawn
/// again. Input comes from the mouse and keyboard, or from a script.
/// </summary>
public sealed class RaylibWindow : IBackend, IDisposable
{
    /// <summary>Frames after a screen read-back that are still drawn through the frame target.</summary>
    private const int ReadBackFrames = 2;

    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
    ];

    private readonly GpuTextures _textures;
    private readonly GpuShaders _shaders;
    private readonly RaylibGraphics _graphics;
    private readonly CanvasRenderer _renderer;
    private readonly StillLayers _still;
    private readonly SkiaTextRasterizer _text;
    private readonly PointerTouchSource _pointer = new();
    private RenderTarget? _frame;
    private RenderTarget? _effectA;
    private RenderTarget? _effectB;
    private readonly Func<RenderTarget, RenderTarget> _otherEffectTarget;
    private readonly FrameSkip _frames = new();
    // The scene as a transparent picture sees it, built only when one is drawn.
    private readonly DrawList _pictureList = new();
    private Engine? _engine;
    private float _drawnAt;
    private int _readBackFrame = int.MinValue / 2;
    private char[] _typed = new char[16];
    private readonly (int Width, int Height)? _offScreen;

    private readonly WindowOptions _options;
    private readonly Log _log;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when the window library cannot.</summary>
    public RaylibWindow(WindowOptions options, Log log) : this(options, log, open: true)
    {
    }

    /// <summary>
    /// The window, opened now or later by <see cref="Open"/>. Until it is open it reports the size
    /// asked for and nothing may draw or read input, but the engine and its scenes can be built
    /// over it (on another thread) while the window library starts, which takes a good part of a
    /// start.
    /// </summary>
    public RaylibWindow(WindowOptions options, Log log, bool open)
    {
        _options = options;
        _log = log;
        // Made once: the frame loop composes through it every frame that has post effects.
        _otherEffectTarget = OtherEffectTarget;
        _offScreen = options.OffScreen;
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        _textures = new GpuTextures { CutToVisible = !options.PlainDrawing };
        _shaders = new GpuShaders(options.ShadersFolder ?? Path.Combine(assets, "Shaders"), log);
        _graphics = new RaylibGraphics(_textures, _shaders, () => _engine?.Time.Elapsed ?? 0f, ShownFrame);
        _text = new SkiaTextRasterizer(options.FontsFolder);
        _renderer = new CanvasRenderer(_textures, _shaders, new LabelTextures(_text));
        _still = new StillLayers(_renderer) { Enabled = !options.PlainDrawing };
        _graphics.CanvasRenderer = RenderCanvas;
        if (open) Open();
    }

    /// <summary>True once the window library has opened the window.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the window if it is not open yet; throws <see cref="WindowUnavailableException"/> when the window library cannot.</summary>
    public void Open()
    {
        if (IsOpen) return;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_offScreen == null) RasteriserThreads.Apply(_options.Width, _options.Height);
        Rl.SetConfigFlags(_offScreen != null ? ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Rl.InitWindow(_offScreen != null ? 64 : _options.Width, _offScreen != null ? 64 : _options.Height, _options.Title);
        // Without a window every later call would touch a context that is not there.
        if (!Rl.IsWindowReady()) throw new WindowUnavailableException("the window library found no display it could use");
        IsOpen = true;
        Rl.SetWindowMinSize(180, 320);
        SetIcon(_options.IconFiles, _log);
        // Escape belongs to the app (it closes menus), not to raylib's quit shortcut.
        Rl.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Starts, on helper threads, the work of the pictures the loaded scenes show now (decoding,
    /// premultiplying, their smaller levels) without drawing anything: it needs no open window, so
    /// the first frame's pictures can be on their way while the window opens.
    /// </summary>
    public void PrepareAhead(Engine engine)
    {
        var list = new DrawList();
        engine.BuildDrawList(list, withoutBackdrop: false);
        _textures.PrepareAhead(list);
    }

    /// <summary>Gives the window its icon in every size that loads; logs a warning for a size that does not.</summary>
    private static unsafe void SetIcon(IReadOnlyList<string> files, Log log)
    {
        var images = new List<Image>(files.Count);
        foreach (var file in files)
        {
            var image = File.Exists(file) ? Rl.LoadImage(file) : default;
            if (image.Width <= 0 || image.Height <= 0)
            {
                log.Warning($"the window icon {file} could not be read");
                continue;
            }
            // The window system wants 8-bit RGBA.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0) return;
        var array = images.ToArray();
        fixed (Image* first = array) Rl.SetWindowIcons(first, array.Length);
        foreach (var image in array) Rl.UnloadImage(image);
    }

    /// <summary>When set, input comes from here instead of the mouse and keyboard.</summary>
    public Func<InputState, bool>? InputOverride { get; set; }

    public (int Width, int Height) ScreenSize => _offScreen
        ?? (IsOpen ? (Math.Max(1, Rl.GetRenderWidth()), Math.Max(1, Rl.GetRenderHeight())) : (Math.Max(1, _options.Width), Math.Max(1, _options.Height)));

    public Graphics Graphics => _graphics;

    /// <summary>Asks for a new window size in pixels; the window may take a frame or two to get it.</summary>
    public void Resize(int width, int height) => Rl.SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    /// <summary>The system clipboard.</summary>
    public string ClipboardText
    {
        get => Rl.GetClipboardText_() ?? "";
        set => Rl.SetClipboardText(value ?? "");
    }

    public ITextRasterizer Text => _text;

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>True while the window is minimised (the app counts as paused then).</summary>
    public bool IsMinimized => Rl.IsWindowMinimized();

    /// <summary>Frames not drawn again because nothing had changed.</summary>
    public int SkippedFrames => _frames.SkippedFrames;

    /// <summary>Textures that have a copy on the GPU now (benchmarks watch it for leaks).</summary>
    public int GpuTextureCount => _textures.Count;

    /// <summary>True (unless the window was opened for plain drawing) to draw still runs of the list from pictures composed once.</summary>
    public bool ComposeStillLayers
    {
        get => _still.Enabled;
        set => _still.Enabled = value;
    }

    /// <summary>Items the last frame drawn took from composed pictures of still runs.</summary>
    public int ItemsFromStillLayers => _still.ItemsFromPictures;

    /// <summary>Window pixels that composed pictures cover opaquely, under which nothing is drawn.</summary>
    internal long PixelsUnderOpaquePictures => _still.PixelsUnderOpaquePictures;

    /// <summary>Number of graphics drawn in the last frame drawn.</summary>
    public int DrawnLastFrame => _frames.LastDrawn.GraphicCount;

    /// <summary>When set, every quad drawn is also written here in window pixels (benchmarks replay a frame's quads).</summary>
    internal List<(uint Texture, Vector2[] Corners, Vector2[] Uvs, Vector4 Tint)>? QuadRecorder
    {
        get => _renderer.Recorder;
        set => _renderer.Recorder = value;
    }

    private int _forwardAsked;

    /// <summary>Asks for the window to be restored and focused at the next frame; safe from any thread.</summary>
    public void BringForward() => Interlocked.Exchange(ref _forwardAsked, 1);

    public void PollInput(InputState input)
    {
        if (Interlocked.Exchange(ref _forwardAsked, 0) != 0)
        {
            if (Rl.IsWindowMinimized()) Rl.RestoreWindow();
            Rl.SetWindowFocused();
        }
        input.ClearEvents();
        if (InputOverride != null && InputOverride(input)) return;
        var (w, h) = ScreenSize;
        var scale = Rl.GetWindowScaleDPI();
        var mouse = Rl.GetMousePosition();
        // Window pixels with the origin at the bottom left, in the drawable's (high-DPI) pixels.
        var pos = new Vector2(mouse.X * scale.X, h - mouse.Y * scale.Y);
        input.PointerPosition = pos.X >= 0 && pos.Y >= 0 && pos.X <= w && pos.Y <= h ? pos : null;
        var touch = _pointer.Next(Rl.IsMouseButtonDown(MouseButton.Left), pos, Rl.GetTime());
        if (touch is { } t) input.AddTouch(t);
        input.Wheel = Rl.GetMouseWheelMove();
        input.Control = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl)
            || Rl.IsKeyDown(KeyboardKey.LeftSuper) || Rl.IsKeyDown(KeyboardKey.RightSuper);
        input.Shift = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (rk, key) = KeyMap[i];
            if (Rl.IsKeyPressed(rk) || Rl.IsKeyPressedRepeat(rk)) input.PressKey(key);
        }
        // Typed characters gather in a reused buffer; a string is made only when something was typed.
        var length = 0;
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 32 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (length + 2 > _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
            length += new Rune(c).EncodeToUtf16(_typed.AsSpan(length));
        }
        input.TypedText = input.Control || length == 0 ? "" : new string(_typed, 0, length);
    }

    public void Render(Engine engine)
    {
        _engine = engine;
        var list = engine.DrawList;
        var effects = list.PostEffects;

        // A still picture is not drawn again: the window keeps showing the last one. Post
        // effects and shaders that read the time change by themselves and are always drawn.
        if (!_frames.MustDraw(list, _renderer.IsAnimated(list)) && !_still.SettlesNow(list))
        {
            Rl.PollInputEvents();
            return;
        }
        _frames.Drawn(list);
        _drawnAt = engine.Time.Elapsed;
        var (w, h) = (list.Width, list.Height);

        _textures.PrepareAhead(list);
        Rl.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        // Straight to the window unless the frame is needed as a picture: for post effects, or
        // because the screen was read back lately (a recording reads every frame).
        if (effects.Length == 0 && engine.Time.FrameCount - _readBackFrame > ReadBackFrames)
        {
            Rl.ClearBackground(ToRl(list.Background));
            _still.Submit(list, _drawnAt);
            _graphics.Screen = null;
        }
        else
        {
            _frame = Sized(_frame, w, h);
            var result = Compose(list, _drawnAt, list.CanvasScale, list.CanvasOffset, w, h, _frame, _otherEffectTarget);
            _graphics.Screen = result;
            Rlgl.DisableBackfaceCulling();
            // The frame covers the whole window and is opaque: copy it without blending or clearing first.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // The window's own coordinates are logical (unscaled) pixels on high-DPI screens.
            Quads.FullTarget(RaylibGraphics.Handle(result).Texture.Id, Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Rl.EndDrawing();
        _textures.EndFrame();
        if (engine.Time.FrameCount % 120 == 0) _textures.Sweep();
    }

    private void DrawInto(RenderTarget target, DrawList list, float time)
    {
        Rl.BeginTextureMode(RaylibGraphics.Handle(target));
        Rl.ClearBackground(ToRl(list.Background));
        _still.Redraw(list, time);
        Rl.EndTextureMode();
    }

    /// <summary>
    /// The list into <paramref name="frame"/> at the given scale and offset: the camera's items,
    /// the post effects over them (each into the target <paramref name="spare"/> gives for the
    /// one holding the picture so far), then the interface over the result, untouched by them.
    /// Returns the target that holds the finished frame. With <paramref name="sceneOnly"/> the
    /// interface is left out.
    /// </summary>
    private RenderTarget Compose(DrawList list, float time, float scale, Vector2 offset, int w, int h,
        RenderTarget frame, Func<RenderTarget, RenderTarget> spare, bool sceneOnly = false)
    {
        var effects = list.PostEffects;
        var split = effects.Length == 0 && !sceneOnly ? list.Items.Length : list.CameraItemCount;
        Rl.BeginTextureMode(RaylibGraphics.Handle(frame));
        Rl.ClearBackground(ToRl(list.Background));
        _renderer.Submit(list, time, scale, offset, w, h, 0, split);
        Rl.EndTextureMode();
        var result = frame;
        for (var i = 0; i < effects.Length; i++)
        {
            var target = spare(result);
            effects[i].OnRenderImage(_graphics, result, target);
            result = target;
        }
        if (split < list.Items.Length && !sceneOnly)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.BeginTextureMode(RaylibGraphics.Handle(result));
            _renderer.Submit(list, time, scale, offset, w, h, split, list.Items.Length);
            Rl.EndTextureMode();
        }
        return result;
    }

    /// <summary>The window's effect target that does not hold <paramref name="current"/>, at its size.</summary>
    private RenderTarget OtherEffectTarget(RenderTarget current) =>
        current == _effectA ? (_effectB = Sized(_effectB, current.Width, current.Height)) : (_effectA = Sized(_effectA, current.Width, current.Height));

    /// <summary>
    /// The last frame shown, as a picture: a frame drawn straight to the window is drawn again
    /// from its kept draw list into the frame target. The next few frames go through the frame
    /// target, since what reads the screen once tends to read it again.
    /// </summary>
    private RenderTarget? ShownFrame()
    {
        if (_engine != null) _readBackFrame = _engine.Time.FrameCount;
        if (_graphics.Screen is { } screen) return screen;
        if (!_frames.AnyDrawn) return null;
        var list = _frames.LastDrawn;
        _frame = Sized(_frame, list.Width, list.Height);
        Rlgl.DrawRenderBatchActive();
        DrawInto(_frame, list, _drawnAt);
        _graphics.Screen = _frame;
        return _frame;
    }

    /// <summary>The largest side of an off-screen picture.</summary>
    private const int MaxPictureSide = 8192;

    /// <summary>
    /// The last frame drawn again off-screen: the canvas area <paramref name="area"/> at
    /// <paramref name="pixelsPerUnit"/>, through the same post effects, as RGB rows from the bottom
    /// up. A transparent picture is drawn from the scene as it is now, without its backdrop, over
    /// nothing: blending is premultiplied throughout, so the target ends up holding premultiplied
    /// colour with the right coverage, which is turned into straight RGBA for the file. A
    /// scene-only picture leaves out the interface laid over the camera's picture.
    /// </summary>
    private Texture? RenderCanvas(Scene.Rect area, float pixelsPerUnit, bool transparent, bool sceneOnly)
    {
        if (!_frames.AnyDrawn || !(pixelsPerUnit > 0f)) return null;
        var w = (int)MathF.Round(area.Width * pixelsPerUnit);
        var h = (int)MathF.Round(area.Height * pixelsPerUnit);
        if (w <= 0 || h <= 0 || w > MaxPictureSide || h > MaxPictureSide) return null;
        var list = _frames.LastDrawn;
        if (transparent)
        {
            if (_engine == null) return null;
            list = _pictureList;
            _engine.BuildDrawList(list, withoutBackdrop: true);
        }
        var first = RaylibGraphics.MakeTarget(w, h);
        RenderTarget? second = null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var offset = new Vector2(-area.X * pixelsPerUnit, -area.Y * pixelsPerUnit);
            var result = Compose(list, _drawnAt, pixelsPerUnit, offset, w, h, first,
                current => current == first ? second ??= RaylibGraphics.MakeTarget(w, h) : first, sceneOnly);
            var rgba = RaylibGraphics.ReadAll(result);
            if (transparent)
            {
                Colour.Premultiplied.ToStraight(rgba);
                return new Texture(w, h, rgba, TextureFormat.Rgba32) { Name = "transparent picture" };
            }
            var picture = new Texture(w, h, TextureFormat.Rgb24) { Name = "full-size picture" };
            var rgb = picture.Pixels;
            for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
            {
                rgb[o] = rgba[i];
                rgb[o + 1] = rgba[i + 1];
                rgb[o + 2] = rgba[i + 2];
            }
            return picture;
        }
        finally
        {
            Rl.UnloadRenderTexture(RaylibGraphics.Handle(first));
            if (second != null) Rl.UnloadRenderTexture(RaylibGraphics.Handle(second));
        }
    }

    /// <summary>
    /// The whole picture the engine laid out last frame, drawn off-screen at its own size (the
    /// screen size an off-screen window reports), transparent where the backdrop was when asked.
    /// </summary>
    public Texture? RenderPicture(bool transparent)
    {
        if (_engine == null) return null;
        var (w, h) = ScreenSize;
        var (scale, offset) = _engine.Canvas.Fit(w, h);
        var area = new Scene.Rect(-offset.X / scale, -offset.Y / scale, w / scale, h / scale);
        return RenderCanvas(area, scale, transparent, sceneOnly: false);
    }

    /// <summary>The last frame as shown, RGBA rows from the bottom up, with its size.</summary>
    public (int Width, int Height, byte[] Pixels) ReadFrame()
    {
        var screen = ShownFrame() ?? throw new InvalidOperationException("Nothing has been drawn yet.");
        return (screen.Width, screen.Height, RaylibGraphics.ReadAll(screen));
    }

    private RenderTarget Sized(RenderTarget? target, int w, int h)
    {
        if (target != null && target.Width == w && target.Height == h) return target;
        if (target != null) _graphics.Release(target);
        return _graphics.CreateRenderTarget(w, h);
    }

    private static RlColor ToRl(Colour.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _still.Dispose();
        _graphics.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
        _text.Dispose();
        if (IsOpen) Rl.CloseWindow();
    }
}
