using System.Text.RegularExpressions;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Shell;

/// <summary>The installed manual page against what the program itself says it takes.</summary>
public sealed class ManualPageTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Quillbloom.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The long options a text names ("--data-dir"), in the order it names them.</summary>
    private static IEnumerable<string> Options(string text) =>
        Regex.Matches(text, @"(?<![\w-])--[a-z][a-z-]*").Select(m => m.Value).Distinct();

    [Fact]
    public void EveryOptionThatHelpListsHasItsOwnEntryInTheManualPage()
    {
        var help = ChildProcess.RunDll("Quillbloom.Desktop.dll", ["--help"]);
        Assert.True(help.ExitCode == 0, help.ToString());
        // The option list ends where the folders the run would use begin.
        var list = help.Output[..help.Output.IndexOf("\nfolders", StringComparison.Ordinal)];
        var listed = Options(list).ToList();
        Assert.Contains("--render", listed);

        // roff writes a hyphen in an option as "\-"; an entry is the line after ".TP".
        var page = File.ReadAllText(Path.Combine(RepoRoot(), "packaging", "linux", "quillbloom.1")).Replace(@"\-", "-");
        var lines = page.Split('\n');
        var entries = lines.Skip(1).Where((_, i) => lines[i].Trim() == ".TP").SelectMany(Options).ToHashSet();

        var missing = listed.Where(o => !entries.Contains(o)).ToList();
        Assert.True(missing.Count == 0, "the manual page has no entry for " + string.Join(", ", missing));
    }
}
