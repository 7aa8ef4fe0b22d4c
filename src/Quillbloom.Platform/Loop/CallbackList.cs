namespace Quillbloom.Platform.Loop;

/// <summary>
/// An ordered list of handlers run in the order they were added. A run always calls exactly the
/// handlers the list held when the run started, even if handlers add or remove others meanwhile.
/// </summary>
public class CallbackList<T> : Scene.IEmptyCopy where T : Delegate
{
    private T[] _items = [];

    /// <summary>Number of handlers held.</summary>
    public int Count => _items.Length;

    /// <summary>Adds a handler at the end.</summary>
    public void Add(T handler) => _items = [.. _items, handler];

    /// <summary>Removes the last occurrence of a handler; false if it was not there.</summary>
    public bool Remove(T handler)
    {
        var i = Array.LastIndexOf(_items, handler);
        if (i < 0) return false;
        var copy = new List<T>(_items);
        copy.RemoveAt(i);
        _items = [.. copy];
        return true;
    }

    /// <summary>Removes every handler.</summary>
    public void Clear() => _items = [];

    /// <summary>The handlers as they are now (a snapshot).</summary>
    public ReadOnlySpan<T> Snapshot => _items;

    /// <summary>Replaces every handler with <paramref name="handler"/> alone.</summary>
    public void Set(T handler) => _items = [handler];

    /// <summary>A list of the same type with no handlers (what a cloned component starts with).</summary>
    object Scene.IEmptyCopy.EmptyCopy()
    {
        var copy = (CallbackList<T>)MemberwiseClone();
        copy._items = [];
        return copy;
    }
}

/// <summary>A callback list of handlers without arguments.</summary>
public sealed class CallbackList : CallbackList<Action>
{
    /// <summary>Runs the handlers held when the call started, in order.</summary>
    public void Invoke()
    {
        foreach (var h in Snapshot) h();
    }
}

/// <summary>A callback list of handlers taking one argument.</summary>
public sealed class CallbackList1<TArg> : CallbackList<Action<TArg>>
{
    /// <summary>Runs the handlers held when the call started, in order.</summary>
    public void Invoke(TArg arg)
    {
        foreach (var h in Snapshot) h(arg);
    }
}
