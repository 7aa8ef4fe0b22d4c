using System.Numerics;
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
/// The native window: Raylib-cs owns it and its GL context. Each frame the loaded scenes are
/// drawn into a frame target at the window's pixel size (the 1080 x 1920 canvas scaled to fit,
/// letterboxed in the camera's background colour), the main camera's post effects run in
/// order, and the result is shown. Input comes from the mouse and keyboard, or from a script.
/// </summary>
public sealed class RaylibWindow : IBackend, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z),
    ];

    private readonly GpuTextures _textures;
    private readonly GpuShaders _shaders;
    private readonly RaylibGraphics _graphics;
    private readonly CanvasRenderer _renderer;
    private readonly SkiaTextRasterizer _text;
    private readonly PointerTouchSource _pointer = new();
    private RenderTarget? _frame;
    private RenderTarget? _effectA;
    private RenderTarget? _effectB;
    private Engine? _engine;
    private long _lastSignature;
    private (int, int) _lastSize;
    private int _framesSinceDrawn;

    /// <summary>Opens the window.</summary>
    public RaylibWindow(WindowOptions options, Log log)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the app (it closes menus), not to raylib's quit shortcut.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        _textures = new GpuTextures();
        _shaders = new GpuShaders(options.ShadersFolder ?? Path.Combine(assets, "Shaders"), log);
        _graphics = new RaylibGraphics(_textures, _shaders, () => _engine?.Time.Elapsed ?? 0f);
        _text = new SkiaTextRasterizer(options.FontsFolder);
        _renderer = new CanvasRenderer(_textures, _shaders, new LabelTextures(_text));
        Ui.Clipboard.SetBackend(() => Raylib_cs.Raylib.GetClipboardText_(), text => Raylib_cs.Raylib.SetClipboardText(text));
    }

    /// <summary>When set, input comes from here instead of the mouse and keyboard.</summary>
    public Func<InputState, bool>? InputOverride { get; set; }

    public (int Width, int Height) ScreenSize => (Math.Max(1, Raylib_cs.Raylib.GetRenderWidth()), Math.Max(1, Raylib_cs.Raylib.GetRenderHeight()));

    public Graphics Graphics => _graphics;

    public ITextRasterizer Text => _text;

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>True while the window is minimised (the app counts as paused then).</summary>
    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    /// <summary>Frames not drawn again because nothing had changed.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>Number of graphics drawn in the last frame.</summary>
    public int DrawnLastFrame => _renderer.DrawnLastFrame;

    public void PollInput(InputState input)
    {
        input.ClearEvents();
        if (InputOverride != null && InputOverride(input)) return;
        var (w, h) = ScreenSize;
        var scale = Raylib_cs.Raylib.GetWindowScaleDPI();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        // Window pixels with the origin at the bottom left, in the drawable's (high-DPI) pixels.
        var pos = new Vector2(mouse.X * scale.X, h - mouse.Y * scale.Y);
        input.PointerPosition = pos.X >= 0 && pos.Y >= 0 && pos.X <= w && pos.Y <= h ? pos : null;
        var touch = _pointer.Next(Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), pos, Raylib_cs.Raylib.GetTime());
        if (touch is { } t) input.AddTouch(t);
        input.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        input.Control = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightSuper);
        input.Shift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (rk, key) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(rk) || Raylib_cs.Raylib.IsKeyPressedRepeat(rk)) input.PressKey(key);
        }
        var typed = new System.Text.StringBuilder();
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        }
        input.TypedText = input.Control ? "" : typed.ToString();
    }

    public void Render(Engine engine)
    {
        _engine = engine;
        var (w, h) = ScreenSize;
        _frame = Sized(_frame, w, h);
        var camera = engine.MainCamera;
        var background = camera?.BackgroundColor ?? Colour.Color.Black;
        var effects = camera?.ActivePostEffects.ToList() ?? [];

        // A still picture is not drawn again: the window keeps showing the last one. Post
        // effects and animated shaders change by themselves, and once a second we redraw anyway.
        var signature = _renderer.Signature(engine, out var animated) ^ background.GetHashCode();
        if (!animated && effects.Count == 0 && signature == _lastSignature && _lastSize == (w, h) && _framesSinceDrawn < 24 && _graphics.Screen != null)
        {
            _framesSinceDrawn++;
            SkippedFrames++;
            Raylib_cs.Raylib.PollInputEvents();
            return;
        }
        _lastSignature = signature;
        _lastSize = (w, h);
        _framesSinceDrawn = 0;

        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginTextureMode(RaylibGraphics.Handle(_frame));
        Raylib_cs.Raylib.ClearBackground(ToRl(background));
        _renderer.Draw(engine, w, h);
        Raylib_cs.Raylib.EndTextureMode();

        var result = _frame;
        if (camera != null)
        {
            foreach (var effect in effects)
            {
                var target = result == _effectA ? (_effectB = Sized(_effectB, w, h)) : (_effectA = Sized(_effectA, w, h));
                effect.OnRenderImage(_graphics, result, target);
                result = target;
            }
        }
        _graphics.Screen = result;

        Rlgl.DisableBackfaceCulling();
        // The frame covers the whole window and is opaque: copy it without blending or clearing first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The window's own coordinates are logical (unscaled) pixels on high-DPI screens.
        Quads.FullTarget(RaylibGraphics.Handle(result).Texture.Id, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib_cs.Raylib.EndDrawing();
        if (engine.Time.FrameCount % 120 == 0) _textures.Sweep();
    }

    /// <summary>The last frame as shown, RGBA rows from the bottom up, with its size.</summary>
    public (int Width, int Height, byte[] Pixels) ReadFrame()
    {
        var screen = _graphics.Screen ?? throw new InvalidOperationException("Nothing has been drawn yet.");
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
        _graphics.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
        _text.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
