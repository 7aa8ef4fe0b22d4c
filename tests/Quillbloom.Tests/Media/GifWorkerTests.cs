/*
 * Checks the contract of GifWorker towards its caller: progress and completion callbacks, the
 * thread they run on, the Error property and the file at the target path. A worker is built with
 * an encoder, frames, a path and callbacks, then started and joined. The callbacks record what
 * they see in concurrent queues or captured variables, and the test asserts on these after Join.
 * Most failure cases go through Run, which also checks that Error is already set when completion
 * is called.
 */
using System.Collections.Concurrent;
using Quillbloom.Platform.Media;
using Quillbloom.Tests.Media.Gif;

namespace Quillbloom.Tests.Media;

public sealed class GifWorkerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void ReportsProgressInOrderThenCompletesOnceOnItsOwnBackgroundThread()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        var frames = GifPictures.Animation(60, 100, 5);
        var events = new ConcurrentQueue<Event>();
        // Stays null if completion reports a failure, so the comparison with 5 further down fails
        // in that case as well.
        int? framesReadable = null;
        using var done = new ManualResetEventSlim();

        var worker = new GifWorker(new GifEncoder(0, 5), frames, path,
            (id, finished) =>
            {
                // Event.Now has to be called inside the callback, because it reads the id,
                // background flag and priority of the thread it runs on.
                events.Enqueue(Event.Now("done", id, 0, finished));
                // The file must be whole and closed by the time completion is called.
                framesReadable = finished is null ? null : DecodedGif.From(finished).Frames.Count;
                done.Set();
            },
            (id, fraction) => events.Enqueue(Event.Now("progress", id, fraction, null)));
        worker.Start();

        Assert.True(done.Wait(Patience));
        Assert.True(worker.Join(Patience));
        var seen = events.ToArray();
        // Five frames give six reports: 0 before the first, then one after each frame in steps of
        // a fifth, ending at exactly 1.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], seen.Where(e => e.Kind == "progress").Select(e => e.Fraction));
        Assert.Equal("done", seen[^1].Kind);
        Assert.Single(seen, e => e.Kind == "done");
        Assert.Equal(path, seen[^1].Path);
        Assert.All(seen, e => Assert.Equal(worker.Id, e.Worker));
        // One thread id across the events, different from the test's own, shows that progress and
        // completion share a single worker thread.
        Assert.Single(seen.Select(e => e.ThreadId).Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, seen[0].ThreadId);
        Assert.All(seen, e => Assert.True(e.Background));
        Assert.All(seen, e => Assert.Equal(ThreadPriority.BelowNormal, e.Priority));
        Assert.Equal(5, framesReadable);
        Assert.Null(worker.Error);
        Assert.Equal(["clip.gif"], folder.FileNames());
    }

    [Fact]
    public void WorkersHaveDistinctIds()
    {
        var frames = new[] { GifPictures.Solid(2, 2, 1, 1, 1) };
        // These workers are never started, so the relative paths create no files. The id must
        // exist from construction on.
        var a = new GifWorker(new GifEncoder(0, 5), frames, "a.gif", (_, _) => { }, null);
        var b = new GifWorker(new GifEncoder(0, 5), frames, "b.gif", (_, _) => { }, null);

        Assert.NotEqual(a.Id, b.Id);
    }

    /// <summary>
    /// The bad picture comes second in two of the lists, so a good first frame must not leave a
    /// file behind. A 4 by 4 picture needs 64 bytes and gets 10.
    /// </summary>
    public static TheoryData<string, RgbaImage[]> BadFrameLists => new()
    {
        { "no frames", [] },
        { "second frame of another size", [GifPictures.Solid(4, 4, 1, 2, 3), GifPictures.Solid(5, 4, 1, 2, 3)] },
        { "pixels too short", [GifPictures.Solid(4, 4, 1, 2, 3), new RgbaImage(4, 4, new byte[10], RowOrder.BottomUp)] },
        { "zero height", [new RgbaImage(4, 0, [], RowOrder.BottomUp)] },
    };

    [Theory]
    [MemberData(nameof(BadFrameLists))]
    public void BadFramesAreReportedAsAFailureAndLeaveNoFile(string because, RgbaImage[] frames)
    {
        using var folder = new TemporaryFolder();

        var outcome = Run(frames, Path.Combine(folder.Path, "clip.gif"));

        // Bad frames surface through Error and a single null completion; nothing is thrown at the
        // code that starts the worker.
        Assert.True(outcome.Error is ArgumentException, because);
        Assert.Null(Assert.Single(outcome.Completions));
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void AnUnwritablePathIsReportedAsAFailure()
    {
        using var folder = new TemporaryFolder();
        // A folder that is a file cannot hold anything, whatever the user's rights.
        var blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "not a folder");

        var outcome = Run(GifPictures.Animation(20, 20, 2), Path.Combine(blocker, "clip.gif"));

        Assert.IsAssignableFrom<IOException>(outcome.Error);
        Assert.Null(Assert.Single(outcome.Completions));
        Assert.Equal(["blocker"], folder.FileNames());
    }

    [Fact]
    public void AFailureHalfWayDeletesThePartialFileAndKeepsTheOldOne()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        File.WriteAllText(path, "an older file");
        var boom = new InvalidOperationException("progress sink broke");

        // Six frames report 0, then sixths. One third is still below 0.4, so the callback throws
        // at one half, with three frames already encoded.
        var outcome = Run(GifPictures.Animation(40, 40, 6), path, fraction => { if (fraction > 0.4f) throw boom; });

        Assert.Same(boom, outcome.Error);
        Assert.Null(Assert.Single(outcome.Completions));
        // Only the old file may remain, with its old text: the new one must not replace it before
        // it is complete, and the partial one must be gone.
        Assert.Equal(["clip.gif"], folder.FileNames());
        Assert.Equal("an older file", File.ReadAllText(path));
    }

    [Fact]
    public void AThrowingCompletionCallbackDoesNotEscapeTheThread()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "clip.gif");
        var boom = new InvalidOperationException("caller broke");
        var calls = 0;

        // Built by hand because Run expects the same Error during completion and after Join, and
        // here the callback itself causes the error.
        var worker = new GifWorker(new GifEncoder(0, 5), GifPictures.Animation(20, 20, 2), path,
            (_, _) => { calls++; throw boom; }, null);
        worker.Start();

        Assert.True(worker.Join(Patience));
        // The exception must not make the worker report again, as it would if a throwing callback
        // were handled like a failed encode.
        Assert.Equal(1, calls);
        Assert.Same(boom, worker.Error);
        // The file was finished before the callback threw, so it stays whole although Error is
        // set.
        Assert.Equal(2, DecodedGif.From(path).Frames.Count);
    }

    private static Outcome Run(IReadOnlyList<RgbaImage> frames, string path, Action<float>? onProgress = null)
    {
        var completions = new ConcurrentQueue<string?>();
        Exception? errorSeenAtCompletion = null;
        // Declared before it is assigned so that the completion callback can refer to the worker
        // it belongs to. The callback runs only after Start, when the variable is set.
        GifWorker? worker = null;
        worker = new GifWorker(new GifEncoder(0, 5), frames, path,
            (_, finished) =>
            {
                // Error is sampled inside the callback and compared after Join. This holds the
                // worker to setting Error before it calls completion, so a callback may rely on
                // it.
                errorSeenAtCompletion = worker!.Error;
                completions.Enqueue(finished);
            },
            (_, fraction) => onProgress?.Invoke(fraction));
        worker.Start();
        Assert.True(worker.Join(Patience));
        Assert.Same(worker.Error, errorSeenAtCompletion);
        return new Outcome(worker.Error, [.. completions]);
    }

    private sealed record Outcome(Exception? Error, string?[] Completions);

    private sealed record Event(string Kind, int Worker, float Fraction, string? Path, int ThreadId, bool Background, ThreadPriority Priority)
    {
        public static Event Now(string kind, int worker, float fraction, string? path) =>
            new(kind, worker, fraction, path, Environment.CurrentManagedThreadId, Thread.CurrentThread.IsBackground, Thread.CurrentThread.Priority);
    }
}
