using Quillbloom.Menu;
using Quillbloom.Portrait;

namespace Quillbloom.Storage;

/// <summary>
/// The portrait as one text and back, for everything that keeps a portrait for later: the save
/// slots, the clipboard, the history of kept changes (a step costs a few kilobytes of text and
/// never a picture), a render of a kept slot. <see cref="Capture"/> gives the record text of the
/// portrait on screen; <see cref="Restore"/> puts such a text back on it, within the call. Restoring what was taken shows the portrait as it was, and taking it again
/// gives the same text.
/// </summary>
public static class PortraitSnapshot
{
    /// <summary>The portrait <paramref name="fm"/> shows, as record text (the clipboard's form).</summary>
    public static string Capture(FaceManager fm) => PortraitWriter.Capture(fm).ToText();

    /// <summary>
    /// Puts the portrait in record text <paramref name="text"/> on the portrait of the menu
    /// <paramref name="dm"/>, at once. The menu's catalogue must be loaded (it is from the frame
    /// its busy overlay clears); false, with the reason, when it is not or the text is no portrait.
    /// Fields that do not read keep what the portrait shows and are listed in <paramref name="warnings"/>.
    /// </summary>
    public static bool Restore(DressManager dm, string text, out IReadOnlyList<string> warnings, string where = "a kept portrait")
    {
        warnings = [];
        if (!dm.CatalogueLoaded)
        {
            warnings = ["the catalogue is not loaded yet"];
            return false;
        }
        // The eyelashes and the accessories of the lower pages are read at once when missing.
        if (dm.eyes.Length == 0 || dm.guy.Length == 0) dm.LoadAll();
        if (!PortraitRecord.TryParse(text, out var record, out var reason))
        {
            warnings = [reason];
            return false;
        }
        var parsed = PortraitReader.Parse(record, where);
        PortraitReader.Apply(parsed, dm, where);
        warnings = parsed.Warnings;
        return true;
    }
}
