using System.Collections;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Loop;

/// <summary>A running timed sequence, owned by a component; the handle to stop it.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal int WaitFrame;
    internal double ResumeAt;
    internal bool AtEndOfFrame;

    internal Sequence(Component? owner) => Owner = owner;

    /// <summary>The component that owns the sequence; it stops when the owner is destroyed.</summary>
    public Component? Owner { get; }

    /// <summary>True once the sequence has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the sequence; it will not resume.</summary>
    public void Stop() => IsDone = true;
}
