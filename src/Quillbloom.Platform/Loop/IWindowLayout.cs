namespace Quillbloom.Platform.Loop;

/// <summary>
/// Places the engine's canvas and the loaded scenes in the window: sets <see cref="Engine.View"/>
/// and each scene's <see cref="Scene.Scene.Placement"/>. The engine asks once a frame, after the
/// pointer has been dispatched and before components update, and again whenever the window's
/// size changed since, so no frame is drawn with a layout made for another size.
/// </summary>
public interface IWindowLayout
{
    /// <summary>Lays everything out for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    void Arrange(Engine engine, int width, int height);
}
