using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Platform.Loop;

/// <summary>
/// The seam between the engine and a window. The engine calls it once a frame: to gather
/// input, then to draw the loaded scenes. The headless host plugs in <see cref="HeadlessBackend"/>.
/// </summary>
public interface IBackend
{
    /// <summary>The window's drawable size in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Drawing services (render targets, copies, read-back).</summary>
    Graphics Graphics { get; }

    /// <summary>Lays out and measures label text.</summary>
    Ui.Text.ITextRasterizer Text { get; }

    /// <summary>The clipboard's text ("" when it holds none); setting it copies text there.</summary>
    string ClipboardText { get; set; }

    /// <summary>Fills <paramref name="input"/> with what happened since the last frame.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the frame: the engine's draw list for it (<see cref="Engine.DrawList"/>), then the camera's post effects.</summary>
    void Render(Engine engine);
}
