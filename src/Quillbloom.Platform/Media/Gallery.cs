using System.Globalization;

namespace Quillbloom.Platform.Media;

/// <summary>
/// The user's picture folder for the app's exports (the album): files are named from a pattern
/// and the time, never replace a file already there, and appear whole or not at all.
/// </summary>
/// <remarks>
/// A file is written under a temporary name beside its final one and then moved onto a free
/// name in one step, so a crash or a full disk leaves no half picture with a real name; the
/// temporary carries the process id, and the next start clears it as it does an encoder's
/// temporaries.
/// </remarks>
public sealed class Gallery
{
    /// <summary>How many names are tried before saving gives up (a folder full of one second's files).</summary>
    private const int MaxAttempts = 1000;

    private readonly Func<DateTime> _clock;

    /// <summary>The album at <paramref name="folder"/>; <paramref name="clock"/> gives the time names are made from (local time by default).</summary>
    public Gallery(string folder, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _clock = clock ?? (() => DateTime.Now);
    }

    /// <summary>The album's folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// The file name for <paramref name="pattern"/> (its "{0}" filled with the time as
    /// yyyyMMdd-HHmmss; a pattern without one gets the time appended) and <paramref name="extension"/>.
    /// </summary>
    public string FileName(string pattern, string extension, int attempt = 0)
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var stem = pattern.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, pattern, stamp)
            : pattern + stamp;
        if (attempt > 0) stem += "-" + (attempt + 1).ToString(CultureInfo.InvariantCulture);
        return stem + NormalExtension(extension);
    }

    /// <summary>
    /// Saves <paramref name="bytes"/> as a new file named from <paramref name="pattern"/> and
    /// returns its full path. Throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>)
    /// when the folder cannot be made or written; nothing is left behind then.
    /// </summary>
    public string Save(ReadOnlySpan<byte> bytes, string pattern, string extension) =>
        Save(bytes, attempt => FileName(pattern, extension, attempt));

    /// <summary>
    /// Saves <paramref name="bytes"/> under <paramref name="fileName"/> itself (a file named so
    /// already stays, and the new one gets "-2", "-3"... before its extension); returns its full path.
    /// Throws as <see cref="Save(ReadOnlySpan{byte}, string, string)"/> does.
    /// </summary>
    public string SaveAs(ReadOnlySpan<byte> bytes, string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        return Save(bytes, attempt => attempt == 0 ? fileName : stem + "-" + (attempt + 1).ToString(CultureInfo.InvariantCulture) + extension);
    }

    private string Save(ReadOnlySpan<byte> bytes, Func<int, string> name)
    {
        Directory.CreateDirectory(Folder);
        var temporary = Path.Combine(Folder, EncoderFile.TemporaryName());
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            for (var attempt = 0; attempt < MaxAttempts; attempt++)
            {
                var path = Path.Combine(Folder, name(attempt));
                // The finished file takes a free name in one step (one saver wins, whoever else
                // tries it): an empty file claiming the name first would stay empty for good if
                // the process died before filling it.
                switch (Storage.NativeFiles.MoveNoReplace(temporary, path))
                {
                    case Storage.NoReplaceMove.Moved:
                        return path;
                    case Storage.NoReplaceMove.NameTaken:
                        continue;
                }
                if (OperatingSystem.IsWindows())
                {
                    // A move there never replaces and is one step.
                    try
                    {
                        File.Move(temporary, path, overwrite: false);
                        return path;
                    }
                    catch (IOException) when (File.Exists(path) || Directory.Exists(path))
                    {
                        continue;
                    }
                }
                // Without hard links: claim the name by creating it exclusively, then rename the
                // finished file over the claim.
                try
                {
                    new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path))
                {
                    continue;
                }
                try
                {
                    File.Move(temporary, path, overwrite: true);
                    return path;
                }
                catch
                {
                    TryDelete(path);
                    throw;
                }
            }
            throw new IOException($"every name for a new file in {Folder} is taken");
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>Saves a PNG of 8-bit pixels (rows from the bottom up, as textures hold them) and returns its path.</summary>
    public string SavePng(int width, int height, ReadOnlySpan<byte> pixels, PngPixelFormat format, string pattern) =>
        Save(PngCodec.Encode(width, height, pixels, format, bottomUp: true), pattern, ".png");

    private static string NormalExtension(string extension) =>
        string.IsNullOrEmpty(extension) ? "" : extension.StartsWith('.') ? extension : "." + extension;

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
