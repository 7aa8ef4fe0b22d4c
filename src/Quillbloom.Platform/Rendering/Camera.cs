using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// The camera that shows the canvas: its background colour fills the window (letterbox
/// included), and the enabled <see cref="PostEffect"/> components on its node process each
/// frame in component order. The camera tagged "MainCamera" is the main camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the main camera's node.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The colour behind everything.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>The enabled post effects on this camera's node, in order.</summary>
    public IEnumerable<PostEffect> ActivePostEffects => Node.GetComponents<PostEffect>().Where(e => e.IsActiveAndEnabled);
}

/// <summary>A post effect on a camera: turns the drawn frame (source) into the next picture (destination).</summary>
public abstract class PostEffect : Component
{
    /// <summary>Processes one frame; an effect that does nothing copies source to destination.</summary>
    public abstract void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination);
}
