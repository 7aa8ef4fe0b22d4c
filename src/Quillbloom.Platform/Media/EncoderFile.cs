namespace Quillbloom.Platform.Media;

/// <summary>
/// The file an encoder writes at a path: the bytes go to a temporary file beside it, which
/// <see cref="Commit"/> renames into place and <see cref="Discard"/> deletes, so the path never
/// names half a file.
/// </summary>
internal sealed class EncoderFile
{
    /// <summary>What every temporary file of an encoder starts with; the process id follows.</summary>
    internal const string TemporaryPrefix = ".qb-gif-";

    private FileStream? _file;
    private string? _temporaryPath;
    private readonly string _finalPath;

    private EncoderFile(string path)
    {
        _finalPath = Path.GetFullPath(path);
        var temporary = Path.Combine(Path.GetDirectoryName(_finalPath) ?? ".", TemporaryName());
        _file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        _temporaryPath = temporary;
    }

    /// <summary>Starts the temporary file for <paramref name="path"/>.</summary>
    public static EncoderFile Create(string path) => new(path);

    // The same length whatever the final name, so a final name the file system takes never
    // fails for its temporary's sake; the process id tells a leftover from a live encode.
    internal static string TemporaryName() => $"{TemporaryPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";

    /// <summary>Where the encoder writes.</summary>
    public Stream Stream => _file ?? throw new InvalidOperationException("The file is closed.");

    /// <summary>Writes the file through to the disk, closes it and moves it to its path.</summary>
    public void Commit()
    {
        var file = _file ?? throw new InvalidOperationException("The file is closed.");
        file.Flush(flushToDisk: true);
        file.Dispose();
        _file = null;
        File.Move(_temporaryPath!, _finalPath, overwrite: true);
        _temporaryPath = null;
    }

    /// <summary>Closes and deletes a file that was not committed; does nothing after a commit.</summary>
    public void Discard()
    {
        if (_file is not null)
        {
            try
            {
                // Closing flushes what is buffered; on a full disk that fails again, after the
                // write that already failed and was reported. The handle is closed either way,
                // and the temporary file must still go.
                _file.Dispose();
            }
            catch (Exception)
            {
            }
            _file = null;
        }
        if (_temporaryPath is null) return;
        try
        {
            File.Delete(_temporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about a temporary file that will not go away; the next
            // start's sweep removes it once this process has ended.
        }
        _temporaryPath = null;
    }
}
