namespace Quillbloom.Platform.Storage;

/// <summary>
/// The names an app's folders take: <paramref name="App"/> names its data folder (lower case on
/// Linux, as XDG folders are) and its environment variables (APP_DATA_DIR, APP_GALLERY_DIR in
/// upper case); <paramref name="Album"/> is the folder its exports go to in the user's pictures.
/// </summary>
public sealed record FolderNames(string App, string Album)
{
    /// <summary>The data folder's name under XDG_DATA_HOME.</summary>
    public string XdgFolder => App.ToLowerInvariant();

    /// <summary>The environment variable that overrides the data folder.</summary>
    public string DataVariable => App.ToUpperInvariant() + "_DATA_DIR";

    /// <summary>The environment variable that overrides the gallery folder.</summary>
    public string GalleryVariable => App.ToUpperInvariant() + "_GALLERY_DIR";
}
