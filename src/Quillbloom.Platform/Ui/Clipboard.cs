namespace Quillbloom.Platform.Ui;

/// <summary>
/// The clipboard text fields copy to and paste from. Without a backend it is a string kept in
/// this process; the window points it at the system clipboard.
/// </summary>
public static class Clipboard
{
    private static readonly Lock Gate = new();
    private static string _local = "";
    private static Func<string?>? _get;
    private static Action<string>? _set;

    /// <summary>The clipboard's text ("" when it holds none).</summary>
    public static string Text
    {
        get
        {
            Func<string?>? get;
            lock (Gate)
            {
                get = _get;
                if (get == null) return _local;
            }
            return get() ?? "";
        }
        set
        {
            value ??= "";
            Action<string>? set;
            lock (Gate)
            {
                set = _set;
                if (set == null)
                {
                    _local = value;
                    return;
                }
            }
            set(value);
        }
    }

    /// <summary>
    /// Reads and writes the clipboard through <paramref name="get"/> and <paramref name="set"/>;
    /// none for either puts back the in-process string.
    /// </summary>
    public static void SetBackend(Func<string?>? get, Action<string>? set)
    {
        lock (Gate)
        {
            var both = get != null && set != null;
            _get = both ? get : null;
            _set = both ? set : null;
        }
    }
}
