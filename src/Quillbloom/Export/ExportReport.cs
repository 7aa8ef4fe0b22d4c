using Quillbloom.Strings;

namespace Quillbloom.Export;

/// <summary>Says where a photo or recording went, or that it failed and why, in the stored language.</summary>
internal sealed class ExportReport(CameraSave cs)
{
    /// <summary>The language number the notes are written in.</summary>
    public int Language => cs.Engine.Settings.GetInt("Lang");

    /// <summary>Notes a saved file at <paramref name="path"/>, or a failure (in <paramref name="folder"/>, the gallery's by default).</summary>
    public void Report(string? path, Exception? error, string? folder = null)
    {
        var log = cs.Engine.Log;
        if (path != null)
        {
            cs.LastSaved = path;
            log.Info("saved " + path);
            cs.note?.Show(string.Format(ExportTexts.Saved[Language], Path.GetFileName(path), Path.GetDirectoryName(path)), Path.GetDirectoryName(path));
            return;
        }
        var reason = error?.Message ?? "unknown error";
        log.Warning("The export failed: " + Platform.Loop.Quote.Brief(reason, 300));
        folder ??= cs.Gallery.Folder;
        cs.note?.Show(string.Format(ExportTexts.FailedIn[Language], ExportTexts.Why(error, folder)[Language], folder), null);
    }

    /// <summary>Notes that the crop window holds no pixels, so there is nothing to take.</summary>
    public void EmptyCrop() => cs.note?.Show(ExportTexts.EmptyCrop[Language], null);

    /// <summary>Notes that a recording stored no frame.</summary>
    public void NoFrames() => cs.note?.Show(ExportTexts.NoFrames[Language], null);
}
