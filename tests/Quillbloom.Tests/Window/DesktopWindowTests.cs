/*
 * Starts the desktop app as a child process, drives it through standard input, and reads the X
 * properties of its window with xwininfo and xprop. The test waits for the app's answer before
 * looking for the window, and closes the input only after the properties are read, since they are
 * gone once the app ends. The class is compared with the launcher entry in the repository, which
 * is found by walking up from the test binaries; the icon sizes are compared with the app's own
 * list.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>What the desktop sees of the window: the class its launcher entry matches, and the app's icon for the task bar.</summary>
public sealed class DesktopWindowTests
{
    private static string RepoRoot()
    {
        // Parent is null above the file system's root, which ends the walk and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Quillbloom.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>One key of the launcher entry the package installs.</summary>
    private static string DesktopEntry(string key) =>
        File.ReadLines(Path.Combine(RepoRoot(), "packaging", "linux", "app.quillbloom.Quillbloom.desktop"))
            .Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    /// <summary>The top-level window of process <paramref name="pid"/>, found by the process id the window carries.</summary>
    private static string WindowOf(int pid)
    {
        // Each child of the root is printed on an indented line that begins with its hexadecimal
        // id, which the pattern captures when the title is exactly Quillbloom.
        var tree = ChildProcess.Run("xwininfo", ["-root", "-children"]);
        Assert.True(tree.ExitCode == 0, tree.ToString());
        foreach (Match m in Regex.Matches(tree.Output, @"^\s+(0x[0-9a-f]+) ""Quillbloom""", RegexOptions.Multiline))
        {
            var id = m.Groups[1].Value;
            var owner = ChildProcess.Run("xprop", ["-id", id, "_NET_WM_PID"]);
            // The " = " in front keeps a longer number with the same ending from matching: for
            // process 412, a line ending in " = 1412" is passed over.
            if (owner.Output.Trim().EndsWith($" = {pid}", StringComparison.Ordinal)) return id;
        }
        throw new Xunit.Sdk.XunitException($"no window of process {pid} among:\n{tree.Output}");
    }

    [WindowFact]
    public void TheWindowCarriesTheLauncherEntrysClassAndTheIconAtEverySmallSize()
    {
        var folder = Directory.CreateTempSubdirectory("qb-desktop-").FullName;
        try
        {
            using var app = Process.Start(new ProcessStartInfo(ChildProcess.Dotnet,
                [ChildProcess.Beside("Quillbloom.Desktop.dll"), "--script", "-", "--fixed-dt", "0.0416667",
                 "--data-dir", Path.Combine(folder, "data"), "--gallery-dir", Path.Combine(folder, "gallery")])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Read in the background, so that the app cannot block on a full error pipe while the
            // test waits for its output.
            var stderr = app.StandardError.ReadToEndAsync();
            app.StandardInput.WriteLine("frames 2");
            app.StandardInput.Flush();
            var answer = app.StandardOutput.ReadLineAsync();
            Assert.True(answer.Wait(TimeSpan.FromSeconds(120)), "the app did not answer");
            Assert.True(answer.Result == "ok 1", $"{answer.Result}: {stderr}");

            var window = WindowOf(app.Id);
            // xprop cuts a long property short unless told how much to read.
            var props = ChildProcess.Run("xprop", ["-len", "100000000", "-id", window, "WM_CLASS", "_NET_WM_ICON"]);
            app.StandardInput.Close();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)));

            // The launcher groups the window under its entry by this class.
            var wmClass = Regex.Match(props.Output, @"WM_CLASS\(STRING\) = ""([^""]*)"", ""([^""]*)""");
            Assert.True(wmClass.Success, props.ToString());
            Assert.Equal(DesktopEntry("StartupWMClass"), wmClass.Groups[2].Value);
            var sizes = Regex.Matches(props.Output, @"Icon \((\d+) x (\d+)\)").Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
            // Compared in order and as pairs, so an icon that is not square, is missing or comes
            // in another place fails.
            Assert.Equal(QuillbloomApp.IconSizes.Where(s => s <= QuillbloomApp.LargestWindowIcon).Select(s => (s, s)), sizes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
