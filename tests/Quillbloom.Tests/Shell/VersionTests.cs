using System.Text.RegularExpressions;
using System.Xml.Linq;
using Quillbloom.Menu;
using Quillbloom.Platform.Ui;
using Quillbloom.Shell;
using Quillbloom.Strings;
using Quillbloom.Tests.Menu;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Shell;

/// <summary>The app's name and release: what --version prints and where the about page shows it.</summary>
public sealed class VersionTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Quillbloom.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The release version the project declares, read from the build file itself.</summary>
    private static string ProjectVersion() =>
        XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props")).Descendants("Version").Single().Value;

    /// <summary>The checkout's current commit, or none where the tests do not run in a git checkout.</summary>
    private static string? HeadCommit()
    {
        if (!Directory.Exists(Path.Combine(RepoRoot(), ".git")) && !File.Exists(Path.Combine(RepoRoot(), ".git"))) return null;
        var git = ChildProcess.Run("git", ["-C", RepoRoot(), "rev-parse", "HEAD"]);
        return git.ExitCode == 0 ? git.Output.Trim() : null;
    }

    /// <summary>The lowest and highest y a node covers on the canvas.</summary>
    private static (float Bottom, float Top) Span(Platform.Scene.Node node)
    {
        var corners = node.Rect.GetWorldCorners();
        return (corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    [Theory]
    [InlineData("1.0.0+5ea88348bcc7752fd62f2ead58d0f6ad043ce4c1", "1.0.0", "5ea8834")]
    [InlineData("1.0.0", "1.0.0", null)]
    [InlineData("2.1.0-beta.2+ABCDEF0123", "2.1.0-beta.2", "abcdef0")]
    // Metadata that is not a commit id is not shown as one.
    [InlineData("1.0.0+local-build", "1.0.0", null)]
    [InlineData("1.0.0+abc", "1.0.0", null)]
    [InlineData("", "0.0.0", null)]
    public void TheVersionAndCommitAreReadFromTheBuildsInformationalVersion(string informational, string version, string? commit)
    {
        var v = AppVersion.Parse(informational);
        Assert.Equal(version, v.Version);
        Assert.Equal(commit, v.Commit);
        Assert.Equal(commit == null ? $"Quillbloom {version}" : $"Quillbloom {version} (commit {commit})", v.Line);
    }

    [Fact]
    public void VersionPrintsTheProjectsNameVersionAndCommitAndExitsZero()
    {
        var run = ChildProcess.RunDll("Quillbloom.Desktop.dll", ["--version"], env => env.Remove("DISPLAY"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Error);
        var commit = HeadCommit();
        var expected = commit == null ? $"Quillbloom {ProjectVersion()}" : $"Quillbloom {ProjectVersion()} (commit {commit[..7]})";
        Assert.Equal(expected, run.Output.TrimEnd('\n'));
    }

    [Fact]
    public void HelpNamesTheVersionOption()
    {
        var run = ChildProcess.RunDll("Quillbloom.Desktop.dll", ["--help"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Matches(new Regex(@"(?m)^  --version +\S"), run.Output);
    }

    [Fact]
    public void TheAboutPageShowsTheReleaseUnderItsTextInEveryLanguageAndOnlyWithTheAboutText()
    {
        using var m = new MenuFixture();
        var credits = m.Panel.Find("credits")!;
        var label = credits.GetComponent<Label>()!;
        var about = m.Panel.GetChild(Settings.AboutChild);
        Assert.False(credits.ActiveInHierarchy);

        m.Dm.Tabs.buttons[Settings.HelpTab].OnClick.Invoke();
        Assert.True(credits.ActiveInHierarchy);
        Assert.Equal($"Quillbloom {ProjectVersion()}", label.Text);
        // It sits in the about box's foot, below the text the about label fits itself into.
        var (boxBottom, boxTop) = Span(about);
        var (lineBottom, lineTop) = Span(credits);
        var textBottom = boxBottom + about.GetComponent<Label>()!.Padding.Bottom;
        Assert.InRange(lineBottom, boxBottom, boxTop);
        Assert.True(lineTop <= textBottom + 0.5f, $"the release line (top {lineTop}) reaches into the about text (foot {textBottom})");

        m.Panel.GetChild(4).GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(credits.ActiveInHierarchy);
        m.Panel.GetChild(3).GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(credits.ActiveInHierarchy);

        // The language switch leaves the release line (and the about text keeps its own words).
        m.Root.GetComponent<LanguageSupport>()!.ChangeLanguage(Languages.Thai);
        Assert.Equal($"Quillbloom {ProjectVersion()}", label.Text);
        Assert.Equal(StringTable.About[Languages.Thai], about.GetComponent<Label>()!.Text);
        m.Dm.Tabs.buttons[0].OnClick.Invoke();
        Assert.False(credits.ActiveInHierarchy);
    }
}
