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

    /// <summary>The sizes the app's icon is drawn at, in pixels: Assets/Icon/quillbloom-N.png beside the app.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The largest icon the window is given; bigger ones are for the desktop's icon theme.</summary>
    public const int LargestWindowIcon = 256;

    /// <summary>The icon file of <paramref name="size"/> pixels under the assets folder <paramref name="assets"/>.</summary>
    public static string IconFile(string assets, int size) => Path.Combine(assets, "Icon", $"quillbloom-{size}.png");

    /// <summary>"quillbloom" under XDG_DATA_HOME (QUILLBLOOM_DATA_DIR overrides it), exports in the album "Quillbloom".</summary>
    public static readonly FolderNames Folders = new(Name, Name);
}
