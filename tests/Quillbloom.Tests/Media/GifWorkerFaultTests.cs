/*
 * Exercises GifWorker where an encode can go wrong, checking the reported outcome and which files
 * remain. Tests that need only a worker run it in this process, through Encode or directly; those
 * that need a file-size limit, a process exit or a kill start Quillbloom.GifWriter.dll as a child
 * and judge it by its output or the files it leaves. Each test has its own TemporaryFolder, so a
 * listing shows just what that run left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;
using Quillbloom.Tests.Processes;
using Quillbloom.Tests.Storage;

namespace Quillbloom.Tests.Media;

/// <summary>The GIF worker when the disk fills, the name is long, or the run ends mid-encode.</summary>
public sealed class GifWorkerFaultTests
{
    /// <summary>
    /// Bounds each wait on an in-process worker, so a hang becomes a failed assertion.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The exec replaces the shell with the writer, which inherits the limit and the ignored signal
    /// and gives the run its own exit code.
    /// </summary>
    [Fact]
    public void AFullDiskFailsTheEncodeOnceAndLeavesNoFile()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        // A file-size limit makes every write past 256 KB fail as a full disk does. The signal the
        // kernel also sends for it is ignored, so the write returns its error instead.
        var command = $"trap '' XFSZ; ulimit -f 256; exec \"{ChildProcess.Dotnet}\" \"{ChildProcess.Beside("Quillbloom.GifWriter.dll")}\" finish \"{path}\" 40";

        // The runtime's own double-mapped code memory is a file too; keep it out of the limit.
        var run = ChildProcess.Run("bash", ["-c", command], env => env["DOTNET_EnableWriteXorExecute"] = "0");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Single fails on a second output line, so a completion reported twice would be caught.
        Assert.StartsWith("completed null ", Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("too large for the file system", run.Error);
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void ANameAsLongAsTheFileSystemTakesIsWritten()
    {
        using var folder = new TemporaryFolder();
        // 251 + 4 makes 255 characters, the usual limit for one name on Linux file systems, so a
        // temporary name that extended this one would not fit.
        var name = new string('q', 251) + ".gif";

        var outcome = Encode(GifPictures.Animation(20, 20, 3), Path.Combine(folder.Path, name));

        Assert.Null(outcome.Error);
        Assert.Equal([name], folder.FileNames());
        Assert.Equal(3, DecodedGif.From(Path.Combine(folder.Path, name)).Frames.Count);
    }

    [Fact]
    public void ANameTheFileSystemRefusesFailsCleanly()
    {
        using var folder = new TemporaryFolder();

        var outcome = Encode(GifPictures.Animation(20, 20, 2), Path.Combine(folder.Path, new string('q', 300) + ".gif"));

        // Accepts subclasses too, such as PathTooLongException.
        Assert.IsAssignableFrom<IOException>(outcome.Error);
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void ACancelledEncodeReportsOneFailureAndDeletesItsFile()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        var completions = new ConcurrentQueue<string?>();
        using var started = new ManualResetEventSlim();
        using var cancelled = new ManualResetEventSlim();
        // The first frame's progress holds the worker until the cancel has been asked for, so a fast
        // encode cannot finish between the two.
        var worker = new GifWorker(new GifEncoder(0, 5), GifPictures.Animation(200, 200, 60), path,
            (_, finished) => completions.Enqueue(finished), (_, fraction) =>
            {
                // Only the first positive fraction blocks; later calls find started set and
                // return.
                if (fraction <= 0 || started.IsSet) return;
                started.Set();
                cancelled.Wait(Patience);
            });

        worker.Start();
        Assert.True(started.Wait(Patience));
        // Cancel must come before cancelled.Set: the worker is parked in its progress callback
        // until then, and could otherwise run to the end uncancelled.
        worker.Cancel();
        cancelled.Set();

        Assert.True(worker.Join(Patience));
        Assert.IsType<OperationCanceledException>(worker.Error);
        Assert.Null(Assert.Single(completions));
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void QuittingMidEncodeCancelsTheWorkerAndLeavesNoFile()
    {
        using var folder = new TemporaryFolder();

        var run = ChildProcess.RunDll("Quillbloom.GifWriter.dll", ["quit", Path.Combine(folder.Path, "clip.gif"), "400"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("completed null OperationCanceledException", run.Output.Trim());
        Assert.Empty(folder.FileNames());
    }

    /// <summary>
    /// A kill gives the child no chance to clean up, so its temporary file stays behind; starting
    /// an engine on the same folder must then remove it.
    /// </summary>
    [Fact]
    public void AKilledEncodeLeavesOnlyItsTemporaryFileWhichTheNextStartRemoves()
    {
        using var folder = new TemporaryFolder();
        using (var child = StartHanging(Path.Combine(folder.Path, "clip.gif")))
        {
            child.Kill();
            child.WaitForExit();
        }
        var leftover = Assert.Single(folder.FileNames());
        Assert.StartsWith(".qb-gif-", leftover);

        using (StartedEngine.On(folder.Path, Path.Combine(folder.Path, "gallery"))) { }

        Assert.DoesNotContain(leftover, folder.FileNames());
    }

    /// <summary>
    /// Returns once the child has printed its line, so the caller's kill lands after that point.
    /// ReadLine gives null if the child exits without output, which fails the assertion. The caller
    /// disposes the process.
    /// </summary>
    private static Process StartHanging(string path)
    {
        var child = Process.Start(new ProcessStartInfo(ChildProcess.Dotnet, [ChildProcess.Beside("Quillbloom.GifWriter.dll"), "hang", path, "400"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("encoding", child.StandardOutput.ReadLine());
        return child;
    }

    private static (Exception? Error, string? Completed) Encode(IReadOnlyList<RgbaImage> frames, string path)
    {
        string? completed = null;
        var worker = new GifWorker(new GifEncoder(0, 5), frames, path, (_, finished) => completed = finished, null);
        worker.Start();
        // Error and completed are read only after the worker has ended.
        Assert.True(worker.Join(Patience));
        return (worker.Error, completed);
    }
}
