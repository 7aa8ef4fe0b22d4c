namespace Quillbloom.Platform.Raylib;

/// <summary>The window library could not open a window (no display, or one that refuses).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
