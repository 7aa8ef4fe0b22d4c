namespace Quillbloom.Platform.Storage;

/// <summary>
/// Where the app keeps its data: the private data folder (settings store, GIF frames) and the
/// gallery (exported PNG and GIF files). Command-line options win over environment variables,
/// which win over the platform's usual folders (XDG on Linux). The app gives the names.
/// </summary>
public sealed record DataFolders(string DataFolder, string GalleryFolder)
{
    /// <summary>Resolves both folders from explicit overrides, the environment and the platform, for the app <paramref name="names"/> describes.</summary>
    public static DataFolders Resolve(FolderNames names, string? dataDirOption, string? galleryDirOption, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var data = NonEmpty(dataDirOption) ?? NonEmpty(environment(names.DataVariable)) ?? DefaultDataFolder(names, environment);
        var gallery = NonEmpty(galleryDirOption) ?? NonEmpty(environment(names.GalleryVariable)) ?? DefaultGalleryFolder(names, environment);
        return new DataFolders(Path.GetFullPath(data), Path.GetFullPath(gallery));
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string Home(Func<string, string?> env) =>
        NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string DefaultDataFolder(FolderNames names, Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), names.App);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env), "Library", "Application Support", names.App);
        var xdg = NonEmpty(env("XDG_DATA_HOME"));
        return Path.Combine(xdg != null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(env), ".local", "share"), names.XdgFolder);
    }

    private static string DefaultGalleryFolder(FolderNames names, Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), names.Album);
        var pictures = NonEmpty(env("XDG_PICTURES_DIR")) ?? ReadUserDirsPictures(env);
        if (pictures == null || !Path.IsPathRooted(pictures)) pictures = Path.Combine(Home(env), "Pictures");
        return Path.Combine(pictures, names.Album);
    }

    /// <summary>Reads XDG_PICTURES_DIR from the user-dirs.dirs file, where desktops keep it.</summary>
    private static string? ReadUserDirsPictures(Func<string, string?> env)
    {
        try
        {
            var config = NonEmpty(env("XDG_CONFIG_HOME")) ?? Path.Combine(Home(env), ".config");
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                // Only the $HOME prefix is expanded: the file is data, never run as shell.
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = Home(env) + value[5..];
                return value;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
