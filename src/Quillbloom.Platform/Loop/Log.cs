using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Loop;

/// <summary>The diagnostic log: plain and warning lines to standard error, and to a file when asked.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private TextWriter? _file;

    /// <summary>Raised for every line written, with its warning flag; tests listen here.</summary>
    public event Action<string, bool>? LineWritten;

    /// <summary>Whether lines also go to standard error (on by default).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>Also writes every line to <paramref name="path"/>, appending.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
    }

    /// <summary>Writes a plain line.</summary>
    public void Info(string line) => Write(line, false);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string line) => Write(line, true);

    /// <summary>
    /// Runs work that must not take the frame loop down with it (a component's lifecycle call, a
    /// handler, a scene builder): when it throws, the warning "<paramref name="failure"/>: the
    /// exception" is written and false returned, and the caller carries on. The failure text is
    /// made only on failure, and static lambdas for both keep a frame free of allocations.
    /// </summary>
    public bool Guard<T>(T state, Action<T> step, Func<T, string> failure)
    {
        try
        {
            step(state);
            return true;
        }
        catch (Exception e)
        {
            Warning($"{failure(state)}: {e}");
            return false;
        }
    }

    /// <summary>As <see cref="Guard{T}(T, Action{T}, Func{T, string})"/>, for work with a result (default on failure).</summary>
    public bool Guard<T, TResult>(T state, Func<T, TResult> step, Func<T, string> failure, out TResult result)
    {
        try
        {
            result = step(state);
            return true;
        }
        catch (Exception e)
        {
            result = default!;
            Warning($"{failure(state)}: {e}");
            return false;
        }
    }

    /// <summary>How a failure line names a part: a component by its type and its node's path, anything else by its type.</summary>
    public static string Describe(object part) =>
        part is Component c ? $"{c.GetType().Name} on '{c.Node?.Path}'" : part.GetType().Name;

    private void Write(string line, bool warning)
    {
        var text = warning ? "warning: " + line : line;
        lock (_gate)
        {
            if (ToStandardError) Console.Error.WriteLine(text);
            WriteToFile(text);
        }
        LineWritten?.Invoke(line, warning);
    }

    private void WriteToFile(string text)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(text);
        }
        catch (IOException e)
        {
            // A full disk must not turn every log line into a crash: the file is dropped, once, loudly.
            var file = _file;
            _file = null;
            try { file.Dispose(); }
            catch (IOException) { }
            Console.Error.WriteLine($"warning: the log file cannot be written ({e.Message}); the log goes to standard error only");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
