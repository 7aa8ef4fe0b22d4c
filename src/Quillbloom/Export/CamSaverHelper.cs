namespace Quillbloom.Export;

/// <summary>The camera tab, on a node of the menu. The crop window and capturing arrive with the export work.</summary>
public sealed class CamSaverHelper : Platform.Scene.Component
{
}
