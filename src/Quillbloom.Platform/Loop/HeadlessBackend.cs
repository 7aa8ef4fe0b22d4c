using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Platform.Loop;

/// <summary>
/// A backend without a window: a fixed screen size, input handed in by code, no pixels drawn. It
/// keeps the last frame's draw list as a window would, so tests see which frames would be drawn.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly InputState _pending = new();
    private Texture _screen;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenSize = (width, height);
        _screen = new Texture(width, height);
        Graphics = new CpuGraphics(() => _screen);
    }

    public (int Width, int Height) ScreenSize { get; private set; }

    public Graphics Graphics { get; }

    /// <summary>Measures text roughly and draws none; settable so a test can plug in the real rasteriser.</summary>
    public Ui.Text.ITextRasterizer Text { get; set; } = new Ui.Text.NullTextRasterizer();

    /// <summary>A clipboard of this backend's own, so parallel tests never share one.</summary>
    public string ClipboardText { get; set { field = value ?? ""; } } = "";

    /// <summary>The input the next frame will see; tests add touches and keys here.</summary>
    public InputState Pending => _pending;

    /// <summary>Changes the screen size.</summary>
    public void Resize(int width, int height)
    {
        ScreenSize = (width, height);
        _screen = new Texture(width, height);
    }

    public void PollInput(InputState input)
    {
        input.CopyFrom(_pending);
        _pending.ClearEvents();
    }

    /// <summary>Which frames a window would draw and which it would skip, from the frame's draw list.</summary>
    public FrameSkip Frames { get; } = new();

    public void Render(Engine engine)
    {
        if (Frames.MustDraw(engine.DrawList)) Frames.Drawn(engine.DrawList);
    }
}
