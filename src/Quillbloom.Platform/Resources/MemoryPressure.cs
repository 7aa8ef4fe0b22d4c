namespace Quillbloom.Platform.Resources;

/// <summary>
/// Tells resource stores when the machine runs low on memory. After each full collection it
/// compares the memory load the collector saw with the collector's own high-load threshold; when
/// the load is at or above it, every live store is asked to let go of what it holds.
/// </summary>
internal static class MemoryPressure
{
    private static readonly List<WeakReference<ResourceStore>> Stores = new();
    private static int _lastFullCollection;
    private static bool _watching;

    /// <summary>Starts telling <paramref name="store"/> about memory pressure, for as long as it lives.</summary>
    public static void Watch(ResourceStore store)
    {
        lock (Stores)
        {
            Stores.RemoveAll(w => !w.TryGetTarget(out _));
            Stores.Add(new WeakReference<ResourceStore>(store));
            if (_watching) return;
            _watching = true;
            _lastFullCollection = GC.CollectionCount(2);
            _ = new Sentinel();
        }
    }

    private static void AfterCollection()
    {
        var full = GC.CollectionCount(2);
        if (full == _lastFullCollection) return;
        _lastFullCollection = full;
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        if (info.HighMemoryLoadThresholdBytes <= 0 || info.MemoryLoadBytes < info.HighMemoryLoadThresholdBytes) return;
        lock (Stores)
        {
            foreach (var weak in Stores)
            {
                if (weak.TryGetTarget(out var store)) store.NoteLowMemory();
            }
        }
    }

    // Nothing refers to it, so each collection finds it dead and runs its finalizer, which asks to
    // be finalized again: a callback after every collection without a thread of our own.
    private sealed class Sentinel
    {
        ~Sentinel()
        {
            if (Environment.HasShutdownStarted) return;
            try
            {
                AfterCollection();
            }
            catch (Exception)
            {
                // A finalizer must not throw; a missed check is harmless, the next collection checks again.
            }
            GC.ReRegisterForFinalize(this);
        }
    }
}
