/*
 * Runs iterator methods as timed sequences and checks when they go on and how they end.
 * StartSequence runs the iterator up to its first yield; after that, the yielded value decides in
 * which frame, and where in that frame, it resumes. Steps logs the frame number after each kind of
 * wait, and the other tests end a sequence through its owner, its handle or an exception.
 * Host.Step moves time on, and a Sequences.Count of zero shows that nothing is left running.
 */
using System.Collections;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Tests.Engine;

public class SequenceTests
{
    private sealed class Owner : Component;

    private static IEnumerator<object?> Steps(List<string> log, Quillbloom.Platform.Engine e)
    {
        log.Add($"start@{e.Time.FrameCount}");
        yield return Wait.Frame;
        log.Add($"frame@{e.Time.FrameCount}");
        yield return Wait.Seconds(0.5f);
        log.Add($"seconds@{e.Time.FrameCount}");
        yield return Wait.EndOfFrame;
        log.Add($"endOfFrame@{e.Time.FrameCount}");
        var flag = false;
        // Yielding another iterator waits until it has finished. Nested starts in frame 6, passes
        // one null yield and sets the flag in frame 7.
        yield return Nested(log, () => flag = true);
        // The flag is already true here, so this wait costs no further frame and the last entry is
        // still "until@7".
        yield return Wait.Until(() => flag);
        log.Add($"until@{e.Time.FrameCount}");
    }

    private static IEnumerator Nested(List<string> log, Action done)
    {
        yield return null;
        log.Add("nested");
        done();
    }

    [Fact]
    public void WaitsResumeAtTheirFrames()
    {
        using var f = new EngineFixture();
        f.Host.FixedDeltaTime = 0.1f;
        var owner = f.Root.AddComponent<Owner>();
        var log = new List<string>();
        var seq = owner.StartSequence(Steps(log, f.Engine));
        // The first entry is there before any step, because StartSequence itself runs the code up
        // to the first yield.
        Assert.Equal(["start@0"], log);
        f.Host.Step(10);
        // 0.5 s at 0.1 s a frame: waiting from frame 1 resumes in frame 6.
        Assert.Equal(["start@0", "frame@1", "seconds@6", "endOfFrame@6", "nested", "until@7"], log);
        Assert.True(seq.IsDone);
        Assert.Equal(0, f.Engine.Sequences.Count);
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawing()
    {
        using var f = new EngineFixture();
        var owner = f.Root.AddComponent<Owner>();
        var marks = new List<string>();
        var frames = f.Root.AddComponent<FrameMarker>();
        frames.Marks = marks;
        owner.StartSequence(EndOfFrameOnce(marks));
        f.Host.Step();
        // A single step yields both marks, so the sequence resumes in the same frame, after
        // Update.
        Assert.Equal(["update", "after-end-of-frame"], marks);

        static IEnumerator<object?> EndOfFrameOnce(List<string> marks)
        {
            yield return Wait.EndOfFrame;
            marks.Add("after-end-of-frame");
        }
    }

    [Fact]
    public void ASequenceStopsWithItsOwnerAndByItsHandle()
    {
        using var f = new EngineFixture();
        var node = f.Root.CreateChild("n");
        var owner = node.AddComponent<Owner>();
        var other = f.Root.AddComponent<Owner>();
        var ticks = new int[2];
        owner.StartSequence(Forever(() => ticks[0]++));
        var handle = other.StartSequence(Forever(() => ticks[1]++));
        f.Host.Step(3);
        // One tick comes from StartSequence and one from each of the three frames.
        Assert.Equal([4, 4], ticks);

        node.Destroy();
        // Stopping by handle takes effect at once, so this counter stays at 4.
        handle.Stop();
        f.Host.Step(3);
        // The owner's node is destroyed at the end of the frame; its sequence ran in that frame one last time.
        Assert.Equal([5, 4], ticks);
        Assert.Equal(0, f.Engine.Sequences.Count);

        static IEnumerator<object?> Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void AnExceptionInsideASequenceEndsItWithAWarningAndTheLoopGoesOn()
    {
        using var f = new EngineFixture();
        var owner = f.Root.AddComponent<Owner>();
        owner.StartSequence(Throws());
        f.Host.Step(2);
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("warning: A timed sequence of Owner failed"));

        static IEnumerator<object?> Throws()
        {
            // The yield puts the exception inside a frame instead of inside the StartSequence
            // call.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class FrameMarker : Component
    {
        public List<string> Marks { get; set; } = new();
        protected internal override void Update() => Marks.Add("update");
    }
}
