namespace Quillbloom.Export;

/// <summary>The GIF recorder's folder of raw frames inside the data folder.</summary>
public static class RecordingFolder
{
    /// <summary>Its name; it holds one recording's frames and nothing else, so a run that was cut short leaves nothing worth keeping in it.</summary>
    public const string Name = "RECORDING_QBW";

    /// <summary>
    /// The name of a finished recording (a GIF, or an animated PNG as ".apng") in the data folder,
    /// waiting to be handed to the gallery (as <see cref="CameraSave.GifPattern"/> and the gallery name it).
    /// </summary>
    public static readonly System.Text.RegularExpressions.Regex FinishedGif = new(@"^QBW\d{8}-\d{6}(-\d+)?\.(gif|apng)$");

    /// <summary>Deletes the folder with everything in it; false (with the reason) when it would not go.</summary>
    public static bool TryDelete(string path, out string? reason)
    {
        reason = null;
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }
}

/// <summary>
/// The recorder's frame files: "frame" + k + ".raw" in the recording folder, the raw pixels of a
/// 24-bit RGB frame (three bytes a pixel, rows from the bottom up, no header).
/// </summary>
public static class FrameFiles
{
    /// <summary>The path of frame file <paramref name="k"/>.</summary>
    public static string PathOf(string folder, int k) => Path.Combine(folder, "frame" + k + ".raw");

    /// <summary>Writes frame <paramref name="k"/>; a partly written file is removed when the write fails.</summary>
    public static void Write(string folder, int k, ReadOnlySpan<byte> rgb)
    {
        var path = PathOf(folder, k);
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            file.Write(rgb);
        }
        catch
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Reads frame <paramref name="k"/> of <paramref name="width"/> × <paramref name="height"/> as
    /// RGBA (opaque, rows from the bottom up); none when the file is missing or short.
    /// </summary>
    public static byte[]? ReadRgba(string folder, int k, int width, int height)
    {
        var path = PathOf(folder, k);
        var count = width * height;
        byte[] rgb;
        try
        {
            if (!File.Exists(path)) return null;
            rgb = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (rgb.Length < count * 3) return null;
        return ToRgba(rgb, count);
    }

    /// <summary>Spreads <paramref name="count"/> RGB pixels to opaque RGBA.</summary>
    public static byte[] ToRgba(ReadOnlySpan<byte> rgb, int count)
    {
        var rgba = new byte[count * 4];
        for (int i = 0, o = 0; i < count; i++, o += 4)
        {
            var s = i * 3;
            rgba[o] = rgb[s];
            rgba[o + 1] = rgb[s + 1];
            rgba[o + 2] = rgb[s + 2];
            rgba[o + 3] = 255;
        }
        return rgba;
    }
}
