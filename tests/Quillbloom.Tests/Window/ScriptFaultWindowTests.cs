/*
 * Starts the app as a child process with a script and judges it from outside, by exit code,
 * standard error, log and the files it leaves. The first test aims a shot and a dump at paths that
 * cannot be written and expects the script to stop there with one located message. The second
 * keeps a run waiting, sends it SIGTERM and expects an orderly end. Each test works in its own
 * temporary folder, deleted in a finally block.
 */
using System.Diagnostics;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>The app in its window when a script's output cannot be written, or when it is asked to end.</summary>
public sealed class ScriptFaultWindowTests
{
    [WindowFact]
    public void AShotOrDumpThatCannotBeWrittenStopsTheRunWithItsLineAndTheReason()
    {
        var folder = Directory.CreateTempSubdirectory("qb-unwritable-").FullName;
        try
        {
            (string Path, string Reason)[] targets =
            [
                ("/proc/nonexistent/x.png", ""),
                (folder, "it is a folder"),
                ("/dev/full", "No space left on device"),
            ];
            foreach (var command in new[] { "shot", "dump" })
            {
                foreach (var (path, reason) in targets)
                {
                    using var run = AppRun.Start($"frames 2\n{command} {path}\nshot {{dir}}/after.png\n");

                    var where = $"{command} {path}";
                    Assert.True(run.ExitCode == 2, $"{where}: exit {run.ExitCode}\n{run.StandardError}");
                    var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Quillbloom: ", StringComparison.Ordinal));
                    // Only the start of the line is compared, so the empty reason of the first
                    // target accepts whatever the system reports.
                    Assert.StartsWith($"Quillbloom: {run.PathOf("script.txt")}:2: cannot write {path}: {reason}", line);
                    Assert.DoesNotContain("   at ", run.StandardError);
                    // The run stopped at the bad line.
                    Assert.False(File.Exists(run.PathOf("after.png")), where);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void AskedToEndTheAppQuitsAsIfItsWindowClosed()
    {
        var folder = Directory.CreateTempSubdirectory("qb-term-").FullName;
        try
        {
            var script = Path.Combine(folder, "script.txt");
            File.WriteAllText(script, "frames 2\nwait 500\n");
            var data = Path.Combine(folder, "data");
            var logPath = Path.Combine(folder, "log.txt");
            using var app = Process.Start(new ProcessStartInfo(ChildProcess.Dotnet,
                [ChildProcess.Beside("Quillbloom.Desktop.dll"), "--script", script, "--fixed-dt", "0.0416667", "--data-dir", data, "--log", logPath])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Both pipes are read from the start, because a child blocks once a redirected pipe
            // fills up.
            var stderr = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();
            var started = Stopwatch.StartNew();
            while (!(File.Exists(logPath) && File.ReadAllText(logPath).Contains("first frame after")) && !app.HasExited && started.Elapsed < TimeSpan.FromSeconds(60))
                Thread.Sleep(50);
            // The message is built even when the check passes, and ExitCode throws while the
            // process runs, so both values are asked for only after an exit.
            Assert.False(app.HasExited, $"the app ended by itself: exit {(app.HasExited ? app.ExitCode : 0)}\n{(app.HasExited ? stderr.Result : "")}");

            // Process.Kill would send SIGKILL on Unix, which an app cannot handle, so the shell
            // sends SIGTERM.
            Assert.Equal(0, ChildProcess.Run("bash", ["-c", $"kill -TERM {app.Id}"]).ExitCode);

            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not end after SIGTERM");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{stderr.Result}");
            Assert.Contains("asked to end: quitting", File.ReadAllLines(logPath));
            Assert.Contains("\"intro\"", File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
