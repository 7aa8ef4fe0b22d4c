namespace Quillbloom.Platform.Rendering;

/// <summary>
/// Drawing services the window backend gives the engine and the app: render targets, copying
/// a picture through a material, and reading pixels back. The headless host uses
/// <see cref="CpuGraphics"/>, which copies pixels on the CPU and ignores shaders.
/// </summary>
public abstract class Graphics
{
    /// <summary>Makes a render target of the given size.</summary>
    public abstract RenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Frees a render target.</summary>
    public abstract void Release(RenderTarget target);

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, scaled to fit, through <paramref name="material"/> when given.</summary>
    public abstract void Blit(RenderTarget source, RenderTarget destination, Material? material = null);

    /// <summary>Copies a texture into a render target, scaled to fit, through <paramref name="material"/> when given.</summary>
    public abstract void Blit(Texture source, RenderTarget destination, Material? material = null);

    /// <summary>
    /// Reads the pixels of <paramref name="rect"/> of <paramref name="source"/> (none: the window
    /// as drawn this frame) into <paramref name="into"/> at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Reading the window is only meaningful at the end of a frame, after drawing.
    /// </summary>
    public abstract void ReadPixels(RenderTarget? source, RectInt rect, Texture into, int destX = 0, int destY = 0);

    /// <summary>Clears a render target's contents.</summary>
    public abstract void Discard(RenderTarget target);

    /// <summary>
    /// Draws the last frame's draw list again off-screen, the canvas area <paramref name="canvasArea"/>
    /// (canvas units, from the lower left) at <paramref name="pixelsPerUnit"/> pixels a unit,
    /// post effects included, and returns its pixels (RGB, rows from the bottom up); none where
    /// this backend cannot draw off-screen or nothing has been drawn yet. With
    /// <paramref name="transparent"/> the scene is drawn as it is now without its backdrop
    /// (<see cref="Backdrop"/> subtrees and the background colour) and the pixels are RGBA with
    /// straight alpha, so the picture composites over any background as the window showed it.
    /// With <paramref name="sceneOnly"/> only what the main camera sees is drawn, without the
    /// interface laid over it (the menu and its panels).
    /// </summary>
    public virtual Texture? RenderCanvas(Scene.Rect canvasArea, float pixelsPerUnit, bool transparent = false, bool sceneOnly = false) => null;
}
