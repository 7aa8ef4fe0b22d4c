/*
 * Steps enumerators as timed sequences on behalf of components. Start adds a sequence to the
 * running list and advances it at once; later Tick resumes those whose wait is over, and
 * EndOfFrame those that yielded WaitEndOfFrame. Both go through Advance, which records the next
 * wait in the Sequence for IsReady to test. Stopping only sets IsDone, and finished sequences
 * leave the list at the end of Tick or EndOfFrame.
 */
using System.Collections;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Loop;

/// <summary>Runs the timed sequences once a frame, after the component updates.</summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// The copy that Tick and EndOfFrame loop over, because a step may call Start and add to
    /// _running, which would break a foreach over it.
    /// </summary>
    private readonly List<Sequence> _scratch = new();

    internal SequenceRunner(Engine engine) => _engine = engine;

    /// <summary>Number of sequences still running.</summary>
    public int Count => _running.Count;

    /// <summary>Starts a sequence owned by <paramref name="owner"/>; it runs at once up to its first wait.</summary>
    public Sequence Start(Component? owner, IEnumerator routine)
    {
        var seq = new Sequence(owner);
        seq.Stack.Push(routine);
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    /// <summary>Stops every sequence owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner) s.IsDone = true;
        }
    }

    internal void Tick()
    {
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var seq in _scratch)
        {
            // AtEndOfFrame is tested first because IsReady would report such a wait as over.
            if (seq.IsDone || seq.AtEndOfFrame || !IsReady(seq)) continue;
            Advance(seq);
        }
        _running.RemoveAll(s => s.IsDone);
    }

    internal void EndOfFrame()
    {
        // Sequences that wait for the end of a frame resume here; one that waits again for the
        // end of a frame resumes at the end of the next one.
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var seq in _scratch)
        {
            if (seq.IsDone || !seq.AtEndOfFrame) continue;
            // Cleared before Advance, which sets it again if the sequence yields another
            // WaitEndOfFrame.
            seq.AtEndOfFrame = false;
            Advance(seq);
        }
        _running.RemoveAll(s => s.IsDone);
    }

    private bool IsReady(Sequence seq)
    {
        if (seq.Owner is { Destroyed: true }) { seq.IsDone = true; return false; }
        // A one-frame wait begun in frame 5 is over from frame 6 on; the 1e-9 absorbs rounding in
        // the summed frame times.
        return seq.Waiting switch
        {
            null => _engine.Time.FrameCount > seq.WaitFrame,
            WaitSeconds => _engine.Time.ElapsedPrecise >= seq.ResumeAt - 1e-9,
            WaitUntil u => u.Condition(),
            Sequence inner => inner.IsDone,
            _ => true,
        };
    }

    private void Advance(Sequence seq)
    {
        while (!seq.IsDone)
        {
            if (seq.Owner is { Destroyed: true }) { seq.IsDone = true; return; }
            if (seq.Stack.Count == 0) { seq.IsDone = true; return; }
            var top = seq.Stack.Peek();
            // An exception ends the whole sequence, including the enumerators waiting below this
            // one on the stack.
            if (!_engine.Log.Guard((Sequence: seq, Step: top), static s => s.Step.MoveNext(),
                    static s => $"A timed sequence of {s.Sequence.Owner?.GetType().Name ?? "the engine"} failed", out var moved))
            {
                seq.IsDone = true;
                return;
            }
            if (!moved)
            {
                // The enumerator below continues in the same frame; an empty stack ends the
                // sequence on the next pass.
                seq.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    seq.Stack.Push(nested);
                    continue;
                // Waiting for itself would never end, so the yield is passed over.
                case Sequence other when other == seq:
                    continue;
                case WaitEndOfFrame:
                    seq.Waiting = yielded;
                    seq.AtEndOfFrame = true;
                    return;
                case WaitSeconds ws:
                    seq.Waiting = ws;
                    seq.ResumeAt = _engine.Time.ElapsedPrecise + ws.Seconds;
                    return;
                case WaitUntil u:
                    seq.Waiting = u;
                    // A condition that already holds costs no wait at all, not even a frame.
                    if (u.Condition()) continue;
                    return;
                case Sequence inner:
                    seq.Waiting = inner;
                    if (inner.IsDone) continue;
                    return;
                default:
                    seq.Waiting = null;
                    seq.WaitFrame = _engine.Time.FrameCount;
                    return;
            }
        }
    }
}
