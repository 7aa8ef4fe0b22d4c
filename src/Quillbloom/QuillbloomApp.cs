using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;

namespace Quillbloom;

/// <summary>What the app tells the engine about itself: its canvas and the names of its folders.</summary>
public static class QuillbloomApp
{
    /// <summary>The app's name, as its window's title shows it.</summary>
    public const string Name = "Quillbloom";

    /// <summary>The reference canvas every scene is laid out in: a phone-shaped 1080 x 1920, y up.</summary>
    public static readonly Canvas Canvas = new(1080f, 1920f);

    /// <summary>"quillbloom" under XDG_DATA_HOME (QUILLBLOOM_DATA_DIR overrides it), exports in the album "Quillbloom".</summary>
    public static readonly FolderNames Folders = new(Name, Name);
}
