namespace Quillbloom.Tests.Media.Gif;

/// <summary>A fact that is skipped, saying why, when a command-line tool is not on the PATH.</summary>
public sealed class FactWhenToolExistsAttribute : FactAttribute
{
    public FactWhenToolExistsAttribute(string tool)
    {
        if (!IsOnPath(tool)) Skip = $"{tool} is not installed on this machine.";
    }

    public static bool IsOnPath(string tool)
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        string[] names = OperatingSystem.IsWindows() ? [tool + ".exe", tool] : [tool];
        return folders.Any(folder => names.Any(name => File.Exists(Path.Combine(folder, name))));
    }
}
