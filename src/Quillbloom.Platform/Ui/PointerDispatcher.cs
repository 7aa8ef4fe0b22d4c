namespace Quillbloom.Platform.Ui;

/// <summary>Sends the pointer to the topmost interactable UI element under it, once a frame after input.</summary>
public sealed class PointerDispatcher
{
    private readonly Engine _engine;

    internal PointerDispatcher(Engine engine) => _engine = engine;

    internal void Process() { }
}
