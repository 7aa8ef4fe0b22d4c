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

    private void Write(string line, bool warning)
    {
        var text = warning ? "warning: " + line : line;
        lock (_gate)
        {
            if (ToStandardError) Console.Error.WriteLine(text);
            _file?.WriteLine(text);
        }
        LineWritten?.Invoke(line, warning);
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
