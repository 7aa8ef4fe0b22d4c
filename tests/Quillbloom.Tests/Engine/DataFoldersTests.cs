/*
 * Checks how DataFolders.Resolve picks the data and gallery folders from options, environment
 * variables and platform defaults. Env supplies a made-up environment, so results do not depend on
 * the real variables, and a temporary home folder is created before each test and deleted after
 * it. The tests of Linux rules return early on other systems and then pass without checking
 * anything.
 */
using Quillbloom.Platform.Storage;

namespace Quillbloom.Tests.Engine;

public sealed class DataFoldersTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own home, so parallel runs do not collide.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "qb-home-" + Guid.NewGuid().ToString("N"));

    public DataFoldersTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, true);

    private Func<string, string?> Env(params (string Key, string Value)[] values)
    {
        var map = values.ToDictionary(v => v.Key, v => v.Value);
        // HOME is filled in only when the test has not set it; unknown keys return null, like an
        // unset variable.
        map.TryAdd("HOME", _home);
        return key => map.GetValueOrDefault(key);
    }

    [Fact]
    public void OptionsWinOverTheEnvironmentWhichWinsOverThePlatformFolders()
    {
        var env = Env(("QUILLBLOOM_DATA_DIR", "/srv/qb-data"), ("QUILLBLOOM_GALLERY_DIR", "/srv/qb-gallery"), ("XDG_DATA_HOME", "/xdg/data"));
        Assert.Equal(new DataFolders("/opt/d", "/opt/g"), DataFolders.Resolve(QuillbloomApp.Folders, "/opt/d", "/opt/g", env));
        // A blank option counts as not given, so the gallery comes from the environment.
        Assert.Equal(new DataFolders("/srv/qb-data", "/srv/qb-gallery"), DataFolders.Resolve(QuillbloomApp.Folders, null, "  ", env));
    }

    [Fact]
    public void OnLinuxTheXdgFoldersAreHonouredAndRelativeOnesIgnored()
    {
        if (!OperatingSystem.IsLinux()) return;
        var xdg = DataFolders.Resolve(QuillbloomApp.Folders, null, null, Env(("XDG_DATA_HOME", "/xdg/data"), ("XDG_PICTURES_DIR", "/xdg/pictures")));
        Assert.Equal(new DataFolders("/xdg/data/quillbloom", "/xdg/pictures/Quillbloom"), xdg);

        // A relative path is skipped in favour of the default below HOME.
        var fallback = DataFolders.Resolve(QuillbloomApp.Folders, null, null, Env(("XDG_DATA_HOME", "relative/data")));
        Assert.Equal(Path.Combine(_home, ".local", "share", "quillbloom"), fallback.DataFolder);
        Assert.Equal(Path.Combine(_home, "Pictures", "Quillbloom"), fallback.GalleryFolder);
    }

    [Fact]
    public void ThePicturesFolderIsReadFromTheDesktopsUserDirsFile()
    {
        if (!OperatingSystem.IsLinux()) return;
        var config = Path.Combine(_home, ".config");
        Directory.CreateDirectory(config);
        // $HOME in the file must be expanded to the home folder before the app's own subfolder is
        // added.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"),
            "# written by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(_home, "Bilder", "Quillbloom"), DataFolders.Resolve(QuillbloomApp.Folders, null, null, Env()).GalleryFolder);
    }

    [Fact]
    public void TheAppsNamesNameTheFoldersAndTheVariables()
    {
        if (!OperatingSystem.IsLinux()) return;
        var names = new FolderNames("InkWell", "Ink Prints");
        var env = Env(("XDG_DATA_HOME", "/xdg/data"), ("XDG_PICTURES_DIR", "/xdg/pictures"), ("QUILLBLOOM_DATA_DIR", "/not/ours"));
        // The app name is lower-cased for the data folder and upper-cased for the variable prefix,
        // while the gallery name is used unchanged.
        Assert.Equal(new DataFolders("/xdg/data/inkwell", "/xdg/pictures/Ink Prints"), DataFolders.Resolve(names, null, null, env));
        Assert.Equal("/srv/ink", DataFolders.Resolve(names, null, null, Env(("INKWELL_DATA_DIR", "/srv/ink"))).DataFolder);
    }
}
