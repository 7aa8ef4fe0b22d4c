namespace Quillbloom.Platform.Loop;

/// <summary>
/// What a timed sequence can yield. <c>yield return null</c> (or <see cref="Wait.Frame"/>) waits
/// one frame; <see cref="WaitSeconds"/> waits a time; <see cref="WaitUntil"/> waits for a
/// condition, checked once a frame; <see cref="Wait.EndOfFrame"/> resumes at the end of this
/// frame, after drawing; yielding another <see cref="Sequence"/> or an IEnumerator waits for it.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object? Frame = null;

    /// <summary>Resume at the end of the current frame, after it has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resume once <paramref name="seconds"/> of frame time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> is true.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Waits a number of seconds of frame time.</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>Waits for the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame;
