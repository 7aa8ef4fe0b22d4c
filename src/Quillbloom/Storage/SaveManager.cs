namespace Quillbloom.Storage;

/// <summary>The save slots, on the node whose children are the slot buttons. The slots arrive with the storage work.</summary>
public sealed class SaveManager : Platform.Scene.Component
{
}
