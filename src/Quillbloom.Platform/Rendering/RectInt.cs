namespace Quillbloom.Platform.Rendering;

/// <summary>A rectangle of whole pixels, from the bottom-left corner.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
