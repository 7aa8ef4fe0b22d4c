namespace Quillbloom.Platform.Rendering;

/// <summary>
/// A stamp that changes whenever anything changes that decides what the pointer can hit: a
/// node placed, moved, reparented, reordered, activated or destroyed, a component added,
/// enabled or destroyed, a hit flag changed. A hit order built at the current stamp is up to date.
/// </summary>
internal static class SceneChanges
{
    private static int _stamp;

    /// <summary>The current stamp.</summary>
    public static int Stamp => Volatile.Read(ref _stamp);

    /// <summary>Notes a change. Engines on other threads share the stamp: a change there only costs a rebuild here.</summary>
    public static void Note() => Interlocked.Increment(ref _stamp);
}
