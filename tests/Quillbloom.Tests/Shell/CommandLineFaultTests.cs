/*
 * Checks that bad options, oversized scripts and a missing display end in a clear message. Limits
 * and missing values are tested in process, by calling the parsers and comparing exception
 * messages. What a user would see is tested by running the desktop program as a child process and
 * reading its exit code, output and error text. Exit code 2 stands for a refused command line and
 * 1 for a display that cannot be used, so the two kinds of failure can be told apart.
 */
using Quillbloom.Platform.Raylib.Automation;
using Quillbloom.Shell;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Shell;

/// <summary>The app started with odd options, unbounded scripts and no display: a clear line and an exit code, never a crash or a hang.</summary>
public sealed class CommandLineFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qb-cli-faults-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Runs the program with a limit of 60 seconds. The callback edits the child's environment,
    /// which is how tests take a display away without touching their own process.
    /// </summary>
    private ChildResult App(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null) =>
        ChildProcess.RunDll("Quillbloom.Desktop.dll", args, environment, TimeSpan.FromSeconds(60));

    /// <summary>
    /// The name is fixed, so a second call in the same test replaces the first script.
    /// </summary>
    private string ScriptFile(string text)
    {
        var path = Path.Combine(_folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// An option followed by another option, or by nothing, has no value: in the first case
    /// "--script" must not be taken as the locale. The last two cases lie below and above the
    /// accepted range of 0.001 to 1.
    /// </summary>
    [Theory]
    [InlineData("--locale --script s.txt", "--locale needs a value")]
    [InlineData("--data-dir --log l.txt", "--data-dir needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--fixed-dt 1e-30", "--fixed-dt wants a positive number of seconds from 0.001 to 1, not '1e-30'")]
    [InlineData("--fixed-dt 2", "--fixed-dt wants a positive number of seconds from 0.001 to 1, not '2'")]
    public void AMissingOrOutOfRangeValueIsNamed(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--gallery-dir")]
    [InlineData("--log")]
    [InlineData("--script")]
    public void AnEmptyPathIsRefused(string option)
    {
        // The arguments are given as an array, because an empty value has to arrive as an argument
        // of its own.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse([option, ""]));
        Assert.Equal($"{option} needs a path, not an empty value", e.Message);
        // Spaces alone count as empty too.
        Assert.Throws<ArgumentException>(() => CommandLine.Parse([option, "  "]));
    }

    /// <summary>
    /// Each limit is tried with a huge number, and frames and wait also with the first whole number
    /// past it. The message repeats the number as it was written and names the script line, here 1.
    /// </summary>
    [Theory]
    [InlineData("frames 1e30", "script:1: 'frames' runs at most 100000 frames, not 1e30")]
    [InlineData("frames 100001", "script:1: 'frames' runs at most 100000 frames, not 100001")]
    [InlineData("wait 1e30", "script:1: 'wait' takes at most 600 seconds, not 1e30")]
    [InlineData("wait 601", "script:1: 'wait' takes at most 600 seconds, not 601")]
    [InlineData("drag 0 0 10 10 1e30", "script:1: a drag takes at most 600 seconds, not 1e30")]
    public void AScriptThatWouldNeverEndIsRefused(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse([line]));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The limits are inclusive: 100000 frames and 600 seconds pass, where 100001 and 601 do not.
    /// </summary>
    [Fact]
    public void TheLimitsThemselvesAreAccepted()
    {
        var commands = Script.Parse(["frames 100000", "wait 600", "drag 0 0 10 10 600"]);
        Assert.Equal(3, commands.Count);
        Assert.Equal(0.001f, CommandLine.Parse(["--fixed-dt", "0.001"]).FixedDeltaTime);
    }

    /// <summary>
    /// The data is static while the folder belongs to a test instance, so {script} and {folder}
    /// stand in until the test fills them. Some messages stop early, since the rest is more detail
    /// or depends on the system's own error text.
    /// </summary>
    public static TheoryData<string[], string> RefusedStarts => new()
    {
        { ["--data-dir", ""], "Quillbloom: --data-dir needs a path, not an empty value" },
        { ["--locale", "--script", "s.txt"], "Quillbloom: --locale needs a value" },
        { ["--fixed-dt", "1e-30", "--script", "{script}"], "Quillbloom: --fixed-dt wants a positive number of seconds" },
        { ["--script", "{script}", "--log", "{folder}"], "Quillbloom: --log {folder}: cannot write it: it is a folder" },
        { ["--script", "{script}", "--log", "/proc/nonexistent/log.txt"], "Quillbloom: --log /proc/nonexistent/log.txt: cannot write it: " },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void ABadStartSaysWhyInOneLineAndExitsWithTwo(string[] args, string firstLine)
    {
        var script = ScriptFile("wait 1\n");
        // Used on the arguments and on the expected text, so both name the same paths.
        string Fill(string s) => s.Replace("{script}", script).Replace("{folder}", _folder);

        // With no display set, exit code 2 also shows that the command line and log path are
        // refused before a display is looked for.
        var run = App(args.Select(Fill), env => env.Remove("DISPLAY"));

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith(Fill(firstLine), run.Error);
        // Lines of a .NET stack trace begin this way, so the error must be a message and not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void WithoutADisplayTheAppSaysSoInOneLine()
    {
        var run = App(["--data-dir", _folder], env =>
        {
            // Both variables go, since a Wayland session would otherwise still offer a display.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, run.ExitCode);
        // Only line ends are trimmed before an exact comparison, so any further line of error text
        // fails the test.
        Assert.Equal("no display: set DISPLAY or run under xvfb-run", run.Error.TrimEnd('\n'));
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void ADisplayThatCannotBeOpenedIsReportedNotCrashedOn()
    {
        // No X server listens on display 31999 (its socket would be /tmp/.X11-unix/X31999).
        var run = App(["--data-dir", _folder], env => env["DISPLAY"] = ":31999");

        // The variable is set but nothing answers, so the message names the display that was tried
        // instead of calling it missing.
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("no display: cannot open the display ':31999'; set DISPLAY or run under xvfb-run", run.Error.TrimEnd('\n'));
    }

    [Fact]
    public void HelpListsEveryOptionTheScriptCommandsAndTheFoldersItWouldUse()
    {
        var data = Path.Combine(_folder, "xdg-data");
        var pictures = Path.Combine(_folder, "xdg-pictures");

        var run = App(["--help"], env =>
        {
            // The two XDG folders are set and the app's own variables removed, so the folders in
            // the help text do not depend on the shell that runs the tests.
            env["XDG_DATA_HOME"] = data;
            env["XDG_PICTURES_DIR"] = pictures;
            env.Remove("QUILLBLOOM_DATA_DIR");
            env.Remove("QUILLBLOOM_GALLERY_DIR");
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] options = ["--help", "-h", "--script", "--fixed-dt", "--seed", "--size", "--data-dir", "--gallery-dir", "--log", "--locale", "--demo"];
        Assert.Contains("  --help, -h ", run.Output);
        // The first two names share one line of the help, which is checked just above. The spaces
        // around each option keep a longer name from passing for a shorter one.
        Assert.All(options.Skip(2), o => Assert.Contains("  " + o + " ", run.Output));
        string[] commands = ["wait", "frames", "tap", "doubletap", "press", "move", "release", "drag", "type", "key", "shot", "dump", "quit"];
        // The pattern wants the command at the start of a line after two spaces, and then a space
        // or the line's end, so a mention inside a sentence does not count.
        Assert.All(commands, c => Assert.Matches($"(?m)^  {c}( |$)", run.Output));
        Assert.Contains(Path.Combine(data, "quillbloom"), run.Output);
        Assert.Contains(Path.Combine(pictures, "Quillbloom"), run.Output);
        Assert.Contains("QUILLBLOOM_DATA_DIR", run.Output);
        // Every option the parser takes is in the help, and nothing the parser refuses.
        Assert.All(options.Where(o => o is not ("--help" or "-h")), o => CommandLine.Parse([o, o == "--size" ? "100x100" : o == "--fixed-dt" ? "0.5" : o == "--seed" ? "1" : "x"]));
    }
}
