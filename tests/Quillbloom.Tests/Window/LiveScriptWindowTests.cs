/*
 * Starts the desktop app with "--script -" so that it takes commands from standard input, and
 * checks the answers it gives. The first test works in lockstep, sending one line and waiting for
 * its numbered "ok" before the next, which lets it read a dump between commands. The second pipes
 * in all its lines at once and checks that a bad one ends the run.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillbloom.Tests.Processes;

namespace Quillbloom.Tests.Window;

/// <summary>The app driven a command at a time through standard input, as a program at the other end drives it.</summary>
public sealed class LiveScriptWindowTests
{
    [WindowFact]
    public void EachCommandIsAnsweredOnceDoneSoADumpCanBeReadBeforeTheNextAndResizeReachesTheLayout()
    {
        var folder = Directory.CreateTempSubdirectory("qb-live-").FullName;
        try
        {
            using var app = Process.Start(new ProcessStartInfo(ChildProcess.Dotnet,
                [ChildProcess.Beside("Quillbloom.Desktop.dll"), "--script", "-", "--fixed-dt", "0.0416667", "--seed", "3",
                 "--data-dir", Path.Combine(folder, "data"), "--gallery-dir", Path.Combine(folder, "gallery"), "--log", Path.Combine(folder, "log.txt")])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Reading starts at once, so the app can't block on a full error pipe while the test
            // waits for an answer. The text is used only in failure messages.
            var stderr = app.StandardError.ReadToEndAsync();
            string Send(string line)
            {
                app.StandardInput.WriteLine(line);
                app.StandardInput.Flush();
                // One line is read for each line sent. Skipping or doubling a read would pair
                // later commands with the wrong answers.
                var answer = app.StandardOutput.ReadLineAsync();
                Assert.True(answer.Wait(TimeSpan.FromSeconds(120)), $"no answer to '{line}'");
                // A null line means that the output has closed, so the app has ended and its error
                // text can be read to the end.
                return answer.Result ?? throw new Xunit.Sdk.XunitException($"the app ended on '{line}': {stderr.Result}");
            }
            (int W, int H, double PlayerWidth) Dump(string name)
            {
                var path = Path.Combine(folder, name);
                Send($"dump {path}");
                // Answered means written: the file is whole now.
                using var d = JsonDocument.Parse(File.ReadAllBytes(path));
                var screen = d.RootElement.GetProperty("screen");
                var player = d.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("path").GetString() == "Player");
                return (screen[0].GetInt32(), screen[1].GetInt32(), player.GetProperty("rect")[2].GetDouble());
            }

            Assert.Equal("ok 1", Send("frames 3"));
            // Comments and dumps take a number too: this is 2 and the dump after it is 3, which is
            // why the resize expects "ok 4".
            Assert.Equal("ok 2", Send("# a comment is answered too"));
            Assert.Equal((540, 960, 540.0), Dump("tall.json"));
            Assert.Equal("ok 4", Send("resize 900 600"));
            // At 900 x 600 the height limits the canvas, so the player's width becomes 600 * 1080
            // / 1920 = 337.5, compared after rounding to whole numbers.
            var wide = Dump("wide.json");
            Assert.Equal((900, 600), (wide.W, wide.H));
            // The 9:16 canvas now fits the window's height.
            Assert.Equal(600 * 1080 / 1920.0, wide.PlayerWidth, 0);

            // The end of the input ends the run as the end of a file does.
            app.StandardInput.Close();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {stderr.Result}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void ABadLineStopsALiveRunWhereItArrivesWithItsLine()
    {
        var folder = Directory.CreateTempSubdirectory("qb-live-bad-").FullName;
        try
        {
            var run = ChildProcess.Run("bash", ["-c",
                $"printf 'frames 2\\nresize 10 10\\nframes 2\\n' | {ChildProcess.Dotnet} {ChildProcess.Beside("Quillbloom.Desktop.dll")} --script - --fixed-dt 0.0416667 --data-dir {folder}/data --gallery-dir {folder}/g"],
                timeout: TimeSpan.FromSeconds(120));
            // The status of a pipeline is that of its last command, so this is the app's own exit
            // code and not printf's.
            Assert.Equal(2, run.ExitCode);
            // Only the first line is answered. The third is valid and already in the pipe, but
            // must not run after the bad one.
            Assert.Equal("ok 1", run.Output.Trim());
            Assert.Contains("Quillbloom: stdin:2: 'resize' takes two whole numbers of pixels from 64 to 16384, not 10 10", run.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
