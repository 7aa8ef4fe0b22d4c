namespace Quillbloom.Platform.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>The window's title, the app's name.</summary>
    public required string Title { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>
    /// When set, the window never shows and the engine lays its scenes out for this size instead
    /// of the window's: for pictures drawn off-screen (GL still needs a window and a display).
    /// </summary>
    public (int Width, int Height)? OffScreen { get; init; }

    /// <summary>The shaders folder (Assets/Shaders beside the app by default).</summary>
    public string? ShadersFolder { get; init; }

    /// <summary>
    /// The window's icon as PNG files, one a size (the desktop picks the one that fits its task
    /// bar or switcher); a file that is missing or unreadable is left out.
    /// </summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>The fonts folder (Assets/Fonts beside the app by default).</summary>
    public string? FontsFolder { get; init; }

    /// <summary>True to draw every item of the draw list every frame, with no composed pictures of still runs and every picture's GPU copy whole (a reference to compare with).</summary>
    public bool PlainDrawing { get; init; }
}
